/*
 * Keeps a stock of planes on each capital and turns it into flights in the vehicle world.
 * Registering a city subscribes to its grade, which sets AvailablePlanesCount; each fixed step
 * then advances the capitals' PlaneDelayTimer and, once it reaches PlaneDelay, PickTarget chooses
 * a city and SendPlane builds the entity that LSVehicleMovement flies and LSVehicleView draws.
 * Counts, timer and plane list live on CCity and are shared with the vehicle systems:
 * LSVehicleMovement puts a returned plane back in stock, and LSVehicleDelay restarts the same
 * timer when a visiting plane leaves. Unregistering a city deletes its planes.
 */
using System.Numerics;
using Engine;
using Halvern.AppManagers;
using Halvern.Components;
using Halvern.Configs;
using Orlick.Core.ECS;
using Orlick.Core.ManagersCore;
using R3;

namespace Halvern.Systems;

/// <summary>
/// Gives every capital planes by its grade and sends them, one at a time and at random intervals, to a
/// random other connected capital on a curved path that bulges to the right of the flight.
/// </summary>
[OnEntitiesWithComponents(typeof(CCity))]
public sealed class ESPlaneSpawn : OnEntitySystem
{
    /// <summary>
    /// Subtracted from the path's end points, so a flight runs at its cities' z minus 0.25.
    /// </summary>
    private static readonly Vector3 Lowered = new(0f, 0f, 0.25f);

    /// <summary>
    /// Scratch list that PickTarget empties and refills; its contents mean nothing between calls.
    /// </summary>
    private readonly List<CCity> _candidates = new();
    private readonly VehicleLegTime _legTime = new(nameof(ESPlaneSpawn));
    private MConfig? _mConfig;
    private MMeta? _mMeta;
    private MVehicleWorld? _mVehicleWorld;
    private MAds? _mAds;

    protected override async Task OnSystemEnable()
    {
        _mConfig = await Managers.ResolveAsync<MConfig>();
        _mMeta = await Managers.ResolveAsync<MMeta>();
        _mVehicleWorld = await Managers.ResolveAsync<MVehicleWorld>();
        _mAds = await Managers.ResolveAsync<MAds>();
    }

    /// <summary>The bulge of a flight of straight length <paramref name="d"/>: longer flights bulge more, between the configured radii.</summary>
    public static float CurveRadius(CoreConfig core, float d, float scale)
    {
        ArgumentNullException.ThrowIfNull(core);
        var dMin = core.PlaneCurvesMinMaxMapDistances.X * scale;
        var dMax = core.PlaneCurvesMinMaxMapDistances.Y * scale;
        // Equal distances would divide by zero, so they give the smaller radius. With distances 2
        // to 10, radii 1 to 3 and scale 1, a flight of 6 gives t = 0.5 and a radius of 2.
        var t = dMin == dMax ? 0f : Math.Clamp((d - dMin) / (dMax - dMin), 0f, 1f);
        var radii = core.PlaneCurvesMinMaxRadius;
        return (radii.X + ((radii.Y - radii.X) * t)) * scale;
    }

    protected override void OnEntityRegistered(Entity entity)
    {
        var city = entity.EComponent<CCity>();
        if (city is not { IsCapital: true })
        {
            return;
        }

        city.Grade.DistinctUntilChanged().Subscribe((this, city), static (grade, s) =>
        {
            var planes = s.Item1._mMeta?.GetCapitalPlanesCount(grade) ?? 0;
            if (planes <= 0)
            {
                return;
            }

            var c = s.city;
            // Planes in the air count against the grade's number: with 3 for the grade and 1
            // flying, 2 are available. The result goes below 0 when the number drops under those
            // flying, and dispatch then waits until enough have come home.
            c.AvailablePlanesCount = planes - c.PlanesInTransitionCount;
            if (planes == 1)
            {
                c.PlaneDelay = 1f;
                c.PlaneDelayTimer = 0f;
            }
        }).AddToEntityDisposable(this, entity);
    }

    protected override void OnEntityUnregistered(Entity entity)
    {
        var city = entity.EComponent<CCity>();
        if (city == null)
        {
            return;
        }

        var world = _mVehicleWorld?.World;
        foreach (var plane in city.AssignedPlanesEntities)
        {
            world?.DeleteEntity(plane);
        }

        city.AvailablePlanesCount = 0;
        city.PlanesInTransitionCount = 0;
        city.AssignedPlanesEntities.Clear();
    }

    protected override void OnSystemFixedUpdate()
    {
        if (_mMeta == null || _mConfig == null || _mVehicleWorld?.World == null || _mAds?.AdInProgress.Value == true)
        {
            return;
        }

        var dt = MGameplayTime.FixedDeltaTime;
        var cities = EntityComponent<CCity>.GetAllComponents();
        for (var i = 0; i < cities.Count; i++)
        {
            var capital = cities[i];
            if (!capital.IsCapital)
            {
                continue;
            }

            // A full timer stays full while there is no plane or no target, so the search repeats
            // each step and a plane leaves on the first step that offers both.
            if (capital.PlaneDelay > capital.PlaneDelayTimer)
            {
                capital.PlaneDelayTimer = DispatchTimer.Advance(capital.PlaneDelayTimer, dt, capital.PlaneDelay);
            }
            else if (capital.AvailablePlanesCount > 0 && PickTarget(capital) is { } target)
            {
                // Visiting planes held by LSVehicleDelay test this same timer, so a dispatch makes
                // them wait out the new delay as well.
                capital.PlaneDelayTimer = 0f;
                capital.PlaneDelay = _mMeta.GetPlaneSendDelay();
                SendPlane(capital, target);
            }
        }
    }

