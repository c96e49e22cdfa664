using Engine;
using Engine.Ecs;
using Halvern.AppManagers;
using Halvern.Components;
using Orlick.Core.ManagersCore;

namespace Halvern.Tests.Game.World.Vehicles;

public sealed class VehiclePlayTests
{
    [Fact]
    public void In_the_started_game_a_new_road_sends_a_car_that_pays_at_the_far_city_shows_its_income_and_pays_again_at_home()
    {
        using var t = new TestHost(fakeServices: true);
        var map = new MapDriver(t).Launch();
        var cities = map.Continent.StartArea!.Cities;
        var (a, b) = (cities[0], cities[1]);

        // What a finished road drag does: the road, and both cities connected.
        Managers.Resolve<MRoadBuilder>()!.BuildNewRoad(a, b);
        a.Grade.Value = 1;
        b.Grade.Value = 1;
        var world = Managers.Resolve<MVehicleWorld>()!.World!;
        var movements = world.GetPool<LCVehicleMovement>();
        map.RunGameplay(0.9f);
        Assert.Equal(0, movements.Count);
        map.RunGameplay(0.2f);
        Assert.Equal(1, a.VehicleInTransitionCount);
        Assert.Equal(0, a.AvailableVehiclesCount);
        var car = Assert.Single(a.AssignedVehiclesEntities);
        Assert.Equal(b, movements.Get(car).TripCity);

        // Each arrival adds exactly what the economy answers for the arriving records, in the same order.
        var record = map.Data.CCData;
        var meta = Managers.Resolve<MMeta>()!;
        var texts = world.GetPool<LCIncomeText>();
        var arrivals = 0;
        for (var frame = 0; frame < 60 * 120 && a.AvailableVehiclesCount == 0; frame++)
        {
            var (money, progress) = (record.Money, record.CurrentLevelProgress);
            var before = Snapshot(world);
            t.Step();
            var arrived = before.Where(v => !world.IsAlive(v.Entity) || movements.Get(v.Entity).BackTrip != v.Record.BackTrip).ToList();
            if (arrived.Count == 0)
            {
                Assert.Equal(money, record.Money);
                continue;
            }

            var (paidMoney, paidProgress) = (record.Money, record.CurrentLevelProgress);
            record.Money = money;
            record.CurrentLevelProgress = progress;
            var expected = arrived.Sum(v => meta.HandleVehicleTripIncomeAndExp(v.Record));
            Assert.Equal(money + expected, paidMoney, 9);
            Assert.True(paidProgress > progress);
            (record.Money, record.CurrentLevelProgress) = (paidMoney, paidProgress);
            if (arrived.Any(v => v.Entity == car && !v.Record.BackTrip))
            {
                // The popup rises from the far city.
                var farPos = b.Transform.Position;
                var text = world.Filter<LCIncomeText>().Build().Entities.ToArray().Select(e => texts.Get(e))
                    .Single(x => Math.Abs(x.StartPos.X - farPos.X) < 1e-4 && Math.Abs(x.StartPos.Z - (farPos.Z - 9f)) < 1e-4);
                // Placed in its first frame: one frame's share of the rise above its start.
                Assert.Equal(text.StartPos.Y + (0.5f * TestHost.Frame / 1.1f), text.TextT!.Position.Y, 4);
                var start = text.TextT!.Position.Y;
                t.Run(0.5);
                Assert.True(text.TextT.Position.Y > start);
            }

            arrivals += arrived.Count(v => v.Entity == car);
        }

        Assert.Equal(2, arrivals);
        Assert.False(world.IsAlive(car) && a.AssignedVehiclesEntities.Contains(car));
        Assert.Equal(1, a.AvailableVehiclesCount + a.VehicleInTransitionCount);
        Assert.Empty(t.Messages(LogLevel.Exception));
    }

    private static List<(int Entity, LCVehicleMovement Record)> Snapshot(EntityWorld world)
    {
        var pool = world.GetPool<LCVehicleMovement>();
        var list = new List<(int, LCVehicleMovement)>();
        foreach (var e in world.Filter<LCVehicleMovement>().Without<LCVehicleDelay>().BuildPacked().Entities)
        {
            list.Add((e, pool.Get(e)));
        }

        return list;
    }
}
