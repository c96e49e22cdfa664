using System.Numerics;
using KeyboardKey = Raylib_cs.KeyboardKey;
using MouseButton = Raylib_cs.MouseButton;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// The input of raylib's window. The mouse's presses and releases come from <see cref="GlfwMouseButtons"/>
/// where it can be installed; elsewhere they are the changes of the buttons' state since the last read, so
/// a click over within one poll is lost there.
/// </summary>
internal sealed class RaylibInputSource : IRaylibInputSource
{
    private static readonly MouseButton[] StateButtons = [MouseButton.Left, MouseButton.Right];

    private readonly bool _queued = GlfwMouseButtons.TryInstall();
    private readonly List<(int Button, bool Pressed)> _buttons = new();
    private readonly bool[] _down = new bool[StateButtons.Length];
    private int _next;

    public Vector2 MousePosition() => RL.GetMousePosition();

    public bool NextMouseButtonEvent(out MouseButton button, out bool pressed)
    {
        if (_next >= _buttons.Count)
        {
            _buttons.Clear();
            _next = 0;
            if (_queued)
            {
                GlfwMouseButtons.Take(_buttons);
            }
            else
            {
                StateChanges();
            }
        }

        if (_next >= _buttons.Count)
        {
            (button, pressed) = (MouseButton.Left, false);
            return false;
        }

        var (b, p) = _buttons[_next++];
        (button, pressed) = ((MouseButton)b, p);
        return true;
    }

    public float MouseWheelMove() => RL.GetMouseWheelMove();

    public KeyboardKey NextKeyPressed() => (KeyboardKey)RL.GetKeyPressed();

    public bool IsKeyDown(KeyboardKey key) => RL.IsKeyDown(key);

    private void StateChanges()
    {
        for (var i = 0; i < StateButtons.Length; i++)
        {
            var down = RL.IsMouseButtonDown(StateButtons[i]);
            if (down != _down[i])
            {
                _down[i] = down;
                _buttons.Add(((int)StateButtons[i], down));
            }
        }
    }
}
