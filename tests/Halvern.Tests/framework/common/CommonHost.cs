using Engine;

namespace Halvern.Tests.Framework.Common;

/// <summary>A headless host on a temporary data folder that is removed afterwards.</summary>
internal sealed class CommonHost : IDisposable
{
    public CommonHost(float fixedDeltaTime = 0.02f)
    {
        DataDirectory = Path.Combine(Path.GetTempPath(), "common-tests-" + Guid.NewGuid().ToString("N"));
        Host = GameHost.CreateHeadless(new HostOptions
        {
            Seed = 1,
            DataDirectory = DataDirectory,
            FixedDeltaTime = fixedDeltaTime,
        });
    }

    public GameHost Host { get; }

    public string DataDirectory { get; }

    public LogCapture Logs => Host.Logs!;

    public void Step(int frames = 1, float dt = 1f / 60) => Host.StepFrames(frames, dt);

    public void Dispose()
    {
        Host.Dispose();
        try
        {
            Directory.Delete(DataDirectory, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
