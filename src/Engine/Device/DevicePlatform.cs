using System.Globalization;

namespace Engine.Device;

/// <summary>
/// Where the device facts come from. The defaults read the real system; tests replace pieces to
/// simulate reboots, reinstalls, clock jumps and going offline.
/// </summary>
public sealed class DevicePlatform
{
    /// <summary>The device's wall clock (local and UTC time) and the process's monotonic timer.</summary>
    public TimeProvider Clock { get; init; } = TimeProvider.System;

    public IBootClock BootClock { get; init; } = new SystemBootClock();

    public IBootSession BootSession { get; init; } = new SystemBootSession();

    public IMachineId MachineId { get; init; } = new SystemMachineId();

    public INetworkReachability Network { get; init; } = new SystemNetworkReachability();

    public IUrlLauncher UrlLauncher { get; init; } = new SystemUrlLauncher();

    /// <summary>The user's locale.</summary>
    public CultureInfo Culture { get; init; } = CultureInfo.CurrentUICulture;

    public bool IsDebugBuild { get; init; } =
#if DEBUG
        true;
#else
        false;
#endif
}
