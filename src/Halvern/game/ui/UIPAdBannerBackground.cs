using Engine.Scenes;
using Halvern.AppManagers;
using Orlick.Core.ManagersCore;
using Orlick.Core.UI;
using R3;

namespace Halvern.UI;

/// <summary>The backdrop under the ad banner; shown once at launch, its backdrop follows the no-ads ownership.</summary>
public sealed class UIPAdBannerBackground : UIOnTopOfEverythingPanel
{
    /// <summary>Authored: the backdrop itself.</summary>
    internal SceneObject? _backgroundGo;

    private MData? _mData;

    protected override async Task OnCreation() => _mData = await Managers.ResolveAsync<MData>();

    protected override void OnShowBegin() =>
        _mData?.NoAdsPurchased
            .Subscribe(this, static (owned, panel) => panel._backgroundGo?.SetActive(!owned))
            .AddTo(ShowtimeDisposables);

    protected override Task ShowAnimation(CancellationToken ct) => Task.CompletedTask;

    protected override Task HideAnimation(CancellationToken ct) => Task.CompletedTask;
}
