using System.Numerics;
using Engine.Scenes;
using Engine.Timing;
using Engine.UI;
using Halvern.AppManagers;
using Orlick.Core.Extensions;
using Orlick.Core.ManagersCore;
using Orlick.Core.UI;
using R3;

namespace Halvern.UI;

/// <summary>
/// The ad-break offer: a chest over turning rays that pulses on game time. Its open button shows an
/// interstitial once; when one was shown the ad-rewards panel follows. Interstitials otherwise wait while it is open.
/// </summary>
public sealed class UIPAdBreak : UIOnTopPanel
{
    // Authored.
    internal Button? _openButton;
    internal RectTransform? _chestImageRT;
    internal RectTransform? _raysImageRT;
    internal float _raysRotationVelocity = 30f;
    internal float _chestPulseDuration = 1f;
    internal float _chestPulseMinScale = 0.95f;
    internal float _chestPulseMaxScale = 1.05f;

    private MAds? _mAds;
    private UIPAdRewards? _uipAdRewards;
    private int _adsDisableId;
    private float _pulseTime;

    protected override async Task OnCreation()
    {
        _mAds = await Managers.ResolveAsync<MAds>();
        _adsDisableId = _mAds?.GetInterstitialTemporaryDisableId() ?? 0;
        _uipAdRewards = await UIM.ResolveUIEntityAsync<UIPAdRewards>();
    }

    protected override void OnShowBegin()
    {
        _mAds?.TemporaryDisableAdsWithId(_adsDisableId);
        _pulseTime = 0f;
        Observable.EveryUpdate().Subscribe(this, static (_, panel) => panel.Animate(GameTime.DeltaTime)).AddTo(ShowtimeDisposables);
    }

    protected override void OnShowEnd() =>
        _openButton?.Clicked.OnFirstClickAsObservable()
            .Subscribe(this, static (_, panel) => panel.Open().RunParallel())
            .AddTo(ButtonsBindingsDisposables);

    protected override void OnHideEnd() => _mAds?.ResumeAdsForId(_adsDisableId);

    /// <summary>The rays turn about the screen axis; the chest grows and shrinks once per pulse, up in the first half.</summary>
    private void Animate(float dt)
    {
        if (_raysImageRT != null)
        {
            _raysImageRT.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitZ, _raysRotationVelocity * dt * MathF.PI / 180f);
        }

        if (_chestImageRT == null || !(_chestPulseDuration > 0))
        {
            return;
        }

        _pulseTime = (_pulseTime + dt) % _chestPulseDuration;
        var phase = 2f * _pulseTime / _chestPulseDuration;
        var value = phase <= 1f ? phase : 2f - phase;
        var scale = _chestPulseMinScale + (Math.Clamp(value, 0f, 1f) * (_chestPulseMaxScale - _chestPulseMinScale));
        _chestImageRT.LocalScale = new Vector3(scale, scale, 1f);
    }

    /// <summary>No interstitial shown means no reward; with ads switched off the ads manager answers true and the rewards follow.</summary>
    private async Task Open()
    {
        var shown = _mAds != null && await _mAds.ShowInterstitialWithResult(string.Empty);
        Hide(true).RunParallel();
        if (shown && _uipAdRewards != null)
        {
            _uipAdRewards.Show(true).RunParallel();
        }
    }
}
