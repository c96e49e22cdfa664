using Engine;
using Engine.Ecs;
using Halvern.AppManagers;
using Halvern.Components;
using Halvern.Configs;
using Halvern.Systems;
using Halvern.Tests.Game.World.Areas;
using Orlick.Core.ManagersCore;

namespace Halvern.Tests.Game.World.Vehicles;

/// <summary>Traffic in the started game on a fresh data folder, its roads dragged with a finger through the map camera.</summary>
public sealed class VehiclePlayTests
{
    [Fact]
    public void A_dragged_road_sends_a_car_a_second_later_that_pays_at_the_far_city_shows_its_income_there_and_pays_again_at_home()
    {
        using var t = new TestHost(fakeServices: true);
        var map = new MapDriver(t).Launch();
        var (a, b) = MapDriver.OpenNeighbours(map.Continent.StartArea!.Cities, CastRadius(t));
        map.Drag(a.Transform.Position, b.Transform.Position, moves: 8);
        Assert.Single(a.ConnectedRoads);
        Assert.Equal(1, a.Grade.Value);
        Assert.Equal(1, b.Grade.Value);

        var world = Managers.Resolve<MVehicleWorld>()!.World!;
        var movements = world.GetPool<LCVehicleMovement>();
        map.RunGameplay(0.9f);
        Assert.Equal(0, movements.Count);
        map.RunGameplay(0.2f);
        Assert.Equal(1, a.VehicleInTransitionCount);
        Assert.Equal(0, a.AvailableVehiclesCount);
        var car = Assert.Single(a.AssignedVehiclesEntities);
        Assert.Same(b, movements.Get(car).TripCity);

        var arrivals = 0;
        for (var frame = 0; frame < 60 * 120 && a.AvailableVehiclesCount == 0; frame++)
        {
            var arrived = StepPayingExactly(t, world);
            if (arrived.Any(v => v.Entity == car && !v.Record.BackTrip))
            {
                // The popup rises from the far city, placed in its first frame: one frame's share of the rise above its start.
                var text = Popup(world, b, fromPlane: false);
                Assert.Equal(text.StartPos.Y + (0.5f * TestHost.Frame / 1.1f), text.TextT!.Position.Y, 4);
                var start = text.TextT.Position.Y;
                t.Run(0.5);
                Assert.True(text.TextT.Position.Y > start);
            }

            arrivals += arrived.Count(v => v.Entity == car);
        }

        Assert.Equal(2, arrivals);
        Assert.Equal(1, a.AvailableVehiclesCount);
        Assert.Equal(0, a.VehicleInTransitionCount);
        Assert.Empty(t.Messages(LogLevel.Exception));
    }

    [Fact]
    public void Two_capitals_connected_by_dragged_roads_and_raised_to_grade_three_exchange_planes_that_pay_at_both_ends()
    {
        using var p = new AreaPlay();
        var (t, map) = (p.T, p.Map);
        var start = p.Area(AreaPlay.Start);
        var capital = start.Cities.Single(c => c.IsCapital);
        var (_, neighbour) = MapDriver.OpenPairs([capital], start.Cities, CastRadius(t)).First();
        map.DragRoad(capital, neighbour);
        Assert.Equal(1, capital.Grade.Value);

        // The neighbouring area bought and its first timer skipped, then roads dragged into it up to its capital.
        var area = p.Area(AreaPlay.Neighbour);
        p.Record.CanUnlockNewAreasCount.Value = 1;
        t.Step(2);
        p.Record.Money = area.UnlockCost.Value + 1e4;
        t.Step(2);
        p.Tap(area.AreaUnlock!.UnlockForMoneyButton);
        p.Tap(area.AreaUnlock.SkipUnlockTimerButton);
        Assert.Equal(AreaState.Unlocked, area.State.Value);
        var other = area.Cities.Single(c => c.IsCapital);
        var connected = new List<CCity>(start.Cities.Where(c => c.Grade.Value > 0));
        while (other.Grade.Value == 0)
        {
            var (from, to) = MapDriver.OpenPairs(connected, area.Cities.Where(c => c.Grade.Value == 0), CastRadius(t)).First();
            map.DragRoad(from, to);
            Assert.Equal(1, to.Grade.Value);
            connected.Add(to);
        }

        // Upgrades by tap are not built yet: both capitals are raised as they would raise them.
        other.Grade.Value = 3;
        capital.Grade.Value = 3;
        Assert.Equal(1, capital.AvailablePlanesCount);
        Assert.Equal(1, other.AvailablePlanesCount);
        map.RunGameplay(1.1f);

        var world = Managers.Resolve<MVehicleWorld>()!.World!;
        var movements = world.GetPool<LCVehicleMovement>();
        var planes = new[] { Assert.Single(capital.AssignedPlanesEntities), Assert.Single(other.AssignedPlanesEntities) };
        Assert.Same(other, movements.Get(planes[0]).TripCity);
        Assert.Same(capital, movements.Get(planes[1]).TripCity);

        // A plane home again frees its id for the next one: the generation tells the first flights apart.
        var flights = planes.Select(e => (Entity: e, Generation: world.GenerationOf(e))).ToArray();
        var landed = new List<(int Entity, bool BackTrip)>();
        for (var frame = 0; frame < 60 * 120 && landed.Count < 4; frame++)
        {
            foreach (var (entity, _, record) in StepPayingExactly(t, world).Where(v => flights.Contains((v.Entity, v.Generation))))
            {
                landed.Add((entity, record.BackTrip));
                if (!record.BackTrip)
                {
                    Popup(world, record.TripCity!, fromPlane: true);
                }
            }
        }

        // Each plane lands at the other capital, then back home; every landing paid.
        Assert.Equal(2, landed.Count(l => !l.BackTrip));
        Assert.Equal(2, landed.Count(l => l.BackTrip));
        Assert.Equal(1, capital.AvailablePlanesCount + capital.PlanesInTransitionCount);
        Assert.Equal(1, other.AvailablePlanesCount + other.PlanesInTransitionCount);
        Assert.Empty(t.Messages(LogLevel.Exception));
    }

