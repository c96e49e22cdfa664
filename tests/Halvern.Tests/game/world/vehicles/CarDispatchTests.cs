/*
 * Checks when a city's cars leave, which road and lane they take, what they earn and how long a
 * leg lasts. Tests that change the configuration do so before the road is built, then raise the
 * city's grade, which gives it cars. RunGameplay moves time on, after which the results are read
 * from the city's counters and from the LCVehicleMovement entry of each car in the vehicle world.
 * World and Connect serve the other vehicle tests too.
 */
using System.Numerics;
using Engine;
using Engine.Ecs;
using Halvern.AppManagers;
using Halvern.Components;
using Halvern.Tests.Game.State;
using Orlick.Core.ManagersCore;

namespace Halvern.Tests.Game.World.Vehicles;

public sealed class CarDispatchTests
{
    // The physics steps (0.02 s) and the frames (1/60 s) meet differently depending on the frame the road
    // is built on; the departures keep their times on every one.
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void A_connected_city_has_its_cars_the_first_leaves_after_a_second_and_none_leaves_while_all_are_away(int framesBeforeTheRoad)
    {
        using var t = new TestHost(fakeServices: true);
        var map = new MapDriver(t).Launch();
        // Five physics steps and six frames both last 0.1 s, so the way they interleave repeats
        // every six frames. Offsets 0 to 5 therefore cover each alignment once.
        t.Step(framesBeforeTheRoad);
        var core = Managers.Resolve<MConfig>()!.Core;
        core.CarsCountMultiplier = 2;
        // Equal limits take the chance out of the delay: departures come exactly 0.5 s apart.
        core.MinMaxCarDelay = new Vector2(0.5f, 0.5f);
        // Slow enough that no car finishes its leg during the test, so those that left stay
        // counted as away.
        core.CarSpeed = 0.001f;
        var (a, b) = Connect(map);

        Assert.Equal(2, a.AvailableVehiclesCount);
        // The stops at 0.98 s and 1.04 s bracket the first departure at one second; the third
        // stop, at 1.54 s, lies just past the second departure.
        map.RunGameplay(0.98f);
        Assert.Equal(0, a.VehicleInTransitionCount);
        map.RunGameplay(0.06f);
        Assert.Equal(1, a.VehicleInTransitionCount);
        map.RunGameplay(0.5f);
        Assert.Equal(2, a.VehicleInTransitionCount);
        Assert.Equal(0, a.AvailableVehiclesCount);

        // All away: the timer stands still.
        var timer = a.VehicleDelayTimer;
        map.RunGameplay(2f);
        Assert.Equal(timer, a.VehicleDelayTimer);

        // An upgrade with two away gives (1 + 1) × 2 − 2 cars at home and keeps the timer.
        a.Grade.Value = 2;
        Assert.Equal(2, a.AvailableVehiclesCount);
        Assert.Equal(timer, a.VehicleDelayTimer);
        // The city lists only its own two cars, while the road lists those of both ends: 2 + 2 =
        // 4.
        Assert.Equal(2, a.AssignedVehiclesEntities.Count);
        Assert.Equal(4, a.ConnectedRoads[0].AssignedVehiclesEntities.Count);

        // The lists have room for every car the city and the road can hold, so none grows mid-trip.
        a.Grade.Value = 5;
        // At grade 5 the city may own 5 × 2 = 10 cars. The road also carries those of the other
        // city, still at grade 1, so it needs (5 + 1) × 2 = 12 places.
        Assert.True(a.AssignedVehiclesEntities.Capacity >= 5 * 2);
        Assert.True(a.ConnectedRoads[0].AssignedVehiclesEntities.Capacity >= (5 + 1) * 2);
    }

