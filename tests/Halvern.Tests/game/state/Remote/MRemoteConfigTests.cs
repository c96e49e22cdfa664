/*
 * Checks how MRemoteConfig turns the values of a fake remote service into game settings, and what
 * stays in place when keys, dependencies or the service fail. A test sets up the fake through
 * t.Services.RemoteConfig, calls Build to create the components, and then steps or runs the host
 * so that the requests can finish. Outcomes are read from remote.Data, from the
 * RemoteDataInitialized stream, from the host's log and, for tamper protection, from GameClock.
 * The fake has to be set up before the host is stepped, since the values are fetched only once.
 */
using System.Globalization;
using Engine;
using Engine.Scenes;
using Engine.Services.Remote;
using Engine.Timing;
using Halvern.AppManagers;
using Halvern.Configs;
using R3;

namespace Halvern.Tests.Game.State.Remote;

public sealed class MRemoteConfigTests
{
    /// <summary>
    /// Build only copies flags out of this object and never changes it, so the tests can share one
    /// instance.
    /// </summary>
    private static readonly DevConfig Release = new();

    [Fact]
    public void Served_values_are_applied_before_the_stream_yields()
    {
        using var t = new TestHost(fakeServices: true);
        var served = t.Services.RemoteConfig.ServedValues;
        served["ABTestName"] = "roads";
        served["ABGroupName"] = "b";
        served["IsMiniMissionsEnabled"] = true;
        served["IsClockTamperProtectionEnabled"] = false;
        served["IsRaceEventOverrideEnabled"] = true;
        served["RaceDuration"] = 1800;
        served["FirstEventMinLevel"] = 4;
        served["BetweenEventsMinTimeInterval"] = 3600;
        served["ShowEventNumberOfTimes"] = 3;
        served["IsChainOfferOverrideEnabled"] = true;
        served["FirstOfferMinLevel"] = 6;
        served["ShowOfferNumberOfTimes"] = 2;
        served["BetweenOffersMinTimeInterval"] = 7200;
        served["OfferDuration"] = 900;
        served["IsInterstitialAdsTimersOverrideEnabled"] = true;
        served["InterstitialAdsInterval"] = 42.5;
        var remote = Build(Release);
        var seen = new List<(string, int, bool)>();
        // The values are copied at the moment of the signal. If the stream yielded before they
        // were applied, the list would hold the defaults instead.
        remote.RemoteDataInitialized.Subscribe(_ => seen.Add((remote.Data.ABGroup, remote.Data.RaceEvent.RaceDuration, remote.IsRemoteDataLoaded)));

        t.Step(10);

        // The values are final when the stream yields and do not change afterwards.
        Assert.Equal([("roads:b", 1800, true)], seen);
        var data = remote.Data;
        // The test name and the group name are joined with a colon.
        Assert.Equal("roads:b", data.ABGroup);
        Assert.True(data.FeaturesToggles.MiniMissionsEnabled);
        Assert.False(data.FeaturesToggles.ClockTamperProtectionEnabled);
        Assert.Equal((4, 3, 3600, 1800), (data.RaceEvent.FirstEventMinLevel, data.RaceEvent.ShowEventNumberOfTimes, data.RaceEvent.BetweenEventsMinTimeInterval, data.RaceEvent.RaceDuration));
        Assert.Equal((6, 2, 7200, 900), (data.ChainOffer.FirstOfferMinLevel, data.ChainOffer.ShowOfferNumberOfTimes, data.ChainOffer.BetweenOffersMinTimeInterval, data.ChainOffer.OfferDuration));
        Assert.Equal(42.5f, data.InterstitialAdsTimers.InterstitialAdsInterval);
        Assert.True(remote.IsRemoteDataLoaded);
        // The toggle has to reach the game clock as well as the data object.
        Assert.False(GameClock.IsTamperProtectionEnabled);
        // These are the settings without the developer panel; with the panel on, the minimum fetch
        // interval is expected to be zero.
        Assert.Equal(new RemoteConfigSettings(TimeSpan.FromSeconds(10), TimeSpan.FromHours(1)), t.Services.RemoteConfig.Settings);
        Assert.Equal(
            ["<b>[MRemoteConfig]:</b> Fetching remote config data...", "<b>[MRemoteConfig]:</b> Remote data loaded and ready (last fetch time 01/01/1970 00:00:00 +00:00)", "<b>[MRemoteConfig]:</b> Remote config is ready"],
            t.Messages(LogLevel.Info));
        // All the keys asked for were served, so none is reported as missing.
        Assert.Empty(Errors(t));

        // A subscriber that comes later hears at once.
        var late = 0;
        remote.RemoteDataInitialized.Subscribe(_ => late++);
        Assert.Equal(1, late);
    }

