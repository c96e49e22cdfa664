using Engine.Services;
using Engine.Services.AudioAds;
using Engine.Timing;
using Halvern.Configs;
using Orlick.Core.ManagersCore;
using Pavlet;
using R3;

namespace Halvern.AppManagers;

/// <summary>
/// Audio ads: one icon ad, allowed only once the interstitial pacing switches them on. The icon first comes
/// after a delay, then at an interval after each close, later again after an interstitial, never while a
/// visual ad plays, and at most a fixed number of times a run. Nothing starts when ads are off.
/// </summary>
public sealed class MAudioAds : Manager<MAudioAds>
{
    private const float TIMER_STEP_SECONDS = 1f;

    // Authored.
    internal AudioAdsConfig config = new();

    private readonly CompositeDisposable _timerDisposable = new();
    private MData? _mData;
    private MConfig? _mConfig;
    private MAds? _mAds;
    private IAudioAds? _sdk;
    private int _iconShowCounter;
    private float _iconTimerLastTime;
    private float _iconTimer;
    private bool _adsEnabled;
    private bool _isShowingIcon;

    /// <summary>Seconds left before the icon may show; it counts down only while showing is allowed.</summary>
    internal float IconTimer => _iconTimer;

    /// <summary>Icon ads closed in this run.</summary>
    internal int IconShowCounter => _iconShowCounter;

    /// <summary>Allows icon ads from now on; they stay off until the first call.</summary>
    public void EnableAds() => _adsEnabled = true;

    protected override async Task ManagerInitialization()
    {
        _mData = await Managers.ResolveAsync<MData>();
        _mConfig = await Managers.ResolveAsync<MConfig>();
        _mAds = await Managers.ResolveAsync<MAds>();
        if (_mData == null || _mConfig == null || _mAds == null)
        {
            LogError("Couldn't initialize: the player data, configuration and ads manager are needed");
            AbortRegistration();
            return;
        }

        if (_mData.NoAdsPurchased.Value || _mConfig.Dev.DisableAds)
        {
            return;
        }

        _sdk = GameServices.Current.AudioAds;
        _sdk.Initialised += OnSdkInitialised;
        _sdk.InitialisationFailed += OnSdkInitialisationFailed;
        _sdk.Initialise(config.AppKey);

        // The consent flow has finished in the loading scene; a later change reaches the service next start.
        _sdk.SetConsent(UserConsentManager.TryGetInstance(out var consent) && consent.GdprConsent);
        _mAds.AdShowedSuccessfully.Subscribe(this, static (shown, m) => m.AddIconTimerDelayAfterInterstitialAd(shown)).AddTo(LifetimeDisposables);
        _mData.NoAdsPurchased.Where(static owned => owned).Take(1).Subscribe(this, static (_, m) => m.OnNoAdsPurchase()).AddTo(LifetimeDisposables);
    }

    protected override void OnManagerDisable()
    {
        _timerDisposable.Clear();
        if (_sdk == null)
        {
            return;
        }

        _sdk.Initialised -= OnSdkInitialised;
        _sdk.InitialisationFailed -= OnSdkInitialisationFailed;
        _sdk.AvailabilityChanged -= OnSdkAvailabilityChanged;
        _sdk.ShowFailed -= OnSdkShowFailed;
        _sdk.Closed -= OnSdkClosed;
    }

    protected override void OnApplicationPause(bool paused) => _sdk?.SetPaused(paused);

    private static IconAnchor Anchor(AudioAdsIconPosition position) => position switch
    {
        AudioAdsIconPosition.TopLeft => IconAnchor.TopLeft,
        AudioAdsIconPosition.TopRight => IconAnchor.TopRight,
        AudioAdsIconPosition.BottomRight => IconAnchor.BottomRight,
        AudioAdsIconPosition.CenterLeft => IconAnchor.CenterLeft,
        AudioAdsIconPosition.CenterRight => IconAnchor.CenterRight,
        _ => IconAnchor.BottomLeft,
    };

    // The service may call back on any thread: every callback goes to the main loop first.
    private void OnSdkInitialised() => LoopTiming.Post(OnAudioSdkInitialized);

    private void OnSdkInitialisationFailed(int code, string message) => LoopTiming.Post(() => OnAudioSdkInitializeFailed(code, message));

