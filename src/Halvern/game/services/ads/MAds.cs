using Engine;
using Engine.Rendering;
using Engine.Services.Ads;
using Engine.Timing;
using Halvern.AppManagers.Ads;
using Orlick.Core.ManagersCore;
using Orlick.Modules.Network;
using R3;

namespace Halvern.AppManagers;

/// <summary>
/// How the whole game asks for ads. Reward screens ask for a rewarded ad by placement and get a yes or a
/// no (a held Skip-It is spent instead of an ad); the pacing asks for interstitials, which screens can
/// hold off by id; the banner is kept on screen. It tells the game when an ad starts and ends and drives
/// the mediation controller on its own scene object. The no-ads state removes interstitials and the banner,
/// never rewarded ads.
/// </summary>
public sealed partial class MAds : Manager<MAds>
{
    private const float READY_POLL_PERIOD = 1f;
    private const float NOT_READY_POLL_PERIOD = 0.1f;
    private const float BANNER_ACTIVATION_RETRY_SECONDS = 5f;

    // Authored.
    internal bool _logEnabled;
    internal bool _enableBannerOnStart;

    /// <summary>Seconds of real time a shown ad may take to report its end before it counts as failed.</summary>
    internal float _showAdTimeout = 120f;

    private readonly ReactiveProperty<bool> _adsEnabled = new(false);
    private readonly ReactiveProperty<bool> _isInterstitialAdsTemporaryDisabled = new(false);
    private readonly List<int> _interstitialAdsTemporaryDisabledForIds = new();
    private readonly CompositeDisposable _bannerActivationDisposable = new();
    private AdMediationController? _adMediatorController;
    private ReadOnlyReactiveProperty<bool> _bannerIsActive = new ReactiveProperty<bool>(false);
    private BannerPosition _bannerPosition = BannerPosition.BottomCenter;
    private float _lastShownAdTime;
    private float _lastShownAdDurationTimer;
    private int _lastGrantedId = -1;
    private float _readyPollAccumulator;
    private MConfig? _mConfig;
    private MData? _mData;
    private MGameMode? _mGameMode;
    private MNetwork? _mNetwork;

    static MAds() => GameHost.RegisterStaticReset(static () => MediationSdkInitialised.Value = false);

    /// <summary>False until the mediation controller has started (or given up waiting for the service); never lowered.</summary>
    public static ReactiveProperty<bool> MediationSdkInitialised { get; } = new();

    /// <summary>An ad is starting: once when the show is asked for, once more when the service has displayed it.</summary>
    public ReactiveCommand<AdType> AdStarted { get; } = new();

    /// <summary>A rewarded ad or an interstitial is being shown.</summary>
    public ReactiveProperty<bool> AdInProgress { get; } = new(false);

    public ReactiveCommand<ShowedAdData> AdShowedSuccessfully { get; } = new();

    public ReactiveCommand<AdType> AdFailedToShow { get; } = new();

    /// <summary>Asks the controller for one more ad of that kind.</summary>
    public ReactiveCommand<AdType> RequestAdLoad { get; } = new();

    /// <summary>For buttons: a rewarded ad can be shown now; polled every 0.1 s while false and every 1 s while true.</summary>
    public ReactiveProperty<bool> RewardedAdIsReadyRx { get; } = new(false);

    /// <summary>Set by the countdown panel before an interstitial while it is open; rewarded ads are refused meanwhile.</summary>
    public ReactiveProperty<bool> InterstitialWithTimerIsInProgress { get; } = new(false);

    public ReactiveProperty<bool> HasAvailableSkipIt { get; } = new(false);

    public bool AdsEnabled => _adsEnabled.Value;

    public bool RewardedAvailable => IsRewardedAdAvailable();

    public bool InterstitialAvailable => _adMediatorController?.InterstitialAdIsAvailable ?? false;

    public float LastShownAdTime => _lastShownAdTime;

    public ReadOnlyReactiveProperty<bool> IsInterstitialAdsTemporaryDisabled => _isInterstitialAdsTemporaryDisabled;

    public ReadOnlyReactiveProperty<bool> BannerIsActive => _bannerIsActive;

    public BannerPosition BannerPosition => _bannerPosition;

    public bool IsRewardedAdAvailable() => _adMediatorController?.RewardedAdIsAvailable ?? false;

    public void ShowBanner()
    {
        if (AdsEnabled)
        {
            _adMediatorController?.ShowBannerAd.Execute(Unit.Default);
        }
    }

    public void HideBanner() => _adMediatorController?.HideBannerAd.Execute(Unit.Default);

    public void SetBannerBackgroundColor(Color color) => _adMediatorController?.SetBannerBackground.Execute(color);

    /// <summary>Refused while the no-ads product is owned or the developer switch keeps ads off.</summary>
    public void EnableAds()
    {
        if (_mData?.NoAdsPurchased.Value == true || _mConfig?.Dev.DisableAds == true)
        {
            return;
        }

        _adsEnabled.Value = true;
    }

    public void DisableAds() => _adsEnabled.Value = false;

    /// <summary>A hold-off id that no other screen has: -1, then -2, -3 …</summary>
    public int GetInterstitialTemporaryDisableId() => _lastGrantedId--;

    public void TemporaryDisableAdsWithId(int id)
    {
        if (!_interstitialAdsTemporaryDisabledForIds.Contains(id))
        {
            _interstitialAdsTemporaryDisabledForIds.Add(id);
            _isInterstitialAdsTemporaryDisabled.Value = true;
        }
    }