    [Fact]
    public void Each_city_leaves_on_its_own_lane_with_the_road_s_share_of_income_and_a_time_from_its_speed()
    {
        using var t = new TestHost(fakeServices: true);
        var map = new MapDriver(t).Launch();
        var core = Managers.Resolve<MConfig>()!.Core;
        // With four cars per grade, each car carries a quarter of the road's trip income, as the
        // income check below expects.
        core.CarsCountMultiplier = 4;
        var (a, b) = Connect(map);
        map.RunGameplay(1.1f);

        var road = a.ConnectedRoads[0];
        var meta = Managers.Resolve<MMeta>()!;
        var movements = World.GetPool<LCVehicleMovement>();
        // Cars drive 0.25 lower in z than the lane they follow, on all four points of the trip.
        var lowered = new Vector3(0f, 0f, 0.25f);
        // The two cities mirror each other: the lane one city leaves on is the lane the other
        // comes back on.
        foreach (var (city, outbound, back) in new[] { (a, road.Lane1, road.Lane2), (b, road.Lane2, road.Lane1) })
        {
            var m = movements.Get(Assert.Single(city.AssignedVehiclesEntities));
            Assert.Equal(outbound.StartPos - lowered, m.StartPos);
            Assert.Equal(outbound.EndPos - lowered, m.FinishPos);
            Assert.Equal(back.StartPos - lowered, m.BackTripStartPos);
            Assert.Equal(back.EndPos - lowered, m.BackTripFinishPos);
            Assert.Equal(road.TripIncome / 4 * meta.GetStateIncomeMultiplier(city.ParentArea!), m.TripIncome, 9);
            // Only x and y count towards the length, so a difference in depth cannot lengthen a
            // trip.
            var length = Vector2.Distance(new Vector2(m.StartPos.X, m.StartPos.Y), new Vector2(m.FinishPos.X, m.FinishPos.Y));
            Assert.Equal(length / (meta.GetVehicleVelocity(city.VehicleType) * meta.GetStateSpeedMultiplier(city.ParentArea!)), m.TravelTime, 5);
            Assert.Same(city == a ? b : a, m.TripCity);
            Assert.Same(road, m.Road);
            Assert.False(m.CurvedPath);
        }
    }

    [Fact]
    public void A_lane_ten_long_in_the_map_plane_at_a_speed_of_two_with_a_quarter_state_bonus_takes_four_seconds()
    {
        using var t = new TestHost(fakeServices: true);
        var map = new MapDriver(t).Launch();
        var core = Managers.Resolve<MConfig>()!.Core;
        core.CarSpeed = 2f;
        // The bonus is a percentage: 2 × 1.25 gives a speed of 2.5, and a lane 10 long then takes
        // 4 s.
        core.StateLevelSpeedBonus = [25];
        map.Continent.ObjectsScale = 1f;

        // Lanes stop 0.08 short of each city: cities 10.16 apart give lanes 10 long.
        var cities = map.Continent.StartArea!.Cities;
        // (0.6, 0.8) has length 1, so the factor is the distance itself. The slant makes both axes
        // contribute to the measured length.
        cities[1].Transform.Position = cities[0].Transform.Position + (new Vector3(0.6f, 0.8f, 0f) * 10.16f);
        var (a, _) = Connect(map);
        map.RunGameplay(1.1f);
        var lane = a.ConnectedRoads[0].Lane1;
        Assert.Equal(10f, Vector2.Distance(new Vector2(lane.StartPos.X, lane.StartPos.Y), new Vector2(lane.EndPos.X, lane.EndPos.Y)), 4);

        // The vehicle velocity comes without the state bonus, which is a separate factor in the
        // travel time.
        Assert.Equal(2f, Managers.Resolve<MMeta>()!.GetVehicleVelocity(a.VehicleType));
        Assert.Equal(4f, World.GetPool<LCVehicleMovement>().Get(Assert.Single(a.AssignedVehiclesEntities)).TravelTime, 4);
    }

    [Fact]
    public void A_city_on_two_roads_picks_either_with_about_even_chances()
    {
        using var t = new TestHost(fakeServices: true);
        var map = new MapDriver(t).Launch();
        var core = Managers.Resolve<MConfig>()!.Core;
        core.CarsCountMultiplier = 400;
        // With no delay after the first second, even one departure per 0.02 s step sends 400 cars
        // in 8 s, which fits into the ten seconds run below.
        core.MinMaxCarDelay = Vector2.Zero;
        core.CarSpeed = 0.0001f;
        var cities = map.Continent.StartArea!.Cities;
        var builder = Managers.Resolve<MRoadBuilder>()!;
        builder.BuildNewRoad(cities[0], cities[1]);
        builder.BuildNewRoad(cities[0], cities[2]);
        // Only this city is raised. A road's list holds cars from both ends, so cars from the
        // other cities would spoil the total of 400.
        cities[0].Grade.Value = 1;

        map.RunGameplay(10f);

        var first = cities[0].ConnectedRoads[0].AssignedVehiclesEntities.Count;
        var second = cities[0].ConnectedRoads[1].AssignedVehiclesEntities.Count;
        Assert.Equal(400, first + second);
        // A fair choice gives 200 on average with a standard deviation of 10 (the root of 400 ×
        // 0.25). The range allows four deviations each way, so chance alone hardly ever fails it.
        Assert.InRange(first, 160, 240);
    }

