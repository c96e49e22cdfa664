using Engine.Scenes;
using Engine.UI;
using Halvern.Interfaces;
using Orlick.Core.Extensions;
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

    /// <summary>Where mission-point icons fly to.</summary>
    public RectTransform? DailyMissionsPointsRt => _dailyMissionsPointsRt;

    public UIEMissionsTab? MissionsTab => _missionsTab;

    protected override async Task OnCreation()
    {
        if (_missionsTab != null)
        {
            await _missionsTab.OnHostCreation(this);
        }
    }

    protected override void OnShowBegin()
    {
        _closeButton?.Clicked
            .Subscribe(this, static (_, centre) => centre.Hide(true).RunParallel())
            .AddTo(ButtonsBindingsDisposables);
        _missionsTab?.OnHostShowBegin();
    }
}
