using Halvern.Interfaces;
using Halvern.UI;
using Orlick.Core.ECS;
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
        var selection = screens == null ? null : await UIM.ResolveUIEntityAsync<UIWContinentSelection>();
        if (screens == null || selection == null)
        {
            LogError("No screen manager or continent selection; no panel is closed when the selection opens");
            return;
        }

        selection.IsOpen
            .Where(static open => open)
            .Subscribe(screens, static (_, m) => m.HideAllPanelsOfType<ICloseOnContinentSelection>())
            .AddTo(LifetimeDisposables);
    }
}
