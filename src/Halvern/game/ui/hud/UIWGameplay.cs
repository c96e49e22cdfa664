using Halvern.AppManagers;
using Halvern.AppOperations;
using Orlick.Core.Extensions;
using Orlick.Core.ManagersCore;
using Orlick.Core.OperationsCore;
using Orlick.Core.UI;
using R3;

namespace Halvern.UI;

/// <summary>
/// The window on the stack while a continent is played. It has no controls of its own: the HUD is its
/// accompanying panels. It shows the mini-missions panel once the remote switch and the level allow it,
/// and turns the back key into the request for the exit popup.
/// </summary>
public sealed class UIWGameplay : UIWindow
{
    private MData? _mData;
    private MConfig? _mConfig;
    private MRemoteConfig? _mRemoteConfig;

    protected override async Task OnCreation()
    {
        _mData = await Managers.ResolveAsync<MData>();
        _mConfig = await Managers.ResolveAsync<MConfig>();
        _mRemoteConfig = await Managers.ResolveAsync<MRemoteConfig>();
    }

    protected override void OnShowBegin() => ShowOrBindShowDelayedPanels();

    protected override Task ShowAnimation(CancellationToken ct) => Task.CompletedTask;

    protected override void OnShowEnd() => TryToOpenExitPopupOperation.RunOnBackActions(this)?.AddTo(ButtonsBindingsDisposables);

    protected override void OnHideBegin()
    {
    }

    protected override Task HideAnimation(CancellationToken ct) => Task.CompletedTask;

    protected override void OnHideEnd()
    {
    }

    private void ShowOrBindShowDelayedPanels() =>
        _mRemoteConfig?.RemoteDataInitialized
            .Subscribe(this, static (_, window) =>
            {
                if (window._mRemoteConfig!.Data.FeaturesToggles.MiniMissionsEnabled)
                {
                    window.ShowOrBindShowMiniMissionsPanel();
                }
            })
            .AddTo(ButtonsBindingsDisposables);

    /// <summary>The stored count of levels gained decides, not the displayed level.</summary>
    private void ShowOrBindShowMiniMissionsPanel()
    {
        if (_mData == null)
        {
            return;
        }

        var unlockLevel = _mConfig?.Core.MiniMissionsUnlockedFromLevel ?? 3;
        if (_mData.TotalLevelsGained.Value >= unlockLevel)
        {
            UIM.ShowPanel<UIPMiniMissions>().RunParallel();
            return;
        }

        _mData.TotalLevelsGained
            .Where(unlockLevel, static (level, unlock) => level >= unlock)
            .Take(1)
            .Subscribe(static _ => UIM.ShowPanel<UIPMiniMissions>().RunParallel())
            .AddTo(ButtonsBindingsDisposables);
    }
}
