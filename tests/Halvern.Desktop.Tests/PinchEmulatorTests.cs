/*
 * Feeds PinchEmulator scripted mouse positions, right-button states and wheel notches, and checks
 * the two fingers it puts into the host's input. Step drives every frame: it updates the emulator
 * first and the host second, so the assertions read what the input holds after that frame.
 * Distance then gives the gap between the two fingers, which is the value a pinch changes.
 */
using System.Numerics;
using Engine;
using Engine.Input;

namespace Halvern.Desktop.Tests;

public class PinchEmulatorTests
{
    private const float Frame = 1f / 60;

    [Fact]
    public void A_right_drag_puts_two_fingers_down_and_spreads_them_as_the_mouse_rises()
    {
        using var t = new TestHost();
        var host = t.Host;
        var pinch = new PinchEmulator();
        var centre = new Vector2(500, 900);

        Step(host, pinch, centre, rightDown: true);
        Assert.Equal(2, host.Input.PointersDown);
        Assert.Equal(PinchEmulator.StartSpread, Distance(host));
        Assert.False(host.Input.Pointer(0).IsDown);

        // The mouse rises by 50 and the gap grows by 100, two units for each unit of rise. The 30
        // sideways must not shift the midpoint, which stays at x 500.
        Step(host, pinch, centre + new Vector2(30, 50), rightDown: true);
        Assert.Equal(PinchEmulator.StartSpread + 100, Distance(host));
        Assert.Equal(centre.X, (host.Input.Pointer(1).Position.X + host.Input.Pointer(2).Position.X) / 2);

        // At that rate a drop of 500 would take 1000 off the gap, so this shows the lower limit
        // holding.
        Step(host, pinch, centre - new Vector2(0, 500), rightDown: true);
        Assert.Equal(PinchEmulator.MinSpread, Distance(host));

        Step(host, pinch, centre, rightDown: false);
        Assert.Equal(0, host.Input.PointersDown);
        Assert.False(pinch.IsPinching);
    }

    [Fact]
    public void Wheel_notches_pinch_from_the_frame_after_the_fingers_land_and_lift_after_a_pause()
    {
        using var t = new TestHost();
        var host = t.Host;
        var pinch = new PinchEmulator();
        var at = new Vector2(300, 300);

        Step(host, pinch, at, wheel: 1);
        Assert.Equal(PinchEmulator.StartSpread, Distance(host));

        Step(host, pinch, at);
        Assert.Equal(PinchEmulator.StartSpread * PinchEmulator.WheelStep, Distance(host), 3);

        // One notch up, then two down, leave one down in all: the gap is StartSpread times
        // WheelStep, divided by WheelStep twice.
        Step(host, pinch, at, wheel: -2);
        Assert.Equal(PinchEmulator.StartSpread / PinchEmulator.WheelStep, Distance(host), 3);

        var frames = 0;
        // The limit of 100 frames ends the loop even if the fingers stay down; the count below
        // then fails.
        while (host.Input.PointersDown > 0 && frames < 100)
        {
            Step(host, pinch, at);
            frames++;
        }

        Assert.Equal((int)MathF.Ceiling(PinchEmulator.WheelReleaseSeconds / Frame), frames);
    }

    [Fact]
    public void A_right_press_during_a_wheel_pinch_starts_a_fresh_drag_pinch()
    {
        using var t = new TestHost();
        var host = t.Host;
        var pinch = new PinchEmulator();
        Step(host, pinch, new Vector2(100, 100), wheel: 3);
        Step(host, pinch, new Vector2(100, 100));
        // The new position and the reset gap together show that neither the old centre nor the
        // three notches carry over.
        Step(host, pinch, new Vector2(700, 700), rightDown: true);
        Assert.Equal(2, host.Input.PointersDown);
        Assert.Equal(PinchEmulator.StartSpread, Distance(host));
        Assert.Equal(700, host.Input.Pointer(PinchEmulator.FirstFinger).Position.Y);
    }

    private static void Step(GameHost host, PinchEmulator pinch, Vector2 mouse, bool rightDown = false, float wheel = 0)
    {
        pinch.Update(host.Input, mouse, rightDown, wheel, Frame);
        host.Step(Frame);
    }

    private static float Distance(GameHost host) =>
        Vector2.Distance(host.Input.Pointer(PinchEmulator.FirstFinger).Position, host.Input.Pointer(PinchEmulator.SecondFinger).Position);
}
