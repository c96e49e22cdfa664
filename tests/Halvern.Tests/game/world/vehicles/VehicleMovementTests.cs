/*
 * Plays hand-made cars and planes through a trip and checks in which frame each leg, wait and
 * payment ends. The tests launch a map, take two cities, put vehicles in with Vehicles.Car, step a
 * chosen number of frames and read the movement and delay records back from the game's entity
 * world. A vehicle goes out on lane 1, gets a delay record on arrival and starts back on lane 2
 * once that record is gone. An ad, a paused clock, a road's deletion and a capital's cooldown each
 * break into this course in a test of their own.
 */
using System.Numerics;
using Engine;
using Engine.Ecs;
using Halvern.AppManagers;
using Halvern.Components;
using Halvern.Configs;
using Halvern.Tests.Game.State;
using Orlick.Core.ManagersCore;

namespace Halvern.Tests.Game.World.Vehicles;

public sealed class VehicleMovementTests
{
    /// <summary>
    /// A quarter is exact in binary floating point, so eight such frames add up to exactly 2 s and
    /// rounding can't shift the frame in which a leg ends.
    /// </summary>
    private const float Quarter = 0.25f;
    private const float Tenth = 0.1f;

    [Fact]
    public void A_two_second_car_pays_at_the_far_city_in_the_frame_two_seconds_accumulate_waits_and_pays_again_at_home()
    {
        using var t = new TestHost(fakeServices: true);
        var map = new MapDriver(t).Launch();
        using var missions = MissionsProbe.OfGame();
        var (home, far) = TwoCities(map);
        // Vehicles.Car leaves this count alone, so the car is entered as under way by hand; its
        // return must bring the count back to 0.
        home.VehicleInTransitionCount = 1;
        var world = World;
        var car = Vehicles.Car(world, home, far, travelTime: 2f, backTripDelay: 1f);
        var money = map.Data.CCData.Money;

        // Seven frames make 1.75 s of the 2 s leg, so nothing is paid yet; the eighth reaches 2 s.
        t.Step(7, Quarter);
        Assert.Equal(money, map.Data.CCData.Money);
        t.Step(1, Quarter);
        var paid = map.Data.CCData.Money - money;
        Assert.True(paid > 0);
        Assert.True(world.GetPool<LCVehicleDelay>().Has(car));
        // The legs are swapped on arrival and not after the wait: the record already starts at
        // lane 2 while the car still stands waiting.
        Assert.Equal(Vehicles.Lane2Start, world.GetPool<LCVehicleMovement>().Get(car).StartPos);
        Assert.Equal([VehicleType.Car], missions.Trips);

        // The wait of 1 s, then the back leg of 2 s: home in the eleventh frame after the arrival.
        t.Step(10, Quarter);
        Assert.Equal(money + paid, map.Data.CCData.Money, 6);
        Assert.True(world.IsAlive(car));
        t.Step(1, Quarter);
        // The second pay differs a little: the early-game boost fades with the experience of the first.
        Assert.Equal(money + (2 * paid), map.Data.CCData.Money, 2);
        Assert.False(world.IsAlive(car));
        Assert.Equal(1, home.AvailableVehiclesCount);
        Assert.Equal(0, home.VehicleInTransitionCount);
        Assert.Equal(2, missions.Trips.Count);
    }

    [Fact]
    public void A_threefold_speed_up_thirds_both_legs_and_the_wait_in_real_time()
    {
        using var t = new TestHost(fakeServices: true);
        var map = new MapDriver(t).Launch();
        Managers.Resolve<MGameplayTime>()!.SpeedUpForFixedTime(3f, 100f);
        // The scale is confirmed after a frame has run, and the car is added after that, so its
        // whole trip is played at threefold speed.
        t.Step(1, Tenth);
        Assert.Equal(3f, MGameplayTime.TimeScale);
        var (home, far) = TwoCities(map);
        home.VehicleInTransitionCount = 1;
        var world = World;
        var car = Vehicles.Car(world, home, far, travelTime: 2f, backTripDelay: 1f);
        var delays = world.GetPool<LCVehicleDelay>();
        var money = map.Data.CCData.Money;

        // Frames of 0.1 s are 0.3 s of gameplay: the 2 s leg ends in the seventh (2/3 s of real time).
        t.Step(6, Tenth);
        Assert.Equal(money, map.Data.CCData.Money);
        t.Step(1, Tenth);
        Assert.True(map.Data.CCData.Money > money);
        Assert.True(delays.Has(car));

        // The wait of 1 s is over in the fourth frame after the arrival (1/3 s).
        t.Step(3, Tenth);
        Assert.True(delays.Has(car));
        t.Step(1, Tenth);
        Assert.False(delays.Has(car));

        // The way back starts in that frame and ends in the sixth after it (2/3 s).
        t.Step(5, Tenth);
        Assert.True(world.IsAlive(car));
        t.Step(1, Tenth);
        Assert.False(world.IsAlive(car));
        Assert.Equal(1, home.AvailableVehiclesCount);
    }

