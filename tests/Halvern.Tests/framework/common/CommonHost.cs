using Engine;
using Engine.Device;

namespace Halvern.Tests.Framework.Common;

/// <summary>
/// A headless host on a simulated device (its UTC clock moves only when told) and a temporary data
/// folder that is removed afterwards.
/// </summary>
internal sealed class CommonHost : IDisposable
{
    public CommonHost(float fixedDeltaTime = 0.02f)
    {
        DataDirectory = Path.Combine(Path.GetTempPath(), "common-tests-" + Guid.NewGuid().ToString("N"));
        Device = new SimulatedDevice(new DateTimeOffset(2030, 1, 1, 12, 0, 0, TimeSpan.Zero));
        Host = GameHost.CreateHeadless(new HostOptions
        {
            Seed = 1,
            DataDirectory = DataDirectory,
            FixedDeltaTime = fixedDeltaTime,
            Device = Device.ToPlatform(),
        });
    }

    public GameHost Host { get; }

    public SimulatedDevice Device { get; }

    public string DataDirectory { get; }

    public LogCapture Logs => Host.Logs!;

    public void Step(int frames = 1, float dt = 1f / 60) => Host.StepFrames(frames, dt);

    /// <summary>Lets <paramref name="seconds"/> of the device's wall-clock time pass.</summary>
    public void Wait(double seconds) => Device.Clock.Advance(TimeSpan.FromSeconds(seconds));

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
