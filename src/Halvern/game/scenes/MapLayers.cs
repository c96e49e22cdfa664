namespace Halvern.Scenes;

/// <summary>The layers of the map's colliders, so that queries and taps can tell them apart.</summary>
public static class MapLayers
{
    /// <summary>Areas' blocking colliders and the colliders around the map.</summary>
    public const int Areas = 8;

    /// <summary>Cities' tap circles.</summary>
    public const int Cities = 9;

    /// <summary>The buttons of the lock and unlock widgets.</summary>
    public const int Widgets = 10;

    /// <summary>The 3D boxes along roads that a tap ray finds.</summary>
    public const int RoadClicks = 11;

    /// <summary>The thin walls along the shore that a road may not cross.</summary>
    public const int Water = 12;
}
