/*
 * Checks the analytics and attribution services by what they write to disk and what they hand back
 * to callers. The desktop services write one JSON record per line below the host's data directory;
 * Lines reads such a file back, and tests compare the kind of each record in order. Restarting
 * _host and building a new service on the same directory stands for the next launch of the app.
 * The fakes are driven by simulated time instead, with Listener noting the attribution callbacks.
 */
using System.Text.Json;
using Engine.Services;
using Engine.Services.Ads;
using Engine.Services.Analytics;

namespace Engine.Tests.Services;

public sealed class AnalyticsTests : IDisposable
{
    private readonly TestHost _host = new();
    /// <summary>
    /// Services take their time from here, which lets a test compare a record's time stamp as an
    /// exact string.
    /// </summary>
    private readonly ManualClock _clock = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void App_metrics_events_land_in_their_file_in_order_and_survive_a_restart()
    {
        var metrics = new DesktopAppMetrics(_host.DataDirectory, _clock);
        // Reported before Activate, yet expected as the second record: an early event is held back
        // and written behind the activation, not lost.
        metrics.ReportEvent("technical", "{\"step_name\":\"01_loading_scene_awake\",\"first_start\":\"1\"}");
        metrics.Activate(new AppMetricsSettings { ApiKey = "secret-key", UserProfileId = "user-1" });
        metrics.ReportEvent("shop_opened", "{\"open_number_in_session\":2,\"ab_group\":\"\"}");
        metrics.SendEventsBuffer();

        _host.Restart();
        var again = new DesktopAppMetrics(_host.DataDirectory, _clock);
        again.Activate(new AppMetricsSettings());
        // Text that is no JSON must not be dropped or break the file; it is stored as a plain
        // string, whereas valid JSON is stored as an object whose numbers stay numbers.
        again.ReportEvent("broken", "not json");

        // Read through the first service's path, so the second service must have appended to the
        // same file instead of starting it anew.
        var lines = Lines(metrics.FilePath);
        Assert.Equal(new[] { "activate", "event", "event", "send_buffer", "activate", "event" }, lines.Select(l => l.GetProperty("kind").GetString()));
        Assert.Equal("01_loading_scene_awake", lines[1].GetProperty("parameters").GetProperty("step_name").GetString());
        Assert.Equal(2, lines[2].GetProperty("parameters").GetProperty("open_number_in_session").GetInt32());
        Assert.Equal("not json", lines[5].GetProperty("parameters").GetString());
        Assert.Equal("2025-03-14T09:30:00.0000000+00:00", lines[0].GetProperty("time").GetString());
        // The key was passed to Activate, so this guards against the whole settings object being
        // written out.
        Assert.DoesNotContain("secret-key", File.ReadAllText(metrics.FilePath), StringComparison.Ordinal);
    }

    [Fact]
    public void Attribution_reports_an_organic_first_launch_once_per_data_directory()
    {
        // Both calls use the same data directory, so the launch count kept there is what turns
        // is_first_launch from true to false.
        var first = StartAttribution();
        _host.Restart();
        var second = StartAttribution();

        Assert.Equal(true, ConversionData.Parse(first)["is_first_launch"]);
        Assert.Equal(false, ConversionData.Parse(second)["is_first_launch"]);
        Assert.Equal(ConversionData.Organic, ConversionData.Parse(second)[ConversionData.InstallStatusKey]);
        var kinds = Lines(Path.Combine(_host.DataDirectory, "analytics", DesktopAttribution.FileName)).Select(l => l.GetProperty("kind").GetString());
        // Five records for each launch, in the order StartAttribution makes its calls. The second
        // launch adds to the file.
        Assert.Equal(new[] { "initialise", "customer_user_id", "start", "event", "ad_revenue", "initialise", "customer_user_id", "start", "event", "ad_revenue" }, kinds);
    }

    /// <summary>
    /// Each row breaks the state in another way: JSON that yields no record, JSON of the wrong
    /// shape, and a file over the size limit. Only a part of the warning is compared, as the rest
    /// can hold the JSON library's own wording.
    /// </summary>
    [Theory]
    [InlineData("null", "it holds no record.")]
    [InlineData("[1, 2]", "The JSON value could not be converted")]
    [InlineData("oversized", "holds 2000 bytes, more than the 1024 it may; starting empty.")]
    public void Attribution_state_that_cannot_be_read_is_replaced_with_a_warning(string state, string warning)
    {
        var path = Path.Combine(_host.DataDirectory, "analytics", "attribution.state.json");
        // No service has run yet in this directory, so the folder has to be made before the state
        // can be planted.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // The object is 15 characters long, and 1985 spaces bring it to 2000 bytes. It stays valid
        // JSON, so nothing but its size can get it rejected.
        File.WriteAllText(path, state == "oversized" ? "{\"Launches\": 3}" + new string(' ', 2000 - 15) : state);

        StartAttribution();

        Assert.Contains(_host.Logs.Entries, e => e.Level == LogLevel.Warning && e.Message.StartsWith("[Attribution] attribution.state.json ", StringComparison.Ordinal) && e.Message.Contains(warning, StringComparison.Ordinal));
        // The count restarts from nothing and this launch makes it 1. Had the oversized state been
        // used, its 3 would have shown up here.
        Assert.Equal(1, JsonDocument.Parse(File.ReadAllText(path)).RootElement.GetProperty("Launches").GetInt32());
    }

