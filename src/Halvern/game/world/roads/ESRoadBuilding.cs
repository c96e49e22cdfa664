/*
 * Turns a drag that starts on a city into a previewed chain of roads and, on release, a purchase.
 * OnSystemEnable gathers the lines, managers and default sizes, and OnEntityRegistered then wires
 * a city's hover and drag events to the Bind methods. Hovering picks the target, while a drag
 * event casts from the start city, fills the hit and city buffers, and sets the price and the
 * blocked flag. The release casts nothing anew: BindEndDrag judges and Build spends what the last
 * drag event left in those fields. CancelDrag ends both a release and a drag interrupted by an ad.
 */
using System.Numerics;
using Engine;
using Engine.Input;
using Engine.Physics;
using Engine.Rendering;
using Halvern.AppManagers;
using Halvern.Components;
using Halvern.Configs;
using Halvern.Interfaces;
using Halvern.UI;
using Orlick.Core.ECS;
using Orlick.Core.ManagersCore;
using Orlick.Core.UI;
using Orlick.Core.UI.Manager;
using R3;

namespace Halvern.Systems;

/// <summary>
/// The player's road gesture: a press on a city and a drag across cities draws the dashed chain and its
/// price at the target city; the release pays for the missing roads, builds them and raises the newly
/// connected cities to grade 1. Every drag event reuses the same fixed buffers.
/// </summary>
[OnEntitiesWithComponents(typeof(CCity), typeof(CDraggable), typeof(CHoverable))]
public sealed class ESRoadBuilding : OnEntitySystem
{
    /// <summary>
    /// Length of both hit buffers, and so the upper bound for _hitSize and for the loop in
    /// ChainStep that empties the unused entries.
    /// </summary>
    public const int MAX_HITS = 16;
    public const string MAIN_TEX = "_MainTex";
    /// <summary>
    /// The comparison in Build is strict, so a chain that costs exactly 50 is not reported to the
    /// missions.
    /// </summary>
    public const double ONE_GO_COST_THRESHOLD = 50.0;
    private const float LINE_Z = -5f;
    /// <summary>
    /// Below this length a vector is not divided by its length; the direction becomes zero, which
    /// avoids NaN when two points coincide.
    /// </summary>
    private const float MIN_DIRECTION_LENGTH = 0.00001f;
    private const float RESOLVE_TIMEOUT = 30f;

    /// <summary>Authored: the layer of the cities' colliders.</summary>
    public LayerMask _citiesLM;

    /// <summary>Authored: the layers of closed areas and of water.</summary>
    public LayerMask _blockerAsClosedStateAndWaterLM;

    /// <summary>Authored: the layer of closed areas alone.</summary>
    public LayerMask _blockerAsClosedStateLM;

    /// <summary>Authored: the gap between a city's centre and the end of a line; rescaled per continent.</summary>
    public float _lineOffset = 0.575f;

    /// <summary>Authored: the radius that widens the dragged line to the cities beside it; rescaled per continent.</summary>
    public float _circleCastSize = 0.15f;

    /// <summary>
    /// Filled in child order. Line i joins chain cities i and i + 1, and the line after the last
    /// pair closes the chain towards the pointer or the target.
    /// </summary>
    private readonly List<LineRenderer> _selectionLines = new();
    /// <summary>
    /// Shared by the line cast and the circle cast, then compacted in place by KeepCities. Entries
    /// from _hitSize on are leftovers and must not be read.
    /// </summary>
    private readonly Hit2D[] _hitResults = new Hit2D[MAX_HITS];
    /// <summary>
    /// Outlives the drag event that filled it: Build reads its roads from here, and
    /// TurnOffSelection uses it to find the cities to unmark.
    /// </summary>
    private readonly CCity?[] _hitResultsCities = new CCity?[MAX_HITS];
    private readonly Vector3[] _linePoints = new Vector3[2];

