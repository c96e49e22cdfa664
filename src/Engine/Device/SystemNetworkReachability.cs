using System.Diagnostics;
using System.Net.NetworkInformation;
using System.Net.Sockets;

namespace Engine.Device;

/// <summary>
/// Counts the internet as reachable while any network interface other than loopback is up. Listing the
/// interfaces reads several system files and allocates tens of kilobytes, too much for a question asked
/// every frame: the answer is read once, then again only after the system reports that addresses or
/// availability changed, at most once a second. Where the system cannot report changes, it is re-read
/// once a second.
/// </summary>
public sealed class SystemNetworkReachability : INetworkReachability
{
    private static readonly TimeSpan RecheckInterval = TimeSpan.FromSeconds(1);

    private readonly Func<bool> _check;
    private readonly Func<Action, bool> _watch;
    private readonly Func<long> _timestamp;
    private long _checkedAt;
    private bool _checked;
    private bool _watching;
    private bool _reachable;

    // Set by the system's change reports, which arrive on a thread of their own.
    private volatile bool _changed;

    public SystemNetworkReachability()
        : this(ListInterfaces, WatchChanges, Stopwatch.GetTimestamp)
    {
    }

    /// <param name="check">Reads whether an outside interface is up.</param>
    /// <param name="watch">Asks the system to call the given action on every change; false where it cannot.</param>
    /// <param name="timestamp">The time now, in <see cref="Stopwatch"/> ticks.</param>
    internal SystemNetworkReachability(Func<bool> check, Func<Action, bool> watch, Func<long> timestamp)
    {
        _check = check;
        _watch = watch;
        _timestamp = timestamp;
    }

    public bool IsInternetReachable
    {
        get
        {
            var now = _timestamp();
            if (!_checked)
            {
                _watching = _watch(() => _changed = true);
                Check(now);
            }
            else if ((!_watching || _changed) && Stopwatch.GetElapsedTime(_checkedAt, now) >= RecheckInterval)
            {
                Check(now);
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

    private void Check(long now)
    {
        // Cleared first, so a change reported while the interfaces are read is read next time.
        _changed = false;
        _reachable = _check();
        _checkedAt = now;
        _checked = true;
    }

    private static bool ListInterfaces()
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

    private static bool WatchChanges(Action changed)
    {
        try
        {
            NetworkChange.NetworkAddressChanged += (_, _) => changed();
            NetworkChange.NetworkAvailabilityChanged += (_, _) => changed();
            return true;
        }
        catch (Exception e) when (e is NetworkInformationException or SocketException or PlatformNotSupportedException)
        {
            return false;
        }
    }
}