    private static float CastRadius(TestHost t) => t.Host.Scenes.FindFirst<ESRoadBuilding>()!.CircleCastSize;

    /// <summary>
    /// Steps one frame and answers the legs finished in it, each with its vehicle's generation before the frame.
    /// The money rose by exactly what the economy answers for their records as they stood, in their order, and
    /// the level progress rose.
    /// </summary>
    private static List<(int Entity, int Generation, LCVehicleMovement Record)> StepPayingExactly(TestHost t, EntityWorld world)
    {
        var record = Managers.Resolve<MData>()!.CCData;
        var movements = world.GetPool<LCVehicleMovement>();
        var (money, progress, level) = (record.Money, record.CurrentLevelProgress, record.Level);
        var before = new List<(int Entity, int Generation, LCVehicleMovement Record)>();
        foreach (var e in LSVehicleMovement.MovingFilter(world).Entities)
        {
            before.Add((e, world.GenerationOf(e), movements.Get(e)));
        }

        t.Step();

        // An id freed in the frame may already belong to a new vehicle: its generation tells them apart.
        var arrived = before.Where(v => !world.IsAlive(v.Entity) || world.GenerationOf(v.Entity) != v.Generation || movements.Get(v.Entity).BackTrip != v.Record.BackTrip).ToList();
        if (arrived.Count == 0)
        {
            Assert.Equal(money, record.Money);
            return arrived;
        }

        // A leg that raised the level was paid at the level it arrived in, which is gone now: it paid, at least.
        if (record.Level != level)
        {
            Assert.True(record.Money > money);
            return arrived;
        }

        // The same payments again from the same start, then the frame's own result put back.
        var (paidMoney, paidProgress) = (record.Money, record.CurrentLevelProgress);
        (record.Money, record.CurrentLevelProgress) = (money, progress);
        var meta = Managers.Resolve<MMeta>()!;
        var expected = arrived.Sum(v => meta.HandleVehicleTripIncomeAndExp(v.Record));
        Assert.Equal(money + expected, paidMoney, 9);
        Assert.True(paidProgress > progress);
        (record.Money, record.CurrentLevelProgress) = (paidMoney, paidProgress);
        return arrived;
    }

    /// <summary>The popup of the kind rising from <paramref name="city"/> now, where its authored offset puts it.</summary>
    private static LCIncomeText Popup(EntityWorld world, CCity city, bool fromPlane)
    {
        var texts = world.GetPool<LCIncomeText>();
        var at = city.Transform.Position;
        var offset = Managers.Resolve<MIncomeText>()!._spawnPosOffset;
        var depth = fromPlane ? 9.5f : 9f;
        return world.Filter<LCIncomeText>().Build().Entities.ToArray().Select(e => texts.Get(e))
            .Single(x => x.FromPlane == fromPlane && Math.Abs(x.StartPos.X - (at.X + offset.X)) < 1e-4 && Math.Abs(x.StartPos.Z - (at.Z - depth)) < 1e-4);
    }
}
