namespace Halvern.Tests.Game.UI.Shop;

public sealed class DailyRewardsAllocationTests
{
    [Fact]
    public void Steady_frames_with_the_wait_counting_down_on_the_open_popup_allocate_nothing()
    {
        using var g = new DailyRewardsGame();
        g.Open();
        g.Claim();

        // Warm-up: the flown icons go back to their pools, the timer's text reaches its length.
        g.Host.Run(10);
        var shown = g.View._nextRewardTimerText!.Text;

        // A frame that allocates does so in every window; a one-off of the runtime's own is gone by the next one.
        var allocated = long.MaxValue;
        for (var window = 0; window < 3 && allocated != 0; window++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            g.Host.Step(180);
            allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        }

        Assert.Equal(0, allocated);
        Assert.True(g.Popup.IsOpen.Value);
        Assert.NotEqual(shown, g.View._nextRewardTimerText.Text);
    }
}
