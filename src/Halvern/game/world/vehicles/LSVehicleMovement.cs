using System.Numerics;
using Engine.Ecs;
using Engine.Scenes;
using Halvern.AppManagers;
using Halvern.Components;
using Halvern.Configs;
using Orlick.Core.Extensions;
using Orlick.Core.ManagersCore;

namespace Halvern.Systems;

/// <summary>
/// Moves every vehicle that is not waiting along its leg in gameplay time, and settles each finished leg:
/// the arrival pays, shows its income and tells the missions; at the far city the vehicle turns round
/// and waits, at home it goes back to its city. Nothing moves while an ad plays.
/// </summary>
public sealed class LSVehicleMovement : IEntitySystem
{
    private const float ZERO_LENGTH = 0.00001f;

    private EntityWorld? _world;
    private EntityFilter? _moving;
    private ComponentPool<LCVehicleMovement>? _movements;
    private ComponentPool<LCVehicleView>? _views;
    private ComponentPool<LCVehicleDelay>? _delays;
    private ComponentPool<LCVehicleDeletion>? _deletions;
    private MMeta? _mMeta;
    private MIncomeText? _mIncomeText;
    private MAds? _mAds;
    private bool _initialized;

    public void Init(SystemGroup group)
    {
        ArgumentNullException.ThrowIfNull(group);
        _world = group.World;
        _movements = _world.GetPool<LCVehicleMovement>();
        _views = _world.GetPool<LCVehicleView>();
        _delays = _world.GetPool<LCVehicleDelay>();
        _deletions = _world.GetPool<LCVehicleDeletion>();
        _moving = MovingFilter(_world);
        Initialize().RunParallel();
    }

    /// <summary>Vehicles on a leg: the drawing walks the same records.</summary>
    public static EntityFilter MovingFilter(EntityWorld world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.Filter<LCVehicleMovement>().Without<LCVehicleDelay>().BuildPacked();
    }

    /// <summary>How far along its leg the vehicle is; a leg without a usable time is over at once.</summary>
    public static float LegFraction(in LCVehicleMovement movement) =>
        movement.TravelTime > 0f && float.IsFinite(movement.TravelTime) ? movement.CurrentTravelTime / movement.TravelTime : 1f;

    public void Run(SystemGroup group)
    {
        if (!_initialized || _mAds?.AdInProgress.Value == true)
        {
            return;
        }

        var dt = MGameplayTime.DeltaTime;
        var views = _views!;
        var deletions = _deletions!;
        using var walk = _moving!.Walk();
        var entities = walk.Entities;
        var records = walk.Of(_movements!);
        for (var i = 0; i < entities.Length; i++)
        {
            // Below 0: deleted earlier in this walk.
            var entity = entities[i];
            if (entity < 0 || deletions.Has(entity))
            {
                continue;
            }

            ref var m = ref records[i];
            m.CurrentTravelTime += dt;
            var f = LegFraction(m);
            var g = Math.Clamp(f, 0f, 1f);
            if (m.CurvedPath)
            {
                var h = 1f - g;
                m.Position = (h * h * m.StartPos) + (2f * g * h * m.CurveControlPos) + (g * g * m.FinishPos);
                if (views.Has(entity))
                {
                    views.Get(entity).SetRotation(Direction((h * (m.CurveControlPos - m.StartPos)) + (g * (m.FinishPos - m.CurveControlPos))));
                }
            }
            else
            {
                m.Position = m.StartPos + ((m.FinishPos - m.StartPos) * g);
            }

            if (f >= 1f)
            {
                FinishLeg(entity, ref m);
            }
        }
    }

    /// <summary>The unit vector along <paramref name="d"/>, or zero when it is too short to tell.</summary>
    public static Vector3 Direction(Vector3 d)
    {
        var length = d.Length();
        return length <= ZERO_LENGTH ? Vector3.Zero : d / length;
    }

    private void FinishLeg(int entity, ref LCVehicleMovement m)
    {
        EnrollIncome(m);
        if (m.BackTrip)
        {
            ReturnHome(entity, m);
            return;
        }

        m.CurrentTravelTime = 0f;
        m.StartPos = m.BackTripStartPos;
        m.FinishPos = m.BackTripFinishPos;
        m.BackTrip = true;
        m.CurveControlPos = m.BackTripCurveControlPos;
        if (_views!.Has(entity))
        {
            _views.Get(entity).SetRotation(Direction(m.CurvedPath ? m.CurveControlPos - m.StartPos : m.FinishPos - m.StartPos));
        }

        ref var delay = ref _delays!.Add(entity);
        delay.Delay = m.BackTripDelay;
        if (m.VehicleType == VehicleType.Plane)
        {
            delay.WaitForPlaneCooldownCity = m.TripCity;
        }
    }

    private void ReturnHome(int entity, in LCVehicleMovement m)
    {
        var home = m.ParentCity;
        if (home != null)
        {
            if (m.VehicleType == VehicleType.Plane)
            {
                home.AvailablePlanesCount++;
                home.PlanesInTransitionCount--;
                home.AssignedPlanesEntities.Remove(entity);
            }
            else
            {
                home.AvailableVehiclesCount++;
                home.VehicleInTransitionCount--;
                home.AssignedVehiclesEntities.Remove(entity);
            }
        }

        if (m.Road.IsAlive())
        {
            m.Road!.AssignedVehiclesEntities.Remove(entity);
        }

        _world!.DeleteEntity(entity);
    }

    // Takes a copy: the record as it was at the arrival tells which end was reached.
    private void EnrollIncome(LCVehicleMovement record)
    {
        var city = record.BackTrip ? record.ParentCity : record.TripCity;
        var where = city.IsAlive() ? city!.Transform.Position : record.Position;
        var amount = _mMeta!.HandleVehicleTripIncomeAndExp(record);
        if (record.VehicleType == VehicleType.Plane)
        {
            _mIncomeText?.SpawnIncomeTextFromPlane(where, amount);
        }
        else
        {
            _mIncomeText?.SpawnIncomeText(where, amount);
        }

        Managers.Resolve<MMissions>()?.VehicleTripDone.Execute(record.VehicleType);
    }

    private async Task Initialize()
    {
        _mMeta = await Managers.ResolveAsync<MMeta>();
        _mIncomeText = await Managers.ResolveAsync<MIncomeText>();
        _mAds = await Managers.ResolveAsync<MAds>();
        _initialized = _mMeta != null;
    }
}
