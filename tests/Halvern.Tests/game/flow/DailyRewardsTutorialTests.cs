/*
 * Follows the pointing finger of the daily-rewards tutorial from its first showing to the stored
 * completion flag. What ends the tutorial is a reward day above 1, whether it was stored before
 * the start, reached by claiming or set directly. TutorialGame starts the game at the level that
 * unlocks the daily features, and the tests then tap, wait for the finger to move and look at its
 * target.
 */
using Halvern.AppManagers;
using Halvern.UI;
using Orlick.Core.Extensions;
using Orlick.Core.UI;

namespace Halvern.Tests.Game.Flow;

/// <summary>The daily-rewards tutorial on the started game.</summary>
public sealed class DailyRewardsTutorialTests
{
    /// <summary>
    /// The flag passed to AllBut, naming the tutorial under test.
    /// </summary>
    private static readonly string[] Daily = [nameof(MData.DailyRewardsTutorialCompleted)];

    [Fact]
    public void A_player_past_the_first_day_when_it_binds_never_sees_it_and_its_flag_is_set()
    {
        // Day 3 goes into the settings through the prepare hook, so the tutorial finds it when it
        // binds.
        using var game = new TutorialGame(
            TutorialGame.AllBut(Daily),
            prepare: host => host.Settings.SetInt(nameof(MData.DailyRewardCurrentDay), 3),
            levelsGained: TutorialGame.Core.DailyThingsUnlockLevel);
        var shown = false;
        for (var frame = 0; frame < 180; frame++)
        {
            game.Host.Step();
            // Accumulates over 180 frames, so a finger that showed for a single frame would still
            // fail the test.
            shown |= game.Finger.IsOpen.Value;
        }

        Assert.True(game.Data.DailyRewardCurrentDay.Value > 1);
        Assert.True(game.Data.DailyRewardsTutorialCompleted.Value);
        Assert.False(shown);
    }

    [Fact]
    public void The_finger_points_at_the_bar_s_button_while_the_popup_is_closed_at_the_claim_button_while_it_is_open_and_the_claim_ends_it()
    {
        using var game = new TutorialGame(TutorialGame.AllBut(Daily), levelsGained: TutorialGame.Core.DailyThingsUnlockLevel);
        var button = game.Bar.DailyThingsButtonRt!;
        // Waits for the scale as well, because the finger can be open while still small.
        game.Host.RunUntil(() => game.Finger.IsOpen.Value && game.Scale > 0.5f, maxSeconds: 4);
        Assert.True(game.FingerOn(button));

        var popup = UIM.ResolveUIEntity<UIPDailyRewards>()!;
        game.Map.TapUi(button);
        game.Host.RunUntil(() => popup.IsOpen.Value, maxSeconds: 2);
        game.Host.Run(1.2);
        Assert.True(game.Finger.IsOpen.Value);
        Assert.True(game.FingerOn(popup.ClaimButtonRt!));

        // Closing without a claim leaves the day at 1, so the tutorial goes on and the finger
        // returns to the bar's button.
        popup.Hide(true).RunParallel();
        game.Host.Run(1.2);
        Assert.True(game.Finger.IsOpen.Value);
        Assert.True(game.FingerOn(button));

        game.Map.TapUi(button);
        game.Host.RunUntil(() => popup.IsOpen.Value, maxSeconds: 2);
        game.Host.Run(1.2);
        game.Map.TapUi(popup.ClaimButtonRt!);
        game.Host.RunUntil(() => game.Data.DailyRewardCurrentDay.Value > 1, maxSeconds: 3);
        game.Host.Step();
        Assert.True(game.Data.DailyRewardsTutorialCompleted.Value);
        // The flag must also have reached the settings as 1, beyond its value in memory.
        Assert.Equal(1, game.Host.Settings.GetInt(nameof(MData.DailyRewardsTutorialCompleted)));
        Assert.False(game.Finger.IsOpen.Value);
    }

    [Fact]
    public void Any_rise_of_the_reward_day_ends_it_wherever_the_finger_was()
    {
        using var game = new TutorialGame(TutorialGame.AllBut(Daily), levelsGained: TutorialGame.Core.DailyThingsUnlockLevel);
        game.Host.RunUntil(() => game.Finger.IsOpen.Value, maxSeconds: 4);
        // Raises the day with the popup still closed and the finger on the bar; one step is enough
        // to end the tutorial.
        game.Data.DailyRewardCurrentDay.Value = 2;
        game.Host.Step();
        Assert.True(game.Data.DailyRewardsTutorialCompleted.Value);
        Assert.False(game.Finger.IsOpen.Value);
    }
}
