using System.Numerics;

namespace Engine.Input;

/// <summary>
/// Turns the mouse into a two-finger pinch, as pointers 1 and 2 on either side of where the gesture
/// began: dragging with the secondary button held spreads the fingers (up) or closes them (down), and
/// each wheel notch spreads (away from the user) or closes them by a step. A wheel pinch lifts its fingers
/// after a short pause. Fingers go down in one frame and move only from the next, so that the game
/// sees their starting distance before any change. The fingers are emulated: they count as touches
/// for whoever reads the pointers, but they press nothing.
/// </summary>
public sealed class PinchEmulator
{
    public const int FirstFinger = 1;
    public const int SecondFinger = 2;
    public const float StartSpread = 200f;
    public const float MinSpread = 20f;
    public const float WheelStep = 1.1f;
    public const float WheelReleaseSeconds = 0.25f;

    private Mode _mode;
    private Vector2 _centre;
    private float _anchorY;
    private float _spread;
    private float _pendingWheel;
    private float _idle;

    private enum Mode
    {
        None,
        Drag,
        Wheel,
    }

    public bool IsPinching => _mode != Mode.None;

    /// <summary>Distance between the two fingers now (0 when not pinching).</summary>
    public float Spread => _mode == Mode.None ? 0 : _spread;

    /// <summary>One frame of mouse state, in game screen coordinates (y up).</summary>
    public void Update(InputDevice input, Vector2 mouse, bool rightDown, float wheel, float realDeltaSeconds)
    {
        ArgumentNullException.ThrowIfNull(input);
        if (rightDown && _mode != Mode.Drag)
        {
            Lift(input);
            Press(input, Mode.Drag, mouse);
            _anchorY = mouse.Y;
            return;
        }

        switch (_mode)
        {
            case Mode.Drag when !rightDown:
                Lift(input);
                break;
            case Mode.Drag:
                MoveTo(input, Math.Max(MinSpread, StartSpread + (2f * (mouse.Y - _anchorY))));
                break;
            case Mode.None when wheel != 0:
                Press(input, Mode.Wheel, mouse);
                _pendingWheel = wheel;
                break;
            case Mode.Wheel:
                _pendingWheel += wheel;
                _idle = wheel != 0 ? 0 : _idle + realDeltaSeconds;
                if (_pendingWheel != 0)
                {
                    MoveTo(input, Math.Max(MinSpread, _spread * MathF.Pow(WheelStep, _pendingWheel)));
                    _pendingWheel = 0;
                }
                else if (_idle >= WheelReleaseSeconds)
                {
                    Lift(input);
                }

                break;
        }
    }

    private void Press(InputDevice input, Mode mode, Vector2 centre)
    {
        _mode = mode;
        _centre = centre;
        _spread = StartSpread;
        _idle = 0;
        input.PointerDown(Finger(-1), FirstFinger, emulated: true);
        input.PointerDown(Finger(1), SecondFinger, emulated: true);
    }

    private void MoveTo(InputDevice input, float spread)
    {
        if (spread == _spread)
        {
            return;
        }

        _spread = spread;
        input.PointerMove(Finger(-1), FirstFinger);
        input.PointerMove(Finger(1), SecondFinger);
    }

    private void Lift(InputDevice input)
    {
        if (_mode == Mode.None)
        {
            return;
        }

        input.PointerUp(Finger(-1), FirstFinger);
        input.PointerUp(Finger(1), SecondFinger);
        _mode = Mode.None;
        _pendingWheel = 0;
    }

    private Vector2 Finger(int side) => _centre + new Vector2(side * _spread * 0.5f, 0);
}
