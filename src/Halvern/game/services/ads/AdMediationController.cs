using System.Globalization;
using Engine.Rendering;
using Engine.Scenes;
using Engine.Services;
using Engine.Services.Ads;
using Engine.Timing;
using Halvern.AppCore;
using Orlick.Core.Extensions;
using Orlick.Core.UI;
using Orlick.Utilities;
using R3;
using Skellan.UI;

namespace Halvern.AppManagers.Ads;

/// <summary>
/// The game's bridge to the ad-mediation service for rewarded ads, interstitials and the banner. It finishes
/// the service's start in the main scene, settles its own consent question, raises
/// <see cref="MAds.MediationSdkInitialised"/>, loads rewarded ads first and the banner and interstitials after
/// them, reloads after every show and retries failed loads. The ads manager on the same object drives it
/// through its commands and hears it through its notifications.
/// </summary>
public sealed partial class AdMediationController : Behaviour
{
    /// <summary>The stored answer to the controller's consent question.</summary>
    public const string GDPR_KEY = "GDRP";

    public const float FIRST_REWARDED_AD_CHECK_INTERVAL = 0.1f;

    // Authored.
    internal bool _logEnabled;
    internal bool _openDebugWindowOnStart;
    internal bool _showGdpr;
    internal string _androidSdkKey = string.Empty;
    internal string _androidInterstitialAdUnitId = string.Empty;
    internal string _androidRewardedAdUnitId = string.Empty;
    internal string _androidBannerAdUnitId = string.Empty;
    internal BannerPosition _bannerPosition = BannerPosition.BottomCenter;
    internal float _firstRewardedAdWaitTimeout = 10f;

    /// <summary>Seconds of real time from enabling that the launch waits for the service's start.</summary>
    internal float _sdkInitTimeout = 10f;

    private readonly ReactiveProperty<bool> _initialized = new(false);
    private readonly ReactiveProperty<bool> _bannerIsActive = new(false);
    private readonly CompositeDisposable _lifetime = new();
    private readonly SerialDisposable _firstRewardedPoll = new();
    private readonly CancellationTokenSource _lifetimeCancellation = new();
    private IAdMediation? _sdk;
    private string _sdkKey = string.Empty;
    private string _interstitialAdUnitId = string.Empty;
    private string _rewardedAdUnitId = string.Empty;
    private string _bannerAdUnitId = string.Empty;
    private int _interstitialLoadRetryAttempt;
    private int _rewardedLoadRetryAttempt;
    private bool _shouldGetReward;
    private bool _bannerIsLoaded;
    private bool _bannerShouldBeShown;

    // The loading scene asks the service to start too, so more than one start notification may come;
    // only the first starts the ads.
    private bool _initStarted;
    private bool _sdkWaitStarted;
    private bool _sdkEventsAttached;
    private bool _rewardedStarted;
    private bool _interstitialStarted;
    private bool _bannerStarted;
    private int _firstRewardedPollIndex;
    private int _firstRewardedPollLimit;

    /// <summary>False until the consent question is settled and ad loading begins; never lowered.</summary>
    public ReadOnlyReactiveProperty<bool> Initialized => _initialized;

    public ReactiveCommand ShowRewardedAd { get; } = new();

    public ReactiveCommand RequestRewardedAdLoad { get; } = new();

    /// <summary>The service has displayed a rewarded ad.</summary>
    public ReactiveCommand RewardedAdShown { get; } = new();

    /// <summary>A rewarded ad was closed; carries whether its reward was earned before that.</summary>
    public ReactiveCommand<bool> RewardedAdHidden { get; } = new();

    public ReactiveCommand ShowInterstitialAd { get; } = new();

    public ReactiveCommand RequestInterstitialAdLoad { get; } = new();

    public ReactiveCommand InterstitialAdShown { get; } = new();

    public ReactiveCommand InterstitialAdHidden { get; } = new();

    /// <summary>A rewarded ad or an interstitial failed to display.</summary>
    public ReactiveCommand AdFailedToDisplay { get; } = new();

    public ReactiveCommand ShowBannerAd { get; } = new();

    public ReactiveCommand HideBannerAd { get; } = new();

    public ReactiveCommand<Color> SetBannerBackground { get; } = new();

    /// <summary>The banner is on screen; every show and hide notifies, even when the value stays the same.</summary>
    public ReadOnlyReactiveProperty<bool> BannerIsActive => _bannerIsActive;

    public bool RewardedAdIsAvailable => IsReady(AdKind.Rewarded, _rewardedAdUnitId);

    public bool InterstitialAdIsAvailable => IsReady(AdKind.Interstitial, _interstitialAdUnitId);

    public BannerPosition BannerPosition => _bannerPosition;

