using Engine.UI;
using Halvern.AppManagers;
using Orlick.Core.Extensions;
using Orlick.Core.ManagersCore;
using Orlick.Core.UI;
using Orlick.Utilities;
using R3;

namespace Halvern.UI;

/// <summary>
/// The short countdown before an interstitial. Its opener shows the interstitial when the time has passed and
/// hides it; the panel fills its bar on unscaled time (a stopped game still counts down), keeps the ads
/// manager's countdown flag raised while open, and closes itself when a rewarded ad starts. The opener's
/// pending interstitial belongs to the show-time disposables, so that early close cancels it.
/// </summary>
public sealed class UIPAdTimer : UIOnTopOfEverythingPanel
{
    // Authored.
    internal Image? _timerFillPI;

    private MAds? _mAds;
    private MConfig? _mConfig;

    protected override async Task OnCreation()
    {
        _mAds = await Managers.ResolveAsync<MAds>();
        _mConfig = await Managers.ResolveAsync<MConfig>();
    }

    protected override void OnShowBegin()
    {
        if (_mAds != null)
        {
            _mAds.InterstitialWithTimerIsInProgress.Value = true;
        }

        SetFill(0f);
        CorCol.LerpValue01(_mConfig?.Core.InterstitialAdsTimerShowDuration ?? 2f, TimeScaleType.UNSCALED, SetFill)
            .ToObservable()
            .Subscribe()
            .AddTo(ShowtimeDisposables);
        _mAds?.AdStarted
            .Where(static type => type == AdType.Rewarded)
            .Subscribe(this, static (_, panel) => panel.Hide(true).RunParallel())
            .AddTo(ShowtimeDisposables);
    }

    protected override Task ShowAnimation(CancellationToken ct) => Task.CompletedTask;

    protected override void OnHideBegin()
    {
        if (_mAds != null)
        {
            _mAds.InterstitialWithTimerIsInProgress.Value = false;
        }
    }

    protected override Task HideAnimation(CancellationToken ct) => Task.CompletedTask;

    private void SetFill(float fill)
    {
        if (_timerFillPI != null)
        {
            _timerFillPI.FillAmount = fill;
        }
    }
}
