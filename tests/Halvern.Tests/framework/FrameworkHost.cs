using Engine;
using Engine.Device;

namespace Halvern.Tests.Framework;

/// <summary>A headless host on a temporary data folder that is removed afterwards.</summary>
internal sealed class FrameworkHost : IDisposable
{
    private readonly string _dir;
    private readonly bool _ownsDirectory;

    /// <summary>A host on its own temporary folder, or on <paramref name="dataDirectory"/> (kept afterwards) to test restarts.</summary>
    public FrameworkHost(float fixedDeltaTime = 0.02f, DevicePlatform? device = null, string? dataDirectory = null)
    {
        _ownsDirectory = dataDirectory == null;
        _dir = dataDirectory ?? Path.Combine(Path.GetTempPath(), "framework-tests-" + Guid.NewGuid().ToString("N"));
        Host = GameHost.CreateHeadless(new HostOptions { Seed = 1, DataDirectory = _dir, FixedDeltaTime = fixedDeltaTime, Device = device });
    }

    public GameHost Host { get; }

    public LogCapture Logs => Host.Logs!;

    public void Step(int frames = 1, float dt = 1f / 60) => Host.StepFrames(frames, dt);

    /// <summary>Messages logged at <paramref name="level"/>, in order.</summary>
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
