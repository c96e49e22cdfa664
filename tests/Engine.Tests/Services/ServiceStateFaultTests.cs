/*
 * Puts broken state on disk and checks that the desktop services survive it. The usual path is to
 * write a damaged file into the host's data directory, construct the service that reads it, check
 * the fallback, let the service write again, then restart the host and construct a second
 * instance. After a restart the host's log holds only new entries, so the absence of warnings
 * there shows that the rewritten file was sound. The last tests turn to writing instead: a torn
 * line, a file size limit and a full device. All services share one manual clock, which outlives a
 * restart.
 */
using System.Text;
using System.Text.Json;
using Engine.Services.Analytics;
using Engine.Services.Games;
using Engine.Services.Notifications;
using Engine.Services.Remote;

namespace Engine.Tests.Services;

/// <summary>State files of the service stand-ins as a crash, a full disk or a hand edit leaves them: read with a logged default, and healthy on the next start.</summary>
public sealed class ServiceStateFaultTests : IDisposable
{
    private readonly TestHost _host = new();
    private readonly ManualClock _clock = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The cases are members that are null, a repeated member whose later null replaces the earlier
    /// values, and a null among good values. In none of them may "a" be found.
    /// </summary>
    [Theory]
    [InlineData("""{ "LastFetch": null, "Values": null }""")]
    [InlineData("""{ "Values": { "a": "1" }, "Values": null }""")]
    [InlineData("""{ "Values": { "a": null, "b": "2" } }""")]
    public void A_damaged_remote_configuration_cache_starts_empty_or_without_the_empty_values(string cache)
    {
        // The file must exist before the constructor runs, because that is where the cache is
        // read.
        File.WriteAllText(Path.Combine(_host.DataDirectory, DesktopRemoteConfig.ActiveFileName), cache);
        var remote = new DesktopRemoteConfig(_host.DataDirectory, clock: _clock);
        // Whatever keys survive must have a usable value; when the cache reads as empty there is
        // nothing to go through.
        foreach (var key in remote.Keys)
        {
            Assert.True(remote.TryGetValue(key, out var value));
            Assert.NotNull(value.AsString());
        }

        Assert.False(remote.TryGetValue("a", out _));
        Assert.Contains(_host.Logs.Entries, e => e.Level == LogLevel.Warning && e.Message.StartsWith("[RemoteConfig] remote-config.active.json", StringComparison.Ordinal));

        // A fetch writes a sound cache, which the next start reads without a word.
        File.WriteAllText(Path.Combine(_host.DataDirectory, DesktopRemoteConfig.FileName), """{ "a": 5 }""");
        remote.SetSettingsAsync(new RemoteConfigSettings(TimeSpan.FromSeconds(10), TimeSpan.Zero));
        // The fetch finishes in the host's stepped time, so Run has to come before Result: waiting
        // on the unfinished task would block the very thread that steps the host.
        var fetch = remote.FetchAndActivateAsync();
        _host.Run(1);
        Assert.True(fetch.Result);
        _host.Restart();
        Assert.True(new DesktopRemoteConfig(_host.DataDirectory, clock: _clock).TryGetValue("a", out var kept));
        // The source file holds the number 5, and the cache gives it back as text.
        Assert.Equal("5", kept.AsString());
        Assert.DoesNotContain(_host.Logs.Entries, e => e.Level >= LogLevel.Warning);
    }

    [Fact]
    public void A_remote_configuration_too_big_to_keep_is_used_but_not_cached()
    {
        // One more than the cap: the names run from k0 to k10000, which makes 10001 values.
        // Finding k10000 below shows that the values in use are not cut off at the cap.
        var values = string.Join(",", Enumerable.Range(0, DesktopRemoteConfig.MaxCachedValues + 1).Select(i => $"\"k{i}\":{i}"));
        File.WriteAllText(Path.Combine(_host.DataDirectory, DesktopRemoteConfig.FileName), "{" + values + "}");
        var remote = new DesktopRemoteConfig(_host.DataDirectory, clock: _clock);
        remote.SetSettingsAsync(new RemoteConfigSettings(TimeSpan.FromSeconds(10), TimeSpan.Zero));
        var fetch = remote.FetchAndActivateAsync();
        _host.Run(1);

        Assert.True(fetch.Result);
        Assert.True(remote.TryGetValue("k10000", out _));
        Assert.Equal(1, _host.Logs.Count("is used but not kept: at most 10000 values", LogLevel.Warning));
        // Length throws for a missing file, so a cache file has to be there; under 1000 characters
        // it cannot hold the 10001 values.
        Assert.True(new FileInfo(Path.Combine(_host.DataDirectory, DesktopRemoteConfig.ActiveFileName)).Length < 1000);

        // A cache grown beyond the cap by other means is not read at start.
        File.WriteAllText(Path.Combine(_host.DataDirectory, DesktopRemoteConfig.ActiveFileName), "{\"Values\":{" + string.Join(",", Enumerable.Range(0, 10_001).Select(i => $"\"k{i}\":\"{i}\"")) + "}}");
        // An oversized cache is dropped as a whole, not trimmed to its first 10000 values.
        Assert.Empty(new DesktopRemoteConfig(_host.DataDirectory, clock: _clock).Keys);
        Assert.Equal(1, _host.Logs.Count("holds 10001 values, more than the 10000 kept; starting empty.", LogLevel.Warning));
    }