    /// <summary>
    /// Each row gives the served keys, then the expected A/B group, race duration, offer duration
    /// and ad interval, where 3600, 86400 and 70 are the defaults. An empty or missing test name
    /// gives an empty group even if a group name is served, while a test name alone gives "t:". The
    /// last two rows also show that "true" and 1 count as a bool and "12.25" as a number.
    /// </summary>
    public static TheoryData<Dictionary<string, object?>, string, int, int, float> Overrides() => new()
    {
        // Without its switch a group keeps the assets' values even when its keys are served.
        { new() { ["ABTestName"] = "t", ["ABGroupName"] = "g", ["RaceDuration"] = 10, ["OfferDuration"] = 10, ["InterstitialAdsInterval"] = 5 }, "t:g", 3600, 86400, 70f },
        { new() { ["ABTestName"] = string.Empty, ["ABGroupName"] = "g", ["IsRaceEventOverrideEnabled"] = false, ["RaceDuration"] = 10 }, string.Empty, 3600, 86400, 70f },
        { new() { ["ABTestName"] = "t", ["IsChainOfferOverrideEnabled"] = "true", ["OfferDuration"] = 10 }, "t:", 3600, 10, 70f },
        { new() { ["IsInterstitialAdsTimersOverrideEnabled"] = 1, ["InterstitialAdsInterval"] = "12.25" }, string.Empty, 3600, 86400, 12.25f },
    };

    /// <summary>
    /// All four results are checked for each row, so a switch that spilled over into another group
    /// would show.
    /// </summary>
    [Theory]
    [MemberData(nameof(Overrides))]
    public void Each_group_is_overridden_only_when_the_service_enables_it(Dictionary<string, object?> served, string abGroup, int raceDuration, int offerDuration, float interval)
    {
        using var t = new TestHost(fakeServices: true);
        foreach (var (key, value) in served)
        {
            t.Services.RemoteConfig.ServedValues[key] = value;
        }

        var remote = Build(Release);
        t.Step(10);

        Assert.Equal(abGroup, remote.Data.ABGroup);
        Assert.Equal(raceDuration, remote.Data.RaceEvent.RaceDuration);
        Assert.Equal(offerDuration, remote.Data.ChainOffer.OfferDuration);
        Assert.Equal(interval, remote.Data.InterstitialAdsTimers.InterstitialAdsInterval);
    }

