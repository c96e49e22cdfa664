using Engine.Timing;
using Halvern.AppManagers;
using Halvern.Configs;
using Halvern.UI;
using Orlick.Core.ECS;
using Orlick.Core.Extensions;
using Orlick.Core.ManagersCore;
using Orlick.Core.UI;
using R3;

namespace Halvern.Systems;

/// <summary>
/// Paces interstitials in continent gameplay from the first level-up on: a cooldown counted in seconds of
/// game time, held just short of zero while anything holds interstitials off, then a short countdown panel
/// and the interstitial, after which its reward is offered. Ads from any path push the cooldown up; owning
/// no-ads stops the pacing for good.
/// </summary>
public sealed class SInterstitialAds : BaseSystem
{
    private const double TICK_SECONDS = 1;

    internal readonly ReactiveProperty<float> _adCooldown = new(0);
    private readonly CompositeDisposable _adsBindDisposables = new();
    private readonly CompositeDisposable _activeGameplayDisposables = new();
    private float _interstitialAdsInterval;
    private CoreConfig? _core;
    private MMeta? _mMeta;
    private MAds? _mAds;
    private MAudioAds? _mAudioAds;
    private MGameMode? _mGameMode;
    private UIPAdTimer? _adTimer;
    private UIPInterstitialAdReward? _interstitialAdReward;

    private float RetryDelay => _core!.InterstitialFailedRetryDelay;

    protected override async Task OnSystemEnable()
    {
        var config = await Managers.ResolveAsync<MConfig>();
        _mMeta = await Managers.ResolveAsync<MMeta>();
        _mAds = await Managers.ResolveAsync<MAds>();
        _mAudioAds = await Managers.ResolveAsync<MAudioAds>();
        var data = await Managers.ResolveAsync<MData>();
        _mGameMode = await Managers.ResolveAsync<MGameMode>();
        var remote = await Managers.ResolveAsync<MRemoteConfig>();
        _core = config?.Core;
        if (_core == null || _mMeta == null || _mAds == null || _mAudioAds == null || data == null || _mGameMode == null || remote == null)
        {
            LogError("A manager the interstitial pacing needs is not available; no interstitials are paced");
            return;
        }

        // Start-up waits for every system's set-up; the screens and remote data may come later, so the rest follows on its own.
        StartWhenReady(remote, data, Enabling).RunParallel();
    }

    private async Task StartWhenReady(MRemoteConfig remote, MData data, int enabling)
    {
        _adTimer = await UIM.ResolveUIEntityAsync<UIPAdTimer>();
        _interstitialAdReward = await UIM.ResolveUIEntityAsync<UIPInterstitialAdReward>();
        if (!IsCurrentEnabling(enabling))
        {
            return;
        }

        if (_adTimer == null || _interstitialAdReward == null)
        {
            LogError("The interstitial countdown or its reward popup is not available; no interstitials are paced");
            return;
        }

        remote.RemoteDataInitialized
            .Subscribe((System: this, Remote: remote, Data: data), static (_, c) => c.System.Start(c.Remote, c.Data))
            .AddTo(LifetimeDisposables);
    }

    private void Start(MRemoteConfig remote, MData data)
    {
        _interstitialAdsInterval = remote.Data.InterstitialAdsTimers.InterstitialAdsInterval;

        // The first attempt of a run comes after one full interval of counted gameplay.
        _adCooldown.Value = _interstitialAdsInterval;
        if (data.NoAdsPurchased.Value)
        {
            return;
        }

        Disposable.Create(this, static s =>
        {
            s._activeGameplayDisposables.Clear();
            s._adsBindDisposables.Clear();
        }).AddTo(LifetimeDisposables);
        _mGameMode!.CurrentGameMode
            .Select(static mode => mode == GameMode.ContinentGameplay)
            .Subscribe(this, static (inGameplay, s) => s.OnModeChange(inGameplay))
            .AddTo(_adsBindDisposables);
        data.NoAdsPurchased.Where(static owned => owned).Take(1).Subscribe(this, static (_, s) =>
        {
            s._activeGameplayDisposables.Clear();
            s._adsBindDisposables.Clear();
        }).AddTo(LifetimeDisposables);
    }

    private void OnModeChange(bool inGameplay)
    {
        _activeGameplayDisposables.Clear();
        if (!inGameplay)
        {
            return;
        }

        if (_mMeta!.CCLevelRx.Value > 0)
        {
            BindAds();
        }
        else
        {
            _mMeta.CCLevelRx.Where(static level => level > 0).Take(1)
                .Subscribe(this, static (_, s) => s.BindAds())
                .AddTo(_activeGameplayDisposables);
        }
    }

