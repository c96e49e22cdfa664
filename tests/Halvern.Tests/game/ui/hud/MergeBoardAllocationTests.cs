/*
 * Measures what the current thread allocates over 300 steps with the merge popup open above a
 * large fleet, once a warm-up has let one-time work finish, and then checks that money moved and
 * the popup stayed open, so the zero cannot come from an idle game.
 */
namespace Halvern.Tests.Game.UI.Hud;

public class MergeBoardAllocationTests
{
    [Fact]
    public void Steady_frames_with_the_merge_board_shown_over_the_earning_hud_allocate_nothing()
    {
        // The three -1 cells are empty, which leaves the six tokens counted at the end.
        using var merge = new MergeGame(record => (record.Money, record.CarsMergeSpawnedCount, record.CarsMergeFieldState) = (10, 4, [0, 1, -1, 2, 0, -1, 3, -1, 1]));
        VehicleFleet.Fill(merge.Host, 2_000);
        merge.Open();

        // Warm-up: the tokens have faded in, the per-second button check and the money texts have run.
        merge.Host.Run(22);
        // Progress restarts from zero so that no level-up falls into the measured frames.
        merge.Hud.Data.CCData.CurrentLevelProgress = 0;
        merge.Host.Step();
        var money = merge.Hud.Counters._currentMoneyText!.Text;
        var level = merge.Hud.Meta.CCLevelRx.Value;

        var before = GC.GetAllocatedBytesForCurrentThread();
        merge.Host.Step(300);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(level, merge.Hud.Meta.CCLevelRx.Value);
        Assert.NotEqual(money, merge.Hud.Counters._currentMoneyText.Text);
        Assert.True(merge.Popup.IsOpen.Value);
        Assert.Equal(6, merge.Cars.MergeVehicles.Count);
    }
}
