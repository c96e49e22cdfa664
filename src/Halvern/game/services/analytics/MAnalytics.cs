using System.Diagnostics.CodeAnalysis;
using Engine;
using Engine.Services;
using Engine.Services.Analytics;
using Engine.Timing;
using Halvern.Analytics;
using Orlick.Core.ManagersCore;
using R3;

namespace Halvern.AppManagers;

/// <summary>
/// The one place where the game reports what the player does. It starts the analytics services with
/// the main scene, counts play time, reports every level start and finish, keeps the lifetime counters
/// in the player data and hands the install's attribution over to product analytics as user properties.
/// The tracking operations are in MAnalytics.Tracking.cs, the attribution listener in MAnalytics.Attribution.cs.
/// </summary>
public sealed partial class MAnalytics : Manager<MAnalytics>, IAnalyticsABGroups
{
    private const int PLAYTIME_TICK_SECONDS = 10;
    private const int SESSION_TIMEOUT_SECONDS = 300;

    /// <summary>The product-analytics service's debug-mode switch as it leaves it in the stored settings.</summary>
    internal const string PRODUCT_ANALYTICS_DEBUG_MODE_KEY = "ProductAnalyticsDebugMode";
    internal const string PRODUCT_ANALYTICS_DEBUG_EVENTS_KEY = "ProductAnalyticsDebugEvents";

    internal AttributionConfig _attributionConfig = new();
    internal bool _logEnabled;
    internal string _appMetricsApiKey = string.Empty;

    private MConfig? _mConfig;
    private MData? _mData;
    private MMeta? _mMeta;

    static MAnalytics() => GameHost.RegisterStaticReset(static () =>
    {
        RemoteConfigABGroup = string.Empty;
        LogEnabled = true;
    });

    /// <summary>The A/B test group name attached to every app-metrics event; empty without a test.</summary>
    public static string RemoteConfigABGroup { get; set; } = string.Empty;

    /// <summary>Whether the trackers also write each event to the log; on until the manager starts, so the loading scene's steps are logged.</summary>
    public static bool LogEnabled { get; set; } = true;

    [MemberNotNullWhen(true, nameof(_mConfig), nameof(_mData), nameof(_mMeta))]
    private bool Started => _mConfig != null && _mData != null && _mMeta != null;

    /// <summary>The player's level number.</summary>
    private int Level => _mData!.TotalLevelsGained.Value + 1;

    private string ContinentName => _mMeta?.CurrentContinent.Value?.Name ?? "unknown";

    public void SetRemoteConfigABGroup(string abGroupName) => RemoteConfigABGroup = abGroupName ?? string.Empty;

    /// <summary>Takes the authored values.</summary>
    public void SetConfig(Configs.AnalyticsConfig config)
    {
        ArgumentNullException.ThrowIfNull(config);
        _attributionConfig = config.AttributionConfig;
        _logEnabled = config.LogEnabled;
        _appMetricsApiKey = config.AppMetricsApiKey;
    }

    protected override async Task ManagerInitialization()
    {
        LogEnabled = _logEnabled;
        if (await Managers.ResolveAsync<MConfig, MData, MMeta>() is not var (config, data, meta))
        {
            LogError("Couldn't initialize: the configuration, the player data and the economy are needed");
            AbortRegistration();
            return;
        }

        (_mConfig, _mData, _mMeta) = (config, data, meta);
        var services = GameServices.Current;
        if (config.Dev.EnableDevPanel)
        {
            LogEnabled = true;
            services.Attribution.SetDebugLogging(true);
            services.AdMediation.SetVerboseLogging(true);
            Log("App-metrics user profile id: " + (AppCore.AppLoader.UserId ?? string.Empty));
        }
        else
        {
            ClearProductAnalyticsDebugMode();
        }

        services.GameAnalytics.Initialise();
        services.GameAnalytics.AttachAdRevenue(services.AdMediation);
        services.AppMetrics.Activate(new AppMetricsSettings
        {
            ApiKey = _appMetricsApiKey,
            CrashReporting = true,
            SessionTimeoutSeconds = SESSION_TIMEOUT_SECONDS,
            LocationTracking = false,
            Logging = true,
            FirstActivationAsUpdate = false,
            DataSending = true,
            UserProfileId = AppCore.AppLoader.UserId,
        });

        // The attribution service starts once ad mediation has, a frame later.
        MAds.MediationSdkInitialised.Where(static ready => ready).Take(1).DelayFrame(1)
            .Subscribe(this, static (_, m) => m.InitAttribution())
            .AddTo(LifetimeDisposables);

        BindPlaytimeCounter();
        TryLogLowValueEvents();
        BindLevelProgressionEvents();
        data.FirstLaunch.Value = false;
    }

