using Engine.Input;
using Engine.Scenes;

namespace Orlick.Core.UI;

/// <summary>Whether a pointer is down on its object (any button), for press effects to follow.</summary>
public sealed class ButtonPressedTracker : Component, IUiEventHandler
{
    public bool IsPressed { get; private set; }

    /// <summary>How many presses began; lets a follower see a tap that went down and up within one frame.</summary>
    public int PressCount { get; private set; }

    public UiEventMask HandledEvents => UiEventMask.PointerDown | UiEventMask.PointerUp;

    public void OnUiEvent(UiEventKind kind, UiEvent e)
    {
        IsPressed = kind == UiEventKind.PointerDown;
        if (IsPressed)
        {
            PressCount++;
        }
    }
}
