using Engine;
using Engine.UI;
using Halvern.AppManagers;
using Halvern.Interfaces;
using Orlick.Core.Extensions;
using Orlick.Core.ManagersCore;
using Orlick.Core.UI;
using R3;

namespace Halvern.UI;

/// <summary>
/// Asks whether to quit the game. No interstitial is shown over the question: they are held off from the
/// start of its show to the end of its hide.
/// </summary>
public sealed class UIPExitPopup : UIPopUpPanel, IWithClosingInGamePopups
{
    // Authored.
    internal Button? _closeButton;
    internal Button? _backButton;
    internal Button? _quitButton;

    private MAds? _mAds;
    private int _adsDisableId;

    protected override async Task OnCreation()
    {
        _mAds = await Managers.ResolveAsync<MAds>();
        _adsDisableId = _mAds?.GetInterstitialTemporaryDisableId() ?? 0;
    }

    protected override void OnShowBegin()
    {
        _mAds?.TemporaryDisableAdsWithId(_adsDisableId);
        BindClose(_closeButton);
        BindClose(_backButton);

        // The game ends with the popup still shown.
        _quitButton?.Clicked
            .Subscribe(static _ => GameHost.Require.Device.Quit())
            .AddTo(ButtonsBindingsDisposables);
    }

    protected override void OnHideEnd() => _mAds?.ResumeAdsForId(_adsDisableId);

    private void BindClose(Button? button) =>
        button?.Clicked
            .Subscribe(this, static (_, popup) => popup.Hide(true).RunParallel())
            .AddTo(ButtonsBindingsDisposables);
}
