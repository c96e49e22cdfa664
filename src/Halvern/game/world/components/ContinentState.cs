namespace Halvern.Components;

/// <summary>Whether a continent is being played, sits inactive, or is previewed in the selection.</summary>
public enum ContinentState
{
    Active = 0,
    Inactive = 1,
    Preview = 2,
}