    public void ResumeAdsForId(int id)
    {
        if (_interstitialAdsTemporaryDisabledForIds.Remove(id))
        {
            _isInterstitialAdsTemporaryDisabled.Value = _interstitialAdsTemporaryDisabledForIds.Count > 0;
        }
    }

    public void OptionalLog(string? message)
    {
        if (_logEnabled)
        {
            Log(message ?? string.Empty);
        }
    }

    protected override async Task ManagerInitialization()
    {
        _lastShownAdTime = GameTime.RealtimeSinceStartup;
        _lastGrantedId = -1;
        _adMediatorController = GetComponent<AdMediationController>();
        if (_adMediatorController == null)
        {
            LogError("No ad-mediation controller on the ads manager's object; ads stay off");
            AbortRegistration();
            return;
        }

        _bannerIsActive = _adMediatorController.BannerIsActive;
        _bannerPosition = _adMediatorController.BannerPosition;
        _adMediatorController.InterstitialAdShown.Subscribe(this, static (_, m) => m.AdStarted.Execute(AdType.Interstitial)).AddTo(LifetimeDisposables);
        _adMediatorController.RewardedAdShown.Subscribe(this, static (_, m) => m.AdStarted.Execute(AdType.Rewarded)).AddTo(LifetimeDisposables);

        _mConfig = await Managers.ResolveAsync<MConfig>();
        _mData = await Managers.ResolveAsync<MData>();
        _mGameMode = await Managers.ResolveAsync<MGameMode>();
        _mNetwork = await Managers.ResolveAsync<MNetwork>();
        if (_mConfig == null || _mData == null || _mGameMode == null || _mNetwork == null)
        {
            LogError("Couldn't initialize: the configuration, player data, game mode and network are needed");
            AbortRegistration();
            return;
        }

        if (!(_showAdTimeout > 0))
        {
            LogWarning($"A show time-out of {_showAdTimeout} s is no wait; 120 s are used");
            _showAdTimeout = 120f;
        }

        _adsEnabled.Value = !_mConfig.Dev.DisableAds && !_mData.NoAdsPurchased.Value;
        if (_enableBannerOnStart)
        {
            WaitForInitAndActivateBanner();
        }

        _bannerIsActive.Where(static active => active).Take(1)
            .Subscribe(static _ => Managers.Resolve<MAnalytics>()?.TrackAdWatch("banner", "game_start", true))
            .AddTo(LifetimeDisposables);
        _mData.NoAdsPurchased.Where(static owned => owned).Subscribe(this, static (_, m) =>
        {
            m.DisableAds();
            m.HideBanner();
        }).AddTo(LifetimeDisposables);
        _mData.SkipIts.Subscribe(this, static (count, m) => m.HasAvailableSkipIt.Value = count > 0).AddTo(LifetimeDisposables);
        RequestAdLoad.Subscribe(this, static (type, m) => m.RequestLoad(type)).AddTo(LifetimeDisposables);
        StartRewardedReadyPolling();
    }

    /// <summary>The banner activation and its retry end with the manager's lifetime.</summary>
    protected override void OnManagerDisable() => _bannerActivationDisposable.Clear();

    private void RequestLoad(AdType adType)
    {
        switch (adType)
        {
            case AdType.Rewarded:
                _adMediatorController!.RequestRewardedAdLoad.Execute(Unit.Default);
                break;
            case AdType.Interstitial:
                _adMediatorController!.RequestInterstitialAdLoad.Execute(Unit.Default);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(adType), adType, null);
        }
    }

    /// <summary>A newly loaded ad shows on the buttons within 0.1 s, a used one within 1 s, and at once when the Skip-Its run out or come.</summary>
    private void StartRewardedReadyPolling()
    {
        RewardedAdIsReadyRx.Value = IsRewardedAdAvailable();
        Observable.EveryUpdate().Subscribe(this, static (_, m) => m.PollRewardedReady()).AddTo(LifetimeDisposables);
        _mData!.SkipIts.Select(static count => count <= 0).DistinctUntilChanged().Subscribe(this, static (_, m) =>
        {
            m._readyPollAccumulator = 0;
            m.RewardedAdIsReadyRx.Value = m.IsRewardedAdAvailable();
        }).AddTo(LifetimeDisposables);
    }

    private void PollRewardedReady()
    {
        _readyPollAccumulator += GameTime.DeltaTime;
        if (_readyPollAccumulator < (RewardedAdIsReadyRx.Value ? READY_POLL_PERIOD : NOT_READY_POLL_PERIOD))
        {
            return;
        }

        _readyPollAccumulator = 0;
        RewardedAdIsReadyRx.Value = IsRewardedAdAvailable();
    }

    /// <summary>Shows the banner once the controller has started, and asks again every 5 s until it is on screen.</summary>
    private void WaitForInitAndActivateBanner()
    {
        if (!AdsEnabled)
        {
            return;
        }

        _bannerActivationDisposable.Clear();
        _adMediatorController!.Initialized.Where(static started => started).Take(1).Subscribe(this, static (_, m) =>
        {
            m.ShowBanner();
            if (m._bannerIsActive.CurrentValue)
            {
                return;
            }

            Observable.Interval(TimeSpan.FromSeconds(BANNER_ACTIVATION_RETRY_SECONDS), LoopTiming.Time(TimeKind.Scaled)).Subscribe(m, static (_, m) =>
            {
                if (m._bannerIsActive.CurrentValue)
                {
                    m._bannerActivationDisposable.Clear();
                    return;
                }

                m.ShowBanner();
            }).AddTo(m._bannerActivationDisposable);
        }).AddTo(_bannerActivationDisposable);
    }
}
