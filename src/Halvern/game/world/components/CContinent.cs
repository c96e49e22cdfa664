using System.Numerics;
using Engine;
using Engine.Localization;
using Engine.Rendering;
using Engine.Scenes;
using Halvern.Map;
using Orlick.Core.ECS;
using R3;

namespace Halvern.Components;

/// <summary>
/// A continent of the map: its regions below it, its look and camera values, its authored counts and
/// every city by id. While it is not being played its cover is shown instead of the map. A continent
/// made from its file builds its map when it is first played; until then its layout answers what its
/// record is checked against (its start area and region, its cities and capitals).
/// </summary>
public sealed class CContinent : EntityComponent<CContinent>
{
    private Action? _mapBuild;

    /// <summary>Continent id; the key of its stored record.</summary>
    public int UniqueID = -1;

    /// <summary>Plain name, as reported to analytics (the object's own name stays the scene's).</summary>
    public new string Name = string.Empty;
    public LocalizedTerm LocalizedName;

    /// <summary>Listed in the continent selection but not playable.</summary>
    public bool ComingSoon;

    // Opacity percentages (0 to 100) of each look.
    internal float _swaOpenedStateBackground;
    internal float _swaOpenedStateBorder;
    internal float _swaLockedStateBackground;
    internal float _swaLockedStateBorder;
    internal float _swaLockedRegionBackground;
    internal float _swaLockedRegionBorder;
    internal float _swaCountryBorder;

    /// <summary>The playable map, and the cover shown while the continent is inactive.</summary>
    public SceneObject? ActiveGO;
    public SceneObject? InactiveGO;
    public SpriteRenderer? InactiveSR;
    public SpriteMask? InactiveSM;

    /// <summary>The progress fill shown in the continent selection.</summary>
    public Transform? ProgressFillParent;
    public SpriteRenderer? ProgressFillSR;
    public SceneObject? CountryBordersParent;

    /// <summary>Colliders around the playable map.</summary>
    public SceneObject? OuterCollidersParent;

    /// <summary>Camera zoom limits (minimum, maximum) while the continent is played.</summary>
    public Vector2 MinMaxZoomSize;
    public float DefaultZoom = 5f;
    public Rect CameraBoundsRect;

    /// <summary>Scale of roads, vehicles, distances and road costs on this continent.</summary>
    public float ObjectsScale = 1f;

    /// <summary>The area a new game starts with.</summary>
    public CArea? StartArea;
    public SpriteRenderer[] CountryBorderSRs = [];

    /// <summary>Camera target and zoom in the continent selection.</summary>
    public Transform? SelectionCentrePosition;
    public float SelectionZoom = 50f;

    public int CountriesCount = -1;
    public int RegionsCount = -1;
    public int AreasCount = -1;
    public int CitiesCount = -1;
    public CitiesByIdDictionary CitiesById = new();

    /// <summary>The record template: stored records are checked against its area and city array lengths.</summary>
    public ContinentSaveData? SaveDataFormat;

    public ReactiveProperty<ContinentState> State { get; } = new();

    /// <summary>Subscriptions of the continent's state system.</summary>
    public CompositeDisposable AnimationDisposable { get; } = new();

    public CompositeDisposable AreasForUnlockCountDisposable { get; } = new();

    public float SWA_OpenedStateBackground => _swaOpenedStateBackground / 100f;

    public float SWA_OpenedStateBorder => _swaOpenedStateBorder / 100f;

    public float SWA_LockedStateBackground => _swaLockedStateBackground / 100f;

    public float SWA_LockedStateBorder => _swaLockedStateBorder / 100f;

    public float SWA_LockedRegionBackground => _swaLockedRegionBackground / 100f;

    public float SWA_LockedRegionBorder => _swaLockedRegionBorder / 100f;

    public float SWA_CountryBorder => _swaCountryBorder / 100f;

    /// <summary>Where its file places its parts; none for a continent put together by hand.</summary>
    internal ContinentLayout? Layout { get; set; }

    /// <summary>Whether the playable map is there (always for a continent put together by hand).</summary>
    public bool MapBuilt => _mapBuild == null;

    /// <summary>The number of cities the continent really has; it is complete when all are connected.</summary>
    public int ActualCitiesCount => Unbuilt?.CityIds.Count ?? CitiesById.Count;

    /// <summary>The unique id of the area a new game starts with; −1 without one.</summary>
    public int StartAreaId => Unbuilt?.StartAreaId ?? StartArea?.UniqueID ?? -1;

    /// <summary>The unique id of the start area's region; −1 without one.</summary>
    public int StartRegionId => Unbuilt?.StartRegionId ?? StartArea?.ParentCountry?.ParentRegion?.UniqueID ?? -1;

    /// <summary>The unique ids of its cities.</summary>
    public IEnumerable<int> CityIds => Unbuilt?.CityIds ?? (IEnumerable<int>)CitiesById.Keys;

    // Before the map is built its file's layout answers; after, the map itself.
    private ContinentLayout? Unbuilt => MapBuilt ? null : Layout;

    /// <summary>Every area's unique id with the unique ids of its capitals, in the order of the map.</summary>
    public IEnumerable<(int AreaId, IEnumerable<int> CapitalIds)> AreaCapitals()
    {
        if (Unbuilt is { } layout)
        {
            return layout.AreaCapitals();
        }

        return GetComponentsInChildren<CArea>(includeInactive: true)
            .Select(a => (a.UniqueID, a.Cities.Where(c => c != null && c.IsCapital).Select(c => c.UniqueID)));
    }

    /// <summary>Builds the playable map under <see cref="ActiveGO"/>, unless it is built already.</summary>
    public void BuildMap()
    {
        var build = _mapBuild;
        _mapBuild = null;
        build?.Invoke();
    }

    /// <summary>How the playable map is built when it is first needed.</summary>
    internal void SetMapBuild(Action build) => _mapBuild = build;

    protected override void OnComponentCreation()
    {
        ActiveGO?.SetActive(false);
        InactiveGO?.SetActive(true);
    }
}
