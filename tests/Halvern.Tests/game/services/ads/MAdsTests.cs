/*
 * Checks what the ads manager answers, announces, logs and measures when a rewarded or
 * interstitial ad is requested. Each test builds an AdsRig, waits until the needed kind of ad is
 * ready, changes one condition on the fake mediation or the game data, and then starts the flow.
 * The outcome is read from the returned task, the rig's ordered record of notifications and the
 * fake's request counts. Several tests check state straight after a call without stepping the
 * host, which proves that the effect is immediate, so a step added there would weaken them.
 */
using Engine;
using Engine.Services.Ads;
using Engine.Services.Analytics;
using Engine.Timing;
using Halvern.AppManagers;
using Halvern.Tests.Game.State;
using Orlick.Core.ManagersCore;
using R3;

namespace Halvern.Tests.Game.Services.Ads;

public sealed class MAdsTests
{
    /// <summary>
    /// The situation a rewarded request meets. DevSwitch is applied through the rig's configuration
    /// and Watched needs no setup, so neither has a case in the switch.
    /// </summary>
    public enum RewardedCase
    {
        SkipIt,
        DevSwitch,
        Countdown,
        NotReady,
        DisplayFailed,
        ClosedEarly,
        RewardAfterClose,
        Watched,
    }

    /// <summary>
    /// The situation an interstitial request meets. Watched leaves the fake as it is and so has no
    /// case in the switch.
    /// </summary>
    public enum InterstitialCase
    {
        AdsOff,
        NotReady,
        DisplayFailed,
        Watched,
    }

    /// <summary>
    /// Each row gives the situation, the expected answer, the rig's notifications joined by '|',
    /// the game-analytics actions joined the same way, and how many show requests reached the
    /// mediation. For example, DisplayFailed reaches the mediation once and is announced as
    /// started, then failed, but leaves no analytics action.
    /// </summary>
    [Theory]
    [InlineData(RewardedCase.SkipIt, true, "token 1", "", 0)]
    [InlineData(RewardedCase.DevSwitch, true, "AdShowedSuccessfully Rewarded|token 1", "", 0)]
    [InlineData(RewardedCase.Countdown, false, "", "", 0)]
    [InlineData(RewardedCase.NotReady, false, "AdFailedToShow Rewarded", "FailedShow", 0)]
    [InlineData(RewardedCase.DisplayFailed, false, "AdStarted Rewarded|AdFailedToShow Rewarded", "", 1)]
    [InlineData(RewardedCase.ClosedEarly, false, "AdStarted Rewarded|AdStarted Rewarded", "Show", 1)]
    [InlineData(RewardedCase.RewardAfterClose, false, "AdStarted Rewarded|AdStarted Rewarded", "Show", 1)]
    [InlineData(RewardedCase.Watched, true, "AdStarted Rewarded|AdStarted Rewarded|AdShowedSuccessfully Rewarded|token 1", "Show|RewardReceived", 1)]
    public void A_rewarded_request_answers_and_announces_as_its_situation_says(RewardedCase situation, bool granted, string heard, string gameAnalytics, int shows)
    {
        // The ad is made ready for every row first, so a refusal comes from the situation set up
        // below and not from an ad that hadn't loaded yet.
        using var rig = new AdsRig(tune: c => c.Dev.DisableAds = situation == RewardedCase.DevSwitch).RewardedReady();
        rig.Host.Services.GameAnalytics.Initialise();
        var data = Managers.Resolve<MData>()!;
        switch (situation)
        {
            case RewardedCase.SkipIt:
                data.SkipIts.Value = 1;
                break;
            case RewardedCase.Countdown:
                // A running interstitial countdown makes the request answer false silently: no
                // notification, no analytics action and no show request.
                rig.Ads.InterstitialWithTimerIsInProgress.Value = true;
                break;
            case RewardedCase.NotReady:
                rig.Fake.SetReady(AdKind.Rewarded, AdsStage.RewardedUnit, false);
                break;
            case RewardedCase.DisplayFailed:
                rig.Fake.ScriptNextShow(AdKind.Rewarded, FakeShowOutcome.DisplayFailed);
                break;
            case RewardedCase.ClosedEarly:
                rig.Fake.ScriptNextShow(AdKind.Rewarded, FakeShowOutcome.ClosedEarly);
                break;
            case RewardedCase.RewardAfterClose:
                rig.Fake.ScriptNextShow(AdKind.Rewarded, FakeShowOutcome.RewardAfterClose);
                break;
        }

        var (result, _) = rig.Finish(rig.Ads.ShowRewarded("Test placement"));

        Assert.Equal(granted, result);
        Assert.Equal(heard, string.Join('|', rig.Heard));
        Assert.Equal(gameAnalytics, string.Join('|', rig.Host.Services.GameAnalytics.AdEvents.Select(e => e.Action)));
        // Assert.All also passes on an empty list, so for rows without analytics it is the joined
        // string above that proves nothing was sent.
        Assert.All(rig.Host.Services.GameAnalytics.AdEvents, e => Assert.Equal((GameAdType.RewardedVideo, "FakeAds", "Test placement"), (e.Type, e.AdSdkName, e.Placement)));
        Assert.Equal(shows, rig.Fake.ShowRequests(AdKind.Rewarded));
        Assert.False(rig.Ads.AdInProgress.Value);
    }

