/*
 * Sends cars out of connected cities by creating entities in the vehicle world. A change of grade
 * sets how many cars a city has available, and the fixed update runs each city's departure timer
 * and calls SendVehicle when it is full. Sending moves one car from the available count to the
 * in-transition count, so their sum stays the same. The entity is listed with both its city and
 * its road, and the city's list is what OnEntityUnregistered uses to delete its cars.
 */
using System.Numerics;
using Engine;
using Engine.Ecs;
using Halvern.AppManagers;
using Halvern.Components;
using Orlick.Core.ECS;
using Orlick.Core.ManagersCore;
using R3;

namespace Halvern.Systems;

/// <summary>
/// Keeps the cars of every connected city (grade × cars per grade) and sends them out one at a time,
/// at random intervals, along a random road of the city; the vehicle world drives them there and back.
/// </summary>
[OnEntitiesWithComponents(typeof(CCity))]
public sealed class ESCarSpawn : OnEntitySystem
{
    // Cars are drawn this much nearer the camera than their road.
    private const float CAR_Z_OFFSET = 0.25f;

    private readonly VehicleLegTime _legTime = new(nameof(ESCarSpawn));
    private MConfig? _mConfig;
    private MMeta? _mMeta;
    private MVehicleWorld? _mVehicleWorld;
    private MAds? _mAds;
    /// <summary>
    /// Keeps the warning to one entry, since the multiplier is read again for every car sent.
    /// </summary>
    private bool _multiplierLogged;

    /// <summary>
    /// Until these resolve, the fixed update returns early, so no timer runs and no car leaves.
    /// </summary>
    protected override async Task OnSystemEnable()
    {
        _mConfig = await Managers.ResolveAsync<MConfig>();
        _mMeta = await Managers.ResolveAsync<MMeta>();
        _mVehicleWorld = await Managers.ResolveAsync<MVehicleWorld>();
        _mAds = await Managers.ResolveAsync<MAds>();
    }

    protected override void OnEntityRegistered(Entity entity)
    {
        var city = entity.EComponent<CCity>();
        if (city == null)
        {
            return;
        }

        city.Grade.Where(static g => g > 0).DistinctUntilChanged().Subscribe((this, city), static (grade, s) =>
        {
            var c = s.city;
            // Cars already on the road are subtracted so that an upgrade does not count them
            // twice: grade 2 with 3 cars per grade and one car out leaves 5 available.
            c.AvailableVehiclesCount = (grade * s.Item1.CarsCountMultiplier) - c.VehicleInTransitionCount;
            s.Item1.MakeRoom(c);
            if (grade == 1)
            {
                // The first car leaves a second after the city is connected.
                c.VehicleDelay = 1f;
                c.VehicleDelayTimer = 0f;
            }
        }).AddToEntityDisposable(this, entity);
        // A new road changes no car count, just the room its list needs.
        city.ConnectedNewRoad.Subscribe((this, city), static (_, s) => s.Item1.MakeRoom(s.city)).AddToEntityDisposable(this, entity);
    }

    /// <summary>
    /// Gives the lists of the city's cars and of its roads' cars room for all the cars they can ever hold
    /// (the city's, and both cities' on a road) when that number changes, so that no list grows mid-trip.
    /// </summary>
    private void MakeRoom(CCity city)
    {
        var multiplier = CarsCountMultiplier;
        city.AssignedVehiclesEntities.EnsureCapacity(city.Grade.Value * multiplier);
        foreach (var road in city.ConnectedRoads)
        {
            if (road.ConnectedCities.Value is { } pair)
            {
                // Cars of both cities use the road: grades 2 and 1 with 3 cars per grade need room
                // for 9.
                road.AssignedVehiclesEntities.EnsureCapacity((pair.First.Grade.Value + pair.Second.Grade.Value) * multiplier);
            }
        }
    }

    /// <summary>
    /// The entities are deleted before the list is cleared, because the list holds the references
    /// needed to find them.
    /// </summary>
    protected override void OnEntityUnregistered(Entity entity)
    {
        var city = entity.EComponent<CCity>();
        if (city == null)
        {
            return;
        }

        var world = _mVehicleWorld?.World;
        foreach (var vehicle in city.AssignedVehiclesEntities)
        {
            world?.DeleteEntity(vehicle);
        }

        city.AvailableVehiclesCount = 0;
        city.VehicleInTransitionCount = 0;
        city.AssignedVehiclesEntities.Clear();
    }

