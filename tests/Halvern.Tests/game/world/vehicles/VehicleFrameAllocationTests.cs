/*
 * Checks that a stretch of play with at least 10,000 vehicles allocates no managed memory on the
 * test's thread. The map is launched and filled, the listeners and the busy map are set up, and a
 * long warm-up runs before the starting values are read. The stretch between two readings of the
 * allocation counter is then measured. The assertions ahead of the last one prove that this
 * stretch had trips, waits, puffs and texts in it, so an idle world can't pass with zero.
 */
using Halvern.AppManagers;
using Halvern.Components;
using Halvern.Configs;
using Halvern.Systems;
using Orlick.Core.ManagersCore;
using R3;

namespace Halvern.Tests.Game.World.Vehicles;

public sealed class VehicleFrameAllocationTests
{
    [Fact]
    public void A_whole_frame_with_ten_thousand_vehicles_on_screen_allocates_nothing_after_warm_up()
    {
        using var t = new TestHost(fakeServices: true);
        var map = VehicleFleet.LaunchOnLargestContinent(t);
        VehicleFleet.Fill(t, 10_000);
        var world = CarDispatchTests.World;
        var view = Managers.Resolve<MVehicleWorld>()!.SceneObject.GetComponent<LSVehicleView>()!;
        var texts = Managers.Resolve<MIncomeText>()!;
        var trips = new int[3];
        // The array is handed over as the subscription's state, so the static lambda captures
        // nothing; a type numbered above 2 would fall outside its three slots.
        using var missions = Managers.Resolve<MMissions>()!.VehicleTripDone.Subscribe(trips, static (type, counts) => counts[(int)type]++);

        var bubble = VehicleFleet.ShowBusyMap(map);

        // Warm-up: the cities' and roads' lists, the pools and the world's buffers grow to the peaks this traffic reaches.
        var random = new Random(5);
        VehicleFleet.PlayUneven(t, random, 60 * 22);
        Array.Clear(trips);

        // A level gained saves the record, which is no steady frame: the measured frames start far from the next level.
        var record = map.Data.CCData;
        record.CurrentLevelProgress = 0;
        var level = record.Level;
        var weeklyTrips = Managers.Resolve<MMissions>()!.GetMissionsHandlers(MissionSetType.Weekly)
            .Single(h => h?.MissionBaseRef is TripsMissionBase)!;
        var tripsText = weeklyTrips.ProgressText.Value;
        var pulse = bubble.LifetimeAnimationT!.LocalScale;

        var before = GC.GetAllocatedBytesForCurrentThread();
        VehicleFleet.PlayUneven(t, random, 120);
        // Taken before the assertions, which may allocate themselves; the counter covers this
        // thread alone.
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(world.GetPool<LCVehicleMovement>().Count >= 10_000);
        Assert.True(world.GetPool<LCVehicleDelay>().Count > 0);
        Assert.True(view.PuffCount > 0);
        Assert.InRange(texts.CurrentSpawnedTextCount, texts._maxSpawnedTextCount / 2, texts._maxSpawnedTextCount);
        Assert.True(trips[(int)VehicleType.Car] > 0);
        Assert.True(trips[(int)VehicleType.Plane] > 0);
        Assert.NotEqual(tripsText, weeklyTrips.ProgressText.Value);
        Assert.False(bubble.IsDestroyed);
        Assert.NotEqual(pulse, bubble.LifetimeAnimationT.LocalScale);
        Assert.Equal(level, record.Level);
        Assert.Equal(0, allocated);
    }
}
