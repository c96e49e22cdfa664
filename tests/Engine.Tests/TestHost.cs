/*
 * Gives a test a GameHost with a chosen seed and fixed step, and advances it frame by frame.
 */
using Engine;

namespace Engine.Tests;

/// <summary>A headless host on a temporary data folder that is removed afterwards.</summary>
internal sealed class TestHost : IDisposable
{
    private readonly string _dir;

    public TestHost(int seed = 1, float fixedDeltaTime = 0.02f)
    {
        _dir = Path.Combine(Path.GetTempPath(), "engine-tests-" + Guid.NewGuid().ToString("N"));
        Host = GameHost.CreateHeadless(new HostOptions
        {
            Seed = seed,
            DataDirectory = _dir,
            FixedDeltaTime = fixedDeltaTime,
        });
    }

    public GameHost Host { get; }

    public LogCapture Logs => Host.Logs!;

    public void Step(int frames = 1, float dt = 1f / 60) => Host.StepFrames(frames, dt);

    public void Dispose()
    {
        // The host goes first, because it uses the folder while it lives. A folder that then
        // cannot be deleted is left behind and does not fail the test.
        Host.Dispose();
        try
        {
            Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
