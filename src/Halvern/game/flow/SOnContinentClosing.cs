/*
 * Waits for the continent selection in a task that start-up does not await, then watches its open
 * state and has the screen manager hide the panels marked with ICloseOnContinentSelection.
 */
using Halvern.Interfaces;
using Halvern.UI;
using Orlick.Core.ECS;
using Orlick.Core.Extensions;
using Orlick.Core.ManagersCore;
using Orlick.Core.UI;
using Orlick.Core.UI.Manager;
using R3;

namespace Halvern.Systems;

/// <summary>Closes every shown panel that asks for it when the continent selection opens.</summary>
public sealed class SOnContinentClosing : BaseSystem
{
    protected override async Task OnSystemEnable()
    {
        var screens = await Managers.ResolveAsync<UIManager>();
        if (screens == null)
        {
            LogError("No screen manager; no panel is closed when the continent selection opens");
            return;
        }

        // The selection is made after start-up, which does not wait for it.
        BindWhenSelectionIsThere(screens, Enabling).RunParallel();
    }

    private async Task BindWhenSelectionIsThere(UIManager screens, int enabling)
    {
        var selection = await screens.ResolveUIEntityAsync<UIWContinentSelection>();
        // The wait can outlast the enabling that began it; without this check a stale task would
        // add a second subscription to a later lifetime.
        if (!IsCurrentEnabling(enabling))
        {
            return;
        }

        if (selection == null)
        {
            LogError("No continent selection; no panel is closed when it opens");
            return;
        }

        // IsOpen gives its current value on subscribing, so a selection that is already open
        // closes the panels at once.
        selection.IsOpen
            .Where(static open => open)
            .Subscribe(screens, static (_, m) => m.HideAllPanelsOfType<ICloseOnContinentSelection>())
            .AddTo(LifetimeDisposables);
    }
}
