using Halvern.Interfaces;
using Orlick.Core.ECS;
using Orlick.Core.ManagersCore;
using Orlick.Core.UI;
using Orlick.Core.UI.Manager;
using R3;

namespace Halvern.Systems;

/// <summary>
/// The popups over the map close when a screen that claims the player's attention begins to show; a panel
/// that claims it is spared itself.
/// </summary>
public sealed class SInGamePopupsClosing : BaseSystem
{
    protected override async Task OnSystemEnable()
    {
        var screens = await Managers.ResolveAsync<UIManager>();
        if (screens == null)
        {
            LogError("No screen manager; the popups over the map are not closed by the larger screens");
            return;
        }

        screens.UiEntityShowBegin
            .Where(static entity => entity is IWithClosingInGamePopups)
            .Subscribe(screens, static (entity, m) => m.HideAllPanelsOfType<IInGamePopup>(entity as UIPanel))
            .AddTo(LifetimeDisposables);
    }
}