    /// <summary>
    /// A start that comes too early is not remembered for later; it leaves a warning and no started
    /// state.
    /// </summary>
    [Fact]
    public void Attribution_ignores_a_start_before_initialisation()
    {
        var attribution = new DesktopAttribution(_host.DataDirectory, _clock);
        attribution.Start();

        Assert.False(attribution.IsStarted);
        Assert.True(_host.Logs.Contains("[Attribution] start before initialisation is ignored", LogLevel.Warning));
    }

    [Fact]
    public void Game_analytics_records_ad_events_and_the_revenue_of_an_attached_mediation_service()
    {
        var mediation = new FakeAdMediation { Revenue = 0.05 };
        var analytics = new DesktopGameAnalytics(_host.DataDirectory, _clock);
        // Comes before Initialise and is dropped with a warning, so it must be missing from the
        // records below. This differs from the app metrics service, which keeps early events.
        analytics.AdEvent(GameAdAction.Show, GameAdType.Interstitial, "FakeAds", "early");
        analytics.Initialise();
        analytics.AttachAdRevenue(mediation);
        // Attaching the same mediation a second time must not subscribe twice: one show may leave
        // only one ad_revenue record.
        analytics.AttachAdRevenue(mediation);
        analytics.AdEvent(GameAdAction.RewardReceived, GameAdType.RewardedVideo, "FakeAds", "Crystals for ad");
        mediation.SetReady(AdKind.Rewarded, "rw", true);
        mediation.Show(AdKind.Rewarded, "rw");
        _host.Run(2);
        Assert.True(_host.Logs.Contains("[GameAnalytics] an ad event before initialisation is dropped", LogLevel.Warning));

        _host.Restart();
        var lines = Lines(analytics.FilePath);
        Assert.Equal(new[] { "initialise", "ad_event", "ad_revenue" }, lines.Select(l => l.GetProperty("kind").GetString()));
        Assert.Equal("Crystals for ad", lines[1].GetProperty("placement").GetString());
        Assert.Equal(0.05, lines[2].GetProperty("revenue").GetDouble());
    }

    [Fact]
    public void Product_analytics_keeps_properties_consent_and_collection_across_a_restart()
    {
        var analytics = new DesktopProductAnalytics(_host.DataDirectory, _clock);
        // Before the start, changing a setting throws, while logging an event only warns and drops
        // it. Callers must therefore start the service before they touch consent or collection.
        Assert.Throws<ServiceNotStartedException>(() => analytics.SetAnalyticsCollectionEnabled(true));
        Assert.Throws<ServiceNotStartedException>(() => analytics.SetConsent(new Dictionary<AnalyticsConsentKind, bool>()));
        analytics.LogEvent("dropped", Array.Empty<AnalyticsParameter>());
        Assert.True(_host.Logs.Contains("[ProductAnalytics] an event before the start is dropped", LogLevel.Warning));

        analytics.Initialise();
        analytics.SetUserProperty("media_source", "organic");
        analytics.SetConsent(new Dictionary<AnalyticsConsentKind, bool> { [AnalyticsConsentKind.AdStorage] = true, [AnalyticsConsentKind.AdPersonalization] = false });
        analytics.LogEvent("purchase", new[] { AnalyticsParameter.Of("currency", "USD"), AnalyticsParameter.Of("value", 0.25) });
        // From here on events are not written, so "not collected" is missing from the file
        // although the switch itself is recorded.
        analytics.SetAnalyticsCollectionEnabled(false);
        analytics.LogEvent("not collected", Array.Empty<AnalyticsParameter>());
        // The result is read without moving the host's time, so with collection off the answer
        // must not depend on a later step.
        Assert.Null(analytics.GetSessionIdAsync().Result);

        _host.Restart();
        // This instance is never initialised. The stored properties, consent and collection switch
        // must thus be readable right after construction, and the file holds a single start
        // record.
        var again = new DesktopProductAnalytics(_host.DataDirectory, _clock);
        Assert.Equal("organic", again.UserProperties["media_source"]);
        Assert.False(again.Consent[AnalyticsConsentKind.AdPersonalization]);
        Assert.True(again.Consent[AnalyticsConsentKind.AdStorage]);
        Assert.False(again.CollectionEnabled);

        var lines = Lines(analytics.FilePath);
        Assert.Equal(new[] { "start", "user_property", "consent", "event", "collection" }, lines.Select(l => l.GetProperty("kind").GetString()));
        // Parameters are kept as an array of name and value pairs, so their order is that of the
        // call.
        var parameters = lines[3].GetProperty("parameters");
        Assert.Equal("currency", parameters[0].GetProperty("name").GetString());
        Assert.Equal(0.25, parameters[1].GetProperty("value").GetDouble());
    }

