/*
 * Checks the planes that fly between capitals: how far a flight bulges, when a capital owns
 * planes, where it sends them and what they pay. The radius test calls ESPlaneSpawn.CurveRadius on
 * a bare configuration without a host. The others launch the map, set the plane level, open all
 * areas through TwoCapitals and then raise grades, which both connects a capital and gives it
 * planes. Flights are read from the same LCVehicleMovement pool that cars use.
 */
using System.Numerics;
using Halvern.AppManagers;
using Halvern.Components;
using Halvern.Configs;
using Halvern.Systems;
using Orlick.Core.ECS;
using Orlick.Core.ManagersCore;
using R3;

namespace Halvern.Tests.Game.World.Vehicles;

public sealed class PlaneDispatchTests
{
    [Theory]
    [InlineData(12.5f, 1f, 1.25f)]
    [InlineData(5f, 1f, 0.5f)]
    [InlineData(3f, 1f, 0.5f)]
    [InlineData(20f, 1f, 2f)]
    [InlineData(30f, 1f, 2f)]
    [InlineData(25f, 2f, 2.5f)]
    public void The_bulge_grows_with_the_flight_between_the_configured_radii(float d, float scale, float r)
    {
        var core = new CoreConfig { PlaneCurvesMinMaxRadius = new Vector2(0.5f, 2f), PlaneCurvesMinMaxMapDistances = new Vector2(5f, 20f) };
        // The distance is divided by the scale, held to 5 to 20, mapped linearly onto 0.5 to 2 and
        // multiplied by the scale again. For 25 at scale 2: 12.5 is half way, which gives 1.25,
        // and times 2 gives 2.5.
        Assert.Equal(r, ESPlaneSpawn.CurveRadius(core, d, scale), 5);

        // Equal distances leave no range to interpolate over, so each distance gets the smaller
        // radius instead of a division by zero.
        core.PlaneCurvesMinMaxMapDistances = new Vector2(5f, 5f);
        Assert.Equal(0.5f * scale, ESPlaneSpawn.CurveRadius(core, d, scale), 5);
    }

    [Fact]
    public void A_capital_gets_planes_from_the_configured_grade_and_sends_them_only_to_connected_capitals()
    {
        using var t = new TestHost(fakeServices: true);
        var map = new MapDriver(t).Launch();
        var core = Managers.Resolve<MConfig>()!.Core;
        core.PlanesAvailableFromCapitalLevel = 3;
        // The flight to b below still leaves with this at 0, so zero does not forbid flights.
        core.PlanesMaxFlightDistance = 0f;
        var (a, b) = TwoCapitals(map);

        a.Grade.Value = 2;
        Assert.Equal(0, a.AvailablePlanesCount);
        a.Grade.Value = 3;
        Assert.Equal(1, a.AvailablePlanesCount);
        Assert.Equal(1f, a.PlaneDelay);

        // No connected capital: it stays due and sends nothing.
        map.RunGameplay(3f);
        Assert.Equal(0, a.PlanesInTransitionCount);
        Assert.True(a.PlaneDelayTimer >= a.PlaneDelay);

        b.Grade.Value = 1;
        // One step is enough, because the timer has been due since before b was connected; the
        // departure sets it back to zero.
        t.Step();
        var plane = Assert.Single(a.AssignedPlanesEntities);
        Assert.Equal(0f, a.PlaneDelayTimer);
        var m = CarDispatchTests.World.GetPool<LCVehicleMovement>().Get(plane);
        Assert.Same(b, m.TripCity);
        Assert.True(m.CurvedPath);
        Assert.Equal(VehicleType.Plane, m.VehicleType);
        var meta = Managers.Resolve<MMeta>()!;
        // Unlike a car's income, this is not divided by the number of vehicles.
        Assert.Equal(meta.CalculateTripMoney(a, b) * core.PlanesIncomeMultiplier * meta.GetStateIncomeMultiplier(a.ParentArea!), m.TripIncome, 9);

        a.Grade.Value = 5;
        // One plane is away and two are at home, so grade 5 gives three in all, which fits 5 - 3 +
        // 1 with planes starting at grade 3.
        Assert.Equal(2, a.AvailablePlanesCount);
    }

