/*
 * Runs a scripted ad service and the desktop one against simulated time and checks which events
 * they raise, in which order. Record turns the events into short strings in the shared _events
 * list, which many tests join and compare as one line. Time moves only when a test calls Run or
 * Step on _host, so an answer has to be waited for that way. StartedDesktop gives the desktop
 * tests a service that has already finished starting.
 */
using Engine.Services.Ads;

namespace Engine.Tests.Services;

public sealed class AdMediationTests : IDisposable
{
    private readonly TestHost _host = new();
    private readonly List<string> _events = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Revenue comes with the display, whether or not a reward follows. RewardAfterClose puts the
    /// reward behind the hidden event, so a listener cannot take hidden as the last word. A failed
    /// display raises neither revenue nor hidden.
    /// </summary>
    [Theory]
    [InlineData(FakeShowOutcome.Watched, "displayed,revenue,reward,hidden")]
    [InlineData(FakeShowOutcome.ClosedEarly, "displayed,revenue,hidden")]
    [InlineData(FakeShowOutcome.RewardAfterClose, "displayed,revenue,hidden,reward")]
    [InlineData(FakeShowOutcome.DisplayFailed, "display failed -100")]
    public void A_scripted_rewarded_show_ends_as_scripted(FakeShowOutcome outcome, string expected)
    {
        var ads = new FakeAdMediation { ShowSeconds = 2 };
        Record(ads);
        ads.SetReady(AdKind.Rewarded, "rw", true);
        ads.ScriptNextShow(AdKind.Rewarded, outcome);

        ads.Show(AdKind.Rewarded, "rw");
        // Three seconds outlast the two second show, so events that follow the close are caught as
        // well.
        _host.Run(3);

        Assert.Equal(expected, string.Join(",", _events));
        // Holds for all four outcomes: even a show that failed to display uses up the ready ad.
        Assert.False(ads.IsReady(AdKind.Rewarded, "rw"));
    }

    [Fact]
    public void The_fake_fails_scripted_loads_then_loads_and_shows_an_unloaded_ad_as_a_display_failure()
    {
        var ads = new FakeAdMediation();
        Record(ads);
        ads.FailNextLoads(AdKind.Interstitial, AdError.NoFill, 2);

        // Three loads against two scripted failures: the first two end with 204 and the third
        // succeeds. Stepping after each one delivers its answer before the next request.
        for (var i = 0; i < 3; i++)
        {
            ads.Load(AdKind.Interstitial, "int");
            _host.Step();
        }

        ads.Show(AdKind.Rewarded, "rw");
        _host.Step();

        Assert.Equal("load failed 204,load failed 204,loaded interstitial,display failed -2", string.Join(",", _events));
        // The failed show was for the rewarded kind, so the loaded interstitial is still there.
        // The request count includes the failed loads.
        Assert.True(ads.IsReady(AdKind.Interstitial, "int"));
        Assert.Equal(3, ads.LoadRequests(AdKind.Interstitial));
    }

    [Fact]
    public void The_fake_reports_its_start_up_after_each_request_and_keeps_what_it_was_told()
    {
        var ads = new FakeAdMediation
        {
            StartInfoToReport = new MediationStartInfo(ConsentDialogState.Applies, "DE"),
        };
        ads.Answering.Latency = 2;
        var started = new List<MediationStartInfo>();
        ads.Initialised += started.Add;
        ads.SetUserId("user-1");
        ads.SetHasUserConsent(true);

        // Both requests are made at time zero with a latency of 2, so nothing has arrived at 1.9
        // and both answers are in by 2.1. They are not merged into one.
        ads.Initialise();
        ads.Initialise();
        _host.Run(1.9);
        Assert.Empty(started);
        _host.Run(0.2);

        Assert.Equal(2, started.Count);
        Assert.Equal(ConsentDialogState.Applies, ads.StartInfo!.ConsentDialog);
        Assert.Equal("DE", ads.StartInfo.CountryCode);
        Assert.Equal("user-1", ads.UserId);
        Assert.True(ads.HasUserConsent);
    }

