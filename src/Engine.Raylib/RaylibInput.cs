using System.Numerics;
using Engine.Input;
using KeyboardKey = Raylib_cs.KeyboardKey;
using MouseButton = Raylib_cs.MouseButton;

namespace Engine.Raylib;

/// <summary>
/// Queues the window's mouse and keyboard as the host's input, once a frame: the mouse is pointer 0 (left
/// button), the right button is the mouse's secondary button, and the keys the game knows, Escape being the
/// back key. Every press and release since the last frame arrives, in order: a click shorter than a frame
/// is a press and a release on the next frame, a key pressed and released between two frames is a press
/// and its release, and two presses are two. The bars beside the game's screen are no part of the game: a
/// press or a wheel step there is not passed on.
/// </summary>
public sealed class RaylibInput
{
    private static readonly Dictionary<KeyboardKey, Keys> KeyMap = new (KeyboardKey From, Keys To)[]
    {
        (KeyboardKey.Escape, Keys.Escape), (KeyboardKey.Enter, Keys.Enter), (KeyboardKey.Space, Keys.Space),
        (KeyboardKey.Left, Keys.Left), (KeyboardKey.Right, Keys.Right), (KeyboardKey.Up, Keys.Up), (KeyboardKey.Down, Keys.Down),
        (KeyboardKey.Tab, Keys.Tab), (KeyboardKey.Backspace, Keys.Backspace),
        (KeyboardKey.F1, Keys.F1), (KeyboardKey.F2, Keys.F2), (KeyboardKey.F3, Keys.F3), (KeyboardKey.F4, Keys.F4),
        (KeyboardKey.F5, Keys.F5), (KeyboardKey.F6, Keys.F6), (KeyboardKey.F7, Keys.F7), (KeyboardKey.F8, Keys.F8),
        (KeyboardKey.F9, Keys.F9), (KeyboardKey.F10, Keys.F10), (KeyboardKey.F11, Keys.F11), (KeyboardKey.F12, Keys.F12),
    }.ToDictionary(static k => k.From, static k => k.To);

    private readonly InputDevice _input;
    private readonly IRaylibInputSource _source;
    private readonly List<KeyboardKey> _held = new();
    private Vector2 _mouse = new(float.NaN);
    private ButtonState _primary;
    private ButtonState _secondary;

    public RaylibInput(InputDevice input, IRaylibInputSource source)
    {
        _input = input ?? throw new ArgumentNullException(nameof(input));
        _source = source ?? throw new ArgumentNullException(nameof(source));
    }

    /// <summary>Reads what the window's last poll took in; once per poll, since its presses and its wheel movement are that poll's.</summary>
    public void Read(in Letterbox letterbox)
    {
        var mouse = letterbox.WindowToScreen(_source.MousePosition());
        if (mouse != _mouse)
        {
            _mouse = mouse;
            _input.PointerMove(mouse);
        }

        var onScreen = letterbox.Shows(mouse);
        while (_source.NextMouseButtonEvent(out var button, out var pressed))
        {
            Button(button, pressed, mouse, onScreen);
        }

        var wheel = _source.MouseWheelMove();
        if (wheel != 0 && onScreen)
        {
            _input.Wheel(wheel);
        }

        ReadKeys();
    }

    private void Button(MouseButton button, bool pressed, Vector2 mouse, bool onScreen)
    {
        switch (button)
        {
            case MouseButton.Left when _primary.Passes(pressed, onScreen):
                if (pressed)
                {
                    _input.PointerDown(mouse);
                }
                else
                {
                    _input.PointerUp(mouse);
                }

                break;
            case MouseButton.Right when _secondary.Passes(pressed, onScreen):
                if (pressed)
                {
                    _input.SecondaryButtonDown();
                }
                else
                {
                    _input.SecondaryButtonUp();
                }

                break;
        }
    }

    private void ReadKeys()
    {
        KeyboardKey key;
        while ((key = _source.NextKeyPressed()) != KeyboardKey.Null)
        {
            if (!KeyMap.TryGetValue(key, out var mapped))
            {
                continue;
            }

            // Pressed again while still held: its release came in between, unseen.
            if (_held.Contains(key))
            {
                _input.KeyUp(mapped);
            }
            else
            {
                _held.Add(key);
            }

            _input.KeyDown(mapped);
        }

        // Released keys go up in the order they went down.
        for (var i = 0; i < _held.Count;)
        {
            if (_source.IsKeyDown(_held[i]))
            {
                i++;
                continue;
            }

            _input.KeyUp(KeyMap[_held[i]]);
            _held.RemoveAt(i);
        }
    }

    /// <summary>
    /// One mouse button as passed on: a press on the screen and its release, wherever that is. A press or
    /// release that repeats the button's state (one the window reported twice) changes nothing.
    /// </summary>
    private struct ButtonState
    {
        private bool _down;
        private bool _passed;

        public bool Passes(bool pressed, bool onScreen)
        {
            if (pressed == _down)
            {
                return false;
            }

            _down = pressed;
            var passes = pressed ? onScreen : _passed;
            _passed = pressed && onScreen;
            return passes;
        }
    }
}
