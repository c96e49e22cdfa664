using Halvern.AppManagers;
using Halvern.Components;
using Halvern.Systems;
using Orlick.Core.ManagersCore;

namespace Halvern.Tests.Game.World.Vehicles;

public sealed class VehicleFrameAllocationTests
{
    [Fact]
    public void A_whole_frame_with_ten_thousand_vehicles_allocates_nothing_after_warm_up()
    {
        using var t = new TestHost(fakeServices: true);
        new MapDriver(t).Launch();
        VehicleFleet.Fill(t, 10_000);
        var world = CarDispatchTests.World;
        var view = Managers.Resolve<MVehicleWorld>()!.SceneObject.GetComponent<LSVehicleView>()!;
        var texts = Managers.Resolve<MIncomeText>()!;
        // Warm-up: the cities' and roads' lists, the pools and the world's buffers grow to the peaks this traffic reaches.
        t.Step(60 * 22);

        var before = GC.GetAllocatedBytesForCurrentThread();
        t.Step(120);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(world.GetPool<LCVehicleMovement>().Count >= 10_000);
        Assert.True(world.GetPool<LCVehicleDelay>().Count > 0);
        Assert.True(view.PuffCount > 0);
        Assert.InRange(texts.CurrentSpawnedTextCount, texts._maxSpawnedTextCount - 3, texts._maxSpawnedTextCount);
        Assert.Equal(0, allocated);
    }
}
