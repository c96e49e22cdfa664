namespace Halvern.UI;

/// <summary>Marks the popups over the map that close whenever the map is touched.</summary>
public interface IInGamePopup
{
}
