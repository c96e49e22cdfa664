using System.Numerics;
using KeyboardKey = Raylib_cs.KeyboardKey;
using MouseButton = Raylib_cs.MouseButton;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>The input of raylib's window.</summary>
internal sealed class RaylibInputSource : IRaylibInputSource
{
    public void PollEvents() => RL.PollInputEvents();

    public Vector2 MousePosition() => RL.GetMousePosition();

    public bool IsMouseButtonDown(MouseButton button) => RL.IsMouseButtonDown(button);

    public float MouseWheelMove() => RL.GetMouseWheelMove();

    public KeyboardKey NextKeyPressed() => (KeyboardKey)RL.GetKeyPressed();

    public bool IsKeyDown(KeyboardKey key) => RL.IsKeyDown(key);
}