    [Theory]
    [InlineData("""{ "UserProperties": null, "Consent": null, "CollectionEnabled": true }""")]
    [InlineData("""{ "CollectionEnabled": null }""")]
    [InlineData("""{ "UserProperties": { "a": null }, "Consent": { "AnalyticsStorage": true } }""")]
    public void Product_analytics_state_with_null_members_keeps_collection_on_and_is_rewritten_sound(string state)
    {
        // The folder is made by hand because no service has run yet to create it.
        var path = Path.Combine(_host.DataDirectory, "analytics", "product-analytics.state.json");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, state);

        var analytics = new DesktopProductAnalytics(_host.DataDirectory, _clock);
        // Where the file says null, or nothing at all, collection falls back to on.
        Assert.True(analytics.CollectionEnabled);
        Assert.NotNull(analytics.UserProperties);
        Assert.NotNull(analytics.Consent);
        analytics.Initialise();
        // Setting a property is what makes the service write its state; without it the restart
        // would read the damaged file again.
        analytics.SetUserProperty("media_source", "organic");

        _host.Restart();
        var again = new DesktopProductAnalytics(_host.DataDirectory, _clock);
        Assert.True(again.CollectionEnabled);
        Assert.Equal("organic", again.UserProperties["media_source"]);
        Assert.DoesNotContain(_host.Logs.Entries, e => e.Level >= LogLevel.Warning);
    }

    /// <summary>
    /// None of the pending entries in these cases is usable: the list is null, an entry lacks its
    /// request, or the entry itself is null. That is why exactly one notification, the one
    /// scheduled below, is expected after the restart.
    /// </summary>
    [Theory]
    [InlineData("""{ "Channels": null, "Pending": null }""")]
    [InlineData("""{ "Channels": [ null, { "Id": "a" } ], "Pending": [ { "Id": 1 } ] }""")]
    [InlineData("""{ "Channels": [], "Pending": [ null ], "NextId": 3 }""")]
    public void A_damaged_notification_schedule_reads_as_what_is_sound(string book)
    {
        File.WriteAllText(Path.Combine(_host.DataDirectory, DesktopLocalNotifications.FileName), book);
        var notifications = new DesktopLocalNotifications(_host.DataDirectory, _clock);
        // Assert.All passes on an empty list, so these two lines allow damaged entries to be
        // dropped but not to be kept half filled.
        Assert.All(notifications.Channels, c => Assert.NotNull(c.Id));
        Assert.All(notifications.Pending, p => Assert.NotNull(p.Request));
        notifications.RegisterChannel(new NotificationChannel("default", "Reminders", "Come back"));
        // Due an hour ahead on the manual clock, so it is still pending when the schedule is read
        // again. A positive id means it was accepted.
        Assert.True(notifications.Schedule("default", new NotificationRequest("t", "x", "s", "l", _clock.Now + TimeSpan.FromHours(1))) > 0);
        Assert.Contains(_host.Logs.Entries, e => e.Level == LogLevel.Warning && e.Message.StartsWith("[LocalNotifications] notifications.json", StringComparison.Ordinal));

        _host.Restart();
        Assert.Single(new DesktopLocalNotifications(_host.DataDirectory, _clock).Pending);
        Assert.DoesNotContain(_host.Logs.Entries, e => e.Level >= LogLevel.Warning);
    }

    /// <summary>
    /// Each record is valid JSON with one unusable member: no data, a play time far beyond what a
    /// TimeSpan can hold (about 9.2e11 seconds), or a negative play time.
    /// </summary>
    [Theory]
    [InlineData("""{ "Version": 2, "PlayedSeconds": 10, "Data": null }""")]
    [InlineData("""{ "Version": 2, "PlayedSeconds": 1e300, "Data": "eyJhIjoxfQ==" }""")]
    [InlineData("""{ "Version": 2, "PlayedSeconds": -5, "Data": "eyJhIjoxfQ==" }""")]
    public void An_unreadable_saved_game_is_answered_as_an_error_at_once_and_a_new_commit_heals_it(string record)
    {
        // Signing in comes before the damaged file is written, so the failure below comes from
        // Open reading the disk and not from start-up.
        var games = SignedIn();
        var folder = Path.Combine(_host.DataDirectory, DesktopGamesServices.FolderName, "saved-games");
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "save.json"), record);

        var (status, info) = Open(games);
        Assert.Equal(SavedGameStatus.InternalError, status);
        Assert.Null(info);

        // The game goes on and saves again over the damaged copy; the next start opens that.
        File.Delete(Path.Combine(folder, "save.json"));
        (_, info) = Open(games);
        // The second Open ran with the file gone and supplies the info that Commit needs. The
        // commit callback has two arguments, of which only the status is kept.
        var committed = Answer<SavedGameStatus>(d => games.SavedGames!.Commit(info!, new SavedGameChange(TimeSpan.FromSeconds(5), "d"), Encoding.UTF8.GetBytes("{}"), (s, _) => d(s)));
        Assert.Equal(SavedGameStatus.Success, committed);
        _host.Restart();
        Assert.Equal(SavedGameStatus.Success, Open(SignedIn()).Status);
    }

    [Fact]
    public void An_analytics_line_torn_by_a_full_disk_is_cut_off_and_every_line_stays_one_record()
    {
        var analytics = new DesktopProductAnalytics(_host.DataDirectory, _clock);
        analytics.Initialise();
        analytics.LogEvent("one", []);
        // Half a record without a line end, as an interrupted append leaves it. The next event
        // must remove it first, or its own text would join the fragment and spoil both.
        File.AppendAllText(analytics.FilePath, "{\"time\":\"2030-01-01T00:00:00\",\"kind\":\"ev");
        analytics.LogEvent("two", []);

        var lines = File.ReadAllLines(analytics.FilePath);
        Assert.All(lines, line => JsonDocument.Parse(line).Dispose());
        // Initialise writes the "start" record and each LogEvent an "event"; the fragment adds
        // none.
        Assert.Equal(new[] { "start", "event", "event" }, lines.Select(l => JsonDocument.Parse(l).RootElement.GetProperty("kind").GetString()!).ToArray());
        // ReadAllLines gives the same lines with or without a final line end, so that is checked
        // on the raw text.
        Assert.EndsWith("\n", File.ReadAllText(analytics.FilePath), StringComparison.Ordinal);
    }

    [Fact]
    public void On_a_disk_that_fills_every_analytics_line_is_written_whole_or_not_at_all()
    {
        // The child may write no file beyond 2 KB: the append that crosses the limit is written only in part.
        using (var child = Storage.ChildGame.StartWithFileSizeLimit(2, "metrics", _host.DataDirectory, "60"))
        {
            // The child is waited for and ended before the file is read, so nothing is still
            // writing to it. Exit code 0 shows that the refused writes did not bring it down.
            child.WaitFor("reported");
            Assert.Equal(0, child.Finish());
        }

        var text = File.ReadAllText(Path.Combine(_host.DataDirectory, "analytics", DesktopAppMetrics.FileName));
        // The limit of 2 KB is 2048 bytes. A partly written line must have been removed again, so
        // the text stays within it and still ends in a line end.
        Assert.InRange(text.Length, 1, 2048);
        Assert.EndsWith("\n", text, StringComparison.Ordinal);
        var lines = text.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // At least two lines prove that writing worked before the limit; the upper bound stays
        // below the 60 passed to the child.
        Assert.InRange(lines.Length, 2, 59);
        Assert.All(lines, line => JsonDocument.Parse(line).Dispose());
    }

    [Fact]
    public void Appends_that_a_full_disk_refuses_are_said_once()
    {
        // On Linux this device refuses every write with "no space left", so no disk has to be
        // filled. The log names the file by its last path part, hence "full" in the message.
        var log = new JsonLinesLog("/dev/full", "Metrics", _clock);
        for (var i = 0; i < 3; i++)
        {
            log.Append("event");
        }

        var failure = Assert.Single(_host.Logs.Entries, e => e.Level >= LogLevel.Warning);
        Assert.Equal(LogLevel.Error, failure.Level);
        Assert.StartsWith("[Metrics] full could not be written: No space left on device", failure.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Builds a new service on the same data directory, so calling it after a restart stands for
    /// the next start of the game. A failed sign-in stops the test here.
    /// </summary>
    private DesktopGamesServices SignedIn()
    {
        var games = new DesktopGamesServices(_host.DataDirectory, [], _clock);
        Assert.Equal(SignInStatus.Success, Answer<SignInStatus>(games.SignIn));
        return games;
    }

    /// <summary>
    /// The open callback has two arguments while Answer carries one value, so they are packed into
    /// a tuple. The name "save" belongs to save.json in the saved-games folder.
    /// </summary>
    private (SavedGameStatus Status, SavedGameInfo? Info) Open(IGamesServices games) =>
        Answer<(SavedGameStatus, SavedGameInfo?)>(d => games.SavedGames!.Open("save", (s, i) => d((s, i))));

    private T Answer<T>(Action<Action<T>> call) => _host.Answer(call);
}
