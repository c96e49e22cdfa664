/*
 * Checks Timer against the clock of a TestHost, which the tests move by hand. A timer has elapsed
 * once the clock reaches its deadline, and Reset sets a new deadline from the current time.
 */
using Velmor.Common;
using Timer = Velmor.Common.Timer;

namespace Halvern.Tests.Framework.Common;

public class TimerTests
{
    [Fact]
    public void A_zero_timer_is_elapsed_at_once_also_after_a_reset()
    {
        using var t = new TestHost();
        var timer = new Timer(TimeSpan.Zero);
        Assert.False(timer.IsWorking);
        Assert.True(timer.IsElapsed);
        timer.Reset();
        Assert.True(timer.IsElapsed);
    }

    [Fact]
    public void A_timer_works_until_its_deadline_and_a_reset_starts_it_again_from_now()
    {
        using var t = new TestHost();
        var timer = new Timer(TimeSpan.FromSeconds(5));
        t.Wait(4.9);
        Assert.True(timer.IsWorking);
        // 4.9 and 0.1 seconds make exactly 5, which already counts as elapsed.
        t.Wait(0.1);
        Assert.True(timer.IsElapsed);

        var again = new Timer(TimeSpan.FromSeconds(5));
        t.Wait(3);
        // Resetting after 3 seconds puts the deadline at 8, so the timer still works at 7.9, well
        // past the first deadline.
        again.Reset();
        t.Wait(4.9);
        Assert.True(again.IsWorking);
        t.Wait(0.1);
        Assert.False(again.IsWorking);
    }

    [Fact]
    public void Moving_the_device_clock_moves_the_deadline_with_it()
    {
        using var t = new TestHost();
        var early = new Timer(TimeSpan.FromMinutes(1));
        var late = new Timer(TimeSpan.FromMinutes(1));
        t.Device.Clock.ShiftWallClock(TimeSpan.FromHours(1));
        Assert.True(early.IsElapsed);
        // The clock now stands one hour before the start, so the late timer's deadline is ahead
        // again.
        t.Device.Clock.ShiftWallClock(TimeSpan.FromHours(-2));
        Assert.True(late.IsWorking);
    }

    [Fact]
    public void Durations_beyond_the_calendar_saturate_instead_of_failing()
    {
        using var t = new TestHost();
        // Adding such a duration to the current time would overflow the date range, so the
        // deadline has to stop at its limit.
        Assert.True(new Timer(TimeSpan.MaxValue).IsWorking);
        Assert.True(new Timer(TimeSpan.MinValue).IsElapsed);
    }
}
