/*
 * Checks when the booster is locked, free, paid for by an ad or running, by setting the player's
 * data on a started game and tapping the button. Most tests set levels, tutorial flags and ad
 * readiness first and then reshow the side panels, so the booster opens on those values; later
 * changes are made without a reshow to see it react live. Taps go to _tutorClickPosRt, the same
 * spot the tutorial finger points at. Two tests use WithoutLaunchPopups and OtherTutorialsDone to
 * keep other screens and tutorials away from the shared finger.
 */
using Engine.Services.Ads;
using Engine.Timing;
using Engine.UI;
using Halvern.AppManagers;
using Halvern.Configs;
using Halvern.UI;
using Orlick.Core.Extensions;
using Orlick.Core.UI;

namespace Halvern.Tests.Game.UI.Hud;

/// <summary>The x2 income booster's button on the started game: its unlock, the free first use, the ad uses, the timer and the finger.</summary>
public class IncomeBoosterTests
{
    [Fact]
    public void A_new_player_sees_it_locked_until_half_of_the_first_level_and_a_player_with_a_level_sees_it_unlocked_at_once()
    {
        using var game = new HudGame();
        // An ad is made ready first, since a missing ad also disables the button and would hide
        // the effect of the lock.
        game.SetRewardedReady(true);
        game.Data.TotalLevelsGained.Value = 0;
        game.Meta.CCCurrentLevelProgressRx.Value = 0;
        game.Reshow<UIPSidePanels>();
        var booster = Booster(game);
        game.Host.Run(0.5);
        Assert.False(booster._mainButton!.Interactable);
        Assert.True(booster._notAvailableViewSmoothSwitch!.SceneObject.ActiveSelf);

        // The two values stand on either side of the limit: 49 percent of the points keeps the
        // lock, and exactly 50 percent opens it.
        game.Meta.CCCurrentLevelProgressRx.Value = game.Meta.CCPointsToCompleteLevel * 0.49;
        game.Host.Run(0.5);
        Assert.False(booster._mainButton.Interactable);
        game.Meta.CCCurrentLevelProgressRx.Value = game.Meta.CCPointsToCompleteLevel * 0.5;
        game.Host.Run(0.5);
        Assert.True(booster._mainButton.Interactable);
        Assert.True(booster._availableViewSmoothSwitch!.SceneObject.ActiveSelf);
        Assert.False(booster._notAvailableViewSmoothSwitch.SceneObject.ActiveSelf);

        game.Data.TotalLevelsGained.Value = 1;
        // Progress goes back to zero, so only the gained level can be what keeps the booster
        // unlocked.
        game.Meta.CCCurrentLevelProgressRx.Value = 0;
        game.Reshow<UIPSidePanels>();
        game.Host.Run(0.5);
        Assert.True(booster._mainButton.Interactable);
    }

    [Fact]
    public void The_free_first_press_grants_300_seconds_at_once_with_the_gift_sound_and_the_finger_goes()
    {
        using var game = new HudGame();
        // The finger appears only once the upgrade tutorial is done, and this test needs it
        // visible before the press.
        game.Data.UpgradeTutorialCompleted.Value = true;
        game.Data.TotalLevelsGained.Value = 1;
        game.SetRewardedReady(true);
        game.Reshow<UIPSidePanels>();
        game.Host.Run(1.5);
        var booster = Booster(game);
        var finger = game.Screens.ResolveUIEntity<UIPTutorFinger>()!;
        Assert.True(finger.IsOpen.Value);
        Assert.True(booster._forFreePartGo!.ActiveSelf);
        var gifts = game.Played(SoundTypes.GiftReceived);

        // Time stands still for the press, so the full time is seen before it starts to run down.
        GameTime.TimeScale = 0f;
        game.Map.TapUi(booster._tutorClickPosRt!);

        Assert.True(game.Data.SpeedBoosterTutorialCompleted.Value);
        Assert.Equal(300f, game.Data.IncomeBoosterActiveTimer.Value);
        Assert.Equal("05:00", booster._timerText!.Text);
        Assert.Equal(1f, booster._timerFillImage!.FillAmount);
        GameTime.TimeScale = 1f;
        // Compared with the count taken before the press, so gift sounds from the launch do not
        // matter.
        Assert.Equal(gifts + 1, game.Played(SoundTypes.GiftReceived));
        // The free use must not reach the ad service at all, although an ad is ready.
        Assert.Equal(0, game.RewardedRequests(UIEIncomeBooster.PLACEMENT));
        game.Host.Run(1.5);
        Assert.False(finger.IsAtLeastPartiallyOpen.Value);
        // After 1.5 seconds 298.5 remain. The label drops the fraction and shows 04:58, and the
        // fill stands at 298.5 / 300 = 0.995, inside the range checked next.
        Assert.Equal("04:58", booster._timerText.Text);
        Assert.InRange(booster._timerFillImage.FillAmount, 0.99f, 0.997f);

        // While it runs a press starts nothing.
        game.Map.TapUi(booster._tutorClickPosRt!);
        game.Host.Run(1);
        Assert.Equal(0, game.RewardedRequests(UIEIncomeBooster.PLACEMENT));
        // A further press must not refill the timer either, so it has to be below 300 still.
        Assert.True(game.Data.IncomeBoosterActiveTimer.Value < 300);
    }

