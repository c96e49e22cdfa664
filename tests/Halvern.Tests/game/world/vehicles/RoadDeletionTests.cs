/*
 * Checks what deleting a road does to its cities, the saved record and the cars on it. Connect
 * supplies a road with one car out from the first city. The checks then follow the deletion at
 * once, half way through the shrinking and after its end.
 */
using Halvern.AppManagers;
using Halvern.Components;
using Orlick.Core.ManagersCore;
using R3;

namespace Halvern.Tests.Game.World.Vehicles;

public sealed class RoadDeletionTests
{
    [Fact]
    public void A_deleted_road_leaves_its_cities_and_the_record_stops_and_shrinks_its_cars_and_sends_them_home_after_a_second()
    {
        using var t = new TestHost(fakeServices: true);
        var map = new MapDriver(t).Launch();
        var (a, b) = CarDispatchTests.Connect(map);
        map.RunGameplay(1.1f);
        var road = a.ConnectedRoads[0];
        var car = a.AssignedVehiclesEntities[0];
        var world = CarDispatchTests.World;
        var money = map.Data.CCData.Money;

        road.Delete.Execute(Unit.Default);
        // A repeated command must change nothing more.
        road.Delete.Execute(Unit.Default);
        Assert.Empty(a.ConnectedRoads);
        Assert.Empty(b.ConnectedRoads);
        Assert.Empty(map.Data.CCData.RoadsData);
        t.Run(0.5);
        var deletion = world.GetPool<LCVehicleDeletion>().Get(car).OnDeletionScale;
        // Shrinking takes a second, so about half is left at 0.5 s.
        Assert.InRange(deletion, 0.4f, 0.6f);

        t.Run(0.6);
        // The id may already belong to a new entity, so a live one passes unless it is still a's
        // car.
        Assert.False(world.IsAlive(car) && world.GetPool<LCVehicleMovement>().Has(car) && world.GetPool<LCVehicleMovement>().Get(car).ParentCity == a);
        Assert.Empty(a.AssignedVehiclesEntities);
        Assert.Equal(1, a.AvailableVehiclesCount);
        Assert.Equal(0, a.VehicleInTransitionCount);
        // The recalled car pays nothing for its unfinished trip.
        Assert.Equal(money, map.Data.CCData.Money);
        Assert.False(Managers.Resolve<MPool>()!.RoadsPool!.IsSpawned(road.Transform));

        // Without a road the city sends nothing more.
        map.RunGameplay(3f);
        Assert.Equal(0, a.VehicleInTransitionCount);
    }
}
