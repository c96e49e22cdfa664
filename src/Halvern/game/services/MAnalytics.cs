using Engine;
using Engine.Services;
using Engine.Services.Analytics;
using Halvern.Analytics;
using Orlick.Core.ManagersCore;

namespace Halvern.AppManagers;

/// <summary>
/// The game's analytics: it activates the app-metrics service, keeps the A/B group that every report
/// carries, and reports the gifts', the shop's and the economy's events with the counters they need.
/// </summary>
public sealed class MAnalytics : Manager<MAnalytics>, IAnalyticsABGroups, IAnalyticsReports
{
    private const string APP_METRICS_API_KEY = "5d0c2f7e-9a41-4b8e-8c3d-6f1a2b9e7c40";
    private const int SESSION_TIMEOUT_SECONDS = 300;

    /// <summary>Found at start-up; until then reports are skipped, as they are for callers that cannot resolve this manager yet.</summary>
    private MData? _mData;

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

    /// <summary>Nothing is reported of a completed continent.</summary>
    public void TrackContinentCompleted(string continentName)
    {
    }

    public void TrackCrystalsReceived(string sourceCategory, string sourceId, int value)
    {
        if (_mData != null)
        {
            AppMetricsTracker.Track.CrystalsEarned(sourceCategory, sourceId, value, _mData.Crystals.Value);
        }
    }

    public void TrackSkipItCurrency(string sourceCategory, string sourceId, int changeValue)
    {
        if (_mData != null)
        {
            AppMetricsTracker.Track.SkipItChange(sourceCategory, sourceId, changeValue, _mData.TotalEarnedSkipItsCount.Value, _mData.TotalSpentSkipItsCount.Value);
        }
    }

    /// <summary>Counts a city grade bought; nothing is reported of it.</summary>
    public void TrackCityUpgrade()
    {
        if (_mData != null)
        {
            _mData.TotalCityUpgradesCount.Value += 1;
        }
    }

    /// <summary>Counts the chest, then reports it with the new count.</summary>
    public void TrackGachaChestGet(string chestType, string source)
    {
        if (_mData != null)
        {
            _mData.TotalMetaChestsReceivedCount.Value += 1;
            AppMetricsTracker.Track.GachaChestGet(chestType, source, _mData.TotalMetaChestsReceivedCount.Value);
        }
    }

    protected override async Task ManagerInitialization()
    {
        if (await Managers.ResolveAsync<MConfig, MData, MMeta>() is not (_, var data, _))
        {
            LogError("Couldn't initialize: the configuration, the player data and the economy are needed");
            AbortRegistration();
            return;
        }

        _mData = data;
        GameServices.Current.AppMetrics.Activate(new AppMetricsSettings
        {
            ApiKey = APP_METRICS_API_KEY,
            CrashReporting = true,
            SessionTimeoutSeconds = SESSION_TIMEOUT_SECONDS,
            LocationTracking = false,
            Logging = true,
            FirstActivationAsUpdate = false,
            DataSending = true,
            UserProfileId = AppCore.AppLoader.UserId,
        });
    }

    protected override void OnManagerDisable() => _mData = null;
}