    [Fact]
    public void Reaching_two_gained_levels_without_a_press_loses_the_free_use_and_the_next_press_asks_for_an_ad()
    {
        using var game = new HudGame(WithoutLaunchPopups(), prepare: OtherTutorialsDone);
        game.Data.UpgradeTutorialCompleted.Value = true;
        game.Data.TotalLevelsGained.Value = 1;
        game.SetRewardedReady(true);
        game.Reshow<UIPSidePanels>();
        game.Host.Run(1.5);
        var booster = Booster(game);
        Assert.True(game.Screens.ResolveUIEntity<UIPTutorFinger>()!.IsOpen.Value);

        // The second level is set on the running game with no reshow: the booster itself has to
        // notice it, end the tutorial and swap the free view for the ad view.
        game.Data.TotalLevelsGained.Value = 2;
        game.Host.Run(1);
        Assert.True(game.Data.SpeedBoosterTutorialCompleted.Value);
        Assert.False(game.Screens.ResolveUIEntity<UIPTutorFinger>()!.IsAtLeastPartiallyOpen.Value);
        Assert.True(booster._forRewardedPartGo!.ActiveSelf);
        Assert.False(booster._forFreePartGo!.ActiveSelf);

        // The outcome has to be scripted before the tap, because the tap is what asks for the
        // show.
        game.Host.Services.AdMediation.ScriptNextShow(AdKind.Rewarded, FakeShowOutcome.Watched);
        game.Map.TapUi(booster._tutorClickPosRt!);
        game.Host.RunUntil(() => game.Data.IncomeBoosterActiveTimer.Value > 0, maxSeconds: 10);
        Assert.Equal(1, game.RewardedRequests(UIEIncomeBooster.PLACEMENT));
    }

    [Fact]
    public void With_no_rewarded_ad_ready_the_unlocked_button_is_greyed_and_cannot_be_pressed_also_for_the_free_use()
    {
        using var game = new HudGame();
        game.Data.TotalLevelsGained.Value = 1;
        game.SetRewardedReady(false);
        game.Reshow<UIPSidePanels>();
        game.Host.Run(0.5);
        var booster = Booster(game);

        Assert.False(booster._mainButton!.Interactable);
        Assert.All(booster._imagesToChangeColor, i => Assert.Equal(booster._buttonNotInteractableTextColor, i.Color));
        game.Map.TapUi(booster._tutorClickPosRt!);
        // The refused tap must not use up the free turn, so the tutorial flag stays unset along
        // with the empty timer.
        Assert.False(game.Data.SpeedBoosterTutorialCompleted.Value);
        Assert.Equal(0f, game.Data.IncomeBoosterActiveTimer.Value);

        // No reshow and no step follow: the button and its colours react to the readiness change
        // at once.
        game.SetRewardedReady(true);
        Assert.True(booster._mainButton.Interactable);
        Assert.All(booster._imagesToChangeColor, i => Assert.Equal(booster._buttonInteractableTextColor, i.Color));
    }

