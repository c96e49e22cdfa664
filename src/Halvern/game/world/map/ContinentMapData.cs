namespace Halvern.Map;

/// <summary>
/// A continent as authored under assets/continents: its look and camera values, the landmass outline
/// and its regions, countries, areas and cities. Ids are indexes into <see cref="Regions"/>,
/// <see cref="Areas"/> and <see cref="Cities"/> (and into the continent record's arrays).
/// </summary>
public sealed class ContinentMapData
{
    public int UniqueID { get; set; } = -1;

    public string Name { get; set; } = string.Empty;

    /// <summary>Localisation term of the displayed name.</summary>
    public string LocalizedName { get; set; } = string.Empty;

    public bool ComingSoon { get; set; }

    /// <summary>The seed the generator made this continent from.</summary>
    public int Seed { get; set; }

    /// <summary>Where the continent sits in the world (all positions below are relative to it).</summary>
    public MapPoint Origin { get; set; }

    public MapPoint MinMaxZoomSize { get; set; }

    public float DefaultZoom { get; set; } = 5f;

    public MapRect CameraBoundsRect { get; set; }

    public float ObjectsScale { get; set; } = 1f;

    public MapPoint SelectionCentrePosition { get; set; }

    public float SelectionZoom { get; set; } = 50f;

    public int StartArea { get; set; }

    /// <summary>Opacity percentages (0 to 100) of area fills, area outlines and country borders in each look.</summary>
    public MapOpacities Opacities { get; set; } = new();

    /// <summary>The coast: a simple polygon, counter-clockwise.</summary>
    public List<MapPoint> Outline { get; set; } = new();

    public List<RegionMapData> Regions { get; set; } = new();

    public List<CountryMapData> Countries { get; set; } = new();

    public List<AreaMapData> Areas { get; set; } = new();

    public List<CityMapData> Cities { get; set; } = new();
}
