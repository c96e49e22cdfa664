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
/// The missions centre: the popup over the gameplay window in which the player follows a missions set,
/// claims its missions and its points-track rewards and renews it for an ad. It decides nothing of the
/// missions; its tab shows them and calls the missions manager.
/// </summary>
public sealed class UIPMissionsCenter : UIPopUpPanel, IWindowDependentPanel, IWithClosingInGamePopups, IWithWindowOpenCloseSound
{
    // Authored.
    internal Button? _closeButton;
    internal UIEMissionsTab? _missionsTab;
    internal RectTransform? _dailyMissionsPointsRt;

    private MAds? _mAds;
    private int _adsDisableId;

    /// <summary>Where mission-point icons fly to.</summary>
    public RectTransform? DailyMissionsPointsRt => _dailyMissionsPointsRt;

    public UIEMissionsTab? MissionsTab => _missionsTab;

    protected override async Task OnCreation()
    {
        _mAds = await Managers.ResolveAsync<MAds>();
        _adsDisableId = _mAds?.GetInterstitialTemporaryDisableId() ?? 0;
        if (_missionsTab != null)
        {
            await _missionsTab.OnHostCreation(this);
        }
    }

    /// <summary>No interstitial interrupts the centre from the start of its show to the end of its hide.</summary>
    protected override void OnShowBegin()
    {
        _mAds?.TemporaryDisableAdsWithId(_adsDisableId);
        _closeButton?.Clicked
            .Subscribe(this, static (_, centre) => centre.Hide(true).RunParallel())
            .AddTo(ButtonsBindingsDisposables);
        _missionsTab?.OnHostShowBegin();
    }

    protected override void OnHideEnd() => _mAds?.ResumeAdsForId(_adsDisableId);
}
