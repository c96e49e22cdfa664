using System.Numerics;
using Engine.Raylib;
using KeyboardKey = Raylib_cs.KeyboardKey;
using MouseButton = Raylib_cs.MouseButton;

namespace Engine.Tests.Raylib;

/// <summary>
/// The window's input as a script of polls: each poll leaves the mouse, the buttons and keys held after
/// its events, the keys pressed during it (in order) and its wheel movement. Past the end of the script
/// the last state stays and nothing more is pressed.
/// </summary>
public sealed class ScriptedInputSource : IRaylibInputSource
{
    private readonly Queue<Poll> _polls = new();
    private Poll _now = new(Vector2.Zero);
    private int _nextPressed;

    public void Script(Poll poll) => _polls.Enqueue(poll);

    public void PollEvents()
    {
        _now = _polls.Count > 0 ? _polls.Dequeue() : _now with { Pressed = [], Wheel = 0 };
        _nextPressed = 0;
    }

    public Vector2 MousePosition() => _now.Mouse;

    public bool IsMouseButtonDown(MouseButton button) => button switch
    {
        MouseButton.Left => _now.Left,
        MouseButton.Right => _now.Right,
        _ => false,
    };

    public float MouseWheelMove() => _now.Wheel;

    public KeyboardKey NextKeyPressed() => _nextPressed < _now.Pressed.Length ? _now.Pressed[_nextPressed++] : KeyboardKey.Null;

    public bool IsKeyDown(KeyboardKey key) => _now.Down.Contains(key);

    /// <summary>The window's input as one poll left it.</summary>
    public sealed record Poll(Vector2 Mouse, bool Left = false, bool Right = false, float Wheel = 0)
    {
        public KeyboardKey[] Pressed { get; init; } = [];

        public KeyboardKey[] Down { get; init; } = [];
    }
}
