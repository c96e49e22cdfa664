/*
 * Runs the ad mediation controller, and the ads manager over it, against a fake ad service and
 * checks start, consent, loading, retries, the banner and time-outs. Each test builds an AdsRig,
 * whose author callback changes the ads configuration and whose script callback sets how the fake
 * service behaves. It then advances the rig's host by steps, by seconds or until a condition
 * holds, and compares what the fake service was asked with what the manager exposes. Nothing moves
 * between those host calls, so the state a test reads is that of the last frame run.
 */
using Engine;
using Engine.Rendering;
using Engine.Services.Ads;
using Engine.Timing;
using Halvern.AppManagers;
using Halvern.AppManagers.Ads;
using Orlick.Utilities;
using R3;

namespace Halvern.Tests.Game.Services.Ads;

public sealed class AdMediationControllerTests
{
    [Fact]
    public void The_controller_starts_the_service_with_its_key_and_loads_a_rewarded_ad_first()
    {
        using var rig = new AdsRig(author: c => (c.LogEnabled, c.OpenDebugWindowOnStart) = (true, true));
        rig.Host.RunUntil(() => rig.Fake.CreatedBanners.Count > 0, maxSeconds: 1);
        // The banner is created before its load is reported, so a few more frames are needed for
        // the banner and interstitial notices to reach the log compared below.
        rig.Host.Step(5);

        Assert.Equal((AdsStage.SdkKey, 1, 1), (rig.Fake.SdkKey, rig.Fake.InitialiseRequests, rig.Fake.DebuggerRequests));
        Assert.True(rig.Controller.Initialized.CurrentValue && MAds.MediationSdkInitialised.Value);
        // The whole sequence is compared, so a missing, extra or reordered message fails. The
        // interstitial load is requested before the banner reports itself loaded.
        Assert.Equal(
            [
                "Initialization started", "Initialization finished", "Loading rewarded ad", "I got OnRewardedAdLoadedEvent: adNetwork=Fake",
                "Loading interstitial ad", "I got OnBannerAdLoadedEvent", "I got OnInterstitialLoadedEvent",
            ],
            ControllerLog(rig));
    }

    [Fact]
    public void Without_logging_the_controller_writes_nothing()
    {
        using var rig = new AdsRig();
        // Both kinds of ad are brought to ready first, so the controller has passed through the
        // steps it would log; an idle controller would prove nothing.
        rig.RewardedReady().InterstitialReady();
        Assert.Empty(ControllerLog(rig));
    }

    /// <summary>
    /// The first three rows start at once: question off, answer already stored, dialog not
    /// applying. The last two wait for the player, and an unknown dialog state waits just as an
    /// applying one does.
    /// </summary>
    [Theory]
    [InlineData(false, false, ConsentDialogState.Applies, true)]
    [InlineData(true, true, ConsentDialogState.Applies, true)]
    [InlineData(true, false, ConsentDialogState.DoesNotApply, true)]
    [InlineData(true, false, ConsentDialogState.Applies, false)]
    [InlineData(true, false, ConsentDialogState.Unknown, false)]
    public void The_controllers_own_consent_question_is_asked_only_when_on_unanswered_and_applying(bool showGdpr, bool answered, ConsentDialogState dialog, bool startsAtOnce)
    {
        using var rig = new AdsRig(
            author: c => c.ShowGdpr = showGdpr,
            script: s => s.AdMediation.StartInfoToReport = new MediationStartInfo(dialog, "FR"));
        if (answered)
        {
            Prefs.SetBool(AdMediationController.GDPR_KEY, true);
        }

        // Twelve seconds is past the ten after which a silent service lets the launch go on, so
        // the waiting rows show that this limit does not run while the question is open.
        rig.Host.Run(12);

        // Waiting for the answer is no missing service: the launch waits for the player, however long.
        Assert.Equal(startsAtOnce, rig.Controller.Initialized.CurrentValue);
        Assert.Equal(startsAtOnce, MAds.MediationSdkInitialised.Value);
        // The key ends up stored in two rows: the one that wrote it above, and the one where the
        // dialog does not apply, which the controller stores itself. With the question off, or
        // still open, it stays unset.
        Assert.Equal(showGdpr && (answered || startsAtOnce), Prefs.GetBool(AdMediationController.GDPR_KEY));
        // Only the row with the question on, no stored answer and a dialog that does not apply
        // passes consent to the service; null means the service was told nothing.
        Assert.Equal(showGdpr && !answered && startsAtOnce ? true : null, rig.Fake.HasUserConsent);
        if (startsAtOnce)
        {
            return;
        }

        Assert.Equal(0, rig.Fake.LoadRequests(AdKind.Rewarded));
        // Acceptance is sent twice on purpose: the single rewarded load request asserted below
        // shows that the second one does not start loading again.
        Events.GDPRAccepted.Execute(Unit.Default);
        Events.GDPRAccepted.Execute(Unit.Default);
        rig.RewardedReady();

        Assert.Equal(1, rig.Host.Settings.GetInt(AdMediationController.GDPR_KEY));
        Assert.True(rig.Fake.HasUserConsent);
        Assert.Equal(1, rig.Fake.LoadRequests(AdKind.Rewarded));
    }