    /// <summary>
    /// The race switch is on but only RaceDuration is served, so the group's three other keys are
    /// logged and keep their defaults. The offer and ad groups log nothing but their switches,
    /// because their keys are not read while the switch is missing. The clock toggle is absent too,
    /// yet it is not in the list. The list is compared in order, so changing the order in which
    /// keys are read fails here.
    /// </summary>
    [Fact]
    public void Missing_keys_keep_their_values_and_log_except_the_optional_clock_toggle()
    {
        using var t = new TestHost(fakeServices: true);
        t.Services.RemoteConfig.ServedValues["IsRaceEventOverrideEnabled"] = true;
        t.Services.RemoteConfig.ServedValues["RaceDuration"] = 60;

        var remote = Build(Release);
        t.Step(10);

        Assert.Equal(60, remote.Data.RaceEvent.RaceDuration);
        Assert.Equal(8, remote.Data.RaceEvent.FirstEventMinLevel);
        Assert.True(remote.Data.FeaturesToggles.ClockTamperProtectionEnabled);
        Assert.Equal(
            [
                "Failed to get remote config value for key: ABTestName",
                "Failed to get remote config value for key: ABGroupName",
                "Failed to get remote config value for key: IsMiniMissionsEnabled",
                "Failed to get remote config value for key: BetweenEventsMinTimeInterval",
                "Failed to get remote config value for key: FirstEventMinLevel",
                "Failed to get remote config value for key: ShowEventNumberOfTimes",
                "Failed to get remote config value for key: IsChainOfferOverrideEnabled",
                "Failed to get remote config value for key: IsInterstitialAdsTimersOverrideEnabled",
            ],
            Errors(t));
    }

    /// <summary>
    /// A word, a number above the int maximum of 2147483647 and a fraction are all refused as an
    /// int; nothing is wrapped or rounded. The bad bool served beside them shows that one refused
    /// value does not stop the next from being examined.
    /// </summary>
    [Theory]
    [InlineData("soon", "int")]
    [InlineData("5000000000", "int")]
    [InlineData("12.5", "int")]
    public void A_value_of_the_wrong_kind_keeps_the_default_with_an_error(string text, string kind)
    {
        using var t = new TestHost(fakeServices: true);
        t.Services.RemoteConfig.ServedValues["ABTestName"] = string.Empty;
        t.Services.RemoteConfig.ServedValues["ABGroupName"] = string.Empty;
        t.Services.RemoteConfig.ServedValues["IsMiniMissionsEnabled"] = "maybe";
        t.Services.RemoteConfig.ServedValues["IsRaceEventOverrideEnabled"] = true;
        t.Services.RemoteConfig.ServedValues["RaceDuration"] = text;

        var remote = Build(Release);
        t.Step(10);

        Assert.Equal(3600, remote.Data.RaceEvent.RaceDuration);
        Assert.False(remote.Data.FeaturesToggles.MiniMissionsEnabled);
        var errors = Errors(t);
        Assert.Contains("Remote config value for key: IsMiniMissionsEnabled is not a valid bool: \"maybe\"", errors);
        Assert.Contains($"Remote config value for key: RaceDuration is not a valid {kind}: \"{text}\"", errors);
    }