    protected override void OnManagerDisable() => (_mConfig, _mData, _mMeta) = (null, null, null);

    private static void ClearProductAnalyticsDebugMode()
    {
        var settings = GameHost.Require.Settings;
        if (!settings.HasKey(PRODUCT_ANALYTICS_DEBUG_MODE_KEY))
        {
            return;
        }

        settings.DeleteKey(PRODUCT_ANALYTICS_DEBUG_MODE_KEY);
        settings.DeleteKey(PRODUCT_ANALYTICS_DEBUG_EVENTS_KEY);
        settings.Save();
    }

    /// <summary>Ten seconds of real time per tick, paused or not, for as long as the main scene runs.</summary>
    private void BindPlaytimeCounter() =>
        Observable.Interval(TimeSpan.FromSeconds(PLAYTIME_TICK_SECONDS), LoopTiming.Time(TimeKind.Unscaled))
            .Subscribe(this, static (_, m) =>
            {
                if (m._mData != null)
                {
                    m._mData.TotalPlaytime.Value += PLAYTIME_TICK_SECONDS;
                }
            })
            .AddTo(LifetimeDisposables);

    /// <summary>Once per installation, at the first start of the main scene.</summary>
    private void TryLogLowValueEvents()
    {
        if (_mData!.FirstLaunch.Value)
        {
            ProductAnalyticsTracker.Track.FirstLaunchLowValues();
        }
    }

    /// <summary>Level 1 starts with the first continent of the installation; every level gained finishes one level and starts the next.</summary>
    private void BindLevelProgressionEvents()
    {
        var data = _mData!;
        if (data.FirstLaunch.Value)
        {
            _mMeta!.CurrentContinent.Where(static c => c != null).Take(1)
                .Subscribe(this, static (_, m) => m.TrackLevelStart(1))
                .AddTo(LifetimeDisposables);
        }

        data.TotalLevelsGained.Skip(1).Subscribe(this, static (gained, m) => m.OnLevelGained(gained + 1)).AddTo(LifetimeDisposables);
    }

    private void OnLevelGained(int level)
    {
        if (_mData is not { } data)
        {
            return;
        }

        var upgrades = data.TotalCityUpgradesCount.Value;
        var sinceStart = upgrades - data.OnLevelStartCityUpgradesCount.Value;
        data.OnLevelStartCityUpgradesCount.Value = upgrades;
        TrackLevelFinish(level - 1, sinceStart);
        TrackLevelStart(level);
    }

    private void TrackLevelStart(int level)
    {
        var data = _mData!;
        data.LastAreaOpenedPlaytime.Value = data.TotalPlaytime.Value;
        AppMetricsTracker.Track.LevelStart(level, data.TotalPlaytime.Value, ContinentName);
    }

    private void TrackLevelFinish(int level, int citiesUpgraded)
    {
        var data = _mData!;
        AppMetricsTracker.Track.LevelFinish(level, data.TotalPlaytime.Value - data.LastAreaOpenedPlaytime.Value, citiesUpgraded, ContinentName);
        AttributionTracker.Track.LevelComplete(level);
    }
}
