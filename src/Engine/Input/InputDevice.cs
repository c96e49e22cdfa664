using System.Numerics;
using Engine.Timing;

namespace Engine.Input;

/// <summary>
/// Pointers and keys. The back end (or a test) queues raw events at any time; they are applied at the
/// start of the next frame, in order, and are then readable for that whole frame. Screen coordinates
/// are pixels with the origin at the bottom-left corner and y pointing up. The mouse is pointer 0; its
/// secondary button is no pointer of its own: the event system makes a pinch of it.
/// </summary>
public sealed class InputDevice
{
    public const int MaxPointers = 10;

    private static readonly int KeyCount = Enum.GetValues<Keys>().Length;

    private readonly List<InputEvent> _queued = new();
    private readonly List<InputEvent> _frame = new();
    private readonly PointerState[] _pointers = new PointerState[MaxPointers];
    private readonly bool[] _held = new bool[KeyCount];
    private readonly bool[] _pressed = new bool[KeyCount];
    private readonly bool[] _released = new bool[KeyCount];
    private readonly object _lock = new();

    public InputDevice()
    {
        for (var i = 0; i < MaxPointers; i++)
        {
            _pointers[i].Id = i;
        }
    }

    /// <summary>This frame's raw events in the order they happened.</summary>
    public IReadOnlyList<InputEvent> FrameEvents => _frame;

    /// <summary>Wheel movement this frame (positive away from the user).</summary>
    public float WheelDelta { get; private set; }

    /// <summary>How many pointers are down now.</summary>
    public int PointersDown
    {
        get
        {
            var n = 0;
            foreach (var p in _pointers)
            {
                n += p.IsDown ? 1 : 0;
            }

            return n;
        }
    }

    /// <param name="emulated">
    /// The pointer is made up by the engine for a gesture (the mouse's pinch fingers): it counts as a touch
    /// until it goes up, but the event system hands none of its events to objects.
    /// </param>
    public void PointerDown(Vector2 position, int pointerId = 0, int button = 0, bool emulated = false) =>
        Queue(new InputEvent(InputEventKind.PointerDown, CheckId(pointerId), position, button, 0, Keys.None, emulated));

    public void PointerMove(Vector2 position, int pointerId = 0) =>
        Queue(new InputEvent(InputEventKind.PointerMove, CheckId(pointerId), position, 0, 0, Keys.None));

    public void PointerUp(Vector2 position, int pointerId = 0, int button = 0) =>
        Queue(new InputEvent(InputEventKind.PointerUp, CheckId(pointerId), position, button, 0, Keys.None));

    public void Wheel(float delta) => Queue(new InputEvent(InputEventKind.Wheel, 0, default, 0, delta, Keys.None));

    /// <summary>The mouse's secondary button went down where pointer 0 is.</summary>
    public void SecondaryButtonDown() => Queue(new InputEvent(InputEventKind.SecondaryButtonDown, 0, default, 1, 0, Keys.None));

    public void SecondaryButtonUp() => Queue(new InputEvent(InputEventKind.SecondaryButtonUp, 0, default, 1, 0, Keys.None));

    /// <summary>A key press and release (a tap of the key).</summary>
    public void Key(Keys key)
    {
        KeyDown(key);
        KeyUp(key);
    }

    public void KeyDown(Keys key) => Queue(new InputEvent(InputEventKind.KeyDown, 0, default, 0, 0, key));

    public void KeyUp(Keys key) => Queue(new InputEvent(InputEventKind.KeyUp, 0, default, 0, 0, key));

    public ref readonly PointerState Pointer(int pointerId) => ref _pointers[CheckId(pointerId)];

    public bool IsKeyHeld(Keys key) => _held[(int)key];

    public bool WasKeyPressed(Keys key) => _pressed[(int)key];

    public bool WasKeyReleased(Keys key) => _released[(int)key];

    /// <summary>Applies the queued events; the host calls it at the start of each frame.</summary>
    internal void BeginFrame()
    {
        _frame.Clear();
        lock (_lock)
        {
            _frame.AddRange(_queued);
            _queued.Clear();
        }

        WheelDelta = 0;
        Array.Clear(_pressed);
        Array.Clear(_released);
        for (var i = 0; i < MaxPointers; i++)
        {
            ref var p = ref _pointers[i];
            p.Delta = Vector2.Zero;
            p.PressedThisFrame = false;
            p.ReleasedThisFrame = false;
        }

        foreach (var e in _frame)
        {
            Apply(e);
        }
    }

    private void Apply(in InputEvent e)
    {
        switch (e.Kind)
        {
            case InputEventKind.PointerDown:
                {
                    ref var p = ref _pointers[e.PointerId];
                    p.Delta += e.Position - p.Position;
                    p.Position = e.Position;
                    p.IsDown = true;
                    p.Button = e.Button;
                    p.PressedThisFrame = true;
                    p.PressPosition = e.Position;
                    p.PressTime = GameTime.UnscaledTime;
                    break;
                }

            case InputEventKind.PointerMove:
                {
                    ref var p = ref _pointers[e.PointerId];
                    p.Delta += e.Position - p.Position;
                    p.Position = e.Position;
                    break;
                }

            case InputEventKind.PointerUp:
                {
                    ref var p = ref _pointers[e.PointerId];
                    p.Delta += e.Position - p.Position;
                    p.Position = e.Position;
                    p.IsDown = false;
                    p.ReleasedThisFrame = true;
                    break;
                }

            case InputEventKind.Wheel:
                WheelDelta += e.WheelDelta;
                break;
            case InputEventKind.KeyDown:
                _held[(int)e.Key] = true;
                _pressed[(int)e.Key] = true;
                break;
            case InputEventKind.KeyUp:
                _held[(int)e.Key] = false;
                _released[(int)e.Key] = true;
                break;
        }
    }

    private void Queue(in InputEvent e)
    {
        lock (_lock)
        {
            _queued.Add(e);
        }
    }

    private static int CheckId(int pointerId) =>
        pointerId is >= 0 and < MaxPointers ? pointerId : throw new ArgumentOutOfRangeException(nameof(pointerId));
}
