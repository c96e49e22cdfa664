/*
 * Fills Data with the assets' defaults, then runs the remote start-up without holding up the
 * manager's own initialization. RemoteStartUp sets ClientStartUp, which checks dependencies,
 * fetches and applies, against TimeOutWatch. The two share _remoteDataInitialized: whichever ends
 * first raises it, and ClientStartUp looks at it before touching Data, so values do not change
 * once consumers have been told they are final.
 */
using System.Globalization;
using Engine.Services;
using Engine.Services.Remote;
using Engine.Timing;
using Orlick.Core.Extensions;
using Orlick.Core.ManagersCore;
using R3;

namespace Halvern.AppManagers;

/// <summary>
/// Tunable values from the remote-configuration service over the assets' defaults. The values become
/// final once per launch: when fetched values are applied, when fetching fails, or after a time-out,
/// whichever is first; consumers wait for <see cref="RemoteDataInitialized"/>, never for the network.
/// </summary>
public sealed class MRemoteConfig : Manager<MRemoteConfig>, IRemoteConfigSource
{
    /// <summary>
    /// Longer than the 10 s fetch time-out, which leaves 5 s for the dependency check and the other
    /// steps before a slow fetch loses to the time-out.
    /// </summary>
    public const float REMOTE_DATA_INIT_TIMEOUT_SECONDS = 15f;

    private const int FETCH_TIMEOUT_MILLISECONDS = 10_000;
    /// <summary>
    /// 3,600,000 ms is one hour.
    /// </summary>
    private const int MINIMUM_FETCH_INTERVAL_MILLISECONDS = 3_600_000;

    private readonly ReactiveProperty<bool> _remoteDataInitialized = new(false);
    private MConfig? _mConfig;
    private IRemoteConfig? _remoteConfig;

    public RemoteData Data { get; } = new();

    /// <summary>Fetched values were applied before the time-out.</summary>
    public bool IsRemoteDataLoaded { get; private set; }

    /// <summary>The remote A/B group ("test:group"), empty when there is none.</summary>
    public string ABGroup => Data.ABGroup;

    /// <summary>Yields once when the values are final (at once for a late subscriber), then completes.</summary>
    public Observable<Unit> RemoteDataInitialized =>
        _remoteDataInitialized.Where(static initialized => initialized).Take(1).Select(static _ => Unit.Default);

    protected override async Task ManagerInitialization()
    {
        _remoteDataInitialized.Value = false;
        _mConfig = await Managers.ResolveAsync<MConfig>();
        if (_mConfig == null)
        {
            LogError("MConfig is not available; remote config stays off");
            // Raised on failure too, or consumers would wait forever; Data then still holds the
            // zeros and false values it was constructed with.
            _remoteDataInitialized.Value = true;
            return;
        }

        // Must come before any path that raises the flag from here on, because consumers read Data
        // as soon as it is raised.
        Data.InitWithDefaultsValues(_mConfig);
        if (_mConfig.Dev.DisableRemoteConfig)
        {
            _remoteDataInitialized.Value = true;
            return;
        }

        RemoteStartUp().RunParallel();
    }

    private async Task RemoteStartUp()
    {
        // Started first so that the time-out covers the whole client start-up, not just the fetch.
        TimeOutWatch().RunParallel();
        try
        {
            if (!await ClientStartUp())
            {
                LogError("Remote config initialization failed");
            }
        }
        catch (Exception e)
        {
            LogError("Remote config initialization failed with exception: " + e);
        }

        // Reached after success, failure and exception alike. If the time-out has already raised
        // the flag, setting the same value again notifies nobody.
        _remoteDataInitialized.Value = true;
    }

    private async Task TimeOutWatch()
    {
        await GameTask.Delay(REMOTE_DATA_INIT_TIMEOUT_SECONDS, TimeKind.Real);
        if (!_remoteDataInitialized.Value)
        {
            LogError(string.Format(CultureInfo.InvariantCulture, "Remote config initialization timed out after {0} s, default values are used", REMOTE_DATA_INIT_TIMEOUT_SECONDS));
            _remoteDataInitialized.Value = true;
        }
    }

    private async Task<bool> ClientStartUp()
    {
        var service = GameServices.Current.RemoteConfig;
        var status = await service.CheckDependenciesAsync();
        if (status == RemoteDependencyStatus.Available)
        {
            await SetAnalyticsUserProperties();
            await InstallDefaultsAndFetch(service);
        }
        else
        {
            LogError(string.Format(CultureInfo.InvariantCulture, "Could not resolve remote config dependencies: {0}; the remote config service cannot be used", status));
        }

        // The field is set only by InstallDefaultsAndFetch, so null here means the dependency
        // check did not pass.
        if (_remoteConfig == null)
        {
            return false;
        }

        // The time-out can fire during any of the awaits above. No await stands between this check
        // and the update, so late values are dropped whole rather than half applied.
        if (_remoteDataInitialized.Value)
        {
            LogError("Remote config values arrived after the initialization timeout and were ignored");
            return false;
        }

        // A failed fetch gets here as well, since InstallDefaultsAndFetch only logs it. The values
        // are then those the service already holds, and a key it lacks keeps its default.
        Data.UpdateWithRemoteValues(_remoteConfig);
        IsRemoteDataLoaded = true;
        GameClock.IsTamperProtectionEnabled = Data.FeaturesToggles.ClockTamperProtectionEnabled;
        Log("Remote config is ready");
        return true;
    }

    private async Task SetAnalyticsUserProperties()
    {
        var analytics = GameServices.Current.ProductAnalytics;
        if (analytics == null)
        {
            return;
        }

        var data = await Managers.ResolveAsync<MData>();
        if (data != null)
        {
            analytics.SetUserProperty("media_source", data.GetUserProperty("media_source", "organic"));
            analytics.SetUserProperty("campaign", data.GetUserProperty("campaign", "None"));
        }

        // The id itself is not used, and a failure is caught here so that it cannot stop the fetch
        // that follows.
        try
        {
            await analytics.GetSessionIdAsync();
        }
        catch (Exception e)
        {
            LogError("Could not get the analytics session id: " + e.Message);
        }
    }

    private async Task InstallDefaultsAndFetch(IRemoteConfig service)
    {
        _remoteConfig = service;

        // The local defaults live in Data; the service only needs to know of none.
        await _remoteConfig.SetDefaultsAsync(new Dictionary<string, object?>());
        Log("Fetching remote config data...");
        // A build with the developer panel asks for no minimum interval, so changed values can be
        // fetched at once. _mConfig is set by now, as initialization returns early without it.
        var interval = _mConfig!.Dev.EnableDevPanel ? 0 : MINIMUM_FETCH_INTERVAL_MILLISECONDS;
        await _remoteConfig.SetSettingsAsync(new RemoteConfigSettings(TimeSpan.FromMilliseconds(FETCH_TIMEOUT_MILLISECONDS), TimeSpan.FromMilliseconds(interval)));
        try
        {
            if (await _remoteConfig.FetchAndActivateAsync())
            {
                Log(string.Format(CultureInfo.InvariantCulture, "Remote data loaded and ready (last fetch time {0})", _remoteConfig.LastFetchTime));
            }
            else
            {
                Log("Could not load remote data");
            }
        }
        catch (Exception)
        {
            LogError("Error fetching remote data");
        }
    }
}
