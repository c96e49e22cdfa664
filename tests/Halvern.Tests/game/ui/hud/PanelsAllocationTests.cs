/*
 * Measures what the current thread allocates over 300 steps of the HUD while both booster
 * countdowns run, after a warm-up, and then checks that the panels are open and both timer texts
 * have changed, so that the zero stands for frames that did work.
 */
namespace Halvern.Tests.Game.UI.Hud;

public class PanelsAllocationTests
{
    [Fact]
    public void Steady_frames_with_the_bar_the_side_columns_and_both_booster_timers_counting_down_allocate_nothing()
    {
        using var game = new HudGame();
        game.Data.TotalLevelsGained.Value = 1;
        game.Data.SpeedBoosterTutorialCompleted.Value = true;
        // Both timers start far above the 22 seconds of warm-up, so neither runs out before the
        // measurement.
        game.Data.IncomeBoosterActiveTimer.Value = 600;
        game.Data.SpeedBoosterActiveTimer.Value = 600;
        game.Reshow<Halvern.UI.UIPSidePanels>();

        // Warm-up: the lists and buffers grow to their peaks, the widgets finish sliding in.
        game.Host.Run(22);
        var booster = game.Side.SceneObject.GetComponentInChildren<Halvern.UI.UIEIncomeBooster>()!;
        var boosterText = booster._timerText!.Text;
        var speedText = game.Side._boosterX2TimerText!.Text;
        game.Data.CCData.CurrentLevelProgress = 0;
        game.Host.Step();

        // The counter covers this thread alone, so work on other threads does not disturb the
        // figure.
        var before = GC.GetAllocatedBytesForCurrentThread();
        game.Host.Step(300);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.True(game.Bar.IsOpen.Value && game.Side.IsOpen.Value);
        Assert.NotEqual(boosterText, booster._timerText.Text);
        Assert.NotEqual(speedText, game.Side._boosterX2TimerText.Text);
    }
}