    [Fact]
    public void A_flight_from_the_origin_along_x_keeps_its_lanes_either_side_and_bulges_to_its_right()
    {
        using var t = new TestHost(fakeServices: true);
        var map = new MapDriver(t).Launch();
        var core = Managers.Resolve<MConfig>()!.Core;
        core.PlanesAvailableFromCapitalLevel = 1;
        core.PlaneCurvesMinMaxRadius = new Vector2(0.5f, 2f);
        core.PlaneCurvesMinMaxMapDistances = new Vector2(5f, 20f);
        map.Continent.ObjectsScale = 1f;
        var (a, b) = TwoCapitals(map);
        a.Transform.Position = Vector3.Zero;
        b.Transform.Position = new Vector3(10f, 0f, 0f);
        // The target is connected first, so a has somewhere to fly as soon as its own delay is
        // over.
        b.Grade.Value = 1;
        a.Grade.Value = 1;
        // Keeps b's planes at home during the run, so the only flight is the one from a.
        b.PlaneDelay = 1000f;
        map.RunGameplay(1.1f);

        var m = CarDispatchTests.World.GetPool<LCVehicleMovement>().Get(Assert.Single(a.AssignedPlanesEntities));
        var o = core.PlaneLanesOffset;
        Assert.Equal(new Vector3(0f, -o, -0.25f), m.StartPos);
        Assert.Equal(new Vector3(10f, -o, -0.25f), m.FinishPos);
        Assert.Equal(new Vector3(10f, o, -0.25f), m.BackTripStartPos);
        Assert.Equal(new Vector3(0f, o, -0.25f), m.BackTripFinishPos);
        var r = ESPlaneSpawn.CurveRadius(core, 10f, 1f);
        // On a curve with a single control point the middle reaches half way towards it, so a
        // point 2r off the lane bulges by r. Here 10 is a third of the way from 5 to 20, so r is
        // 1.
        AssertNear(new Vector3(5f, -o - (2 * r), -0.25f), m.CurveControlPos);
        AssertNear(new Vector3(5f, o + (2 * r), -0.25f), m.BackTripCurveControlPos);
    }

    [Fact]
    public void Two_connected_capitals_at_grade_three_exchange_planes_that_pay_at_both_ends()
    {
        using var t = new TestHost(fakeServices: true);
        var map = new MapDriver(t).Launch();
        Managers.Resolve<MConfig>()!.Core.PlanesAvailableFromCapitalLevel = 3;
        var (a, b) = TwoCapitals(map);
        a.Grade.Value = 3;
        b.Grade.Value = 3;
        var money = map.Data.CCData.Money;

        map.RunGameplay(1.1f);
        Assert.Equal(1, a.PlanesInTransitionCount);
        Assert.Equal(1, b.PlanesInTransitionCount);

        var world = CarDispatchTests.World;
        var first = a.AssignedPlanesEntities[0];
        // Ids are reused, so the generation tells this plane from a later entity under the same
        // id.
        var generation = world.GenerationOf(first);
        var trips = new List<VehicleType>();
        using var _ = Managers.Resolve<MMissions>()!.VehicleTripDone.Subscribe(trips.Add);

        // Out, a wait for the target's plane slot, back: each way pays.
        t.RunUntil(() => !world.IsAlive(first) || world.GenerationOf(first) != generation, maxSeconds: 120);
        Assert.True(map.Data.CCData.Money > money);
        // Trips by either capital's planes count here, and each way is a trip of its own.
        Assert.True(trips.Count(x => x == VehicleType.Plane) >= 2);
    }

    /// <summary>The first two capitals of the continent, their areas open.</summary>
    private static (CCity A, CCity B) TwoCapitals(MapDriver map)
    {
        // Opened before the cities are listed, so that capitals outside the start area are there
        // to be found.
        map.UnlockAllAreas();
        var all = EntityComponent<CCity>.GetAllComponents();
        var capitals = Enumerable.Range(0, all.Count).Select(i => all[i]).Where(c => c.IsCapital).ToList();
        return (capitals[0], capitals[1]);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        // The 4 is a number of decimals, not a tolerance.
        Assert.Equal(expected.X, actual.X, 4);
        Assert.Equal(expected.Y, actual.Y, 4);
        Assert.Equal(expected.Z, actual.Z, 4);
    }
}
