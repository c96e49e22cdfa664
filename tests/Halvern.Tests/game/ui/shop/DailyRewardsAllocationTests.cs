namespace Halvern.Tests.Game.UI.Shop;

public sealed class DailyRewardsAllocationTests
{
    [Fact]
    public void Steady_frames_with_the_wait_counting_down_on_the_open_popup_allocate_nothing()
    {
        using var g = new DailyRewardsGame();
        g.Open();
        g.Claim();

        // Warm-up: the timer's text reaches its length, the ticks their pools.
        g.Host.Run(5);
        var shown = g.View._nextRewardTimerText!.Text;

        var before = GC.GetAllocatedBytesForCurrentThread();
        g.Host.Step(300);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.True(g.Popup.IsOpen.Value);
        Assert.NotEqual(shown, g.View._nextRewardTimerText.Text);
    }
}
