/*
 * Checks when the game brings up an interstitial by itself, driving SInterstitialAds through its
 * cooldown value and through the events of MAds. The cooldown falls once a second during gameplay;
 * when it runs out, a countdown panel opens, and the ad is requested if that panel lasts its two
 * seconds. An attempt leaves a five-second retry delay, and a successfully shown ad raises the
 * cooldown to the interval of its type. Each test calls Start first, then sets the cooldown by
 * hand to avoid waiting out the full interval.
 */
using Engine;
using Engine.Services.Ads;
using Engine.Timing;
using Halvern.AppManagers;
using Halvern.Systems;
using Halvern.Testing;
using Orlick.Core.Extensions;
using Orlick.Core.ManagersCore;

namespace Halvern.Tests.Game.Flow;

public sealed class InterstitialPacingTests
{
    /// <summary>
    /// Compared with whole log messages, so the text must match exactly for the attempts to be
    /// counted.
    /// </summary>
    private const string NotAvailable = "<b>[SInterstitialAds]:</b> Interstitial is not available";

    [Fact]
    public void A_new_player_sees_no_interstitial_before_the_first_level_up_and_the_first_attempt_an_interval_later_brings_the_ad_and_its_reward()
    {
        using var t = new TestHost(fakeServices: true);
        var (screens, pacing) = Start(t);
        // A hundred seconds is longer than the 70-second interval, so a running cooldown would
        // have ended. At level 0 it has not begun to fall.
        t.Run(100);
        Assert.False(screens.AdTimer.IsOpen.Value);
        Assert.Equal(70f, pacing._adCooldown.Value);

        Managers.Resolve<MData>()!.CCData.Level = 1;
        t.Step();
        var bound = GameTime.Time;
        t.RunUntil(() => screens.AdTimer.IsOpen.Value, maxSeconds: 80);
        // The full 70 seconds count from the level-up, not from the launch. The margin covers the
        // one-second ticks.
        Assert.InRange(GameTime.Time - bound, 69.5, 71.1);
        t.RunUntil(() => screens.InterstitialAdReward.IsOpen.Value, maxSeconds: 5);
        Assert.Equal(1, t.Services.AdMediation.ShowRequests(AdKind.Interstitial));
        Assert.False(screens.AdTimer.IsOpen.Value);
        Assert.InRange(pacing._adCooldown.Value, 69f, 70f);
    }

    /// <summary>
    /// The result is the larger of the time left and the five-second retry delay: 40 stays 40,
    /// while 3 becomes 5.
    /// </summary>
    [Theory]
    [InlineData(40f, 40f)]
    [InlineData(3f, 5f)]
    public void Leaving_gameplay_and_coming_back_keeps_the_remaining_cooldown_raised_to_the_retry_delay(float left, float after)
    {
        using var t = new TestHost(fakeServices: true);
        var (_, pacing) = Start(t, level: 1);
        var mode = Managers.Resolve<MGameMode>()!;
        pacing._adCooldown.Value = left;
        mode.CurrentGameMode.Value = GameMode.ContinentSelection;
        // Ten seconds in the selection take nothing off the cooldown, which only falls in
        // gameplay.
        t.Run(10);
        Assert.Equal(left, pacing._adCooldown.Value);

        mode.CurrentGameMode.Value = GameMode.ContinentGameplay;
        Assert.Equal(after, pacing._adCooldown.Value);
    }

    /// <summary>
    /// The result is the larger of the time left and the interval for the ad type, 30 for rewarded
    /// and 70 for interstitial. A rewarded ad therefore lifts 10 to 30 but leaves 50 alone.
    /// </summary>
    [Theory]
    [InlineData(AdType.Rewarded, 10f, 30f)]
    [InlineData(AdType.Rewarded, 50f, 50f)]
    [InlineData(AdType.Interstitial, 50f, 70f)]
    public void An_ad_from_any_path_raises_the_cooldown_to_its_interval_and_never_lowers_it(AdType type, float left, float after)
    {
        using var t = new TestHost(fakeServices: true);
        var (screens, pacing) = Start(t, level: 1);
        pacing._adCooldown.Value = left;

        // The success event is raised directly, with no ad requested through the pacing, and the
        // cooldown is read without running a frame, so the handler has to act within the call.
        Managers.Resolve<MAds>()!.AdShowedSuccessfully.Execute(new ShowedAdData(type, 1f));

        Assert.Equal(after, pacing._adCooldown.Value);
        Assert.Equal(type == AdType.Interstitial, screens.InterstitialAdReward.IsOpen.Value);
    }

    [Fact]
    public void Held_off_the_cooldown_stays_at_one_and_attempts_on_the_next_tick_after_the_release()
    {
        using var t = new TestHost(fakeServices: true);
        var (screens, pacing) = Start(t, level: 1);
        var ads = Managers.Resolve<MAds>()!;
        // The hold belongs to this id, and the same id is needed to release it.
        var id = ads.GetInterstitialTemporaryDisableId();
        ads.TemporaryDisableAdsWithId(id);
        pacing._adCooldown.Value = 5f;
        // Ten seconds would use up the five that are left, yet the cooldown stops at 1. That
        // leaves a single tick to go once the hold is released.
        t.Run(10);
        Assert.Equal(1f, pacing._adCooldown.Value);
        Assert.False(screens.AdTimer.IsOpen.Value);

        ads.ResumeAdsForId(id);
        var released = GameTime.Time;
        t.RunUntil(() => screens.AdTimer.IsOpen.Value, maxSeconds: 2);
        Assert.InRange(GameTime.Time - released, 0, 1.05);
    }

