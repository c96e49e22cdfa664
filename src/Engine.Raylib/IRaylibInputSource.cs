using System.Numerics;
using KeyboardKey = Raylib_cs.KeyboardKey;
using MouseButton = Raylib_cs.MouseButton;

namespace Engine.Raylib;

/// <summary>
/// The window's input as raylib leaves it after a poll of the window system's events (once a frame, when
/// the frame is shown), behind an interface so that a test can script it. The presses and releases, the
/// wheel's movement and the key presses are those of that poll, in the order they happened; the mouse's
/// position and the keys held are the state after its last event.
/// </summary>
public interface IRaylibInputSource
{
    /// <summary>The mouse in window pixels, y down.</summary>
    Vector2 MousePosition();

    /// <summary>The next press or release of a mouse button; false once none is left.</summary>
    bool NextMouseButtonEvent(out MouseButton button, out bool pressed);

    /// <summary>The wheel's movement (positive away from the user).</summary>
    float MouseWheelMove();

    /// <summary>The next key pressed, even if it was released again; <see cref="KeyboardKey.Null"/> once none is left.</summary>
    KeyboardKey NextKeyPressed();

    bool IsKeyDown(KeyboardKey key);
}