    [Fact]
    public void On_the_desktop_a_rewarded_ad_counts_down_grants_its_reward_at_the_end_and_then_closes()
    {
        var ads = StartedDesktop();
        ads.Load(AdKind.Rewarded, "rw");
        _host.Run(1);
        Assert.True(ads.IsReady(AdKind.Rewarded, "rw"));

        ads.Show(AdKind.Rewarded, "rw");
        _host.Run(0.1);
        var ad = ads.CurrentAd!;
        Assert.Equal(AdKind.Rewarded, ad.Kind);
        // A tenth of a second has passed, so the range fits a countdown of about 5 seconds.
        Assert.InRange(ad.Remaining, 4.8, 5);
        Assert.Equal("loaded rewarded,displayed,revenue", string.Join(",", _events));

        // That makes 5.1 seconds in all, past the end of the countdown. The ad stays current until
        // Close is called, and only then is hidden raised.
        _host.Run(5);
        Assert.True(ad.Finished);
        Assert.True(ad.Close());

        Assert.Equal("loaded rewarded,displayed,revenue,reward,hidden", string.Join(",", _events));
        Assert.Null(ads.CurrentAd);
        Assert.False(ads.IsReady(AdKind.Rewarded, "rw"));
    }

    [Fact]
    public void On_the_desktop_a_rewarded_ad_closed_early_earns_nothing()
    {
        var ads = StartedDesktop();
        ads.Load(AdKind.Rewarded, "rw");
        _host.Run(1);
        ads.Show(AdKind.Rewarded, "rw");
        _host.Run(2);

        Assert.True(ads.CurrentAd!.Close());
        // The wait goes well past the full countdown, to prove that no late reward arrives after
        // the early close.
        _host.Run(10);

        Assert.Equal("loaded rewarded,displayed,revenue,hidden", string.Join(",", _events));
    }

    [Fact]
    public void On_the_desktop_an_interstitial_cannot_be_closed_before_its_countdown_ends()
    {
        var ads = StartedDesktop();
        ads.Load(AdKind.Interstitial, "int");
        _host.Run(1);
        ads.Show(AdKind.Interstitial, "int");
        _host.Run(1);
        var ad = ads.CurrentAd!;

        // Unlike a rewarded ad, an interstitial refuses Close while it counts down: refused after
        // 1 second, accepted after 3. The refused call leaves no hidden event.
        Assert.False(ad.CanClose);
        Assert.False(ad.Close());
        _host.Run(2);
        Assert.True(ad.Close());
        Assert.Equal("loaded interstitial,displayed,revenue,hidden", string.Join(",", _events));
    }

    [Fact]
    public void On_the_desktop_a_second_show_or_a_show_without_a_loaded_ad_fails_to_display()
    {
        var ads = StartedDesktop();
        ads.Load(AdKind.Rewarded, "rw");
        ads.Load(AdKind.Interstitial, "int");
        _host.Run(1);
        // Drops the two loaded events so that the comparison below covers only the shows.
        _events.Clear();

        // The first show occupies the screen, so the loaded interstitial fails with -3. The
        // placement "other" was never loaded and gets -2 although an ad is also showing, so a
        // missing ad takes precedence over a busy screen.
        ads.Show(AdKind.Rewarded, "rw");
        ads.Show(AdKind.Interstitial, "int");
        ads.Show(AdKind.Rewarded, "other");
        _host.Step();

        Assert.Equal("displayed,revenue,display failed -3,display failed -2", string.Join(",", _events));
    }

