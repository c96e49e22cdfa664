using System.Numerics;
using Engine.Input;
using KeyboardKey = Raylib_cs.KeyboardKey;
using MouseButton = Raylib_cs.MouseButton;

namespace Engine.Raylib;

/// <summary>
/// Queues the window's mouse and keyboard as the host's input: the mouse is pointer 0 (left button), the
/// right button is the mouse's secondary button, and the keys the game knows, Escape being the back key.
/// It reads after every poll of the window's events, which the window does several times a frame, so that
/// a click between two frames still arrives as a press and a release. Key presses come from the window's
/// queue of presses, so a key pressed and released within one poll still arrives, as a press and then its
/// release, and two presses as two.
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
    private bool _primaryDown;
    private bool _secondaryDown;

    public RaylibInput(InputDevice input)
        : this(input, new RaylibInputSource())
    {
    }

    public RaylibInput(InputDevice input, IRaylibInputSource source)
    {
        _input = input ?? throw new ArgumentNullException(nameof(input));
        _source = source ?? throw new ArgumentNullException(nameof(source));
    }

    /// <summary>Takes in the window's pending events and reads them.</summary>
    public void Poll(in Letterbox letterbox)
    {
        _source.PollEvents();
        Read(letterbox);
    }

    /// <summary>Reads what the last poll took in; once per poll, since the wheel's movement and the key presses are that poll's.</summary>
    public void Read(in Letterbox letterbox)
    {
        var mouse = letterbox.WindowToScreen(_source.MousePosition());
        if (mouse != _mouse)
        {
            _mouse = mouse;
            _input.PointerMove(mouse);
        }

        var primary = _source.IsMouseButtonDown(MouseButton.Left);
        if (primary != _primaryDown)
        {
            _primaryDown = primary;
            if (primary)
            {
                _input.PointerDown(mouse);
            }
            else
            {
                _input.PointerUp(mouse);
            }
        }

        var secondary = _source.IsMouseButtonDown(MouseButton.Right);
        if (secondary != _secondaryDown)
        {
            _secondaryDown = secondary;
            if (secondary)
            {
                _input.SecondaryButtonDown();
            }
            else
            {
                _input.SecondaryButtonUp();
            }
        }

        var wheel = _source.MouseWheelMove();
        if (wheel != 0)
        {
            _input.Wheel(wheel);
        }

        ReadKeys();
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
}
