using Halvern.Interfaces;
using Orlick.Core.ECS;
using Orlick.Core.ManagersCore;
using Orlick.Core.UI;
using Orlick.Core.UI.Manager;
using R3;

namespace Halvern.Systems;

/// <summary>
/// Hides the popups over the map when a screen that claims the player's attention begins to show; a
/// panel that does so is spared itself.
/// </summary>
public sealed class SInGamePopupsClosing : BaseSystem
{
    protected override async Task OnSystemEnable()
    {
        var screens = await Managers.ResolveAsync<UIManager>();
        if (screens == null)
        {
            LogError("No screen manager; no popup over the map is closed by the screens that open.");
            return;
        }

        screens.UiEntityShowBegin
            .Where(static entity => entity is IWithClosingInGamePopups)
            .Subscribe(screens, static (entity, manager) => manager.HideAllPanelsOfType<IInGamePopup>(entity as UIPanel))
            .AddTo(LifetimeDisposables);
    }
}
