using System.Numerics;
using KeyboardKey = Raylib_cs.KeyboardKey;
using MouseButton = Raylib_cs.MouseButton;

namespace Engine.Raylib;

/// <summary>
/// The window system's input as raylib gives it, behind an interface so that a test can script it. Each
/// <see cref="PollEvents"/> takes in the events that arrived since the previous poll: the wheel's movement
/// and the queue of key presses belong to that poll alone, the rest is the state after its last event.
/// </summary>
public interface IRaylibInputSource
{
    void PollEvents();

    /// <summary>The mouse in window pixels, y down.</summary>
    Vector2 MousePosition();

    bool IsMouseButtonDown(MouseButton button);

    /// <summary>The wheel's movement in the last poll (positive away from the user).</summary>
    float MouseWheelMove();

    /// <summary>The next key pressed in the last poll, in order, even if it was released again; <see cref="KeyboardKey.Null"/> once none is left.</summary>
    KeyboardKey NextKeyPressed();

    bool IsKeyDown(KeyboardKey key);
}