    /// <summary>
    /// Reads _mMeta without a test, so callers must come after the null check in
    /// OnSystemFixedUpdate.
    /// </summary>
    private float Scale => _mMeta!.CurrentContinent.Value?.ObjectsScale ?? 1f;

    private CCity? PickTarget(CCity from)
    {
        _candidates.Clear();
        var reach = _mConfig!.Core.PlanesMaxFlightDistance * Scale;
        var at = Planar(from.Transform.Position);
        var cities = EntityComponent<CCity>.GetAllComponents();
        for (var i = 0; i < cities.Count; i++)
        {
            if (IsTarget(from, at, cities[i], reach))
            {
                _candidates.Add(cities[i]);
            }
        }

        return _candidates.Count == 0 ? null : _candidates[GameRandom.Range(0, _candidates.Count)];
    }

    /// <summary>Whether some capital among <paramref name="cities"/> is one that <paramref name="from"/> can fly to; 0 or less reaches anywhere.</summary>
    public static bool HasTarget(CCity from, EcsReadOnlyList<CCity> cities, float reach)
    {
        ArgumentNullException.ThrowIfNull(from);
        ArgumentNullException.ThrowIfNull(cities);
        // The reach is compared as given: PickTarget first multiplies the configured distance by
        // the continent's scale, and a caller must do the same to get the same answer.
        var at = Planar(from.Transform.Position);
        for (var i = 0; i < cities.Count; i++)
        {
            if (IsTarget(from, at, cities[i], reach))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Another capital with a grade, within the reach (measured in the map plane) when there is one.</summary>
    private static bool IsTarget(CCity from, Vector2 at, CCity c, float reach) =>
        c.IsCapital && c != from && c.Grade.Value > 0 && (reach <= 0f || Vector2.Distance(at, Planar(c.Transform.Position)) <= reach);

    private void SendPlane(CCity from, CCity to)
    {
        var core = _mConfig!.Core;
        var meta = _mMeta!;
        var backTripDelay = meta.GetPlaneSendDelay();
        var scale = Scale;
        var f = from.Transform.Position;
        var target = to.Transform.Position;
        var u = LSVehicleMovement.Direction(new Vector3(target.X - f.X, target.Y - f.Y, 0f));
        // The way turned 90° clockwise: a flight along (1, 0) gets (0, -1), its right-hand side.
        var n = new Vector3(u.Y, -u.X, 0f);
        var side = n * (scale * core.PlaneLanesOffset);
        var start = f + side - Lowered;
        var finish = target + side - Lowered;
        var d = Vector2.Distance(Planar(start), Planar(finish));
        // A quadratic curve passes its middle at half the control point's offset, so the control
        // point is moved by twice the radius to make the path bulge by exactly the radius.
        var bulge = n * (2f * CurveRadius(core, d, scale));
        var area = from.ParentArea;
        var speed = meta.GetVehicleVelocity(VehicleType.Plane) * (area != null ? meta.GetStateSpeedMultiplier(area) : 1f);

        var world = _mVehicleWorld!.World!;
        var entity = world.NewEntity();
        ref var m = ref world.GetPool<LCVehicleMovement>().Add(entity);
        m.StartPos = start;
        m.FinishPos = finish;
        // The time comes from the straight distance, not the longer curve, so a plane with a
        // stronger bulge covers more ground in the same time.
        m.TravelTime = _legTime.Of(d, speed);
        m.TripIncome = meta.CalculateTripMoney(from, to) * core.PlanesIncomeMultiplier * (area != null ? meta.GetStateIncomeMultiplier(area) : 1f);
        m.BackTripDelay = backTripDelay;
        // The way back has its right on the other side, so both the lane offset and the bulge
        // change sign; the two legs then form a loop instead of overlapping.
        m.BackTripStartPos = target - side - Lowered;
        m.BackTripFinishPos = f - side - Lowered;
        m.CurvedPath = true;
        m.CurveControlPos = ((start + finish) * 0.5f) + bulge;
        m.BackTripCurveControlPos = ((m.BackTripStartPos + m.BackTripFinishPos) * 0.5f) - bulge;
        m.VehicleType = VehicleType.Plane;
        m.ParentCity = from;
        m.TripCity = to;
        var control = m.CurveControlPos;
        ref var view = ref world.GetPool<LCVehicleView>().Add(entity);
        view.SetRotation(LSVehicleMovement.Direction(control - start));
        view.VehicleTypeIndex = (int)VehicleType.Plane;
        // Starting the trail here keeps the first puff from being measured from the zero vector.
        view.TrailLastEmitPos = start;

        // LSVehicleMovement.ReturnHome undoes these three changes one for one, so a change here
        // needs its counterpart there.
        from.AvailablePlanesCount--;
        from.PlanesInTransitionCount++;
        from.AssignedPlanesEntities.Add(entity);
    }

    private static Vector2 Planar(Vector3 v) => new(v.X, v.Y);
}
