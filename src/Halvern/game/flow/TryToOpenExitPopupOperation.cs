using Engine.Timing;
using Halvern.UI;
using Orlick.Core.Extensions;
using Orlick.Core.ManagersCore;
using Orlick.Core.OperationsCore;
using Orlick.Core.UI;
using Orlick.Core.UI.Manager;
using R3;

namespace Halvern.AppOperations;

/// <summary>
/// The back key on the main windows: it opens the exit popup unless a window or panel on screen closes on
/// the key itself, or the popup is shown already. It completes within the call.
/// </summary>
public sealed class TryToOpenExitPopupOperation : OperationBase
{
    /// <summary>
    /// Runs the operation on the back actions that reach <paramref name="window"/> while it is the current window.
    /// A window cross-fading away leaves the key to the one replacing it, and the press that brought the window
    /// back (from a window the key closes) is not taken for a second one.
    /// </summary>
    public static IDisposable? RunOnBackActions(UIWindow window)
    {
        ArgumentNullException.ThrowIfNull(window);
        return Managers.Resolve<UIManager>()?.NativeBackActionExecuted
            .Where((window, GameTime.FrameCount), static (_, s) => s.FrameCount != GameTime.FrameCount && IsCurrent(s.window))
            .Subscribe(static _ => Operations.Run<TryToOpenExitPopupOperation>().RunParallel());
    }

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

    private static bool IsCurrent(UIWindow window) => ReferenceEquals(Managers.Resolve<UIManager>()?.CurrentWindow.CurrentValue, window);
}
