using System.Numerics;
using Engine.Raylib;
using KeyboardKey = Raylib_cs.KeyboardKey;
using MouseButton = Raylib_cs.MouseButton;

namespace Engine.Tests.Raylib;

/// <summary>
/// The window's input as a script of polls, one a frame: each poll leaves the mouse and the keys held
/// after its events, its button presses and releases and its key presses (in order) and its wheel
/// movement. Past the end of the script the mouse and the keys stay, and nothing more happens.
/// </summary>
public sealed class ScriptedInputSource : IRaylibInputSource
{
    private readonly Queue<Poll> _polls = new();
    private Poll _now = new(Vector2.Zero);
    private int _nextButton;
    private int _nextKey;

    public void Script(Poll poll) => _polls.Enqueue(poll);

    /// <summary>What the window's poll at the end of a frame leaves; the back end reads it on the next.</summary>
    public void NextPoll()
    {
        _now = _polls.Count > 0 ? _polls.Dequeue() : _now with { Buttons = [], Pressed = [], Wheel = 0 };
        (_nextButton, _nextKey) = (0, 0);
    }

    public Vector2 MousePosition() => _now.Mouse;

    public bool NextMouseButtonEvent(out MouseButton button, out bool pressed)
    {
        var more = _nextButton < _now.Buttons.Length;
        (button, pressed) = more ? _now.Buttons[_nextButton++] : (MouseButton.Left, false);
        return more;
    }

    public float MouseWheelMove() => _now.Wheel;

    public KeyboardKey NextKeyPressed() => _nextKey < _now.Pressed.Length ? _now.Pressed[_nextKey++] : KeyboardKey.Null;

    public bool IsKeyDown(KeyboardKey key) => _now.Down.Contains(key);

    /// <summary>The window's input as one poll left it.</summary>
    public sealed record Poll(Vector2 Mouse, float Wheel = 0)
    {
        public (MouseButton Button, bool Pressed)[] Buttons { get; init; } = [];

        public KeyboardKey[] Pressed { get; init; } = [];

        public KeyboardKey[] Down { get; init; } = [];
    }
}
