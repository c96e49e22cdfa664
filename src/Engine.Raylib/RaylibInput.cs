using Engine.Input;
using KeyboardKey = Raylib_cs.KeyboardKey;
using MouseButton = Raylib_cs.MouseButton;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// Reads the mouse and keyboard once per frame and queues them as the host's input: the mouse is
/// pointer 0 (left button), the right button and the wheel pinch through <see cref="PinchEmulator"/>,
/// and the keys the game knows, Escape being the back key.
/// </summary>
public sealed class RaylibInput
{
    private static readonly (KeyboardKey From, Keys To)[] KeyMap =
    [
        (KeyboardKey.Escape, Keys.Escape), (KeyboardKey.Enter, Keys.Enter), (KeyboardKey.Space, Keys.Space),
        (KeyboardKey.Left, Keys.Left), (KeyboardKey.Right, Keys.Right), (KeyboardKey.Up, Keys.Up), (KeyboardKey.Down, Keys.Down),
        (KeyboardKey.Tab, Keys.Tab), (KeyboardKey.Backspace, Keys.Backspace),
        (KeyboardKey.F1, Keys.F1), (KeyboardKey.F2, Keys.F2), (KeyboardKey.F3, Keys.F3), (KeyboardKey.F4, Keys.F4),
        (KeyboardKey.F5, Keys.F5), (KeyboardKey.F6, Keys.F6), (KeyboardKey.F7, Keys.F7), (KeyboardKey.F8, Keys.F8),
        (KeyboardKey.F9, Keys.F9), (KeyboardKey.F10, Keys.F10), (KeyboardKey.F11, Keys.F11), (KeyboardKey.F12, Keys.F12),
    ];

    private readonly InputDevice _input;
    private readonly PinchEmulator _pinch = new();
    private System.Numerics.Vector2 _mouse = new(float.NaN);

    public RaylibInput(InputDevice input) => _input = input ?? throw new ArgumentNullException(nameof(input));

    public void Poll(Letterbox letterbox, float realDeltaSeconds)
    {
        var mouse = letterbox.WindowToScreen(RL.GetMousePosition());
        if (mouse != _mouse)
        {
            _mouse = mouse;
            _input.PointerMove(mouse);
        }

        if (RL.IsMouseButtonPressed(MouseButton.Left))
        {
            _input.PointerDown(mouse);
        }

        if (RL.IsMouseButtonReleased(MouseButton.Left))
        {
            _input.PointerUp(mouse);
        }

        var wheel = RL.GetMouseWheelMove();
        if (wheel != 0)
        {
            _input.Wheel(wheel);
        }

        _pinch.Update(_input, mouse, RL.IsMouseButtonDown(MouseButton.Right), wheel, realDeltaSeconds);

        foreach (var (from, to) in KeyMap)
        {
            if (RL.IsKeyPressed(from))
            {
                _input.KeyDown(to);
            }

            if (RL.IsKeyReleased(from))
            {
                _input.KeyUp(to);
            }
        }
    }
}