    /// <summary>Asks the service for a rewarded ad, in the next update.</summary>
    public void LoadRewarded() => NextUpdate(static c =>
    {
        c.Log("Loading rewarded ad");
        c._sdk!.Load(AdKind.Rewarded, c._rewardedAdUnitId);
    });

    /// <summary>Asks the service for an interstitial, in the next update.</summary>
    public void LoadInterstitial() => NextUpdate(static c =>
    {
        c.Log("Loading interstitial ad");
        c._sdk!.Load(AdKind.Interstitial, c._interstitialAdUnitId);
    });

    protected override void OnCreated() => _initialized.Value = false;

    protected override void OnEnabled()
    {
        if (_initialized.Value)
        {
            return;
        }

        _sdkKey = _androidSdkKey ?? string.Empty;
        _interstitialAdUnitId = _androidInterstitialAdUnitId ?? string.Empty;
        _rewardedAdUnitId = _androidRewardedAdUnitId ?? string.Empty;
        _bannerAdUnitId = _androidBannerAdUnitId ?? string.Empty;
        _bannerIsActive.Value = false;
        _bannerIsLoaded = false;
        _bannerShouldBeShown = false;

        _sdk = GameServices.Current.AdMediation;
        _sdk.Initialised -= OnSdkInitialised;
        _sdk.Initialised += OnSdkInitialised;
        _sdk.SetSdkKey(_sdkKey);
        _sdk.Initialise();
        _sdk.SetUserId(AppLoader.UserId);
        if (!_sdkWaitStarted)
        {
            _sdkWaitStarted = true;
            WaitForSdkStart().RunParallel();
        }
    }

    protected override void OnDestroyed()
    {
        DetachSdkEvents();

        // Cancelled, not disposed: a notification already on its way still asks for its token.
        _lifetimeCancellation.Cancel();
        _firstRewardedPoll.Dispose();
        _lifetime.Dispose();
    }

    private bool IsReady(AdKind kind, string adUnitId) =>
        _initialized.Value && adUnitId.Length > 0 && _sdk != null && _sdk.IsReady(kind, adUnitId);

    /// <summary>Without the service's start the launch would wait for ever: after the time-out it goes on with ads unavailable.</summary>
    private async Task WaitForSdkStart()
    {
        await GameTask.Delay(_sdkInitTimeout, TimeKind.Real, _lifetimeCancellation.Token);
        if (_initStarted)
        {
            return;
        }

        Engine.Log.Warning(
            string.Format(
                CultureInfo.InvariantCulture,
                "[{0}]: The ad service did not report its start within {1} s; the game goes on with ads unavailable until it does",
                nameof(AdMediationController),
                _sdkInitTimeout),
            this);
        MAds.MediationSdkInitialised.Value = true;
    }

    private void InitStart(MediationStartInfo configuration)
    {
        if (_initStarted)
        {
            return;
        }

        _initStarted = true;
        Log("Initialization started");
        if (_openDebugWindowOnStart)
        {
            _sdk!.ShowMediationDebugger();
        }

        if (!_showGdpr || Prefs.GetBool(GDPR_KEY))
        {
            InitFinish();
        }
        else if (configuration.ConsentDialog == ConsentDialogState.DoesNotApply)
        {
            AcceptConsent();
        }
        else
        {
            ShowGdprWindow();
        }
    }

    /// <summary>Ads, and with them the game's launch, wait until the player accepts; the popup has no other way out.</summary>
    private void ShowGdprWindow()
    {
        UIM.ShowPanel<UIPGdrp>(true).RunParallel();
        UIM.FadeOut(1f).RunParallel();
        Events.GDPRAccepted.Take(1).Subscribe(this, static (_, c) => c.AcceptConsent()).AddTo(_lifetime);
    }

    private void AcceptConsent()
    {
        Prefs.SetBool(GDPR_KEY, true);
        _sdk!.SetHasUserConsent(true);
        InitFinish();
    }

    private void InitFinish()
    {
        if (_rewardedAdUnitId.Length > 0)
        {
            InitRewardedAds();
        }

        // A banner asked for before it exists is remembered until it is created.
        ShowBannerAd.Subscribe(this, static (_, c) => c._bannerShouldBeShown = true).AddTo(_lifetime);
        HideBannerAd.Subscribe(this, static (_, c) => c._bannerShouldBeShown = false).AddTo(_lifetime);
        _initialized.Value = true;
        MAds.MediationSdkInitialised.Value = true;

        // Rewarded ads load first; the banner and interstitials start once one is ready or the wait is over.
        _firstRewardedPollLimit = (int)(_firstRewardedAdWaitTimeout / FIRST_REWARDED_AD_CHECK_INTERVAL);
        _firstRewardedPollIndex = 0;
        _firstRewardedPoll.Disposable = Observable
            .Interval(TimeSpan.FromSeconds(FIRST_REWARDED_AD_CHECK_INTERVAL), LoopTiming.Time(TimeKind.Scaled))
            .Subscribe(this, static (_, c) => c.PollFirstRewarded());
        Log("Initialization finished");
    }

