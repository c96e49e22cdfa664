namespace Halvern.AppManagers;

/// <summary>What the player is doing: playing a continent or choosing one.</summary>
public enum GameMode
{
    None = 0,
    ContinentGameplay = 1,
    ContinentSelection = 2,
}
