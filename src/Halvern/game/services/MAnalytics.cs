using Engine;
using Orlick.Core.ManagersCore;

namespace Halvern.AppManagers;

/// <summary>The game's analytics: the A/B group and the log switch that every report reads.</summary>
public sealed class MAnalytics : Manager<MAnalytics>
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
}