    [Fact]
    public void A_held_skip_it_is_spent_at_once_instead_of_an_ad()
    {
        using var rig = new AdsRig(author: c => c.LogEnabled = true).RewardedReady();
        var data = Managers.Resolve<MData>()!;
        data.SkipIts.Value = 1;
        // With the ad itself unavailable, the granted result below can only come from the Skip-It.
        rig.Fake.SetReady(AdKind.Rewarded, AdsStage.RewardedUnit, false);
        Assert.True(rig.Ads.HasAvailableSkipIt.Value);

        var flow = rig.Ads.ShowRewarded("Test placement");

        // No frame is stepped between the request and this check, so the flow must have finished
        // within the call itself.
        Assert.True(flow.IsCompletedSuccessfully && flow.Result);
        Assert.Equal((0, 1), (data.SkipIts.Value, data.TotalSpentSkipItsCount.Value));
        Assert.False(rig.Ads.HasAvailableSkipIt.Value);
        // Logging is on in this rig, so an empty log shows that the Skip-It is spent before the
        // flow reaches its first numbered step.
        Assert.Empty(rig.AdsLog);
        Assert.DoesNotContain(rig.Heard, h => h.StartsWith("AdStarted", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(0.0, false)]
    [InlineData(0.4, false)]
    [InlineData(0.0, true)]
    [InlineData(0.4, true)]
    public void A_watched_rewarded_ad_is_granted_one_frame_after_it_closed_with_its_real_duration(double latency, bool otherThread)
    {
        using var rig = new AdsRig().RewardedReady();
        rig.Fake.Answering.Latency = latency;
        rig.Fake.Answering.FromOtherThread = otherThread;
        // Game time runs at twice real time here, so a duration measured in scaled time would be
        // about 2 s instead of 1 s and fall outside the range checked at the end.
        GameTime.TimeScale = 2f;
        var requested = GameTime.RealtimeSinceStartup;
        var frame = -1;
        var closedAt = 0f;
        using var closed = rig.Ads.AdShowedSuccessfully.Subscribe(_ => closedAt = GameTime.RealtimeSinceStartup);

        var flow = rig.Ads.ShowRewarded("Test placement");
        // The continuation runs synchronously as part of the flow's completion, so it reads the
        // frame in which the flow ended. Scheduled separately, it could read a later one.
        flow.ContinueWith(_ => frame = GameTime.FrameCount, TaskContinuationOptions.ExecuteSynchronously);
        Assert.True(rig.Ads.AdInProgress.Value);
        var (result, _) = rig.Finish(flow);

        Assert.True(result);
        Assert.Equal(rig.HiddenFrame + 1, frame);
        var shown = Assert.Single(rig.Shown);
        Assert.Equal(closedAt - requested, shown.Duration, 4);

        // The fake closes the ad a second of real time after its display, which comes after the latency.
        Assert.InRange(shown.Duration, 1 + latency, 1.1 + latency);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_numbered_steps_of_a_rewarded_ad_are_logged_only_when_logging_is_on(bool logEnabled)
    {
        using var rig = new AdsRig(author: c => c.LogEnabled = logEnabled).RewardedReady();

        Assert.True(rig.Finish(rig.Ads.ShowRewarded("Test placement")).Result);

        // The line marked "!)" comes from the controller's closed notification, and its place
        // between steps 4 and 5 is part of the expected order.
        string[] steps =
        [
            "1) ShowRewarded START", "2) ShowRewarded in progress", "3) ShowRewarded in progress", "4) ShowRewarded in progress",
            "!) ShowRewarded -> _adMediatorController.RewardedAdHidden (True)", "5) ShowRewarded in progress", "6) ShowRewarded in progress",
            "7) ShowRewarded END -> adFailed=False | rewardGranted=True",
        ];
        Assert.Equal(logEnabled ? steps : [], rig.AdsLog);
    }

    /// <summary>
    /// The columns are the same as for rewarded requests. With ads off the request still answers
    /// true and is announced as shown, but nothing is started, sent to analytics or requested from
    /// the mediation.
    /// </summary>
    [Theory]
    [InlineData(InterstitialCase.AdsOff, true, "AdShowedSuccessfully Interstitial", "", 0)]
    [InlineData(InterstitialCase.NotReady, false, "AdFailedToShow Interstitial", "FailedShow", 0)]
    [InlineData(InterstitialCase.DisplayFailed, false, "AdStarted Interstitial|AdFailedToShow Interstitial", "", 1)]
    [InlineData(InterstitialCase.Watched, true, "AdStarted Interstitial|AdStarted Interstitial|AdShowedSuccessfully Interstitial", "Show|RewardReceived", 1)]
    public void An_interstitial_request_answers_and_announces_as_its_situation_says(InterstitialCase situation, bool shown, string heard, string gameAnalytics, int shows)
    {
        using var rig = new AdsRig().RewardedReady().InterstitialReady();
        rig.Host.Services.GameAnalytics.Initialise();
        switch (situation)
        {
            case InterstitialCase.AdsOff:
                // An interstitial is already loaded when ads are switched off, so the zero show
                // requests are due to the switch and not to a missing ad.
                rig.Ads.DisableAds();
                break;
            case InterstitialCase.NotReady:
                rig.Fake.SetReady(AdKind.Interstitial, AdsStage.InterstitialUnit, false);
                break;
            case InterstitialCase.DisplayFailed:
                rig.Fake.ScriptNextShow(AdKind.Interstitial, FakeShowOutcome.DisplayFailed);
                break;
        }

        var (result, _) = rig.Finish(rig.Ads.ShowInterstitialWithResult(string.Empty));

        Assert.Equal(shown, result);
        Assert.Equal(heard, string.Join('|', rig.Heard));
        Assert.Equal(gameAnalytics, string.Join('|', rig.Host.Services.GameAnalytics.AdEvents.Select(e => e.Action)));
        Assert.All(rig.Host.Services.GameAnalytics.AdEvents, e => Assert.Equal(GameAdType.Interstitial, e.Type));
        Assert.Equal(shows, rig.Fake.ShowRequests(AdKind.Interstitial));
        Assert.Equal(shown ? 1 : 0, rig.Shown.Count);
        // The first part keeps Shown[0] from being read when nothing was shown. Otherwise the
        // duration must be above zero for a watched ad and zero when ads are off.
        Assert.True(!shown || (rig.Shown[0].Duration > 0) == (situation == InterstitialCase.Watched));
    }

    [Fact]
    public void A_closed_interstitial_counts_two_frames_later_and_its_duration_holds_those_frames()
    {
        using var rig = new AdsRig().RewardedReady().InterstitialReady();
        var requested = GameTime.RealtimeSinceStartup;
        var frame = -1;
        var flow = rig.Ads.ShowInterstitialWithResult(string.Empty);
        flow.ContinueWith(_ => frame = GameTime.FrameCount, TaskContinuationOptions.ExecuteSynchronously);

        // Stops in the frame where the controller reports the close, so the two steps below are
        // counted from that frame.
        rig.Host.RunUntil(() => rig.HiddenFrame >= 0, maxSeconds: 3);
        var closedAt = GameTime.RealtimeSinceStartup;
        // The ad still counts as in progress after it has closed, until the flow itself ends two
        // frames later.
        Assert.True(rig.Ads.AdInProgress.Value);
        rig.Host.Step(2);

        Assert.True(flow.IsCompletedSuccessfully && flow.Result);
        Assert.Equal(rig.HiddenFrame + 2, frame);
        Assert.False(rig.Ads.AdInProgress.Value);
        // The expected value is the time from request to close plus two frames, so an ad closed
        // after 1 s is reported as 1 s plus twice TestHost.Frame.
        Assert.Equal(closedAt - requested + (2 * TestHost.Frame), Assert.Single(rig.Shown).Duration, 4);
    }

    [Fact]
    public void Without_ads_an_interstitial_counts_at_once_while_rewarded_ads_still_play()
    {
        using var rig = new AdsRig().RewardedReady();
        Managers.Resolve<MData>()!.NoAdsPurchased.Value = true;

        var interstitial = rig.Ads.ShowInterstitialWithResult(string.Empty);
        Assert.True(interstitial.IsCompletedSuccessfully && interstitial.Result);
        // The skipped interstitial is still announced as shown, with a duration of 0, so listeners
        // to that notification hear of it too.
        Assert.Equal(new ShowedAdData(AdType.Interstitial, 0), Assert.Single(rig.Shown));
        Assert.Equal(0, rig.Fake.ShowRequests(AdKind.Interstitial));

        Assert.True(rig.Finish(rig.Ads.ShowRewarded("Test placement")).Result);
        Assert.Equal(1, rig.Fake.ShowRequests(AdKind.Rewarded));

        // The no-ads product cannot be switched back on.
        rig.Ads.EnableAds();
        Assert.False(rig.Ads.AdsEnabled);
    }

    [Fact]
    public void The_ready_flag_follows_a_loaded_ad_within_a_tenth_of_a_second_and_a_used_one_within_a_second()
    {
        using var rig = new AdsRig().RewardedReady();
        // The rig waits on the availability method, while this test measures the reactive flag,
        // which can lag behind it. The flag has to be true before its fall can be timed.
        rig.Host.RunUntil(() => rig.Ads.RewardedAdIsReadyRx.Value, maxSeconds: 0.2);

        rig.Fake.SetReady(AdKind.Rewarded, AdsStage.RewardedUnit, false);
        var used = GameTime.RealtimeSinceStartupAsDouble;
        rig.Host.RunUntil(() => !rig.Ads.RewardedAdIsReadyRx.Value, maxSeconds: 1.1);
        // The extra frame and a half allows for time advancing in whole frames, so the change can
        // be seen slightly after the one-second limit.
        Assert.InRange(GameTime.RealtimeSinceStartupAsDouble - used, 0, 1 + (1.5 * TestHost.Frame));

        rig.Fake.SetReady(AdKind.Rewarded, AdsStage.RewardedUnit, true);
        var loaded = GameTime.RealtimeSinceStartupAsDouble;
        rig.Host.RunUntil(() => rig.Ads.RewardedAdIsReadyRx.Value, maxSeconds: 0.2);
        Assert.InRange(GameTime.RealtimeSinceStartupAsDouble - loaded, 0, 0.1 + (1.5 * TestHost.Frame));

        // Skip-Its coming or running out ask again at once.
        rig.Fake.SetReady(AdKind.Rewarded, AdsStage.RewardedUnit, false);
        // The flag was true a moment ago and no frame runs before the check, so only the change in
        // Skip-Its can have refreshed it. It also shows that held Skip-Its don't make the flag
        // true by themselves.
        Managers.Resolve<MData>()!.SkipIts.Value = 2;
        Assert.False(rig.Ads.RewardedAdIsReadyRx.Value);
    }

    [Fact]
    public void Hold_off_ids_count_down_from_minus_one_and_the_flag_holds_while_any_is_registered()
    {
        using var rig = new AdsRig();
        var ads = rig.Ads;
        Assert.Equal([-1, -2, -3], new[] { ads.GetInterstitialTemporaryDisableId(), ads.GetInterstitialTemporaryDisableId(), ads.GetInterstitialTemporaryDisableId() });
        Assert.False(ads.IsInterstitialAdsTemporaryDisabled.CurrentValue);

        // Registering -1 twice and releasing it once leaves only -2, so ids are held as a set and
        // not counted. Releasing -3, which was never registered, changes nothing. The flag falls
        // only when -2 is released as well.
        ads.TemporaryDisableAdsWithId(-1);
        ads.TemporaryDisableAdsWithId(-1);
        ads.TemporaryDisableAdsWithId(-2);
        ads.ResumeAdsForId(-3);
        Assert.True(ads.IsInterstitialAdsTemporaryDisabled.CurrentValue);
        ads.ResumeAdsForId(-1);
        Assert.True(ads.IsInterstitialAdsTemporaryDisabled.CurrentValue);
        ads.ResumeAdsForId(-2);
        Assert.False(ads.IsInterstitialAdsTemporaryDisabled.CurrentValue);
    }

    [Fact]
    public void A_load_request_reaches_the_controller_and_another_kind_is_refused_naming_ad_type()
    {
        using var rig = new AdsRig().RewardedReady().InterstitialReady();
        // Loads may already have been requested while the ads were getting ready, so the check
        // below compares against these counts and not against zero.
        var (rewarded, interstitial) = (rig.Fake.LoadRequests(AdKind.Rewarded), rig.Fake.LoadRequests(AdKind.Interstitial));

        rig.Ads.RequestAdLoad.Execute(AdType.Rewarded);
        rig.Ads.RequestAdLoad.Execute(AdType.Interstitial);
        rig.Ads.RequestAdLoad.Execute((AdType)7);
        rig.Host.Step(2);

        Assert.Equal((rewarded + 1, interstitial + 1), (rig.Fake.LoadRequests(AdKind.Rewarded), rig.Fake.LoadRequests(AdKind.Interstitial)));
        // The refusal doesn't reach the caller of Execute. It ends up as the single exception
        // entry in the host's log, where its parameter name can be checked.
        var refused = Assert.IsType<ArgumentOutOfRangeException>(Assert.Single(rig.Host.Logs.Entries, e => e.Level == LogLevel.Exception).Exception);
        Assert.Equal("adType", refused.ParamName);
    }

    [Fact]
    public void A_second_show_during_a_show_is_not_refused_and_sound_comes_back_after_both()
    {
        using var rig = new AdsRig().RewardedReady().InterstitialReady();
        MSound sound;
        using (rig.Host.Host.Scenes.DeferLifecycle())
        {
            sound = SoundScene.AddSoundManager(Configs.ConfigLibrary.Load().Get<Configs.SoundsConfig>());
        }

        // The sound manager can't be resolved until the host has run its deferred lifecycle, and
        // the shows below must not start before then.
        rig.Host.RunUntil(() => Managers.Resolve<MSound>() != null, maxSeconds: 1);

        // Neither flow is awaited, so the second request is made while the first is still in
        // progress.
        var first = rig.Ads.ShowRewarded("first");
        var second = rig.Ads.ShowInterstitialWithResult(string.Empty);
        Assert.False(sound.SoundEnabled.Value);
        rig.Host.RunUntil(() => first.IsCompleted && second.IsCompleted, maxSeconds: 5);

        Assert.Equal(2, rig.Fake.ShowRequests(AdKind.Rewarded) + rig.Fake.ShowRequests(AdKind.Interstitial));
        // Sound is checked only after both flows have ended, so two overlapping mutes must still
        // finish with sound and music on.
        Assert.True(sound.SoundEnabled.Value && sound.MusicEnabled.Value);
    }
}