    /// <summary>
    /// During an ad the timers stand still as well, so no departures pile up. A city without roads
    /// or available cars is skipped and its timer keeps its value.
    /// </summary>
    protected override void OnSystemFixedUpdate()
    {
        if (_mMeta == null || _mVehicleWorld?.World == null || _mAds?.AdInProgress.Value == true)
        {
            return;
        }

        var dt = MGameplayTime.FixedDeltaTime;
        var cities = EntityComponent<CCity>.GetAllComponents();
        for (var i = 0; i < cities.Count; i++)
        {
            var city = cities[i];
            if (city.ConnectedRoads.Count == 0 || city.AvailableVehiclesCount <= 0)
            {
                continue;
            }

            // Checked before advancing, so a full timer sends on the following step: with a delay
            // of 1 s and steps of 0.02 s, fifty steps fill it and the fifty-first sends.
            if (city.VehicleDelayTimer >= city.VehicleDelay)
            {
                city.VehicleDelayTimer = 0f;
                city.VehicleDelay = _mMeta.GetVehicleSendDelay();
                SendVehicle(city);
            }
            else
            {
                city.VehicleDelayTimer = DispatchTimer.Advance(city.VehicleDelayTimer, dt, city.VehicleDelay);
            }
        }
    }

    /// <summary>The configured cars per grade; below 1 it is logged once and taken as 1.</summary>
    private int CarsCountMultiplier
    {
        get
        {
            // A missing config counts as 1, without a warning.
            var multiplier = _mConfig?.Core.CarsCountMultiplier ?? 1;
            if (multiplier >= 1)
            {
                return multiplier;
            }

            if (!_multiplierLogged)
            {
                _multiplierLogged = true;
                LogError($"CarsCountMultiplier {multiplier} is below 1; 1 is used.");
            }

            return 1;
        }
    }

    /// <summary>
    /// Needs a city with at least one road and a vehicle world that exists; OnSystemFixedUpdate
    /// checks both before calling.
    /// </summary>
    private void SendVehicle(CCity city)
    {
        var road = city.ConnectedRoads[GameRandom.Range(0, city.ConnectedRoads.Count)];
        var backTripDelay = _mMeta!.GetVehicleSendDelay();
        // The pair's first city sends on Lane1 and gets its cars back on Lane2; for the second
        // city the lanes swap.
        var first = road.ConnectedCities.Value is { } pair && ReferenceEquals(pair.First, city);
        var other = road.ConnectedCities.Value is { } cities ? (first ? cities.Second : cities.First) : null;
        var outbound = first ? road.Lane1 : road.Lane2;
        var back = first ? road.Lane2 : road.Lane1;
        var lowered = new Vector3(0f, 0f, CAR_Z_OFFSET);
        var start = outbound.StartPos - lowered;
        var finish = outbound.EndPos - lowered;
        var area = city.ParentArea;
        // A city without a parent area gets a factor of 1 for both speed and income.
        var speed = _mMeta.GetVehicleVelocity(city.VehicleType) * (area != null ? _mMeta.GetStateSpeedMultiplier(area) : 1f);
        var incomeMultiplier = area != null ? _mMeta.GetStateIncomeMultiplier(area) : 1f;

        var world = _mVehicleWorld!.World!;
        var entity = world.NewEntity();
        // Taken by ref so that the writes land in the pool's own component and not in a local
        // copy.
        ref var view = ref world.GetPool<LCVehicleView>().Add(entity);
        view.SetRotation(LSVehicleMovement.Direction(finish - start));
        view.VehicleTypeIndex = (int)city.VehicleType;
        ref var m = ref world.GetPool<LCVehicleMovement>().Add(entity);
        m.StartPos = start;
        m.FinishPos = finish;
        m.TravelTime = _legTime.Of(Vector2.Distance(new Vector2(start.X, start.Y), new Vector2(finish.X, finish.Y)), speed);
        // Splits the road's income over the cars per grade: an income of 12 with 3 cars and an
        // area factor of 1.5 gives 6 per trip.
        m.TripIncome = road.TripIncome / CarsCountMultiplier * incomeMultiplier;
        m.BackTripDelay = backTripDelay;
        m.BackTripStartPos = back.StartPos - lowered;
        m.BackTripFinishPos = back.EndPos - lowered;
        m.VehicleType = city.VehicleType;
        m.ParentCity = city;
        m.TripCity = other;
        m.Road = road;

        // Both counters must change together, because the grade handler subtracts the
        // in-transition count to find the cars still available.
        city.AvailableVehiclesCount--;
        city.VehicleInTransitionCount++;
        city.AssignedVehiclesEntities.Add(entity);
        road.AssignedVehiclesEntities.Add(entity);
    }
}
