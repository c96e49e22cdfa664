using Engine;
using Engine.Device;

namespace Halvern.Tests.Framework.Common;

/// <summary>A framework host on a simulated device, whose UTC clock moves only when told.</summary>
internal sealed class CommonHost : IDisposable
{
    private readonly FrameworkHost _framework;

    public CommonHost(float fixedDeltaTime = 0.02f)
    {
        Device = new SimulatedDevice(new DateTimeOffset(2030, 1, 1, 12, 0, 0, TimeSpan.Zero));
        _framework = new FrameworkHost(fixedDeltaTime, Device.ToPlatform());
    }

    public GameHost Host => _framework.Host;

    public SimulatedDevice Device { get; }

    public string DataDirectory => Host.DataDirectory;

    public LogCapture Logs => _framework.Logs;

    public void Step(int frames = 1, float dt = 1f / 60) => _framework.Step(frames, dt);

    /// <summary>Lets <paramref name="seconds"/> of the device's wall-clock time pass.</summary>
    public void Wait(double seconds) => Device.Clock.Advance(TimeSpan.FromSeconds(seconds));

    public void Dispose() => _framework.Dispose();
}
