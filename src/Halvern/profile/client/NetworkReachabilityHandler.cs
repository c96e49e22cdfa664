using Engine;
using Engine.Timing;
using Orlick.Core.Extensions;

namespace UserProfilePackage;

/// <summary>
/// Watches the internet reachability for the profile client. Created while the network is down, it reads
/// the reachability once a second of game time for as long as it lives and announces every change;
/// created while the network is up, it never polls and keeps that first reading.
/// </summary>
public sealed class NetworkReachabilityHandler
{
    /// <summary>Seconds of game time between two readings.</summary>
    public const float NetworkReachabilityCheckFrequency = 1.0f;

    private static NetworkReachabilityHandler? _instance;

    private readonly CancellationTokenSource _cancellationTokenSource = new();
    private InternetReachability _networkStatus;

    static NetworkReachabilityHandler() => GameHost.RegisterStaticReset(static () =>
    {
        _instance?.Destroy();
        _instance = null;
    });

    private NetworkReachabilityHandler()
    {
        _networkStatus = ReadReachability();
        if (_networkStatus == InternetReachability.NotReachable)
        {
            Poll(_cancellationTokenSource.Token).RunParallel();
        }
    }

    public event Action<InternetReachability>? NetworkReachabilityStatusChanged;

    /// <summary>The one handler, created on first use.</summary>
    public static NetworkReachabilityHandler Instance => _instance ??= new NetworkReachabilityHandler();

    public InternetReachability NetworkStatus => _networkStatus;

    public bool IsReachable => IsReachableStatus(_networkStatus);

    /// <summary>Completes at the first frame, from the next one on, at which the network is reachable.</summary>
    public static Task WaitForNetwork(CancellationToken cancellation = default)
    {
        var handler = Instance;
        var calledAt = GameTime.FrameCount;
        return GameTask.WaitUntil(() => GameTime.FrameCount > calledAt && handler.IsReachable, cancellation);
    }

    public static bool IsReachableStatus(InternetReachability status) => status != InternetReachability.NotReachable;

    /// <summary>Ends the poll.</summary>
    public void Destroy() => _cancellationTokenSource.Cancel();

    // The device tells only whether the internet is reachable; a reachable network counts as a local one.
    private static InternetReachability ReadReachability() =>
        GameHost.Require.Device.IsInternetReachable ? InternetReachability.LocalAreaNetwork : InternetReachability.NotReachable;

    private async Task Poll(CancellationToken cancellation)
    {
        while (!cancellation.IsCancellationRequested)
        {
            var status = ReadReachability();
            if (status != _networkStatus)
            {
                _networkStatus = status;
                NetworkReachabilityStatusChanged?.Invoke(status);
            }

            await GameTask.Delay(NetworkReachabilityCheckFrequency, TimeKind.Scaled, cancellation);
        }
    }
}
