/*
 * Shifts 1 by each kind's value, the same shift UiEventHandlers uses to set and clear its mask, so
 * Scroll, kind 8, becomes 256.
 */
namespace Engine.Input;

/// <summary>A set of <see cref="UiEventKind"/> values, one bit per kind.</summary>
[Flags]
public enum UiEventMask
{
    None = 0,
    PointerEnter = 1 << UiEventKind.PointerEnter,
    PointerExit = 1 << UiEventKind.PointerExit,
    PointerDown = 1 << UiEventKind.PointerDown,
    PointerUp = 1 << UiEventKind.PointerUp,
    Click = 1 << UiEventKind.Click,
    BeginDrag = 1 << UiEventKind.BeginDrag,
    Drag = 1 << UiEventKind.Drag,
    EndDrag = 1 << UiEventKind.EndDrag,
    Scroll = 1 << UiEventKind.Scroll,
    Move = 1 << UiEventKind.Move,
    Submit = 1 << UiEventKind.Submit,
    Select = 1 << UiEventKind.Select,
    Deselect = 1 << UiEventKind.Deselect,
    /// <summary>
    /// 32 | 64 | 128 = 224; a bitwise AND with it is nonzero when one of the three is set.
    /// </summary>
    AnyDrag = BeginDrag | Drag | EndDrag,
}
