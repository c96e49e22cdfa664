/*
 * Tags each raw InputEvent, keeping secondary-button changes apart from pointer presses.
 */
namespace Engine.Input;

public enum InputEventKind
{
    PointerDown,
    PointerMove,
    PointerUp,
    Wheel,
    KeyDown,
    KeyUp,
    SecondaryButtonDown,
    SecondaryButtonUp,
}
