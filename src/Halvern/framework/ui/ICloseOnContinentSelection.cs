namespace Halvern.Interfaces;

/// <summary>Marks a panel that closes when the continent selection opens.</summary>
public interface ICloseOnContinentSelection
{
}