    private void BindAds()
    {
        BindInterstitialAds();
        _mAudioAds!.EnableAds();
    }

    private void BindInterstitialAds()
    {
        // A longer cooldown carried over from an earlier stretch of gameplay is kept.
        if (_adCooldown.Value <= RetryDelay)
        {
            _adCooldown.Value = RetryDelay;
        }

        // Only the crossing into zero attempts; a cooldown that stays there attempts no more.
        _adCooldown.Select(static cooldown => cooldown <= 0).DistinctUntilChanged().Where(static due => due)
            .Subscribe(this, static (_, s) => s.Attempt())
            .AddTo(_activeGameplayDisposables);
        _mAds!.AdShowedSuccessfully.Subscribe(this, static (ad, s) => s.AfterAd(ad)).AddTo(_activeGameplayDisposables);
        _mAds.AdFailedToShow.Where(static type => type == AdType.Interstitial).Subscribe(this, static (_, s) =>
        {
            s.Log("AdFailedToShow");
            s._adCooldown.Value = s.RetryDelay;
        }).AddTo(_activeGameplayDisposables);
        Observable.Interval(TimeSpan.FromSeconds(TICK_SECONDS), LoopTiming.Time(TimeKind.Scaled))
            .Subscribe(this, static (_, s) => s.Tick())
            .AddTo(_activeGameplayDisposables);
    }

    private void Tick()
    {
        var cooldown = _adCooldown.Value;
        if (cooldown <= 0)
        {
            return;
        }

        // Held off, the count stops above zero and below 2, and goes on from there once released.
        if (!_mAds!.IsInterstitialAdsTemporaryDisabled.CurrentValue || cooldown >= 2)
        {
            _adCooldown.Value = cooldown - 1;
        }
    }

    private void Attempt()
    {
        var timer = _adTimer!;
        if (timer.IsOpen.Value)
        {
            // Left at zero the cooldown would never cross into zero again.
            LogError("Ad event popup is already open");
            _adCooldown.Value = RetryDelay;
            return;
        }

        if (!_mAds!.InterstitialAvailable)
        {
            Log("Interstitial is not available");
            _adCooldown.Value = RetryDelay;
            return;
        }

        timer.Show().RunParallel();

        // The countdown belongs to the panel's time on screen: hidden early, the panel requests no interstitial.
        var countdown = new Countdown(this, timer);
        Observable.Timer(TimeSpan.FromSeconds(_core!.InterstitialAdsTimerShowDuration), LoopTiming.Time(TimeKind.Real))
            .Subscribe(countdown, static (_, c) => c.Elapse())
            .AddTo(timer.ShowtimeDisposables);
        Disposable.Create(countdown, static c => c.Close()).AddTo(timer.ShowtimeDisposables);
    }

    private void AfterAd(ShowedAdData ad)
    {
        Log("Any AdShowedSuccessfully");
        var interval = ad.Type == AdType.Rewarded ? _core!.InterstitialAdsAfterRewardedInterval : _interstitialAdsInterval;
        if (interval > _adCooldown.Value)
        {
            _adCooldown.Value = interval;
        }

        if (ad.Type == AdType.Interstitial
            && _mGameMode!.CurrentGameMode.Value == GameMode.ContinentGameplay
            && !_interstitialAdReward!.IsOpen.Value)
        {
            _interstitialAdReward.Show().RunParallel();
        }
    }

    private async Task RequestInterstitial(UIEntity timer)
    {
        var shown = await _mAds!.ShowInterstitialWithResult(string.Empty);
        timer.Hide().RunParallel();
        if (!shown)
        {
            _adCooldown.Value = RetryDelay;
        }
    }

    /// <summary>One showing of the countdown panel: it either runs out and requests the interstitial, or is closed before.</summary>
    private sealed class Countdown(SInterstitialAds owner, UIEntity timer)
    {
        private bool _elapsed;

        public void Elapse()
        {
            _elapsed = true;
            owner.RequestInterstitial(timer).RunParallel();
        }

        public void Close()
        {
            // Closed early, the cooldown would stay at zero and never attempt again.
            if (!_elapsed)
            {
                owner._adCooldown.Value = owner.RetryDelay;
            }
        }
    }
}
