/*
 * Tests remote configuration: values fetched from a file on the desktop, the defaults beneath
 * them, the limits on fetching, and how a RemoteValue converts its text. Fetches return tasks that
 * finish while _host is run, so the tests start a fetch, run the host and then look at the task.
 * Desktop builds a service without a minimum fetch interval, and SourcePath is the file it reads.
 * A ManualClock supplies the fetch times and decides whether the interval has passed.
 */
using Engine.Services.Remote;

namespace Engine.Tests.Services;

public sealed class RemoteConfigTests : IDisposable
{
    /// <summary>
    /// A time-out of 10 seconds and no minimum interval, so a fetch is not turned away for coming
    /// too soon.
    /// </summary>
    private static readonly RemoteConfigSettings NoInterval = new(TimeSpan.FromSeconds(10), TimeSpan.Zero);
    private readonly TestHost _host = new();
    private readonly ManualClock _clock = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void The_desktop_serves_the_file_over_the_defaults_and_keeps_the_active_values_across_a_restart()
    {
        File.WriteAllText(SourcePath, "{\"ABTestName\":\"prices\",\"IsMiniMissionsEnabled\":true,\"RaceDuration\":3600,\"InterstitialAdsInterval\":45.5}");
        var remote = Desktop();
        remote.SetDefaultsAsync(new Dictionary<string, object?> { ["ABGroupName"] = "control", ["RaceDuration"] = 60 });

        var fetch = remote.FetchAndActivateAsync();
        _host.Run(0.5);

        // Reading Result blocks until the task is done, and nothing would step the host meanwhile,
        // so the run before it is needed.
        Assert.True(fetch.Result);
        Assert.Equal(_clock.Now, remote.LastFetchTime);
        // RaceDuration exists in both places and reads 3600 from the file, not the default 60;
        // ABGroupName is missing from the file and falls back to its default.
        AssertValue(remote, "ABTestName", "prices", RemoteValueSource.Remote);
        AssertValue(remote, "ABGroupName", "control", RemoteValueSource.Default);
        Assert.True(Value(remote, "IsMiniMissionsEnabled").AsBool());
        Assert.Equal(3600, Value(remote, "RaceDuration").AsLong());
        Assert.Equal(45.5, Value(remote, "InterstitialAdsInterval").AsDouble());
        Assert.False(remote.TryGetValue("Missing", out _));

        // With the source gone, the values after the restart can only come from what the service
        // saved when it activated them.
        File.Delete(SourcePath);
        _host.Restart();
        remote = Desktop();
        AssertValue(remote, "ABTestName", "prices", RemoteValueSource.Remote);
        Assert.Equal(_clock.Now, remote.LastFetchTime);
    }

    [Fact]
    public void A_fetch_within_the_minimum_interval_answers_at_once_with_nothing_new()
    {
        File.WriteAllText(SourcePath, "{\"a\":1}");
        // Built without the Desktop helper, which would set the interval to zero.
        var remote = new DesktopRemoteConfig(_host.DataDirectory, clock: _clock);
        remote.SetSettingsAsync(new RemoteConfigSettings(TimeSpan.FromSeconds(10), TimeSpan.FromHours(1)));
        var first = remote.FetchAndActivateAsync();
        _host.Run(0.5);
        File.WriteAllText(SourcePath, "{\"a\":2}");
        _clock.Advance(TimeSpan.FromMinutes(30));

        var second = remote.FetchAndActivateAsync();

        Assert.True(first.Result);
        // The host is not run after the second call: 30 minutes of the required hour have passed,
        // so the answer is there at once, and the changed file is not read.
        Assert.True(second.IsCompleted);
        Assert.False(second.Result);
        Assert.Equal(1, Value(remote, "a").AsLong());
    }

    [Fact]
    public void Without_a_file_a_fetch_activates_nothing_and_the_defaults_stand()
    {
        var remote = Desktop();
        remote.SetDefaultsAsync(new Dictionary<string, object?> { ["IsClockTamperProtectionEnabled"] = true });

        var fetch = remote.FetchAndActivateAsync();
        _host.Run(0.5);

        // A missing file is no failure: the task completes with false instead of faulting.
        Assert.False(fetch.Result);
        AssertValue(remote, "IsClockTamperProtectionEnabled", "true", RemoteValueSource.Default);
    }