    [Fact]
    public void Only_the_first_press_in_half_a_second_passes_and_a_refused_ad_lets_the_next_one_try_again()
    {
        using var game = new HudGame();
        game.Data.TotalLevelsGained.Value = 1;
        // Marks the free use as spent, so the taps below request ads.
        game.Data.SpeedBoosterTutorialCompleted.Value = true;
        game.SetRewardedReady(true);
        game.Reshow<UIPSidePanels>();
        game.Host.Run(0.5);
        var booster = Booster(game);
        var mediation = game.Host.Services.AdMediation;

        mediation.ScriptNextShow(AdKind.Rewarded, FakeShowOutcome.ClosedEarly);
        // Two taps in direct succession fall within the half second, and just one request may come
        // of them.
        game.Map.TapUi(booster._tutorClickPosRt!);
        game.Map.TapUi(booster._tutorClickPosRt!);
        Assert.Equal(1, mediation.ShowRequests(AdKind.Rewarded));
        // Waits for the closed ad to end and for another to be ready, otherwise the next tap would
        // meet a disabled button.
        game.Host.RunUntil(() => !game.Ads.AdInProgress.Value && game.Ads.RewardedAdIsReadyRx.Value, maxSeconds: 10);
        Assert.Equal(0f, game.Data.IncomeBoosterActiveTimer.Value);

        mediation.ScriptNextShow(AdKind.Rewarded, FakeShowOutcome.Watched);
        game.Map.TapUi(booster._tutorClickPosRt!);
        game.Host.RunUntil(() => game.Data.IncomeBoosterActiveTimer.Value > 0, maxSeconds: 10);
        // The total counts from the start of the test: one request from the double tap and one
        // from the retry.
        Assert.Equal(2, mediation.ShowRequests(AdKind.Rewarded));
    }

    [Fact]
    public void The_finger_waits_for_the_upgrade_tutorial_leaves_with_the_booster_s_screen_and_comes_back_with_it()
    {
        using var game = new HudGame(WithoutLaunchPopups(), prepare: OtherTutorialsDone);
        game.Data.TotalLevelsGained.Value = 1;
        game.SetRewardedReady(true);
        game.Reshow<UIPSidePanels>();
        game.Host.Run(1.5);
        var finger = game.Screens.ResolveUIEntity<UIPTutorFinger>()!;
        // The level and the ready ad alone are not enough. The finger stays away until the flag
        // set next, which brings it without a reshow.
        Assert.False(finger.IsAtLeastPartiallyOpen.Value);

        game.Data.UpgradeTutorialCompleted.Value = true;
        game.Host.Run(1.5);
        Assert.True(finger.IsOpen.Value);
        var tip = finger._fingerRT!.Position;
        var target = Booster(game)._tutorClickPosRt!.Position;
        // Only x and y are compared, since finger and target may lie at different depths.
        Assert.Equal(new System.Numerics.Vector2(target.X, target.Y), new System.Numerics.Vector2(tip.X, tip.Y));

        // Hidden and shown without animation, so the finger's own coming and going is all that the
        // waits have to cover.
        UIM.HidePanel<UIPSidePanels>(withAnimation: false).RunParallel();
        game.Host.Run(1);
        Assert.False(finger.IsAtLeastPartiallyOpen.Value);
        UIM.ShowPanel<UIPSidePanels>(withAnimation: false).RunParallel();
        game.Host.Run(1.5);
        Assert.True(finger.IsOpen.Value);
    }

    /// <summary>The other tutorials share the finger (the roads one until a road is built, the merge and items ones at these levels): these players are past them.</summary>
    // A player past the daily-rewards tutorial would find the day's reward covering the booster at launch.
    private static ConfigLibrary WithoutLaunchPopups()
    {
        var library = ConfigLibrary.Load();
        library.Get<DevConfig>().SkipAllOffers = true;
        return library;
    }

    private static void OtherTutorialsDone(TestHost host)
    {
        // Flags are stored as 1 in the settings, which the game reads at launch. The upgrade and
        // speed booster tutorials are left out on purpose of the list, because the tests here set
        // or observe those two themselves.
        foreach (var flag in (string[])[nameof(MData.RoadTutorialCompleted), nameof(MData.OnTapSpeedUpTutorialCompleted), nameof(MData.CarMergeTutorialCompleted), nameof(MData.GachaTutorialCompleted), nameof(MData.DailyRewardsTutorialCompleted)])
        {
            host.Settings.SetInt(flag, 1);
        }
    }

    /// <summary>
    /// Inactive objects are included, so the booster is found whatever state its panel is in.
    /// </summary>
    private static UIEIncomeBooster Booster(HudGame game) => game.Side.SceneObject.GetComponentInChildren<UIEIncomeBooster>(includeInactive: true)!;
}
