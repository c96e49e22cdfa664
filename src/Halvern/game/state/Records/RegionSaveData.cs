namespace Halvern;

/// <summary>A region's entry in its continent's record.</summary>
public sealed class RegionSaveData
{
    public bool Unlocked;
    public int UnlockedAreasCount;
}