    /// <summary>
    /// The cases are JSON that is not an object, JSON that does not parse, a service told to fail
    /// although its file is good, and a delay of 20 seconds against a time-out of 10.
    /// </summary>
    [Theory]
    [InlineData("[1,2]", 0.5, false)]
    [InlineData("{broken", 0.5, false)]
    [InlineData("{\"a\":1}", 0.5, true)]
    [InlineData("{\"a\":1}", 20, false)]
    public void A_fetch_fails_for_a_bad_file_a_failing_service_or_a_delay_beyond_the_time_out(string file, double delay, bool fail)
    {
        File.WriteAllText(SourcePath, file);
        var remote = new DesktopRemoteConfig(_host.DataDirectory, delay, fail, _clock);
        remote.SetSettingsAsync(NoInterval);

        var fetch = remote.FetchAndActivateAsync();
        // Runs until the answer or the time-out, whichever comes first: 0.5 seconds for the first
        // three cases and 10 for the last.
        _host.Run(Math.Min(delay, 10));

        Assert.True(fetch.IsFaulted);
        // A task wraps its failure in an AggregateException, so the real one is the inner
        // exception.
        Assert.IsType<RemoteFetchException>(fetch.Exception!.InnerException);
        Assert.Null(remote.LastFetchTime);
    }

    [Fact]
    public void The_fake_serves_its_values_late_fails_when_told_and_may_never_answer()
    {
        var remote = new FakeRemoteConfig();
        remote.ServedValues["IsRaceEventOverrideEnabled"] = true;
        remote.Answering.Latency = 16;
        var late = remote.FetchAndActivateAsync();
        _host.Run(15);
        Assert.False(late.IsCompleted);
        _host.Run(1);
        Assert.True(late.Result);
        Assert.True(Value(remote, "IsRaceEventOverrideEnabled").AsBool());

        remote.FetchFailure = new RemoteFetchException("unreachable");
        var failed = remote.FetchAndActivateAsync();
        _host.Run(16);
        Assert.True(failed.IsFaulted);

        remote.Answering.Never = true;
        var never = remote.CheckDependenciesAsync();
        // Much longer than the latency of 16 seconds still in force, so lateness cannot explain
        // the missing answer.
        _host.Run(60);
        Assert.False(never.IsCompleted);
    }

    /// <summary>
    /// Bool accepts "TRUE" in capitals and "1", but no other number here. A whole number drops the
    /// fraction, so 12.75 gives 12, and "1e3" is read as 1000. Text that is no number gives 0
    /// instead of throwing.
    /// </summary>
    [Theory]
    [InlineData("TRUE", true, 0, 0)]
    [InlineData("1", true, 1, 1)]
    [InlineData("off", false, 0, 0)]
    [InlineData("12.75", false, 12, 12.75)]
    [InlineData("-3", false, -3, -3)]
    [InlineData("1e3", false, 1000, 1000)]
    [InlineData("many", false, 0, 0)]
    public void Values_read_as_bool_whole_number_and_double_in_invariant_form(string text, bool asBool, long asLong, double asDouble)
    {
        var value = new RemoteValue(text, RemoteValueSource.Remote);

        Assert.Equal((asBool, asLong, asDouble), (value.AsBool(), value.AsLong(), value.AsDouble()));
    }

    /// <summary>
    /// Reading the path also creates the data directory, so a test can write the file before any
    /// service exists.
    /// </summary>
    private string SourcePath
    {
        get
        {
            Directory.CreateDirectory(_host.DataDirectory);
            return Path.Combine(_host.DataDirectory, DesktopRemoteConfig.FileName);
        }
    }

    /// <summary>
    /// Fails the test when the key is missing, so callers do not go on with an empty value.
    /// </summary>
    private static RemoteValue Value(IRemoteConfig remote, string key)
    {
        Assert.True(remote.TryGetValue(key, out var value));
        return value;
    }

    /// <summary>
    /// Compares text and source together, so a right value from the wrong place also fails.
    /// </summary>
    private static void AssertValue(IRemoteConfig remote, string key, string text, RemoteValueSource source) =>
        Assert.Equal(new RemoteValue(text, source), Value(remote, key));

    private DesktopRemoteConfig Desktop()
    {
        var remote = new DesktopRemoteConfig(_host.DataDirectory, clock: _clock);
        remote.SetSettingsAsync(NoInterval);
        return remote;
    }
}