    /// <summary>
    /// Each row gives the group's switch, the key, the served text, the range as the log words it,
    /// and the default that stays. Durations and the ad interval must be above 0, while the pause
    /// between events and the number of showings may be 0 and refuse only negative values. These
    /// values parse correctly, so they cause a warning and not an error.
    /// </summary>
    [Theory]
    [InlineData("IsInterstitialAdsTimersOverrideEnabled", "InterstitialAdsInterval", "0", "more than 0", "70")]
    [InlineData("IsInterstitialAdsTimersOverrideEnabled", "InterstitialAdsInterval", "-1", "more than 0", "70")]
    [InlineData("IsRaceEventOverrideEnabled", "RaceDuration", "-60", "more than 0", "3600")]
    [InlineData("IsRaceEventOverrideEnabled", "BetweenEventsMinTimeInterval", "-1", "at least 0", "604800")]
    [InlineData("IsChainOfferOverrideEnabled", "OfferDuration", "-86400", "more than 0", "86400")]
    [InlineData("IsChainOfferOverrideEnabled", "ShowOfferNumberOfTimes", "-3", "at least 0", "1")]
    public void A_remote_value_outside_its_range_is_ignored_with_a_warning_and_the_configurations_value_kept(string switchKey, string key, string served, string range, string kept)
    {
        using var t = new TestHost(fakeServices: true);
        t.Services.RemoteConfig.ServedValues[switchKey] = true;
        t.Services.RemoteConfig.ServedValues[key] = served;

        var remote = Build(Release);
        t.Step(10);

        var data = remote.Data;
        // Picks the setting that belongs to the key and writes it as invariant text for
        // comparison. The last arm takes whatever is not named above it, so a row with a new key
        // needs its own arm, or it would be compared with ShowOfferNumberOfTimes.
        var value = key switch
        {
            "InterstitialAdsInterval" => data.InterstitialAdsTimers.InterstitialAdsInterval.ToString(CultureInfo.InvariantCulture),
            "RaceDuration" => data.RaceEvent.RaceDuration.ToString(CultureInfo.InvariantCulture),
            "BetweenEventsMinTimeInterval" => data.RaceEvent.BetweenEventsMinTimeInterval.ToString(CultureInfo.InvariantCulture),
            "OfferDuration" => data.ChainOffer.OfferDuration.ToString(CultureInfo.InvariantCulture),
            _ => data.ChainOffer.ShowOfferNumberOfTimes.ToString(CultureInfo.InvariantCulture),
        };
        Assert.Equal(kept, value);
        // For RaceDuration served as -60, the message ends "is -60, which is not more than 0; 3600
        // is kept".
        Assert.Contains($"Remote config value for key: {key} is {served}, which is not {range}; {kept} is kept", t.Messages(LogLevel.Warning));
    }

    [Fact]
    public void A_service_slower_than_the_time_out_leaves_the_defaults_and_its_late_values_are_ignored()
    {
        using var t = new TestHost(fakeServices: true);
        // Starts as true while the service offers false, so a late value that was applied after
        // all would be visible at the end.
        GameClock.IsTamperProtectionEnabled = true;
        t.Services.RemoteConfig.ServedValues["IsClockTamperProtectionEnabled"] = false;
        t.Services.RemoteConfig.ServedValues["ABTestName"] = "late";

        // Four calls of 4 s each: the values would be there after 16 s. The watch counts real time, so a
        // stopped game clock does not hold it up.
        t.Services.RemoteConfig.Answering.Latency = 4;
        GameTime.TimeScale = 0;
        var remote = Build(Release);
        var yields = 0;
        remote.RemoteDataInitialized.Subscribe(_ => yields++);

        // Stops just short of the 15 s limit; the next 0.2 s carries the time to 15.1 s, just past
        // it.
        t.Run(14.9);
        Assert.Equal(0, yields);
        t.Run(0.2);
        Assert.Equal(1, yields);
        Assert.Equal(["<b>[MRemoteConfig]:</b> Remote config initialization timed out after 15 s, default values are used"], Errors(t));

        // Brings the total to 16.6 s, beyond the 16 s at which the fourth call is answered, so the
        // late values do arrive and have to be ignored.
        t.Run(1.5);
        Assert.Equal(1, t.Services.RemoteConfig.FetchRequests);
        Assert.False(remote.IsRemoteDataLoaded);
        Assert.Equal(string.Empty, remote.Data.ABGroup);
        Assert.True(GameClock.IsTamperProtectionEnabled);
        Assert.Equal(
            [
                "<b>[MRemoteConfig]:</b> Remote config initialization timed out after 15 s, default values are used",
                "<b>[MRemoteConfig]:</b> Remote config values arrived after the initialization timeout and were ignored",
                "<b>[MRemoteConfig]:</b> Remote config initialization failed",
            ],
            Errors(t));
        // The late arrival must not signal a second time.
        Assert.Equal(1, yields);
    }