    // Heard only while a drag is in progress: an ad cancels the drag, it never completes it.
    private readonly SerialDisposable _adDuringDrag = new();

    private MCamera? _mCamera;
    private MConfig? _mConfig;
    private MData? _mData;
    private MMeta? _mMeta;
    private MAds? _mAds;
    private UIManager? _uiManager;
    private MRoadBuilder? _mRoadBuilder;
    private UIPCostPopup? _costPopup;
    /// <summary>
    /// Holds a plain ColorSet until the colour scheme subscription delivers one, so drawing needs
    /// no null check.
    /// </summary>
    private ColorSet _colors = new();

    /// <summary>
    /// Null means that no drag is in progress. BindDrag ignores events in that state, which is how
    /// the rest of a cancelled drag stays without effect.
    /// </summary>
    private CCity? _cityDraggedFrom;
    /// <summary>
    /// The hovered city that a release would connect to. It can equal the start city, because
    /// hovering sets it before the press, so the drag and release code compare the two before using
    /// it.
    /// </summary>
    private CCity? _selectedCity;
    /// <summary>
    /// Counts raw hits just after a cast, then the cities of the chain once KeepCities and the
    /// drawing step have run. A chain of n cities has n - 1 pairs.
    /// </summary>
    private int _hitSize;
    private double _currentCost;
    private bool _roadIsBlocked;
    /// <summary>
    /// These four defaults are the unscaled sizes. Continent scaling starts from them, so moving
    /// between continents does not compound the factors.
    /// </summary>
    private float _selectionCurveDefaultWidth;
    private float _selectionCurveDefaultTiling;
    private float _selectionDefaultLineOffset;
    private float _selectionDefaultCircleCastSize;

    /// <summary>The chain of the last drag event, nearest to the start first; empty entries after it.</summary>
    public ReadOnlySpan<CCity?> Chain => _hitResultsCities.AsSpan(0, Math.Clamp(_hitSize, 0, MAX_HITS));

    public double CurrentCost => _currentCost;

    public bool RoadIsBlocked => _roadIsBlocked;

    public IReadOnlyList<LineRenderer> SelectionLines => _selectionLines;

    public float LineOffset => _lineOffset;

    public float CircleCastSize => _circleCastSize;

    /// <summary>Fewer than two lines leave no line for the closing segment: such a system takes no drags.</summary>
    private bool CanDraw => _selectionLines.Count >= 2;

