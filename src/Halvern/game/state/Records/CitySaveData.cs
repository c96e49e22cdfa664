namespace Halvern;

/// <summary>A city's entry in its continent's record.</summary>
public sealed class CitySaveData
{
    /// <summary>0 while the city is not connected, then 1 up to the top city level.</summary>
    public int Grade;

    /// <summary>Nothing in the game sets it; it stays in the format at 0.</summary>
    public int LevelPoints;
}
