using System.Numerics;
using Engine;
using Engine.Localization;
using Engine.Rendering;
using Engine.Scenes;
using Orlick.Core.ECS;
using R3;

namespace Halvern.Components;

/// <summary>
/// A continent of the map: its regions below it, its look and camera values, its authored counts and
/// every city by id. While it is not being played its cover is shown instead of the map.
/// </summary>
public sealed class CContinent : EntityComponent<CContinent>
{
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

    /// <summary>The number of cities the continent really has; it is complete when all are connected.</summary>
    public int ActualCitiesCount => CitiesById.Count;

    protected override void OnComponentCreation()
    {
        ActiveGO?.SetActive(false);
        InactiveGO?.SetActive(true);
    }
}
