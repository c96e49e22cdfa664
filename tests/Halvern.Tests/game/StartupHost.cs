using System.Globalization;
using System.Text.Json;
using Engine;
using Engine.Device;
using Engine.Services;
using Engine.Timing;

namespace Halvern.Tests.Game;

/// <summary>
/// A headless host on a simulated device with fake outside services. Each frame lets the same time
/// pass on the device's clock as on the host's, so waits on either clock share one time line.
/// </summary>
internal sealed class StartupHost : IDisposable
{
    public const float Frame = 1f / 60;

    private readonly string _dir;
    private readonly bool _ownsDirectory;

    public StartupHost(string? dataDirectory = null, bool debugBuild = true, string culture = "en-US")
    {
        _ownsDirectory = dataDirectory == null;
        _dir = dataDirectory ?? Path.Combine(Path.GetTempPath(), "startup-tests-" + Guid.NewGuid().ToString("N"));
        Device = new SimulatedDevice(new DateTimeOffset(2030, 1, 1, 12, 0, 0, TimeSpan.Zero)) { IsDebugBuild = debugBuild, Culture = CultureInfo.GetCultureInfo(culture) };
        Host = GameHost.CreateHeadless(new HostOptions { Seed = 1, DataDirectory = _dir, Device = Device.ToPlatform() });
        Services = new FakeServices().Install();
    }

    public GameHost Host { get; }

    public SimulatedDevice Device { get; }

    public FakeServices Services { get; }

    public LogCapture Logs => Host.Logs!;

    /// <summary>The names of the technical steps reported so far, in order.</summary>
    public List<string> Steps => TechnicalEvents().Select(e => e.GetProperty("step_name").GetString()!).ToList();

    /// <summary>The parameters of each technical step reported so far.</summary>
    public List<JsonElement> TechnicalEvents() => Services.AppMetrics.Events
        .Where(e => e.Name == "technical")
        .Select(e => JsonDocument.Parse(e.Json).RootElement)
        .ToList();

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Device.Clock.Advance(TimeSpan.FromSeconds(Frame));
            Host.Step(Frame);
        }
    }

    /// <summary>Lets <paramref name="seconds"/> pass in frames of <see cref="Frame"/>.</summary>
    public void Run(double seconds) => Step((int)Math.Round(seconds / Frame));

    /// <summary>Steps until <paramref name="condition"/> holds; fails after <paramref name="maxSeconds"/>.</summary>
    public void RunUntil(Func<bool> condition, double maxSeconds = 60)
    {
        for (var t = 0.0; t < maxSeconds; t += Frame)
        {
            if (condition())
            {
                return;
            }

            Step();
        }

        Assert.Fail($"not reached within {maxSeconds} s");
    }

    /// <summary>Steps until the technical step is reported and answers the seconds that took.</summary>
    public double RunUntilStep(string stepName, double maxSeconds = 60)
    {
        var start = GameTime.RealtimeSinceStartupAsDouble;
        RunUntil(() => Steps.Contains(stepName), maxSeconds);
        return GameTime.RealtimeSinceStartupAsDouble - start;
    }

    public string[] Messages(LogLevel level) => Logs.Entries.Where(e => e.Level == level).Select(e => e.Message).ToArray();

    public void Dispose()
    {
        Host.Dispose();
        if (!_ownsDirectory)
        {
            return;
        }

        try
        {
            Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