    [Fact]
    public void Without_a_ready_interstitial_each_attempt_logs_and_retries_five_seconds_later()
    {
        using var t = new TestHost(fakeServices: true);
        var (screens, pacing) = Start(t, level: 1);
        t.Services.AdMediation.FailNextLoads(AdKind.Interstitial, AdError.NoFill, count: 1000);
        // Both settings are needed: this one takes away the ad that may already be loaded, and the
        // failing loads keep a new one from replacing it.
        t.Services.AdMediation.SetReady(AdKind.Interstitial, "dunmarsh-interstitial", false);
        pacing._adCooldown.Value = 1f;

        // Attempts fall at about 1, 6 and 11 seconds, so 11.5 seconds hold three of them, and the
        // fourth would come near 16.
        t.Run(11.5);

        Assert.Equal(3, t.Messages(LogLevel.Info).Count(static m => m == NotAvailable));
        Assert.False(screens.AdTimer.IsOpen.Value);
    }

    [Fact]
    public void The_countdown_lasts_its_two_seconds_of_real_time_with_the_game_stopped()
    {
        using var t = new TestHost(fakeServices: true);
        var (screens, pacing) = Start(t, level: 1);
        pacing._adCooldown.Value = 1f;
        t.RunUntil(() => screens.AdTimer.IsOpen.Value, maxSeconds: 2);
        // Game time is stopped only after the panel has opened, and the duration is read from the
        // real-time clock, which goes on at scale zero.
        GameTime.TimeScale = 0f;
        var shown = GameTime.RealtimeSinceStartupAsDouble;

        t.RunUntil(() => t.Services.AdMediation.ShowRequests(AdKind.Interstitial) == 1, maxSeconds: 3);

        Assert.InRange(GameTime.RealtimeSinceStartupAsDouble - shown, 1.98, 2.05);
    }

    [Fact]
    public void Owning_no_ads_stops_every_further_attempt()
    {
        using var t = new TestHost(fakeServices: true);
        var (screens, pacing) = Start(t, level: 1);
        pacing._adCooldown.Value = 3f;

        Managers.Resolve<MData>()!.NoAdsPurchased.Value = true;
        t.Run(10);

        // The value stays at exactly 3, so the ticking itself has ended, not just the showing of
        // ads.
        Assert.Equal(3f, pacing._adCooldown.Value);
        Assert.False(screens.AdTimer.IsOpen.Value);
        Assert.Equal(0, t.Services.AdMediation.ShowRequests(AdKind.Interstitial));
    }

    [Fact]
    public void A_countdown_panel_already_open_or_closed_early_leaves_the_retry_delay_so_the_pacing_attempts_again()
    {
        using var t = new TestHost(fakeServices: true);
        var (screens, pacing) = Start(t, level: 1);
        // The panel is opened by hand so that the attempt one tick later finds it already open.
        screens.AdTimer.Show().RunParallel();
        pacing._adCooldown.Value = 1f;
        t.Run(1.1);
        Assert.Contains("<b>[SInterstitialAds]:</b> Ad event popup is already open", t.Messages(LogLevel.Error));
        Assert.Equal(5f, pacing._adCooldown.Value, 0);

        // Closed before its time, the panel requests nothing and the next attempt comes after the retry delay.
        screens.AdTimer.Hide().RunParallel();
        t.RunUntil(() => screens.AdTimer.IsOpen.Value, maxSeconds: 6);
        t.Step();
        screens.AdTimer.Hide().RunParallel();
        // Three seconds outlast the two-second countdown, so a request that survived the early
        // close would have been made by now. The cooldown has at most three ticks off its five,
        // hence the lower bound of 2.
        t.Run(3);
        Assert.Equal(0, t.Services.AdMediation.ShowRequests(AdKind.Interstitial));
        Assert.InRange(pacing._adCooldown.Value, 2f, 5f);
        t.RunUntil(() => screens.AdTimer.IsOpen.Value, maxSeconds: 3);
    }

    [Fact]
    public void A_rewarded_ad_starting_during_the_countdown_closes_it_without_an_interstitial_and_its_success_raises_the_cooldown_to_thirty_seconds()
    {
        using var t = new TestHost(fakeServices: true);
        var (screens, pacing) = Start(t, level: 1);
        var ads = Managers.Resolve<MAds>()!;
        pacing._adCooldown.Value = 1f;
        t.RunUntil(() => screens.AdTimer.IsOpen.Value, maxSeconds: 2);

        ads.AdStarted.Execute(AdType.Rewarded);
        t.Step();
        Assert.False(screens.AdTimer.IsOpen.Value);
        // The start of the rewarded ad only closes the panel and leaves the retry delay of 5. The
        // success event then raises it to 30, which three seconds later reads about 27.
        Assert.Equal(5f, pacing._adCooldown.Value);
        ads.AdShowedSuccessfully.Execute(new ShowedAdData(AdType.Rewarded, 1f));
        t.Run(3);

        Assert.Equal(0, t.Services.AdMediation.ShowRequests(AdKind.Interstitial));
        Assert.InRange(pacing._adCooldown.Value, 26f, 28f);
        Assert.False(screens.InterstitialAdReward.IsOpen.Value);
    }

    /// <summary>Starts the game with its flow screens and runs until gameplay, with the continent at <paramref name="level"/>.</summary>
    private static (FlowScreens Screens, SInterstitialAds Pacing) Start(TestHost t, int level = 0)
    {
        t.StartGame();
        var screens = FlowScreens.Install(t);
        t.RunUntilStep("12_game_fully_launched", maxSeconds: 20);
        // The level is set after the launch, and the step lets the pacing take it in before a test
        // touches the cooldown.
        Managers.Resolve<MData>()!.CCData.Level = level;
        t.Step();
        return (screens, t.Host.Scenes.FindFirst<SInterstitialAds>()!);
    }
}
