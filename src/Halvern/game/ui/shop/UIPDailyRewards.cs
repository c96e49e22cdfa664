using Engine.Scenes;
using Engine.UI;
using Halvern.AppManagers;
using Halvern.Interfaces;
using Orlick.Core.Extensions;
using Orlick.Core.ManagersCore;
using Orlick.Core.UI;
using R3;

namespace Halvern.UI;

/// <summary>
/// The daily-rewards popup over the gameplay window: it hosts the week view, closes with its button and
/// holds interstitials off from the start of its show to the end of its hide.
/// </summary>
public sealed class UIPDailyRewards : UIWindowDependentPanel, IWithClosingInGamePopups, IWithWindowOpenCloseSound
{
    // Authored.
    internal Button? _closeButton;
    internal UIEDailyRewardsView? _dailyRewardsView;

    private MAds? _mAds;
    private int _adsDisableId;

    /// <summary>The view's claim button, for the tutorial's finger.</summary>
    public RectTransform? ClaimButtonRt => _dailyRewardsView?.ClaimButtonRt;

    protected override async Task OnCreation()
    {
        _mAds = await Managers.ResolveAsync<MAds>();
        _adsDisableId = _mAds?.GetInterstitialTemporaryDisableId() ?? 0;
        if (_dailyRewardsView != null)
        {
            await _dailyRewardsView.OnHostCreation();
        }
    }

    protected override void OnShowBegin()
    {
        _mAds?.TemporaryDisableAdsWithId(_adsDisableId);
        _closeButton?.Clicked
            .Subscribe(this, static (_, popup) => popup.Hide(true).RunParallel())
            .AddTo(ButtonsBindingsDisposables);
        _dailyRewardsView?.OnHostShowBegin(ShowtimeDisposables, ButtonsBindingsDisposables, Transform);
    }

    protected override void OnHideEnd() => _mAds?.ResumeAdsForId(_adsDisableId);
}