    [Fact]
    public void During_an_ad_no_timer_runs_and_no_car_leaves()
    {
        using var t = new TestHost(fakeServices: true);
        var map = new MapDriver(t).Launch();
        // Raised before the cities are connected, so the timer must still be at exactly zero
        // afterwards.
        Managers.Resolve<MAds>()!.AdInProgress.Value = true;
        var (a, _) = Connect(map);

        map.RunGameplay(3f);

        Assert.Equal(0f, a.VehicleDelayTimer);
        Assert.Equal(0, a.VehicleInTransitionCount);
    }

    [Fact]
    public void Cars_per_grade_below_one_are_logged_once_and_taken_as_one()
    {
        using var t = new TestHost(fakeServices: true);
        var map = new MapDriver(t).Launch();
        Managers.Resolve<MConfig>()!.Core.CarsCountMultiplier = 0;
        var (a, b) = Connect(map);
        map.RunGameplay(1.1f);

        Assert.Equal(1, a.VehicleInTransitionCount);
        var car = World.GetPool<LCVehicleMovement>().Get(a.AssignedVehiclesEntities[0]);
        // Taken as one car per grade, the car earns the undivided trip income; using the
        // configured 0 would divide by zero.
        Assert.Equal(a.ConnectedRoads[0].TripIncome * Managers.Resolve<MMeta>()!.GetStateIncomeMultiplier(a.ParentArea!), car.TripIncome, 9);
        Assert.Single(t.Messages(LogLevel.Error), m => m.Contains("CarsCountMultiplier 0 is below 1; 1 is used.", StringComparison.Ordinal));
    }

    [Fact]
    public void A_zero_speed_is_logged_once_and_its_legs_end_at_once()
    {
        using var t = new TestHost(fakeServices: true);
        var map = new MapDriver(t).Launch();
        Managers.Resolve<MConfig>()!.Core.CarSpeed = 0f;
        var (a, _) = Connect(map);
        map.RunGameplay(1.1f);

        var m = World.GetPool<LCVehicleMovement>().Get(a.AssignedVehiclesEntities[0]);
        // Already on the way back at 1.1 s: the outward leg ended as soon as it began instead of
        // lasting forever.
        Assert.True(m.BackTrip);
        Assert.Single(t.Messages(LogLevel.Error), e => e.Contains("cannot move anything", StringComparison.Ordinal));
    }

    [Fact]
    public void A_city_leaving_the_map_takes_its_cars_off_it()
    {
        using var t = new TestHost(fakeServices: true);
        var map = new MapDriver(t).Launch();
        var (a, _) = Connect(map);
        map.RunGameplay(1.1f);
        var car = a.AssignedVehiclesEntities[0];

        a.SceneObject.SetActive(false);
        t.Step(2);

        Assert.False(World.IsAlive(car));
        Assert.Empty(a.AssignedVehiclesEntities);
        // Cars waiting at home are dropped together with those on the road, so both counters end
        // at zero.
        Assert.Equal(0, a.AvailableVehiclesCount + a.VehicleInTransitionCount);
    }

    internal static EntityWorld World => Managers.Resolve<MVehicleWorld>()!.World!;

    /// <summary>The first two cities of the start area joined by a road and connected, as a finished drag leaves them.</summary>
    internal static (CCity A, CCity B) Connect(MapDriver map)
    {
        var cities = map.Continent.StartArea!.Cities;
        Managers.Resolve<MRoadBuilder>()!.BuildNewRoad(cities[0], cities[1]);
        // The road is built first and the grades follow. A grade of 1 gives each city one full set
        // of cars, as many as CarsCountMultiplier says.
        cities[0].Grade.Value = 1;
        cities[1].Grade.Value = 1;
        return (cities[0], cities[1]);
    }
}