    /// <summary>
    /// The signal is already there on subscribing, before any step has run. The null settings show
    /// that the service was not even configured, and the step gives a stray request the chance to
    /// appear.
    /// </summary>
    [Fact]
    public void The_developer_switch_settles_at_once_without_asking_the_service()
    {
        using var t = new TestHost(fakeServices: true);
        var remote = Build(new DevConfig { DisableRemoteConfig = true });
        var yields = 0;
        remote.RemoteDataInitialized.Subscribe(_ => yields++);

        Assert.Equal(1, yields);
        t.Step(10);
        Assert.Equal(0, t.Services.RemoteConfig.FetchRequests);
        Assert.Null(t.Services.RemoteConfig.Settings);
        Assert.False(remote.IsRemoteDataLoaded);
    }

    /// <summary>
    /// Initialization stops before any fetch, yet the stream still yields, so code waiting on it
    /// can carry on with the defaults. IsRemoteDataLoaded is what tells this outcome from a
    /// successful one.
    /// </summary>
    [Fact]
    public void Missing_dependencies_end_in_the_defaults()
    {
        using var t = new TestHost(fakeServices: true);
        t.Services.RemoteConfig.DependencyStatus = RemoteDependencyStatus.Unavailable;
        var remote = Build(Release);
        var yields = 0;
        remote.RemoteDataInitialized.Subscribe(_ => yields++);

        t.Step(10);

        Assert.Equal(1, yields);
        Assert.False(remote.IsRemoteDataLoaded);
        Assert.Equal(0, t.Services.RemoteConfig.FetchRequests);
        Assert.Equal(
            [
                "<b>[MRemoteConfig]:</b> Could not resolve remote config dependencies: Unavailable; the remote config service cannot be used",
                "<b>[MRemoteConfig]:</b> Remote config initialization failed",
            ],
            Errors(t));
    }

    /// <summary>
    /// A failed fetch is logged but does not end the initialization: the values already active on
    /// the device are used and the configuration counts as ready. IsRemoteDataLoaded being true is
    /// therefore no proof that the fetch succeeded.
    /// </summary>
    [Fact]
    public void A_failed_fetch_still_applies_the_values_active_on_the_device_and_the_dev_panel_fetches_every_time()
    {
        using var t = new TestHost(fakeServices: true);
        t.Services.RemoteConfig.FetchFailure = new RemoteFetchException("unreachable");
        var remote = Build(new DevConfig { EnableDevPanel = true });

        t.Step(10);

        Assert.Equal(TimeSpan.Zero, t.Services.RemoteConfig.Settings!.MinimumFetchInterval);
        Assert.Contains("<b>[MRemoteConfig]:</b> Error fetching remote data", Errors(t));
        Assert.Contains("<b>[MRemoteConfig]:</b> Remote config is ready", t.Messages(LogLevel.Info));
        Assert.True(remote.IsRemoteDataLoaded);
    }

    // The player data at the configuration's constructor defaults has its own complaints; only the remote configuration's count here.
    private static string[] Errors(TestHost t) => t.Messages(LogLevel.Error).Where(m => !m.StartsWith("[MData]", StringComparison.Ordinal)).ToArray();

    /// <summary>
    /// Needs a live TestHost, because it works through GameHost.Require. MConfig and MData are
    /// created along with MRemoteConfig, and the deferral keeps their lifecycle from running until
    /// the developer flags are set.
    /// </summary>
    private static MRemoteConfig Build(DevConfig dev)
    {
        // The assets' constructor defaults: races of 3600 s from level 8, offers of 86400 s, interstitials every 70 s.
        using (GameHost.Require.Scenes.DeferLifecycle())
        {
            var config = new SceneObject("MConfig").AddComponent<MConfig>();
            // Only these two flags are carried over; a test that sets another DevConfig member has
            // to have it copied here as well.
            config.Dev.DisableRemoteConfig = dev.DisableRemoteConfig;
            config.Dev.EnableDevPanel = dev.EnableDevPanel;
            new SceneObject("MData").AddComponent<MData>();
            return new SceneObject("MRemoteConfig").AddComponent<MRemoteConfig>();
        }
    }
}
