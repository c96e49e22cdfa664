using System.Diagnostics;
using System.Net.NetworkInformation;

namespace Engine.Device;

/// <summary>
/// Counts the internet as reachable while any network interface other than loopback is up. The answer
/// is re-read at most once a second, because listing interfaces is too costly to do every frame.
/// </summary>
public sealed class SystemNetworkReachability : INetworkReachability
{
    private static readonly TimeSpan RecheckInterval = TimeSpan.FromSeconds(1);

    private long _checkedAt;
    private bool _checked;
    private bool _reachable;

    public bool IsInternetReachable
    {
        get
        {
            var now = Stopwatch.GetTimestamp();
            if (!_checked || Stopwatch.GetElapsedTime(_checkedAt, now) >= RecheckInterval)
            {
                _reachable = Check();
                _checkedAt = now;
                _checked = true;
            }

            return _reachable;
        }
    }

    internal static bool AnyExternalInterfaceUp(IEnumerable<NetworkInterface> interfaces)
    {
        foreach (var item in interfaces)
        {
            if (item.OperationalStatus == OperationalStatus.Up && item.NetworkInterfaceType != NetworkInterfaceType.Loopback)
            {
                return true;
            }
        }

        return false;
    }

    private static bool Check()
    {
        try
        {
            return AnyExternalInterfaceUp(NetworkInterface.GetAllNetworkInterfaces());
        }
        catch (NetworkInformationException)
        {
            return false;
        }
    }
}
