using Engine;

namespace Engine.Tests.Services;

/// <summary>A headless host on a data folder that outlives restarts of the host (removed at the end).</summary>
internal sealed class ServiceHost : IDisposable
{
    public ServiceHost()
    {
        Directory = Path.Combine(Path.GetTempPath(), "service-tests-" + Guid.NewGuid().ToString("N"));
        Host = Create();
    }

    public string Directory { get; }

    public GameHost Host { get; private set; }

    public LogCapture Logs => Host.Logs!;

    /// <summary>Disposes the host and makes a new one on the same data folder.</summary>
    public void Restart()
    {
        Host.Dispose();
        Host = Create();
    }

    /// <summary>Steps frames of 0.1 s until <paramref name="seconds"/> of real time have passed.</summary>
    public void Run(double seconds)
    {
        var frames = (int)Math.Ceiling((seconds / 0.1) - 1e-9);
        Host.StepFrames(Math.Max(1, frames), 0.1f);
    }

    public void Step(int frames = 1) => Host.StepFrames(frames, 1f / 60);

    public void Dispose()
    {
        Host.Dispose();
        try
        {
            System.IO.Directory.Delete(Directory, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private GameHost Create() => GameHost.CreateHeadless(new HostOptions { Seed = 1, DataDirectory = Directory });
}