    [Fact]
    public void The_fake_product_analytics_answers_its_session_id_late_and_only_while_collecting()
    {
        var analytics = new FakeProductAnalytics { SessionId = 42 };
        // With a latency of 1 the task is still open at 0.5 and done at 1.1. When collection is
        // off the answer takes the same way but is null.
        analytics.Answering.Latency = 1;
        analytics.Initialise();

        var session = analytics.GetSessionIdAsync();
        _host.Run(0.5);
        Assert.False(session.IsCompleted);
        _host.Run(0.6);

        Assert.Equal(42, session.Result);
        analytics.SetAnalyticsCollectionEnabled(false);
        var none = analytics.GetSessionIdAsync();
        _host.Run(1.1);
        Assert.Null(none.Result);
    }

    [Fact]
    public void The_fake_attribution_answers_its_scripted_install_data_or_error()
    {
        var attribution = new FakeAttribution { InstallData = "{\"install_status\":\"Non-organic\",\"media_source\":\"video\"}" };
        var listener = new Listener();
        attribution.Initialise("dev", "app", listener);
        attribution.Start();
        _host.Step();
        // A set error wins over the install data that is still there, and each Start asks for a
        // new answer.
        attribution.InstallDataError = "network down";
        attribution.Start();
        _host.Step();

        Assert.Equal(new[] { "data {\"install_status\":\"Non-organic\",\"media_source\":\"video\"}", "failed network down" }, listener.Heard);
    }

    /// <summary>
    /// A null field still counts, which makes four fields in the first row. Malformed text or an
    /// array gives an empty result rather than an exception.
    /// </summary>
    [Theory]
    [InlineData("{\"install_status\":\"Organic\",\"n\":3,\"ok\":true,\"none\":null}", 4)]
    [InlineData("[1,2]", 0)]
    [InlineData("not json", 0)]
    [InlineData("", 0)]
    public void Conversion_data_parses_a_json_object_and_nothing_else(string text, int fields)
    {
        var data = ConversionData.Parse(text);

        Assert.Equal(fields, data.Count);
        // Only the row with an object has these fields. Numbers come out as doubles, so the 3 in
        // the text is compared with 3.0.
        if (fields > 0)
        {
            Assert.Equal(3.0, data["n"]);
            Assert.Null(data["none"]);
        }
    }

    /// <summary>
    /// Parses every line as a document of its own, so one malformed record fails the test. Clone
    /// detaches the element from its JsonDocument, so it does not depend on that document's
    /// lifetime.
    /// </summary>
    private static List<JsonElement> Lines(string path) =>
        File.ReadAllLines(path).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();

    /// <summary>
    /// Plays one whole launch and returns the install data without the listener's "data " prefix.
    /// Single makes the test fail if the callback came twice or not at all within the second.
    /// </summary>
    private string StartAttribution()
    {
        var attribution = new DesktopAttribution(_host.DataDirectory, _clock);
        var listener = new Listener();
        attribution.Initialise("dev-key", "app-id", listener);
        attribution.SetCustomerUserId("user-1");
        attribution.Start();
        attribution.SendEvent("level_complete_4", new Dictionary<string, string>());
        attribution.ReportAdRevenue(new AdRevenueRecord("Local", "LocalAds", "USD", 0.02, new Dictionary<string, string> { ["placement"] = "x" }));
        _host.Run(1);
        return listener.Heard.Single()["data ".Length..];
    }

    /// <summary>
    /// Puts a different prefix before the text of each callback, so one list shows both which
    /// callback came and in what order.
    /// </summary>
    private sealed class Listener : IAttributionListener
    {
        public List<string> Heard { get; } = new();

        public void OnInstallDataReceived(string data) => Heard.Add("data " + data);

        public void OnInstallDataFailed(string error) => Heard.Add("failed " + error);

        public void OnAppOpenDataReceived(string data) => Heard.Add("open " + data);

        public void OnAppOpenDataFailed(string error) => Heard.Add("open failed " + error);
    }
}