    [Fact]
    public void A_service_that_never_reports_its_start_lets_the_launch_go_on_after_ten_seconds_and_a_late_start_still_starts_ads()
    {
        using var rig = new AdsRig(script: s => s.AdMediation.Answering.Never = true);
        // The service holds a ready ad, so the refusals below come from the controller not being
        // initialised and not from a lack of ads.
        rig.Fake.SetReady(AdKind.Rewarded, AdsStage.RewardedUnit, true);
        var enabledAt = GameTime.RealtimeSinceStartupAsDouble;

        rig.Host.RunUntil(() => MAds.MediationSdkInitialised.Value, maxSeconds: 11);

        Assert.InRange(GameTime.RealtimeSinceStartupAsDouble - enabledAt, 9.9, 10.1);
        Assert.Contains(
            "[AdMediationController]: The ad service did not report its start within 10 s; the game goes on with ads unavailable until it does",
            rig.Host.Messages(LogLevel.Warning));
        // The two flags part here: MAds.MediationSdkInitialised has released the launch, while the
        // controller's own Initialized stays false and keeps ads unavailable until the service
        // really starts.
        Assert.False(rig.Controller.Initialized.CurrentValue);
        Assert.False(rig.Ads.IsRewardedAdAvailable());
        Assert.False(rig.Finish(rig.Ads.ShowRewarded("Test placement")).Result);

        // The service answers again and reports its start late; the controller must still take it
        // up and load a rewarded ad.
        rig.Fake.Answering.Never = false;
        rig.Fake.Initialise();
        rig.RewardedReady();
        Assert.True(rig.Controller.Initialized.CurrentValue);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, true)]
    [InlineData(false, false)]
    public void The_banner_and_interstitials_start_at_the_first_poll_after_a_rewarded_ad_is_ready_or_after_about_ten_seconds(bool rewardedLoads, bool rewardedUnit)
    {
        using var rig = new AdsRig(
            author: c => c.RewardedAdUnitId = rewardedUnit ? c.RewardedAdUnitId : string.Empty,
            script: s =>
            {
                if (!rewardedLoads)
                {
                    // A hundred failures outlast every retry that fits into the wait, so no
                    // rewarded ad can become ready and end it early.
                    s.AdMediation.FailNextLoads(AdKind.Rewarded, AdError.NoFill, 100);
                }
            });
        rig.Host.RunUntil(() => rig.Controller.Initialized.CurrentValue, maxSeconds: 1);
        var startedAt = (double)GameTime.Time;

        rig.Host.RunUntil(() => rig.Fake.CreatedBanners.Count > 0, maxSeconds: 11);

        // With a rewarded ad ready, the first poll comes 0.1 s after the start; with failing loads
        // or no rewarded unit, the wait runs out at about 10.1 s. The accepted ranges are thus
        // 0.08 to 0.15 and 10.08 to 10.15 seconds.
        var expected = rewardedLoads ? 0.1 : 10.1;
        Assert.InRange((double)GameTime.Time - startedAt, expected - 0.02, expected + 0.05);
        Assert.Equal(BannerPosition.BottomCenter, rig.Fake.CreatedBanners[AdsStage.BannerUnit]);
        Assert.Equal(("false", "10"), (rig.Fake.BannerExtraParameter(AdsStage.BannerUnit, "adaptive_banner"), rig.Fake.BannerExtraParameter(AdsStage.BannerUnit, "ad_refresh_seconds")));
        Assert.True(rig.Fake.IsBannerRefreshing(AdsStage.BannerUnit));
        rig.Host.Step(2);
        Assert.Equal(1, rig.Fake.LoadRequests(AdKind.Interstitial));

        // Without a rewarded unit, rewarded ads are never loaded.
        Assert.Equal(rewardedUnit, rig.Fake.LoadRequests(AdKind.Rewarded) > 0);
    }

    [Fact]
    public void Failed_loads_are_retried_after_2_4_8_and_8_seconds_and_a_success_starts_the_series_again()
    {
        // Four failures make five loads: the first fails, the retries after 2, 4 and 8 seconds
        // fail too, and the one after another 8 succeeds. That adds up to 22 seconds, within the
        // 25 allowed below.
        using var rig = new AdsRig(script: s => s.AdMediation.FailNextLoads(AdKind.Rewarded, AdError.NoFill, 4));
        var loads = new List<double>();
        var seen = 0;
        // The condition doubles as a recorder: each time it is checked, it notes the game time if
        // the request count has grown, and it ends the wait once an ad is available.
        rig.Host.RunUntil(
            () =>
            {
                if (rig.Fake.LoadRequests(AdKind.Rewarded) > seen)
                {
                    seen++;
                    loads.Add((double)GameTime.Time);
                }

                return rig.Ads.IsRewardedAdAvailable();
            },
            maxSeconds: 25);

        Assert.Equal(5, loads.Count);
        AssertGaps([2, 4, 8, 8], loads);

        rig.Fake.FailNextLoads(AdKind.Rewarded, AdError.NoFill);
        rig.Ads.RequestAdLoad.Execute(AdType.Rewarded);
        var requestedAt = (double)GameTime.Time;
        // The sixth load is the one just requested and it fails; the seventh is its retry. It must
        // come after 2 seconds, not 8, because the success before it reset the delay.
        rig.Host.RunUntil(() => rig.Fake.LoadRequests(AdKind.Rewarded) == 7, maxSeconds: 3);
        AssertGaps([2], [requestedAt, (double)GameTime.Time]);
    }

    [Fact]
    public void A_banner_asked_for_before_it_exists_shows_once_it_is_created_unless_a_hide_came_after()
    {
        using (var shown = new AdsRig())
        {
            shown.Host.RunUntil(() => shown.Controller.Initialized.CurrentValue, maxSeconds: 1);
            // The controller is initialised but creates the banner only at a later poll, so this
            // request has to be remembered until then.
            shown.Ads.ShowBanner();
            shown.Host.RunUntil(() => shown.Ads.BannerIsActive.CurrentValue, maxSeconds: 1);
            Assert.True(shown.Fake.IsBannerShown(AdsStage.BannerUnit));
        }

        using var hidden = new AdsRig();
        hidden.Host.RunUntil(() => hidden.Controller.Initialized.CurrentValue, maxSeconds: 1);
        hidden.Ads.ShowBanner();
        hidden.Ads.HideBanner();
        hidden.Host.RunUntil(() => hidden.Fake.CreatedBanners.Count > 0, maxSeconds: 1);
        // Extra frames after the creation give a wrongly remembered show request time to take
        // effect before the banner is checked.
        hidden.Host.Step(5);
        Assert.False(hidden.Ads.BannerIsActive.CurrentValue);
        Assert.False(hidden.Fake.IsBannerShown(AdsStage.BannerUnit));
    }

    [Fact]
    public void Once_loaded_the_banner_notifies_every_show_and_every_hide_even_when_nothing_changes()
    {
        using var rig = new AdsRig();
        rig.RewardedReady();
        rig.Host.RunUntil(() => rig.Fake.CreatedBanners.Count > 0, maxSeconds: 1);
        rig.Host.Step(3);
        var heard = new List<bool>();
        // A new subscriber first receives the current value, which Skip(1) drops, so the list
        // holds only what the calls below cause: five calls, five notices, repeats included.
        using var listening = rig.Ads.BannerIsActive.Skip(1).Subscribe(heard.Add);

        rig.Ads.HideBanner();
        rig.Ads.ShowBanner();
        rig.Ads.ShowBanner();
        rig.Ads.HideBanner();
        rig.Ads.HideBanner();

        Assert.Equal([false, true, true, false, false], heard);
    }

    [Fact]
    public void The_banner_background_reaches_the_banner_only_once_it_exists()
    {
        using var rig = new AdsRig();
        rig.Host.RunUntil(() => rig.Controller.Initialized.CurrentValue, maxSeconds: 1);
        rig.Ads.SetBannerBackgroundColor(Color.Red);
        rig.Host.RunUntil(() => rig.Fake.CreatedBanners.Count > 0, maxSeconds: 1);
        // The red set before the creation is not kept for later: the banner exists now and still
        // has no background.
        Assert.Null(rig.Fake.BannerBackground(AdsStage.BannerUnit));

        rig.Ads.SetBannerBackgroundColor(Color.Blue);
        Assert.Equal(Color.Blue, rig.Fake.BannerBackground(AdsStage.BannerUnit));
    }

    [Fact]
    public void The_banner_activation_asks_again_every_five_seconds_until_the_banner_is_on_screen()
    {
        using var rig = new AdsRig(author: c => c.EnableBannerOnStart = true, script: s => s.AdMediation.FailNextLoads(AdKind.Banner, AdError.NoFill));
        var asked = new List<double>();
        using var listening = rig.Controller.ShowBannerAd.Subscribe(_ => asked.Add((double)GameTime.Time));

        // Asked at the start, again by the controller when it creates the banner, then at each tick.
        rig.Host.RunUntil(() => asked.Count == 4, maxSeconds: 12);
        // Entry 1 is left out because it is the controller's own request at the creation, outside
        // the five-second rhythm. With the start at 0, the remaining entries fall at about 0, 5
        // and 10 seconds.
        AssertGaps([5, 5], [asked[0], asked[2], asked[3]]);

        // The banner loads at last: the next tick finds it on screen and the asking stops.
        rig.Fake.CreateBanner(AdsStage.BannerUnit, BannerPosition.BottomCenter);
        rig.Host.RunUntil(() => rig.Ads.BannerIsActive.CurrentValue, maxSeconds: 1);
        // Twelve seconds would hold at least two more ticks, so an unchanged count shows that the
        // asking has ended.
        rig.Host.Run(12);
        Assert.Equal(4, asked.Count);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void An_empty_ad_unit_leaves_its_kind_off_for_good(bool emptyInterstitial, bool emptyBanner)
    {
        using var rig = new AdsRig(author: c =>
        {
            c.InterstitialAdUnitId = emptyInterstitial ? string.Empty : c.InterstitialAdUnitId;
            c.BannerAdUnitId = emptyBanner ? string.Empty : c.BannerAdUnitId;
            c.EnableBannerOnStart = true;
        });
        rig.Fake.SetReady(AdKind.Interstitial, string.Empty, true);
        rig.RewardedReady();
        rig.Host.Run(6);

        // Each row empties one unit only, so the other kind must still load and show; that proves
        // the empty unit does not hold up its neighbour.
        Assert.Equal(emptyInterstitial ? 0 : 1, rig.Fake.LoadRequests(AdKind.Interstitial));
        Assert.Equal(!emptyInterstitial, rig.Ads.InterstitialAvailable);
        Assert.Equal(emptyBanner ? 0 : 1, rig.Fake.CreatedBanners.Count);
        Assert.Equal(!emptyBanner, rig.Ads.BannerIsActive.CurrentValue);
    }

    [Theory]
    [InlineData(AdType.Rewarded)]
    [InlineData(AdType.Interstitial)]
    public void An_ad_whose_end_never_comes_counts_as_failed_after_the_time_out_and_a_late_end_pays_nothing(AdType type)
    {
        using var rig = new AdsRig().RewardedReady().InterstitialReady();
        // The fake ad lasts 200 seconds, well past the 120 the manager waits, so the time-out
        // comes first and the real end arrives about 80 seconds later.
        rig.Fake.ShowSeconds = 200;
        var requestedAt = GameTime.RealtimeSinceStartupAsDouble;
        var flow = type == AdType.Rewarded ? rig.Ads.ShowRewarded("Test placement") : rig.Ads.ShowInterstitialWithResult(string.Empty);

        var (result, _) = rig.Finish(flow, maxSeconds: 121);

        Assert.False(result);
        Assert.InRange(GameTime.RealtimeSinceStartupAsDouble - requestedAt, 120, 120.1);
        Assert.False(rig.Ads.AdInProgress.Value);
        // Joining the events compares their order and number at once: the failure is the last
        // thing heard when the time-out strikes.
        Assert.Equal("AdStarted " + type + "|AdStarted " + type + "|AdFailedToShow " + type, string.Join('|', rig.Heard));
        var flowName = type == AdType.Rewarded ? "ShowRewarded" : "ShowInterstitial";
        Assert.Contains($"<b>[MAds]:</b> {flowName}: the ad service reported no end of the ad within 120 s; it counts as a failed display", rig.Host.Messages(LogLevel.Warning));

        // Waits for the late end itself, within 81 seconds for the 80 that remain, then a few
        // frames more, so that a reward paid by mistake would be noticed.
        rig.Host.RunUntil(() => rig.HiddenFrame >= 0, maxSeconds: 81);
        rig.Host.Step(3);
        Assert.Empty(rig.Shown);
        Assert.DoesNotContain("token 1", rig.Heard);
    }

    /// <summary>
    /// Info messages only, cut down to the text after the controller's prefix; its warnings, such
    /// as the one on a late start, are not in the list.
    /// </summary>
    private static string[] ControllerLog(AdsRig rig) => rig.Host.Messages(LogLevel.Info)
        .Where(m => m.StartsWith("[AdMediationController]: ", StringComparison.Ordinal))
        .Select(m => m["[AdMediationController]: ".Length..])
        .ToArray();

    /// <summary>Each gap between the moments is its expected seconds, plus the few frames the notification and the load wait.</summary>
    private static void AssertGaps(double[] expected, IReadOnlyList<double> moments)
    {
        Assert.Equal(expected.Length + 1, moments.Count);
        for (var i = 0; i < expected.Length; i++)
        {
            // A gap may never be shorter than expected, only up to four frames longer. For a gap
            // of 2 seconds, 1.99 fails.
            Assert.InRange(moments[i + 1] - moments[i], expected[i], expected[i] + (4 * TestHost.Frame));
        }
    }
}