    [Fact]
    public void On_the_desktop_loads_before_the_start_fail_and_the_start_is_reported_to_every_request()
    {
        var ads = new DesktopAdMediation(new DesktopAdOptions { ConsentDialog = ConsentDialogState.Applies, CountryCode = "FR" });
        Record(ads);
        var starts = 0;
        ads.Initialised += _ => starts++;

        // Fails with -1 because it comes before Initialise. Its event is the first in the list,
        // ahead of anything the start brings.
        ads.Load(AdKind.Rewarded, "rw");
        ads.Initialise();
        ads.Initialise();
        _host.Run(1);
        // This request comes after the start has completed and is still answered, which makes
        // three reports for three calls.
        ads.Initialise();
        _host.Step();

        Assert.Equal(3, starts);
        Assert.Equal(new MediationStartInfo(ConsentDialogState.Applies, "FR"), ads.StartInfo);
        Assert.Equal("load failed -1", _events[0]);
    }

    [Fact]
    public void On_the_desktop_the_banner_loads_refreshes_at_its_own_interval_and_pays_while_visible()
    {
        var ads = StartedDesktop();
        ads.CreateBanner("bn", BannerPosition.BottomCenter);
        ads.SetBannerExtraParameter("bn", "ad_refresh_seconds", "4");
        ads.StartBannerAutoRefresh("bn");
        // Showing a banner that has not loaded yet only asks for it: Visible stays false until the
        // load arrives within the next second.
        ads.ShowBanner("bn");
        var banner = Assert.Single(ads.Banners);
        Assert.False(banner.Visible);

        _host.Run(1);
        Assert.True(banner.Visible);
        _host.Run(4);
        // Hiding stops the revenue but not the refresh. The loads in the first and second stretch
        // pay, the third one, while hidden, does not, hence three loads and two revenue events.
        ads.HideBanner("bn");
        _host.Run(4);

        Assert.False(banner.Visible);
        Assert.Equal(3, banner.Loads);
        Assert.Equal("loaded banner,revenue,loaded banner,revenue,loaded banner", string.Join(",", _events));
        Assert.Equal(BannerPosition.BottomCenter, banner.Position);
    }

    [Fact]
    public void On_the_desktop_a_refresh_interval_that_is_no_number_falls_back_to_the_default_with_a_warning()
    {
        var ads = StartedDesktop();
        ads.CreateBanner("bn", BannerPosition.TopCenter);
        ads.SetBannerExtraParameter("bn", "ad_refresh_seconds", "soon");
        ads.StartBannerAutoRefresh("bn");

        // The default of 10 seconds fits one refresh into 10.5, so two loads are expected: the
        // first one and its refresh.
        _host.Run(10.5);

        Assert.Equal(2, Assert.Single(ads.Banners).Loads);
        Assert.True(_host.Logs.Contains("[LocalAds] ad_refresh_seconds \"soon\" is not a number of seconds, 10 s are used", LogLevel.Warning));
    }

    /// <summary>
    /// Records only after the start, and fails the calling test at once if the service is not
    /// initialised within half a second.
    /// </summary>
    private DesktopAdMediation StartedDesktop()
    {
        var ads = new DesktopAdMediation();
        ads.Initialise();
        _host.Run(0.5);
        Assert.True(ads.IsInitialised);
        Record(ads);
        return ads;
    }

    /// <summary>
    /// Placement ids are left out of the strings, so tests tell ads apart by kind and order only.
    /// Errors are reduced to their code. Initialised is not recorded; tests that need it subscribe
    /// themselves.
    /// </summary>
    private void Record(IAdMediation ads)
    {
        ads.AdLoaded += (kind, _) => _events.Add("loaded " + kind.ToString().ToLowerInvariant());
        ads.AdLoadFailed += (_, _, error) => _events.Add("load failed " + error.Code);
        ads.AdDisplayed += (_, _) => _events.Add("displayed");
        ads.AdDisplayFailed += (_, _, error) => _events.Add("display failed " + error.Code);
        ads.RevenuePaid += (_, _) => _events.Add("revenue");
        ads.RewardReceived += _ => _events.Add("reward");
        ads.AdHidden += (_, _) => _events.Add("hidden");
    }
}
