namespace Halvern.Interfaces;

/// <summary>Marks a popup over the map that the larger screens close when they begin to show.</summary>
public interface IInGamePopup
{
}
