using Engine.Input;

namespace Engine.Services.Debug;

/// <summary>The debug panel on the desktop: F1 shows and hides it; the overlay draws it while visible.</summary>
public sealed class DesktopDebugPanel : DebugPanelBase
{
    public const Keys ToggleKey = Keys.F1;
    private readonly GameHost _host;

    public DesktopDebugPanel(GameHost host)
    {
        _host = host ?? throw new ArgumentNullException(nameof(host));
        host.AddPhaseHandler(FramePhase.Input, ReadToggleKey);
    }

    private void ReadToggleKey()
    {
        if (_host.Input.WasKeyPressed(ToggleKey))
        {
            Toggle();
        }
    }
}
