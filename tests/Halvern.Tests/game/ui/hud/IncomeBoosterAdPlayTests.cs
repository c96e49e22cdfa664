/*
 * Follows one press of the income booster through a rewarded ad played by DesktopAdPlay, from the
 * tap to the logged events. The two cases share every step up to the label they wait for before
 * pressing Close, which decides whether the reward has been earned. Along the way the test checks
 * that sound stops during the ad, that sound and movement come back afterwards, and that the timer
 * is filled only in the rewarded case.
 */
using Halvern.AppManagers;
using Halvern.Tests.Game.Services.Ads;
using Halvern.UI;
using Orlick.Core.ManagersCore;
using Orlick.Core.UI;
using Pavlet;

namespace Halvern.Tests.Game.UI.Hud;

/// <summary>
/// The started game on the desktop's ad stand-in with its overlays and short ads: a player whose free booster
/// is used presses the booster's button, watches the ad to its reward and closes it, or closes it early.
/// </summary>
public sealed class IncomeBoosterAdPlayTests
{
    /// <summary>
    /// The second value is the result expected in the final event: an early close is logged as
    /// canceled, a full view as watched.
    /// </summary>
    [Theory]
    [InlineData(false, "watched")]
    [InlineData(true, "canceled")]
    public void The_booster_pressed_for_an_ad_watched_to_its_reward_runs_300_seconds_and_one_closed_early_grants_nothing(bool closeEarly, string watchResult)
    {
        using var t = new TestHost();
        // Both settings must be in place before the start: one gained level unlocks the booster,
        // and the finished tutorial marks its free use as spent, so the press leads to an ad.
        t.Settings.SetInt(nameof(MData.TotalLevelsGained), 1);
        t.Settings.SetInt(nameof(MData.SpeedBoosterTutorialCompleted), 1);
        var play = DesktopAdPlay.Start(t);
        var ads = play.Ads;
        var data = Managers.Resolve<MData>()!;
        var sound = Managers.Resolve<MSound>()!;
        var booster = UIM.ResolveUIEntity<UIPSidePanels>()!.SceneObject.GetComponentInChildren<UIEIncomeBooster>()!;
        t.Run(0.5);
        Assert.True(booster._mainButton!.Interactable);
        Assert.True(booster._forRewardedPartGo!.ActiveSelf);

        play.Map.TapUi(booster._tutorClickPosRt!);
        t.Step(2);
        Assert.True(ads.AdInProgress.Value && !sound.SoundEnabled.Value);
        // The early case closes at the last announced second, as near to the reward as a player
        // can get without earning it.
        t.RunUntil(() => play.Stage.Shown(closeEarly ? "Reward in 1 s" : "Reward earned"), maxSeconds: 3);
        // Taken while the ad still covers the game; a second after the close the positions must
        // differ, which shows that movement has resumed.
        var standing = DesktopAdPlay.Positions();
        play.Stage.Press("Close");
        t.RunUntil(() => !ads.AdInProgress.Value, maxSeconds: 1);
        t.Step(2);

        Assert.True(sound.SoundEnabled.Value && sound.MusicEnabled.Value);
        if (closeEarly)
        {
            Assert.Equal(0f, data.IncomeBoosterActiveTimer.Value);
        }
        else
        {
            // The timer is already running down in the few steps since the reward, so slightly
            // less than 300 is accepted.
            Assert.InRange(data.IncomeBoosterActiveTimer.Value, 299f, 300f);
            Assert.True(booster._activatedPartSmoothSwitch!.SceneObject.ActiveSelf);
        }

        t.Run(1);
        Assert.NotEqual(standing, DesktopAdPlay.Positions());
        var events = play.PlacementEvents(UIEIncomeBooster.PLACEMENT);
        // The comparison covers order and number, so a repeated or additional event for this
        // placement fails too.
        Assert.Equal(["video_ads_available", "video_ads_started", "video_ads_watch"], events.Select(e => e.Name));
        Assert.Contains("\"result\":\"success\"", events[0].Line);
        Assert.Contains("\"result\":\"start\"", events[1].Line);
        Assert.Contains("\"result\":\"" + watchResult + "\"", events[2].Line);
    }
}