    [Fact]
    public void During_an_ad_nothing_moves_or_pays_while_waits_keep_counting()
    {
        using var t = new TestHost(fakeServices: true);
        var map = new MapDriver(t).Launch();
        var ads = Managers.Resolve<MAds>()!;
        var (home, far) = TwoCities(map);
        var world = World;
        var moving = Vehicles.Car(world, home, far, travelTime: 2f, backTripDelay: 1f);
        var waiting = Vehicles.Car(world, home, far, travelTime: 2f, backTripDelay: 1f);
        world.GetPool<LCVehicleDelay>().Add(waiting).Delay = 1f;
        // Puts 0.25 s behind both vehicles before the ad starts, which leaves 1.75 s of the leg
        // and 0.75 s of the wait.
        t.Step(1, Quarter);
        var at = world.GetPool<LCVehicleMovement>().Get(moving).Position;
        var money = map.Data.CCData.Money;

        ads.AdInProgress.Value = true;
        // Twelve frames are 3 s, enough to finish both the leg and the wait. The unchanged
        // position and money therefore show the ad holding movement back, while the missing delay
        // record shows that the wait ran out.
        t.Step(12, Quarter);

        Assert.Equal(at, world.GetPool<LCVehicleMovement>().Get(moving).Position);
        Assert.Equal(money, map.Data.CCData.Money);
        Assert.False(world.GetPool<LCVehicleDelay>().Has(waiting));
    }

    [Fact]
    public void With_the_gameplay_clock_paused_nothing_moves_and_no_wait_advances()
    {
        using var t = new TestHost(fakeServices: true);
        var map = new MapDriver(t).Launch();
        var (home, far) = TwoCities(map);
        var world = World;
        var car = Vehicles.Car(world, home, far, travelTime: 2f, backTripDelay: 1f);
        var waiting = Vehicles.Car(world, home, far, travelTime: 2f, backTripDelay: 1f);
        world.GetPool<LCVehicleDelay>().Add(waiting).Delay = 1f;
        t.Step(1, Quarter);
        var at = world.GetPool<LCVehicleMovement>().Get(car).Position;
        var waited = world.GetPool<LCVehicleDelay>().Get(waiting).TimePassed;

        // A plane whose own wait is over at a capital whose cooldown has run out.
        var plane = Vehicles.Car(world, home, far, travelTime: 2f, backTripDelay: 0.5f);
        world.GetPool<LCVehicleMovement>().Get(plane).VehicleType = VehicleType.Plane;
        // Both pairs of values already stand at their limits, 0.5 of 0.5 and 2 of 2. With the
        // clock at zero neither could grow, so a plane short of either limit would stay waiting.
        ref var planeDelay = ref world.GetPool<LCVehicleDelay>().Add(plane);
        (planeDelay.Delay, planeDelay.TimePassed, planeDelay.WaitForPlaneCooldownCity) = (0.5f, 0.5f, far);
        (far.PlaneDelay, far.PlaneDelayTimer) = (2f, 2f);

        Managers.Resolve<MGameplayTime>()!.PauseTime();
        // Twenty frames would be 5 s on a running clock, longer than the car's leg and the other
        // vehicle's wait.
        t.Step(20, Quarter);

        Assert.Equal(0f, MGameplayTime.TimeScale);
        Assert.Equal(at, world.GetPool<LCVehicleMovement>().Get(car).Position);
        Assert.Equal(waited, world.GetPool<LCVehicleDelay>().Get(waiting).TimePassed);

        // It still leaves the wait and takes the capital's slot, then stands at the start of its leg.
        Assert.False(world.GetPool<LCVehicleDelay>().Has(plane));
        Assert.Equal(0f, far.PlaneDelayTimer);
        ref var flight = ref world.GetPool<LCVehicleMovement>().Get(plane);
        Assert.Equal(0f, flight.CurrentTravelTime);
        Assert.Equal(flight.StartPos, flight.Position);
    }