    /// <summary>
    /// Looks for a direct road only, in the start city's own list; this suffices because
    /// MRoadBuilder adds a road to the lists of both its cities. With roads A-B and B-C, the pair A
    /// and C still counts as disconnected.
    /// </summary>
    public static bool CheckIfDisconnected(CCity startCity, CCity targetCity)
    {
        ArgumentNullException.ThrowIfNull(startCity);
        var roads = startCity.ConnectedRoads;
        for (var i = 0; i < roads.Count; i++)
        {
            if (roads[i].ConnectedCities.Value is { } pair && (ReferenceEquals(pair.First, targetCity) || ReferenceEquals(pair.Second, targetCity)))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// Computes from the stored defaults, so repeated calls do not accumulate. The scale divides
    /// the texture tiling and must not be zero. At scale 2 the widths double, the tiling halves and
    /// a default offset of 0.575 becomes 1.15.
    /// </summary>
    public void ApplyContinentScale(float scale)
    {
        foreach (var line in _selectionLines)
        {
            line.StartWidth = _selectionCurveDefaultWidth * scale;
            line.EndWidth = _selectionCurveDefaultWidth * scale;
            if (line.Material != null)
            {
                line.Material.MainTextureScale = new Vector2(_selectionCurveDefaultTiling / scale, 1f);
            }
        }

        _lineOffset = _selectionDefaultLineOffset * scale;
        _circleCastSize = _selectionDefaultCircleCastSize * scale;
    }

    /// <summary>Hides every line and clears the chain's marks, except the city whose upgrade popup is open.</summary>
    public void TurnOffSelection()
    {
        foreach (var line in _selectionLines)
        {
            line.SceneObject.SetActive(false);
        }

        var cityPopup = UIM.ResolveUIEntity<UIPCityUpgradePopup>();
        var capitalPopup = UIM.ResolveUIEntity<UIPCapitalUpgradePopup>();
        // Only the marks are cleared. The array keeps its cities until ChainStep or DirectStep
        // overwrites it, so clearing twice does no harm.
        foreach (var city in _hitResultsCities)
        {
            if (city != null && !IsOpenFor(cityPopup, cityPopup?.CurrentCity, city) && !IsOpenFor(capitalPopup, capitalPopup?.CurrentCity, city))
            {
                city.Selected.Value = false;
            }
        }
    }

    /// <summary>
    /// The lines are gathered before the first await because OnEntityRegistered checks CanDraw, and
    /// a city registered while the list is too short gets no subscriptions. Clearing the list first
    /// keeps a repeated enable from adding the same lines twice.
    /// </summary>
    protected override async Task OnSystemEnable()
    {
        _selectionLines.Clear();
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            if (Transform.GetChild(i).SceneObject.GetComponent<LineRenderer>() is { } line)
            {
                _selectionLines.Add(line);
            }
        }

        _mCamera = await Managers.ResolveAsync<MCamera>();
        _mConfig = await Managers.ResolveAsync<MConfig>();
        _mData = await Managers.ResolveAsync<MData>();
        _mMeta = await Managers.ResolveAsync<MMeta>();
        _mAds = await Managers.ResolveAsync<MAds>();
        _uiManager = await Managers.ResolveAsync<UIManager>();
        _mRoadBuilder = await Managers.ResolveAsync<MRoadBuilder>();
        _costPopup = await UIM.ResolveUIEntityAsync<UIPCostPopup>(RESOLVE_TIMEOUT);
        if (!CanDraw)
        {
            LogError($"There are {_selectionLines.Count} selection lines; at least 2 are needed, so roads cannot be dragged");
            return;
        }

        // The defaults must be read before the continent subscription below, whose handler
        // multiplies them. If they were still zero, the lines would get zero width; if read after
        // scaling, a scaled size would pass for the default. The first line's values serve for all
        // the lines.
        var first = _selectionLines[0];
        _selectionCurveDefaultWidth = first.StartWidth;
        _selectionCurveDefaultTiling = first.Material?.MainTextureScale.X ?? 1f;
        _selectionDefaultLineOffset = _lineOffset;
        _selectionDefaultCircleCastSize = _circleCastSize;

        _mMeta?.CurrentContinent.Where(c => c != null).DistinctUntilChanged()
            .Subscribe(this, static (continent, system) => system.ApplyContinentScale(continent!.ObjectsScale))
            .AddTo(LifetimeDisposables);
        _mData?.CurrentColorSchemeId.DistinctUntilChanged()
            .Subscribe(this, static (id, system) => system._colors = system._mConfig?.Skins.ColorSchemeOf(id) ?? new ColorSet())
            .AddTo(LifetimeDisposables);
        _adDuringDrag.AddTo(LifetimeDisposables);
    }

    /// <summary>
    /// The subscriptions end with the entity. The system and the city travel as subscription state,
    /// which lets the handlers be static and capture nothing.
    /// </summary>
    protected override void OnEntityRegistered(Entity entity)
    {
        var city = entity.EComponent<CCity>();
        var hover = entity.EComponent<CHoverable>();
        var drag = entity.EComponent<CDraggable>();
        if (city == null || hover == null || drag == null || !CanDraw)
        {
            return;
        }

        hover.OnMouseEnter.Subscribe((this, city), static (_, s) => s.Item1.BindSelectCity(s.city)).AddToEntityDisposable(this, entity);
        hover.OnMouseExit.Subscribe((this, city), static (_, s) => s.Item1.BindDeselectCity(s.city)).AddToEntityDisposable(this, entity);
        drag.OnDragStarted.Subscribe((this, city), static (e, s) => s.Item1.BindBeginDrag(e, s.city)).AddToEntityDisposable(this, entity);
        drag.OnDragged.Subscribe((this, city), static (e, s) => s.Item1.BindDrag(e, s.city)).AddToEntityDisposable(this, entity);
        drag.OnDragEnded.Subscribe((this, city), static (_, s) => s.Item1.BindEndDrag(s.city)).AddToEntityDisposable(this, entity);
    }

    /// <summary>A city that leaves takes its roads with it; the road ignores the second city's despawn.</summary>
    protected override void OnEntityUnregistered(Entity entity)
    {
        var city = entity.EComponent<CCity>();
        if (city == null)
        {
            return;
        }

        foreach (var road in city.ConnectedRoads)
        {
            road.Despawn.Execute(Unit.Default);
        }

        // Cleared after the loop, since changing a list while foreach walks it throws.
        city.ConnectedRoads.Clear();
    }

    /// <summary>Counts a finger lifted this frame too, so that lifting one of two fingers is still a two-finger moment.</summary>
    private static int TouchCount()
    {
        var input = GameHost.Require.Input;
        var n = 0;
        for (var i = 0; i < InputDevice.MaxPointers; i++)
        {
            ref readonly var p = ref input.Pointer(i);
            // A pointer adds one at most, even if it is both down and released in this frame.
            n += p.IsDown || p.ReleasedThisFrame ? 1 : 0;
        }

        return n;
    }

    private static bool IsOpenFor(UIPanel? popup, CCity? current, CCity city) => popup is { IsOpen.Value: true } && ReferenceEquals(current, city);

    private static Vector3 PositionOf(in Hit2D hit) => hit.Collider.Transform.Position;

    /// <summary>
    /// During a drag, a city that already has a direct road to the start city is refused as a
    /// target, so the line does not snap to it. With no drag in progress, any hovered city is
    /// taken.
    /// </summary>
    private void BindSelectCity(CCity city)
    {
        if (!ReferenceEquals(city, _cityDraggedFrom) && (_cityDraggedFrom == null || CheckIfDisconnected(city, _cityDraggedFrom)))
        {
            _selectedCity = city;
        }
    }

    /// <summary>
    /// Leaving the start city is ignored, as the pointer has to leave it for the drag to go
    /// anywhere.
    /// </summary>
    private void BindDeselectCity(CCity city)
    {
        if (!ReferenceEquals(city, _cityDraggedFrom) && _selectedCity != null)
        {
            _selectedCity = null;
        }
    }

    private void BindBeginDrag(UiEvent pointer, CCity city)
    {
        Vibrations.PlayVibration(VibrationsTypes.CitySnap);
        Sound.PlaySound(SoundTypes.CitySelected);
        _cityDraggedFrom = city;
        // Assigning to the serial disposable also disposes an earlier subscription, so at most one
        // ad listener exists.
        _adDuringDrag.Disposable = _mAds?.AdStarted.Subscribe(this, static (_, system) => system.CancelDrag());
    }

    /// <summary>
    /// Rebuilds the whole preview from the pointer position on each event: hide the old one, cast,
    /// filter, limit to the available lines, draw, then show the price.
    /// </summary>
    private void BindDrag(UiEvent pointer, CCity city)
    {
        if (_cityDraggedFrom == null)
        {
            return;
        }

        HideOtherInGamePopups();
        // Comes before the touch check, so that a second finger leaves the preview hidden instead
        // of frozen on screen.
        TurnOffSelection();
        if (TouchCount() > 1)
        {
            return;
        }

        var snapped = _selectedCity != null && !ReferenceEquals(_selectedCity, _cityDraggedFrom);
        var start = city.Transform.Position;
        // Without a camera the line ends at its own start, and SetSelectionPoint hides a line that
        // short.
        var pointerPoint = _mCamera?.MainCamera?.ScreenToWorldPoint(new Vector3(pointer.Position, 0f)) ?? start;
        var end = snapped ? _selectedCity!.Transform.Position : pointerPoint;
        var physics = GameHost.Require.Physics;
        var from = new Vector2(start.X, start.Y);
        var to = new Vector2(end.X, end.Y);
        _hitSize = physics.LineCast(from, to, _hitResults, _citiesLM);
        var restrictionsRemoved = _mConfig?.Features.EnableRoadsRestrictionsRemoval == true;
        _roadIsBlocked = physics.LineCast(from, to, restrictionsRemoved ? _blockerAsClosedStateLM : _blockerAsClosedStateAndWaterLM);
        // The thin line finds how far the chain reaches; the circle then sweeps from the start to
        // the last hit's position, so cities slightly beside the line join in. With a single hit
        // there is no stretch to sweep.
        if (_hitSize > 1)
        {
            var last = PositionOf(_hitResults[_hitSize - 1]);
            var towards = new Vector2(last.X, last.Y) - from;
            var distance = towards.Length();
            var direction = distance > MIN_DIRECTION_LENGTH ? towards / distance : Vector2.Zero;
            _hitSize = physics.CircleCast(from, _circleCastSize, direction, distance, _hitResults, _citiesLM);
        }

        // Must run before the steps below, which read CCity from the hits without a null check.
        _hitSize = KeepCities(_hitSize);
        if (_hitSize == 0)
        {
            return;
        }

        if (_hitSize >= _selectionLines.Count)
        {
            LogError(string.Format(System.Globalization.CultureInfo.InvariantCulture, "! -> {0}", _hitSize));
            _hitSize = _selectionLines.Count - 1;
        }

        var shown = restrictionsRemoved ? DirectStep(start, end, pointerPoint, snapped) : ChainStep(pointerPoint, snapped);
        // A price of zero means that the pairs of the chain already have their roads, so there is
        // nothing to offer.
        if (!shown || _currentCost <= 0 || _costPopup == null)
        {
            return;
        }

        // While the popup is open it is not set again, which also keeps the vibration from
        // repeating on every drag event.
        if (!_costPopup.IsOpen.Value && !_roadIsBlocked)
        {
            _costPopup.SetPopup(_selectedCity!.Transform.Position, _currentCost);
            Vibrations.PlayVibration(VibrationsTypes.CitySnap);
        }
    }

    /// <summary>Draws the chain through every crossed city; false when the line has no target.</summary>
    private bool ChainStep(Vector3 pointerPoint, bool snapped)
    {
        for (var i = 0; i < _hitSize - 1; i++)
        {
            SetSelectionPoint(_selectionLines[i], PositionOf(_hitResults[i]), PositionOf(_hitResults[i + 1]), true, !_roadIsBlocked);
        }

        // Runs over the full buffer, not just the chain, so cities of an earlier, longer chain are
        // replaced by null.
        for (var i = 0; i < MAX_HITS; i++)
        {
            _hitResultsCities[i] = i < _hitSize ? _hitResults[i].Collider.SceneObject.GetComponent<CCity>() : null;
            if (_hitResultsCities[i] is { } selected)
            {
                selected.Selected.Value = true;
            }
        }

        var closing = _selectionLines[Math.Max(_hitSize - 1, 0)];
        var lastHit = PositionOf(_hitResults[_hitSize - 1]);
        if (!snapped)
        {
            SetSelectionPoint(closing, lastHit, pointerPoint, false, !_roadIsBlocked);
            HideCostPopup();
            return false;
        }

        // When the last hit is the target itself, this segment has no length and SetSelectionPoint
        // hides it.
        SetSelectionPoint(closing, lastHit, _selectedCity!.Transform.Position, true, !_roadIsBlocked);
        _currentCost = 0;
        if (_hitSize <= 1)
        {
            return false;
        }

        // Prices the missing roads alone: if A-B exists and B-C costs 30, the chain A-B-C costs
        // 30.
        for (var i = 0; i < _hitSize - 1; i++)
        {
            if (CheckIfDisconnected(_hitResultsCities[i]!, _hitResultsCities[i + 1]!))
            {
                _currentCost += _mMeta!.CalculateRoadCost(_hitResultsCities[i]!, _hitResultsCities[i + 1]!);
            }
        }

        return true;
    }

    /// <summary>Only the straight pair from the start city to the target is ever built; water does not block.</summary>
    private bool DirectStep(Vector3 start, Vector3 end, Vector3 pointerPoint, bool snapped)
    {
        // A blocked line is treated as one without a target: it follows the pointer, and the chain
        // shrinks to the start city.
        if (_roadIsBlocked)
        {
            end = pointerPoint;
            snapped = false;
            _hitSize = 1;
        }

        SetSelectionPoint(_selectionLines[0], start, end, snapped, !_roadIsBlocked);
        Array.Clear(_hitResultsCities);
        _hitResultsCities[0] = _hitResults[0].Collider.SceneObject.GetComponent<CCity>();
        _hitResultsCities[0]!.Selected.Value = true;
        if (snapped)
        {
            // The last hit stands for the target, and cities in between are left out. This read
            // needs the full hit count, so _hitSize may be cut only afterwards.
            _hitResultsCities[1] = _hitResults[_hitSize - 1].Collider.SceneObject.GetComponent<CCity>();
            _hitResultsCities[1]!.Selected.Value = true;
        }

        // Five hits become 2, so Build's loop handles exactly one pair. A single hit stays 1 and
        // ends below without a price.
        _hitSize = Math.Min(_hitSize, 2);
        if (!snapped)
        {
            HideCostPopup();
            return false;
        }

        _currentCost = 0;
        if (_hitSize <= 1)
        {
            return false;
        }

        if (CheckIfDisconnected(_hitResultsCities[0]!, _hitResultsCities[1]!))
        {
            _currentCost += _mMeta!.CalculateRoadCost(_hitResultsCities[0]!, _hitResultsCities[1]!);
        }

        return true;
    }

    /// <summary>
    /// Builds when the line is free, no second finger is involved, the target has no direct road to
    /// the start and the money covers the price; an exact match is enough. The preview is cleared
    /// whether or not anything was built.
    /// </summary>
    private void BindEndDrag(CCity city)
    {
        var target = _selectedCity;
        if (!_roadIsBlocked && TouchCount() <= 1 && target != null && !ReferenceEquals(city, target) && CheckIfDisconnected(city, target)
            && _mData != null && _currentCost <= _mData.CCData.Money)
        {
            Build();
        }

        CancelDrag();
    }

    /// <summary>Pays for the chain of the last drag event and builds each of its missing roads.</summary>
    private void Build()
    {
        var record = _mData!.CCData;
        record.Money -= _currentCost;
        if (_currentCost > ONE_GO_COST_THRESHOLD)
        {
            // Reports the number of cities in the chain, not of roads: a chain of three cities
            // gives 3 for its two pairs.
            Managers.Resolve<MMissions>()?.ConnectedCitiesInOneGo.Execute(_hitSize);
        }

        Sound.PlaySound(SoundTypes.RoadBuildFinished);
        for (var i = 0; i < _hitSize - 1; i++)
        {
            // Applies the same pair test as the pricing, so roads left out of the price are not
            // built again.
            if (_hitResultsCities[i] is not { } a || _hitResultsCities[i + 1] is not { } b || !CheckIfDisconnected(a, b))
            {
                continue;
            }

            // The road goes first, so that when Connect raises a grade, the grade handler in
            // ESCarSpawn already finds the road in the city's list. The completion check comes
            // last and sees the updated city count.
            SpawnRoad(a, b);
            Connect(record, a);
            Connect(record, b);
            _mMeta?.CheckForContinentCompletion();
        }
    }

    /// <summary>
    /// Acts on a city's first connection alone: a city of grade 3 keeps its grade and is not
    /// counted again. Setting the grade to 1 also sets off the car setup in ESCarSpawn.
    /// </summary>
    private static void Connect(ContinentSaveData record, CCity city)
    {
        if (city.Grade.Value <= 0)
        {
            city.Grade.Value = 1;
            record.ConnectedCitiesCount++;
        }
    }

    private void SpawnRoad(CCity startCity, CCity endCity)
    {
        if (CheckIfDisconnected(startCity, endCity))
        {
            _mRoadBuilder?.BuildNewRoad(startCity, endCity);
        }
    }

    /// <summary>Back to idle: nothing previewed, nothing selected, no price shown.</summary>
    private void CancelDrag()
    {
        HideCostPopup();
        _selectedCity = null;
        _cityDraggedFrom = null;
        // Null disposes the subscription made in BindBeginDrag, so ads between drags go unheard.
        _adDuringDrag.Disposable = null;
        TurnOffSelection();
    }

    private void HideCostPopup()
    {
        if (_costPopup != null && _costPopup.IsOpen.Value)
        {
            _ = _costPopup.Hide(withAnimation: true);
        }
    }

    /// <summary>The upgrade popups give way to the drag; the cost popup stays.</summary>
    private void HideOtherInGamePopups()
    {
        var panels = _uiManager?.ShowedPanels;
        if (panels == null)
        {
            return;
        }

        // Walks backwards and checks the index again, so that a Hide which shortens the list
        // cannot cause a skipped panel or an index out of range.
        for (var i = panels.Count - 1; i >= 0; i--)
        {
            if (i < panels.Count && panels[i] is IInGamePopup && !ReferenceEquals(panels[i], _costPopup))
            {
                _ = panels[i].Hide(withAnimation: true);
            }
        }
    }

    /// <summary>Drops hits whose collider is no city's (a stray collider on the cities layer), keeping the order.</summary>
    private int KeepCities(int count)
    {
        // The write index never passes the read index, so no unread hit is overwritten. City,
        // stray, city returns 2, with the third hit moved to index 1; index 2 still holds old
        // data, so the caller must adopt the returned count.
        var kept = 0;
        for (var i = 0; i < count; i++)
        {
            if (_hitResults[i].Collider.SceneObject.GetComponent<CCity>() != null)
            {
                _hitResults[kept++] = _hitResults[i];
            }
        }

        return kept;
    }

    /// <summary>
    /// Works in the plane and replaces depth by LINE_Z. With an offset of 0.575, a line from x = 0
    /// to x = 3 is drawn from 0.575 to 2.425 when snapped, and to 3 when it follows the pointer. A
    /// line shorter than the offset is hidden, as it would end inside the gap.
    /// </summary>
    private void SetSelectionPoint(LineRenderer line, Vector3 start, Vector3 end, bool snapped, bool isNotBlocked)
    {
        var planar = new Vector2(end.X - start.X, end.Y - start.Y);
        var length = planar.Length();
        if (length < _lineOffset)
        {
            line.SceneObject.SetActive(false);
            return;
        }

        if (_selectionLines[0].Material is { } material)
        {
            material.Color = isNotBlocked ? _colors.RoadBuildingColor : _colors.RoadBuildingBlockedColor;
        }

        line.SceneObject.SetActive(true);
        var d = length > MIN_DIRECTION_LENGTH ? planar / length : Vector2.Zero;
        var from = new Vector2(start.X, start.Y) + (d * _lineOffset);
        var to = snapped ? new Vector2(end.X, end.Y) - (d * _lineOffset) : new Vector2(end.X, end.Y);
        _linePoints[0] = new Vector3(from, LINE_Z);
        _linePoints[1] = new Vector3(to, LINE_Z);
        line.PositionCount = 2;
        line.SetPositions(_linePoints);
    }
}
