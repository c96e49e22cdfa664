using System.Globalization;

namespace Engine.Device;

/// <summary>
/// A scriptable device for tests: its clocks move by hand, and it can reboot, lose its boot clock, go
/// offline or stand in for another machine. Pass <see cref="ToPlatform"/> to <see cref="HostOptions.Device"/>.
/// </summary>
public sealed class SimulatedDevice : IBootClock, IBootSession, IMachineId, INetworkReachability, IUrlLauncher
{
    private readonly List<Uri> _openedUrls = new();
    private TimeSpan _bootedAt;

    public SimulatedDevice(DateTimeOffset utcStart) => Clock = new SimulatedClock(utcStart);

    public SimulatedClock Clock { get; }

    public string MachineIdentity { get; set; } = "simulated-machine";

    public int BootCount { get; private set; } = 1;

    /// <summary>When false, reading the boot clock or the boot count fails, as on systems without them.</summary>
    public bool HasBootClock { get; set; } = true;

    public bool IsInternetReachable { get; set; } = true;

    public CultureInfo Culture { get; set; } = CultureInfo.GetCultureInfo("en-US");

    public bool IsDebugBuild { get; set; }

    /// <summary>Addresses the game asked the browser to open, in order.</summary>
    public IReadOnlyList<Uri> OpenedUrls => _openedUrls;

    /// <summary>The device restarts: the boot clock starts again from zero and the boot count changes.</summary>
    public void Reboot()
    {
        _bootedAt = Clock.Elapsed;
        BootCount++;
    }

    /// <summary>The sources for a host; take a new one for each host, as each start reads the device anew.</summary>
    public DevicePlatform ToPlatform() => new()
    {
        Clock = Clock,
        BootClock = this,
        BootSession = this,
        MachineId = this,
        Network = this,
        UrlLauncher = this,
        Culture = Culture,
        IsDebugBuild = IsDebugBuild,
    };

    long IBootClock.ReadElapsedMilliseconds() =>
        HasBootClock
            ? (long)(Clock.Elapsed - _bootedAt).TotalMilliseconds
            : throw new PlatformNotSupportedException("The simulated device has no boot clock.");

    int IBootSession.ReadBootCount() =>
        HasBootClock ? BootCount : throw new PlatformNotSupportedException("The simulated device has no boot count.");

    string IMachineId.Read() => MachineIdentity;

    void IUrlLauncher.Open(Uri address) => _openedUrls.Add(address);
}