    private void PollFirstRewarded()
    {
        var index = _firstRewardedPollIndex++;
        if (!RewardedAdIsAvailable && index < _firstRewardedPollLimit)
        {
            return;
        }

        _firstRewardedPoll.Disposable = null;
        if (_bannerAdUnitId.Length > 0)
        {
            InitBannerAds();
        }

        if (_interstitialAdUnitId.Length > 0)
        {
            InitInterstitialAds();
        }
    }

    private void InitRewardedAds()
    {
        _rewardedStarted = true;
        AttachSdkEvents();
        LoadRewarded();
        ShowRewardedAd.Subscribe(this, static (_, c) =>
        {
            c.Log("Trying to show rewarded ad");
            c._shouldGetReward = false;
            c._sdk!.Show(AdKind.Rewarded, c._rewardedAdUnitId);
        }).AddTo(_lifetime);
        RequestRewardedAdLoad.Subscribe(this, static (_, c) => c.LoadRewarded()).AddTo(_lifetime);
    }

    private void InitInterstitialAds()
    {
        _interstitialStarted = true;
        AttachSdkEvents();
        LoadInterstitial();
        ShowInterstitialAd.Subscribe(this, static (_, c) =>
        {
            c.Log("Trying to show interstitial ad");
            c._sdk!.Show(AdKind.Interstitial, c._interstitialAdUnitId);
        }).AddTo(_lifetime);
        RequestInterstitialAdLoad.Subscribe(this, static (_, c) => c.LoadInterstitial()).AddTo(_lifetime);
    }

    private void InitBannerAds()
    {
        _bannerStarted = true;
        AttachSdkEvents();
        _sdk!.CreateBanner(_bannerAdUnitId, _bannerPosition);
        _sdk.SetBannerExtraParameter(_bannerAdUnitId, "adaptive_banner", "false");
        _sdk.SetBannerExtraParameter(_bannerAdUnitId, "ad_refresh_seconds", "10");
        _sdk.StartBannerAutoRefresh(_bannerAdUnitId);
        SetBannerBackground.Subscribe(this, static (color, c) =>
        {
            c.Log(string.Format(CultureInfo.InvariantCulture, "Setting banner ad background color to {0}", color));
            c._sdk!.SetBannerBackgroundColor(c._bannerAdUnitId, color);
        }).AddTo(_lifetime);
        ShowBannerAd.Subscribe(this, static (_, c) =>
        {
            c.Log("Trying to show banner ad");
            c._bannerShouldBeShown = true;
            c._sdk!.ShowBanner(c._bannerAdUnitId);
            if (c._bannerIsLoaded)
            {
                c._bannerIsActive.OnNext(true);
            }
        }).AddTo(_lifetime);
        HideBannerAd.Subscribe(this, static (_, c) =>
        {
            c.Log("Hiding banner ad");
            c._bannerShouldBeShown = false;
            c._sdk!.HideBanner(c._bannerAdUnitId);
            c._bannerIsActive.OnNext(false);
        }).AddTo(_lifetime);
        if (_bannerShouldBeShown)
        {
            ShowBannerAd.Execute(Unit.Default);
        }
    }

    /// <summary>Runs the loader again after 2, 4, then 8 s of scaled time for every further failure in a row.</summary>
    private void RetryLoad(ref int attempt, Action<AdMediationController> load)
    {
        attempt++;
        Delayed(load, Math.Pow(2, Math.Min(3, attempt))).RunParallel();
    }

    private async Task Delayed(Action<AdMediationController> action, double seconds)
    {
        await GameTask.Delay(seconds, TimeKind.Scaled, _lifetimeCancellation.Token);
        action(this);
    }

    private void NextUpdate(Action<AdMediationController> action) => AfterNextUpdate(action).RunParallel();

    private async Task AfterNextUpdate(Action<AdMediationController> action)
    {
        await GameTask.NextFrame(_lifetimeCancellation.Token);
        action(this);
    }

    private void TrackAdRevenueEvent(string adUnitId, AdInfo adInfo) =>
        Orlick.Core.ManagersCore.Managers.Resolve<MAnalytics>()?.TrackAdRevenue(adUnitId, adInfo);

    private void Log(string message)
    {
        if (_logEnabled)
        {
            Engine.Log.Info("[" + nameof(AdMediationController) + "]: " + message);
        }
    }
}
