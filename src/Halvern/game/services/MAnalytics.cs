using Engine;
using Halvern.Analytics;
using Orlick.Core.ManagersCore;

namespace Halvern.AppManagers;

/// <summary>The game's analytics: the A/B group that every report carries, its changes, and the log switch.</summary>
public sealed class MAnalytics : Manager<MAnalytics>, IAnalyticsABGroups
{
    static MAnalytics() => GameHost.RegisterStaticReset(static () =>
    {
        RemoteConfigABGroup = string.Empty;
        LogEnabled = false;
    });

    /// <summary>The A/B test group name attached to every report; empty without a test.</summary>
    public static string RemoteConfigABGroup { get; set; } = string.Empty;

    /// <summary>Whether each report is also written to the log.</summary>
    public static bool LogEnabled { get; set; }

    public void SetRemoteConfigABGroup(string abGroupName) => RemoteConfigABGroup = abGroupName ?? string.Empty;

    public void RemoteConfigABGroupAdd(string abGroupName) => AppMetricsTracker.Track.RemoteConfigABGroupAdd(abGroupName);

    public void RemoteConfigABGroupRemove(string abGroupName) => AppMetricsTracker.Track.RemoteConfigABGroupRemove(abGroupName);
}
