using Halvern.AppManagers;
using Halvern.Components;
using Halvern.Systems;
using Orlick.Core.ManagersCore;
using R3;

namespace Halvern.Tests.Game.World.Vehicles;

public sealed class VehicleFrameAllocationTests
{
    [Fact]
    public void A_whole_frame_with_ten_thousand_vehicles_on_the_largest_continent_allocates_nothing_after_warm_up()
    {
        using var t = new TestHost(fakeServices: true);
        VehicleFleet.LaunchOnLargestContinent(t);
        VehicleFleet.Fill(t, 10_000);
        var world = CarDispatchTests.World;
        var view = Managers.Resolve<MVehicleWorld>()!.SceneObject.GetComponent<LSVehicleView>()!;
        var texts = Managers.Resolve<MIncomeText>()!;
        var trips = new int[3];
        using var missions = Managers.Resolve<MMissions>()!.VehicleTripDone.Subscribe(trips, static (type, counts) => counts[(int)type]++);

        // Warm-up: the cities' and roads' lists, the pools and the world's buffers grow to the peaks this traffic reaches.
        t.Step(60 * 22);
        Array.Clear(trips);

        // A level gained saves the record, which is no steady frame: the measured frames start far from the next level.
        var record = Managers.Resolve<MData>()!.CCData;
        record.CurrentLevelProgress = 0;
        var level = record.Level;

        var before = GC.GetAllocatedBytesForCurrentThread();
        t.Step(120);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(world.GetPool<LCVehicleMovement>().Count >= 10_000);
        Assert.True(world.GetPool<LCVehicleDelay>().Count > 0);
        Assert.True(view.PuffCount > 0);
        Assert.InRange(texts.CurrentSpawnedTextCount, texts._maxSpawnedTextCount - 3, texts._maxSpawnedTextCount);
        Assert.True(trips[(int)Configs.VehicleType.Car] > 0);
        Assert.True(trips[(int)Configs.VehicleType.Plane] > 0);
        Assert.Equal(level, record.Level);
        Assert.Equal(0, allocated);
    }
}