    private void OnSdkAvailabilityChanged(AudioAdData data, bool available) => LoopTiming.Post(() =>
    {
        if (data.PlacementId == config.IconPlacementId)
        {
            OnIconAvailabilityChanged(available);
        }
    });

    private void OnSdkShowFailed(string placementId, AudioAdShowFailure reason, string description) => LoopTiming.Post(() =>
    {
        if (placementId == config.IconPlacementId)
        {
            OnIconShowFailed(reason, description);
        }
    });

    private void OnSdkClosed(string placementId, AudioAdCloseReason reason) => LoopTiming.Post(() =>
    {
        if (placementId == config.IconPlacementId)
        {
            OnIconClose(reason);
        }
    });

    private void OnAudioSdkInitialized()
    {
        if (IsDestroyed || _sdk == null)
        {
            return;
        }

        var placement = config.IconPlacementId;
        _sdk.CreateIconAd(placement);
        _sdk.SetIconPosition(placement, Anchor(config.IconPosition), config.IconOffset.X, config.IconOffset.Y);
        _sdk.SetIconSize(placement, config.IconSize);
        _sdk.AvailabilityChanged += OnSdkAvailabilityChanged;
        _sdk.ShowFailed += OnSdkShowFailed;
        _sdk.Closed += OnSdkClosed;
        OptionalLog("Audio icon ad created");
        StartIconTimer(config.IconFirstShowDelay);
    }

    private void OnAudioSdkInitializeFailed(int code, string message) =>
        LogError($"The audio-ads service failed to start: code {code}, {message}; no audio ads in this run");

    private void StartIconTimer(float seconds)
    {
        _timerDisposable.Clear();
        _iconTimerLastTime = GameTime.RealtimeSinceStartup;
        _iconTimer = seconds;

        // Steps of the unscaled clock; the time that counts is real time.
        Observable.Interval(TimeSpan.FromSeconds(TIMER_STEP_SECONDS), LoopTiming.Time(TimeKind.Unscaled))
            .Subscribe(this, static (_, m) => m.UpdateIconTimer())
            .AddTo(_timerDisposable);
    }

    private void UpdateIconTimer()
    {
        if (config.IconShowLimit != 0 && _iconShowCounter >= config.IconShowLimit)
        {
            _timerDisposable.Clear();
            OptionalLog("Audio icon ad show limit reached");
            return;
        }

        var now = GameTime.RealtimeSinceStartup;
        var elapsed = now - _iconTimerLastTime;
        _iconTimerLastTime = now;

        // Time that passes while showing is not allowed is dropped: the countdown pauses.
        if (!_adsEnabled || _mAds!.AdInProgress.Value || _isShowingIcon)
        {
            return;
        }

        if (_iconTimer > 0)
        {
            _iconTimer -= elapsed;
        }

        if (_iconTimer <= 0 && _sdk!.IsAvailable(config.IconPlacementId))
        {
            _isShowingIcon = true;
            _sdk.Show(config.IconPlacementId);
            OptionalLog("Showing audio icon ad");
        }
    }

    private void AddIconTimerDelayAfterInterstitialAd(ShowedAdData shownAd)
    {
        if (shownAd.Type != AdType.Interstitial)
        {
            return;
        }

        _iconTimer = Math.Max(_iconTimer, config.IconShowDelayAfterVisualAd);
        OptionalLog("Audio icon ad show delayed after visual ad shown");
    }

    private void OnIconClose(AudioAdCloseReason reason)
    {
        _iconShowCounter++;
        _iconTimer = config.IconShowInterval;
        _isShowingIcon = false;
        OptionalLog($"AdOnClose callback with reason: {reason}");
    }

    /// <summary>The countdown has run out already, so the icon is asked for again once it is available; a failure is not counted.</summary>
    private void OnIconShowFailed(AudioAdShowFailure reason, string description)
    {
        _isShowingIcon = false;
        OptionalLog($"Icon ad show failed with reason: {reason} and description {description}");
    }

    private void OnIconAvailabilityChanged(bool available) => OptionalLog($"Audio icon ad available: {available}");

    private void OnNoAdsPurchase()
    {
        _timerDisposable.Clear();
        _sdk?.Remove(config.IconPlacementId);
    }

    private void OptionalLog(string? message)
    {
        if (config.LogEnabled)
        {
            Log(message ?? string.Empty);
        }
    }
}
