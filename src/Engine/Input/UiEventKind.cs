namespace Engine.Input;

/// <summary>The events the event system delivers to objects.</summary>
public enum UiEventKind
{
    PointerEnter,
    PointerExit,
    PointerDown,
    PointerUp,
    Click,
    BeginDrag,
    Drag,
    EndDrag,
    Scroll,
    Move,
    Submit,
    Select,
    Deselect,
}
