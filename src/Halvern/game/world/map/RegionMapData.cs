namespace Halvern.Map;

/// <summary>A region: the keys that open it and its countries.</summary>
public sealed class RegionMapData
{
    public int UniqueID { get; set; } = -1;

    public int KeysToUnlock { get; set; }

    public List<int> Countries { get; set; } = new();

    /// <summary>Where the region's unlock button stands.</summary>
    public MapPoint UnlockButtonPosition { get; set; }
}