    [Fact]
    public void An_overshooting_frame_lands_exactly_on_the_finish_and_the_overshoot_is_not_carried()
    {
        using var t = new TestHost(fakeServices: true);
        var map = new MapDriver(t).Launch();
        var (home, far) = TwoCities(map);
        var world = World;
        var car = Vehicles.Car(world, home, far, travelTime: 1f, backTripDelay: 5f);

        // Three frames give 0.9 s and the fourth 1.2 s, which is 0.2 s beyond the leg.
        t.Step(4, 0.3f);

        ref var m = ref world.GetPool<LCVehicleMovement>().Get(car);
        // The position stays at the end of lane 1 although the record has already turned to the
        // way back; the 5 s wait keeps the car from moving before it is read.
        Assert.Equal(Vehicles.Lane1End, m.Position);
        Assert.Equal(0f, m.CurrentTravelTime);
        Assert.True(m.BackTrip);
        // The full 5 s, not 4.8 s: the 0.2 s left over from the leg is not taken off the wait.
        Assert.Equal(5f, world.GetPool<LCVehicleDelay>().Get(car).Delay);
    }

    [Fact]
    public void A_vehicle_of_a_road_being_deleted_stops_and_pays_nothing_more()
    {
        using var t = new TestHost(fakeServices: true);
        var map = new MapDriver(t).Launch();
        var (home, far) = TwoCities(map);
        var world = World;
        var car = Vehicles.Car(world, home, far, travelTime: 1f, backTripDelay: 0f);
        t.Step(2, Quarter);
        var at = world.GetPool<LCVehicleMovement>().Get(car).Position;
        var money = map.Data.CCData.Money;

        world.GetPool<LCVehicleDeletion>().Add(car).OnDeletionScale = 1f;
        // Without the deletion record, 5 s would cover the remaining 0.5 s of the leg and, with no
        // delay between them, the whole way back, with a payment at each end.
        t.Step(20, Quarter);

        Assert.Equal(at, world.GetPool<LCVehicleMovement>().Get(car).Position);
        Assert.Equal(money, map.Data.CCData.Money);
    }

    /// <summary>
    /// A division by zero gives no usable share of the way, and a test of elapsed time against NaN
    /// or infinity doesn't come true, so such a leg could otherwise go on without end. All four
    /// values must instead end it in one frame.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_leg_without_a_usable_time_ends_at_its_first_step_on_its_finish(float travelTime)
    {
        using var t = new TestHost(fakeServices: true);
        var map = new MapDriver(t).Launch();
        var (home, far) = TwoCities(map);
        var world = World;
        var car = Vehicles.Car(world, home, far, travelTime, backTripDelay: 5f);

        t.Step(1, Quarter);

        ref var m = ref world.GetPool<LCVehicleMovement>().Get(car);
        Assert.Equal(Vehicles.Lane1End, m.Position);
        Assert.True(m.BackTrip);
    }

    [Fact]
    public void A_plane_held_beyond_its_delay_by_the_capital_s_cooldown_takes_the_capital_s_slot_when_it_leaves()
    {
        using var t = new TestHost(fakeServices: true);
        var map = new MapDriver(t).Launch();
        var (home, far) = TwoCities(map);
        var world = World;
        var plane = Vehicles.Car(world, home, far, travelTime: 4f, backTripDelay: 0.5f);
        world.GetPool<LCVehicleMovement>().Get(plane).VehicleType = VehicleType.Plane;
        ref var delay = ref world.GetPool<LCVehicleDelay>().Add(plane);
        delay.Delay = 0.5f;
        delay.WaitForPlaneCooldownCity = far;
        far.PlaneDelay = 2f;
        far.PlaneDelayTimer = 0f;

        // One second is past the plane's own 0.5 s but short of the capital's 2 s, so the cooldown
        // is what still holds it.
        t.Step(4, Quarter);
        Assert.True(world.GetPool<LCVehicleDelay>().Has(plane));

        far.PlaneDelayTimer = 2f;
        t.Step(1, Quarter);

        Assert.False(world.GetPool<LCVehicleDelay>().Has(plane));
        // Exactly 0 after the step: the frame in which the plane leaves starts the cooldown over
        // and adds no time of its own to it.
        Assert.Equal(0f, far.PlaneDelayTimer);
        var core = Managers.Resolve<MConfig>()!.Core;
        Assert.InRange(far.PlaneDelay, core.MinMaxPlaneDelay.X, core.MinMaxPlaneDelay.Y);
    }

    /// <summary>
    /// Resolved at each use, because every test starts its own host and a kept world would belong
    /// to an earlier one. The tests read it after the launch.
    /// </summary>
    private static EntityWorld World => Managers.Resolve<MVehicleWorld>()!.World!;

    /// <summary>
    /// The start area needs at least two cities. Where they stand doesn't shape the path, since
    /// Vehicles.Car gives its vehicles fixed lanes.
    /// </summary>
    private static (CCity Home, CCity Far) TwoCities(MapDriver map)
    {
        var cities = map.Continent.StartArea!.Cities;
        return (cities[0], cities[1]);
    }
}
