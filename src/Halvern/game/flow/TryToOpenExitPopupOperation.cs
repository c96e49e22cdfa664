using Halvern.UI;
using Orlick.Core.Extensions;
using Orlick.Core.ManagersCore;
using Orlick.Core.OperationsCore;
using Orlick.Core.UI;
using Orlick.Core.UI.Manager;

namespace Halvern.AppOperations;

/// <summary>
/// The back key on the main windows: it opens the exit popup unless a window or panel on screen closes on
/// the key itself, or the popup is shown already. It completes within the call.
/// </summary>
public sealed class TryToOpenExitPopupOperation : OperationBase
{
    public override Task Run()
    {
        var screens = Managers.Resolve<UIManager>();
        if (screens == null || screens.CurrentWindow.CurrentValue is { CloseOnBackAction: true })
        {
            return Task.CompletedTask;
        }

        foreach (var panel in screens.ShowedPanels)
        {
            if (panel is UIPExitPopup || panel.CloseOnBackAction)
            {
                return Task.CompletedTask;
            }
        }

        UIM.ShowPanel<UIPExitPopup>().RunParallel();
        return Task.CompletedTask;
    }
}
