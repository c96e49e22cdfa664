/*
 * Checks when the audio-ads manager shows its icon, what delays or stops it, and how it starts its
 * service. The nested AudioRig places that manager beside a real ads manager, both on fakes, and
 * most tests call EnableAds and then let the host run. The tests influence the countdown through
 * the ads manager's notifications and flags or through the game data, without playing a visual ad.
 * Results are read from IconTimer, IconShowCounter and the fake's show requests.
 */
using Engine;
using Engine.Services.AudioAds;
using Engine.Timing;
using Halvern.AppManagers;
using Halvern.Configs;
using Halvern.Scenes;
using Orlick.Core.ManagersCore;

namespace Halvern.Tests.Game.Services.Ads;

/// <summary>Audio ads with a new settings asset's timings (15 s first delay, 30 s interval, 20 s after an interstitial, 3 a run).</summary>
public sealed class MAudioAdsTests
{
    private const string Icon = "test-icon";

    [Fact]
    public void The_first_icon_comes_after_15_s_of_allowed_time_then_30_s_after_each_close_and_no_fourth()
    {
        using var rig = new AudioRig(c => c.logEnabled = true);

        // Before the pacing allows audio ads the countdown stands still.
        rig.Host.Run(10);
        Assert.Equal(15f, rig.Audio.IconTimer);
        rig.Audio.EnableAds();
        var shows = rig.ShowTimes(3, maxSeconds: 200);

        AssertNear(15, shows[0]);
        // The interval counts from the close, so the play time is taken off. The shows are
        // expected at about 15, 46 and 77 s.
        AssertNear(30, shows[1] - shows[0] - AudioRig.PlaySeconds);
        AssertNear(30, shows[2] - shows[1] - AudioRig.PlaySeconds);
        // This is more than three times the 30 s interval, so a fourth show would have had time to
        // come.
        rig.Host.Run(100);
        Assert.Equal(3, rig.Fake.ShowRequests);
        Assert.True(rig.Host.Logs.Contains("<b>[MAudioAds]:</b> Audio icon ad show limit reached", LogLevel.Info));
        Assert.True(rig.Host.Logs.Contains("<b>[MAudioAds]:</b> AdOnClose callback with reason: Finished", LogLevel.Info));
    }

    [Fact]
    public void Without_a_limit_icons_go_on_for_the_whole_run()
    {
        using var rig = new AudioRig(c => c.iconShowLimit = 0);
        rig.Audio.EnableAds();
        rig.ShowTimes(5, maxSeconds: 200);
        // The counter can reach 5 a little after the fifth show request, hence the extra wait.
        rig.Host.RunUntil(() => rig.Audio.IconShowCounter == 5, maxSeconds: 3);
    }

    /// <summary>
    /// The last column is the time left after the ad. A countdown run down to 5 s is raised to 20
    /// s, one still at 25 s is already longer and stays, and a rewarded ad leaves the 5 s alone.
    /// </summary>
    [Theory]
    [InlineData(15f, AdType.Interstitial, 20f)]
    [InlineData(25f, AdType.Interstitial, 25f)]
    [InlineData(15f, AdType.Rewarded, 5f)]
    public void An_interstitial_puts_the_icon_at_least_20_s_off_and_a_rewarded_ad_changes_nothing(float firstDelay, AdType shown, float left)
    {
        using var rig = new AudioRig(c => c.iconFirstShowDelay = firstDelay);
        rig.Audio.EnableAds();
        if (firstDelay == 15f)
        {
            // Only the 15 s rows run down first. The small margin keeps float rounding from
            // costing another timer step.
            rig.Host.RunUntil(() => rig.Audio.IconTimer <= 5.01f, maxSeconds: 12);
        }

        rig.Ads.Ads.AdShowedSuccessfully.Execute(new ShowedAdData(shown, 3f));

        Assert.Equal(left, rig.Audio.IconTimer, 1);
    }

    [Fact]
    public void The_countdown_stands_still_while_a_visual_ad_plays()
    {
        using var rig = new AudioRig();
        rig.Audio.EnableAds();
        rig.Host.Run(3);
        var left = rig.Audio.IconTimer;
        rig.Ads.Ads.AdInProgress.Value = true;
        // Longer than the 15 s first delay, so a countdown that kept running would have asked for
        // an icon.
        rig.Host.Run(20);
        Assert.Equal(left, rig.Audio.IconTimer);
        Assert.Equal(0, rig.Fake.ShowRequests);

        rig.Ads.Ads.AdInProgress.Value = false;
        rig.Host.Run(3);
        Assert.True(rig.Audio.IconTimer < left);
    }

    [Fact]
    public void A_failed_icon_is_asked_for_again_and_does_not_count()
    {
        using var rig = new AudioRig();
        rig.Fake.FailNextShow(AudioAdShowFailure.NotAvailable, "scripted");
        rig.Audio.EnableAds();

        // The first request fails at about 15 s. A retry that waited the full 30 s interval would
        // come at about 45 s, beyond this limit, so the retry has to come sooner.
        rig.ShowTimes(2, maxSeconds: 30);

        Assert.Equal(2, rig.Fake.ShowRequests);
        rig.Host.RunUntil(() => rig.Audio.IconShowCounter == 1, maxSeconds: 3);
        Assert.Equal(30f, rig.Audio.IconTimer, 1);
    }

