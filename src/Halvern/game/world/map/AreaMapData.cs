namespace Halvern.Map;

/// <summary>An area: its outline (a simple polygon, counter-clockwise), neighbours and cities.</summary>
public sealed class AreaMapData
{
    public int UniqueID { get; set; } = -1;

    public int Country { get; set; }

    public List<MapPoint> Polygon { get; set; } = new();

    /// <summary>Areas that share an edge with this one.</summary>
    public List<int> Neighbours { get; set; } = new();

    /// <summary>Its cities; the capital is the first one marked as capital.</summary>
    public List<int> Cities { get; set; } = new();

    /// <summary>Where the area's lock and unlock widgets stand.</summary>
    public MapPoint UnlockPosition { get; set; }
}
