/*
 * Checks the audio ad services, desktop and fake, through the events they raise over simulated
 * time. Record writes those events as strings into _events, and tests compare them in order after
 * moving _host forward. The desktop tests that need a running service get it from StartedDesktop,
 * which also empties the list so that only the ad's own events remain.
 */
using Engine.Services.AudioAds;

namespace Engine.Tests.Services;

public sealed class AudioAdsTests : IDisposable
{
    private readonly TestHost _host = new();
    private readonly List<string> _events = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void On_the_desktop_an_icon_ad_loads_plays_closes_by_itself_and_loads_again()
    {
        var ads = StartedDesktop();
        ads.CreateIconAd("icon");
        ads.SetIconPosition("icon", IconAnchor.TopRight, 10, 20);
        ads.SetIconSize("icon", 90);
        _host.Run(2);
        Assert.True(ads.IsAvailable("icon"));

        ads.Show("icon");
        var icon = ads.Icon("icon")!;
        Assert.True(icon.Playing);
        // An ad plays for about 6 seconds, so this wait lets it end by itself. The 2 seconds after
        // it are for the next load, which starts without a new call.
        _host.Run(6);
        Assert.False(icon.Playing);
        _host.Run(2);

        // Availability turns false when the ad is shown, before it closes, and comes back with the
        // next load.
        Assert.Equal("available icon True,available icon False,closed icon Finished,available icon True", string.Join(",", _events));
        Assert.Equal((IconAnchor.TopRight, 10, 20, 90), (icon.Anchor, icon.OffsetX, icon.OffsetY, icon.Size));
    }

    [Fact]
    public void On_the_desktop_a_pause_stops_the_playing_ad_and_a_click_closes_it()
    {
        var ads = StartedDesktop();
        ads.CreateIconAd("icon");
        _host.Run(2);
        ads.Show("icon");
        _host.Run(2);

        ads.SetPaused(true);
        _host.Run(30);
        var icon = ads.Icon("icon")!;
        Assert.True(icon.Playing);
        // Two of about 6 seconds were played before the pause. The 30 paused seconds take nothing
        // off the remaining 4.
        Assert.InRange(ads.Remaining(icon), 3.9, 4.1);

        ads.SetPaused(false);
        ads.CloseByUser("icon");
        Assert.Equal("closed icon ClosedByUser", _events[^1]);
    }

    [Fact]
    public void On_the_desktop_a_missing_key_fails_the_start_and_shows_fail_until_an_ad_is_available()
    {
        var ads = new DesktopAudioAds();
        Record(ads);
        // A key of blanks alone counts as empty.
        ads.Initialise(" ");
        ads.Show("icon");
        _host.Run(1);

        // Sorted first, so the test does not depend on which of the two failures is reported
        // earlier.
        Assert.Equal("init failed 1 The app key is empty,show failed icon NotInitialised", string.Join(",", _events.OrderBy(e => e)));
        Assert.False(ads.IsInitialised);
    }

    [Fact]
    public void The_fake_answers_its_scripted_failures_and_availability_from_another_thread()
    {
        var ads = new FakeAudioAds();
        // Answers are raised off the test's thread; the steps between the calls give each one time
        // to arrive before the next request.
        ads.Answering.FromOtherThread = true;
        Record(ads);
        ads.Initialise("key");
        ads.CreateIconAd("icon");
        _host.Step();

        ads.SetAvailable("icon", true);
        // Applies to one show only: the first fails, the second plays to its end, and both count
        // as requests. The fake reports no loss of availability when it shows an ad.
        ads.FailNextShow(AudioAdShowFailure.NotAvailable, "no fill");
        _host.Step();
        ads.Show("icon");
        _host.Step();
        ads.Show("icon");
        _host.Run(1);

        Assert.Equal("initialised,available icon True,show failed icon NotAvailable,closed icon Finished", string.Join(",", _events));
        Assert.Equal(2, ads.ShowRequests);
    }

    [Fact]
    public void The_fake_fails_its_start_when_scripted_to()
    {
        var ads = new FakeAudioAds();
        Record(ads);
        ads.FailInitialisation(7, "bad key");
        ads.Initialise("key");
        _host.Step();

        // Single also rules out an initialised event beside the failure.
        Assert.Equal("init failed 7 bad key", Assert.Single(_events));
    }

    /// <summary>
    /// Record is attached before Initialise here, so the list holds start events by the end;
    /// clearing it lets tests compare from an empty list.
    /// </summary>
    private DesktopAudioAds StartedDesktop()
    {
        var ads = new DesktopAudioAds();
        Record(ads);
        ads.Initialise("app-key");
        ads.SetConsent(true);
        _host.Run(0.5);
        Assert.True(ads.IsInitialised);
        _events.Clear();
        return ads;
    }

    /// <summary>
    /// Subscribes through the common base, so it serves both services. The detail text of a failed
    /// show is ignored, only its reason is kept.
    /// </summary>
    private void Record(AudioAdsBase ads)
    {
        ads.Initialised += () => _events.Add("initialised");
        ads.InitialisationFailed += (code, text) => _events.Add("init failed " + code + " " + text);
        ads.AvailabilityChanged += (data, available) => _events.Add("available " + data.PlacementId + " " + available);
        ads.ShowFailed += (placement, reason, _) => _events.Add("show failed " + placement + " " + reason);
        ads.Closed += (placement, reason) => _events.Add("closed " + placement + " " + reason);
    }
}