    [Fact]
    public void The_no_ads_product_removes_the_icon_at_once_and_stops_the_timer()
    {
        using var rig = new AudioRig();
        rig.Audio.EnableAds();
        rig.Host.Run(3);
        Managers.Resolve<MData>()!.NoAdsPurchased.Value = true;

        // Checked without stepping the host, so the icon must go within the purchase notification
        // itself.
        Assert.Empty(rig.Fake.Icons);
        var left = rig.Audio.IconTimer;
        rig.Host.Run(30);
        Assert.Equal(left, rig.Audio.IconTimer);
        Assert.Equal(0, rig.Fake.ShowRequests);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void With_ads_off_at_start_the_service_is_never_started(bool devSwitch, bool noAds)
    {
        // The icon isn't waited for, because in these cases it never appears.
        using var rig = new AudioRig(tune: c => c.Dev.DisableAds = devSwitch, noAds: noAds, waitForIcon: false);
        rig.Host.Run(2);
        Assert.Null(rig.Fake.AppKey);
        Assert.Empty(rig.Fake.Icons);
    }

    [Fact]
    public void The_service_starts_with_the_key_the_stored_consent_and_the_icons_place_and_hears_pauses()
    {
        using var rig = new AudioRig(c => (c.iconPosition, c.iconOffset, c.iconSize) = (AudioAdsIconPosition.CenterRight, new Vector2Int(12, 34), 90));

        Assert.Equal(("test-audio", false), (rig.Fake.AppKey, rig.Fake.Consent));
        var icon = rig.Fake.Icon(Icon)!;
        Assert.Equal((IconAnchor.CenterRight, 12, 34, 90), (icon.Anchor, icon.OffsetX, icon.OffsetY, icon.Size));
        rig.Host.Host.Pause(true);
        Assert.True(rig.Fake.Paused);
        rig.Host.Host.Pause(false);
        Assert.False(rig.Fake.Paused);
    }

    [Fact]
    public void A_failed_start_is_logged_and_no_icon_comes()
    {
        // The script runs before the manager is built, so the failure is already in place when the
        // service starts.
        using var rig = new AudioRig(script: fake => fake.FailInitialisation(7, "no key"), waitForIcon: false);
        rig.Host.Run(2);
        Assert.Contains("<b>[MAudioAds]:</b> The audio-ads service failed to start: code 7, no key; no audio ads in this run", rig.Host.Messages(LogLevel.Error));
        Assert.Empty(rig.Fake.Icons);
    }

    /// <summary>The timer steps once a second, and the first step after a change counts the whole second before it.</summary>
    private static void AssertNear(double expected, double actual) => Assert.InRange(actual, expected - 1, expected + 1.1);

    /// <summary>The audio-ads manager beside the ads manager on fakes; its icon is available whenever it is not playing.</summary>
    private sealed class AudioRig : IDisposable
    {
        /// <summary>
        /// Also given to the fake as its play length, so subtracting it from measured show times
        /// matches how long an icon really plays.
        /// </summary>
        public const double PlaySeconds = 1;

        public AudioRig(Action<AudioAdsConfig>? author = null, Action<MConfig>? tune = null, bool noAds = false, bool waitForIcon = true, Action<FakeAudioAds>? script = null)
        {
            Ads = new AdsRig(tune: tune);
            // The purchase is set after the ads manager exists, because the game data is resolved
            // from its host, but before the audio manager is built, which therefore starts with
            // ads already off.
            if (noAds)
            {
                Managers.Resolve<MData>()!.NoAdsPurchased.Value = true;
            }

            script?.Invoke(Fake);
            Fake.ShowSeconds = PlaySeconds;
            var config = new AudioAdsConfig { androidAppKey = "test-audio", iconPlacementIdAndroid = Icon };
            author?.Invoke(config);
            using (Host.Host.Scenes.DeferLifecycle())
            {
                Audio = AdsBuilder.AudioAds(null, config);
            }

            Host.RunUntil(() => Managers.Resolve<MAudioAds>() != null, maxSeconds: 1);
            if (waitForIcon)
            {
                Host.RunUntil(() => Fake.Icon(Icon) != null, maxSeconds: 1);
            }
        }

        public AdsRig Ads { get; }

        public MAudioAds Audio { get; }

        public TestHost Host => Ads.Host;

        public FakeAudioAds Fake => Host.Services.AudioAds;

        /// <summary>Seconds of real time from now to each of the next <paramref name="count"/> icon shows, keeping the icon available.</summary>
        public double[] ShowTimes(int count, double maxSeconds)
        {
            var start = GameTime.RealtimeSinceStartupAsDouble;
            var times = new List<double>();
            // Starts from the current count, so shows made before this call aren't reported.
            var seen = Fake.ShowRequests;
            Host.RunUntil(
                () =>
                {
                    // The condition also does work on each check: it makes an idle icon available
                    // again, without which no further show could follow, and then records a new
                    // show if the request count has grown.
                    if (Fake.Icon(Icon) is { Available: false, Playing: false })
                    {
                        Fake.SetAvailable(Icon, true);
                    }

                    if (Fake.ShowRequests > seen)
                    {
                        seen = Fake.ShowRequests;
                        times.Add(GameTime.RealtimeSinceStartupAsDouble - start);
                    }

                    return times.Count == count;
                },
                maxSeconds);
            return times.ToArray();
        }

        /// <summary>
        /// The ads rig owns the shared host, so disposing it ends both managers' environment.
        /// </summary>
        public void Dispose() => Ads.Dispose();
    }
}
