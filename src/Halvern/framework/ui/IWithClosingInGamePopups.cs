namespace Halvern.Interfaces;

/// <summary>Marks a screen whose showing closes the open in-game popups.</summary>
public interface IWithClosingInGamePopups
{
}
