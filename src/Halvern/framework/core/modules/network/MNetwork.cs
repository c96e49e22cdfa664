using Engine;
using Orlick.Core.Extensions;
using Orlick.Core.ManagersCore;
using R3;

namespace Orlick.Modules.Network;

/// <summary>The device's internet reachability, read again every frame; subscribers hear only changes.</summary>
public sealed class MNetwork : Manager<MNetwork>
{
    private readonly ReactiveProperty<InternetStatus> _status = new();

    public enum InternetStatus
    {
        Reachable = 0,
        NotReachable = 1,
    }

    public ReadOnlyReactiveProperty<InternetStatus> Status => _status;

    protected override Task ManagerInitialization()
    {
        _status.Value = GetStatus();
        Observable.EveryUpdate().Subscribe(this, static (_, m) => m._status.Value = GetStatus()).AddTo(LifetimeDisposables);
        return Task.CompletedTask;
    }

    // Carrier data and a local network both count as reachable.
    private static InternetStatus GetStatus() =>
        GameHost.Require.Device.IsInternetReachable ? InternetStatus.Reachable : InternetStatus.NotReachable;
}
