/*
 * Detects swipes while a pointer is dragged, with three independent detectors: horizontal,
 * vertical and free-direction. Each keeps a start position and a count of swipes, and fires its
 * command when the pointer is far enough from the start, which then moves to the pointer so that
 * one long drag can fire repeatedly. A press sets all starts and launches per-frame idle tests; a
 * turn or too little movement resets a detector, and release stops the tests. BindSwipes attaches
 * the handlers and has to run first.
 */
using System.Numerics;
using Engine;
using Engine.Input;
using Orlick.Core.Extensions;
using R3;

namespace Orlick.Modules.Input;

public sealed partial class MInput
{
    /// <summary>
    /// Assigning to one of these ends the subscription it held, so a new press replaces the idle
    /// tests instead of stacking them, and null just stops them.
    /// </summary>
    private readonly SerialDisposable _horizontalIdleTest = new();
    private readonly SerialDisposable _verticalIdleTest = new();
    private readonly SerialDisposable _directionalIdleTest = new();
    private readonly Subject<Vector2> _dragPositions = new();

    private float _swipeResetDistance;
    private float _swipeStartPositionX;
    private float _swipeStartPositionY;
    private int _horizontalSwipesCount;
    private int _verticalSwipesCount;
    private SwipeDirection _swipeHorizontalDirection;
    private SwipeDirection _swipeVerticalDirection;
    private Vector2 _directionalSwipeStartPosition;
    private int _directionalSwipesCount;
    private Vector2 _directionalSwipeDir;
    private Vector2 _pointerPositionTimeAgo;
    private float _previousDragX;
    private float _previousDragY;
    private int _pressedPointerId;

    /// <summary>The first horizontal swipe of a press needs (1 − this) × screen width.</summary>
    public float HorizontalSwipeSensitivity { get; set; } = 0.7f;

    /// <summary>The first vertical swipe of a press needs (1 − this) × screen width.</summary>
    public float VerticalSwipeSensitivity { get; set; } = 0.7f;

    /// <summary>The first free-direction swipe of a press needs (1 − this) × screen width.</summary>
    public float DirectionalSwipeSensitivity { get; set; } = 0.6f;

    /// <summary>
    /// Each further horizontal swipe of a press needs (1 − this) × screen width; a reset brings the
    /// first-swipe sensitivity back.
    /// </summary>
    public float SecondHorizontalSwipeSensitivity { get; set; } = 0.55f;

    /// <summary>Each further vertical swipe needs (1 − this) × screen width; 0 means the full screen height.</summary>
    public float SecondVerticalSwipeSensitivity { get; set; } = 0.55f;

    public float SecondDirectionalSwipeSensitivity { get; set; } = 0.5f;

    /// <summary>Weight of vertical movement in the free-direction idle test.</summary>
    public float SwipeResetDistanceYCoef { get; set; } = 1f;

    /// <summary>Weight of horizontal movement in the free-direction idle test.</summary>
    public float SwipeResetDistanceXCoef { get; set; } = 0.6f;

    /// <summary>Movement (pixels, scaled) below which a swipe starts again.</summary>
    public float SwipeResetDistance { get; set; } = 100f;

    /// <summary>Age, in seconds, of the remembered earlier pointer position.</summary>
    public float PointerPositionTimeAgoTime { get; set; } = 0.5f;

    public ReactiveCommand<Vector2> OnSwipe { get; } = new();

    public ReactiveCommand OnSwipeUp { get; } = new();

    public ReactiveCommand OnSwipeDown { get; } = new();

    public ReactiveCommand OnSwipeLeft { get; } = new();

    public ReactiveCommand OnSwipeRight { get; } = new();

    /// <summary>
    /// Zero counts as positive, unlike in Math.Sign, so the result is either 1 or -1 and two signs
    /// can be compared directly.
    /// </summary>
    private static float Sign(float value) => value >= 0 ? 1 : -1;

    private void BindSwipes(UiEventHandlers handlers)
    {
        _swipeResetDistance = Scaled(SwipeResetDistance);
        StopSwipeIdleTests();
        _previousDragX = 0;
        _previousDragY = 0;
        // TimeSpan.FromSeconds throws on NaN and infinity, and a negative age has no meaning, so
        // all of these become 0.
        var age = float.IsFinite(PointerPositionTimeAgoTime) ? Math.Max(0f, PointerPositionTimeAgoTime) : 0f;
        // Each drag position arrives here one age later; once the pointer rests, the remembered
        // position catches up and the horizontal and vertical idle tests see no movement.
        _dragPositions.Delay(TimeSpan.FromSeconds(age)).Subscribe(this, static (p, m) => m._pointerPositionTimeAgo = p).AddTo(LifetimeDisposables);
        On(handlers, UiEventKind.PointerDown, static (m, e) => m.SwipePress(e));
        On(handlers, UiEventKind.Drag, static (m, e) => m.SwipeDrag(e));
        On(handlers, UiEventKind.PointerUp, static (m, e) =>
        {
            m._currentPointerPosition.Value = e.Position;
            m.StopSwipeIdleTests();
        });
    }

    private void StopSwipeIdleTests()
    {
        _horizontalIdleTest.Disposable = null;
        _verticalIdleTest.Disposable = null;
        _directionalIdleTest.Disposable = null;
    }

    private void SwipePress(UiEvent e)
    {
        var p = e.Position;
        _pressedPointerId = e.PointerId;
        _currentPointerPosition.Value = p;
        _pointerPositionTimeAgo = p;
        _horizontalSwipesCount = 0;
        _verticalSwipesCount = 0;
        _directionalSwipesCount = 0;
        _swipeStartPositionX = p.X;
        _swipeStartPositionY = p.Y;
        _directionalSwipeStartPosition = p;

        // While the pointer barely moves, a swipe keeps starting again where it is.
        _horizontalIdleTest.Disposable = Observable.EveryUpdate().Subscribe(this, static (_, m) =>
        {
            // With a reset distance of 100, a pointer at X 400 that was remembered at 330 has
            // moved 70, so the swipe starts again; remembered at 300, the start would stay.
            if (m._swipeResetDistance > Math.Abs(m._currentPointerPosition.Value.X - m._pointerPositionTimeAgo.X))
            {
                m.ResetHorizontalSwipe();
            }
        });
        _verticalIdleTest.Disposable = Observable.EveryUpdate().Subscribe(this, static (_, m) =>
        {
            if (m._swipeResetDistance > Math.Abs(m._currentPointerPosition.Value.Y - m._pointerPositionTimeAgo.Y))
            {
                m.ResetVerticalSwipe();
            }
        });
        _directionalIdleTest.Disposable = Observable.EveryUpdate().Subscribe(this, static (_, m) =>
        {
            // Unlike the two tests above, this polls the pointer's latest delta and weighs the
            // axes. With the default weights and a reset distance of 100, a delta of (50, 20)
            // gives 30² + 20² = 1300, below 10000, so it resets; (200, 0) gives 14400 and doesn't.
            var d = GameHost.Require.EventSystem.GetPointer(m._pressedPointerId).Delta;
            var x = d.X * m.SwipeResetDistanceXCoef;
            var y = d.Y * m.SwipeResetDistanceYCoef;
            if ((x * x) + (y * y) < m._swipeResetDistance * m._swipeResetDistance)
            {
                m.ResetDirectionalSwipe();
            }
        });
    }

    private void SwipeDrag(UiEvent e)
    {
        var p = e.Position;
        var delta = e.Delta;

        // Direction tracking first: turning back starts a swipe again from where the pointer was.
        if ((p.X > _previousDragX && _swipeHorizontalDirection != SwipeDirection.Right) || (p.X < _previousDragX && _swipeHorizontalDirection != SwipeDirection.Left))
        {
            ResetHorizontalSwipe();
        }

        _previousDragX = p.X;
        _swipeHorizontalDirection = delta.X > 0 ? SwipeDirection.Right : SwipeDirection.Left;
        if ((p.Y > _previousDragY && _swipeVerticalDirection != SwipeDirection.Up) || (p.Y < _previousDragY && _swipeVerticalDirection != SwipeDirection.Down))
        {
            ResetVerticalSwipe();
        }

        _previousDragY = p.Y;
        _swipeVerticalDirection = delta.Y > 0 ? SwipeDirection.Up : SwipeDirection.Down;
        // The length check skips the comparison after a reset, when the stored direction is zero
        // and Sign would read it as up and right. A sign change on either axis restarts: (5, 1)
        // followed by (5, -1) is enough.
        if (_directionalSwipeDir.LengthSquared() >= 1e-10f && (Sign(delta.X) != Sign(_directionalSwipeDir.X) || Sign(delta.Y) != Sign(_directionalSwipeDir.Y)))
        {
            ResetDirectionalSwipe();
        }

        _directionalSwipeDir = delta;
        _dragPositions.OnNext(p);

        // Has to follow the turn checks, whose resets take the previous position from here. If the
        // pointer went right to 500 and is now at 480, the new start is 500 and 20 pixels already
        // count; updated earlier, they would be lost.
        _currentPointerPosition.Value = p;
        DetectHorizontalSwipe(p.X);
        DetectVerticalSwipe(p.Y);
        DetectDirectionalSwipe(p);
    }

    private void DetectHorizontalSwipe(float x)
    {
        var sensitivity = _horizontalSwipesCount == 0 ? HorizontalSwipeSensitivity : SecondHorizontalSwipeSensitivity;
        // On a screen 1000 pixels wide with the default settings, a press at X 100 fires at about
        // 400 and, without a reset, again at about 850, since the second swipe needs 450.
        if (Math.Abs(x - _swipeStartPositionX) >= (1 - sensitivity) * ScreenWidth)
        {
            (x > _swipeStartPositionX ? OnSwipeRight : OnSwipeLeft).Execute(Unit.Default);
            _swipeStartPositionX = x;
            _horizontalSwipesCount++;
        }
    }

    private void DetectVerticalSwipe(float y)
    {
        float threshold;
        if (_verticalSwipesCount == 0)
        {
            // Width is the measure for vertical swipes too: on a 1000 × 2000 screen the first
            // needs about 300 pixels.
            threshold = (1 - VerticalSwipeSensitivity) * ScreenWidth;
        }
        else
        {
            threshold = SecondVerticalSwipeSensitivity == 0 ? ScreenHeight : (1 - SecondVerticalSwipeSensitivity) * ScreenWidth;
        }

        if (Math.Abs(y - _swipeStartPositionY) >= threshold)
        {
            (y > _swipeStartPositionY ? OnSwipeUp : OnSwipeDown).Execute(Unit.Default);
            _swipeStartPositionY = y;
            _verticalSwipesCount++;
        }
    }

    private void DetectDirectionalSwipe(Vector2 p)
    {
        var sensitivity = _directionalSwipesCount == 0 ? DirectionalSwipeSensitivity : SecondDirectionalSwipeSensitivity;
        if (Vector2.Distance(_directionalSwipeStartPosition, p) >= (1 - sensitivity) * ScreenWidth)
        {
            // Runs before the start moves to p, or the direction would lead from p to itself.
            OnSwipe.Execute(Direction(_directionalSwipeStartPosition, p));
            _directionalSwipeStartPosition = p;
            _directionalSwipesCount++;
        }
    }

    private void ResetHorizontalSwipe()
    {
        _horizontalSwipesCount = 0;
        _swipeHorizontalDirection = SwipeDirection.None;
        _swipeStartPositionX = _currentPointerPosition.Value.X;
    }

    private void ResetVerticalSwipe()
    {
        _verticalSwipesCount = 0;
        _swipeVerticalDirection = SwipeDirection.None;
        _swipeStartPositionY = _currentPointerPosition.Value.Y;
    }

    private void ResetDirectionalSwipe()
    {
        _directionalSwipesCount = 0;
        _directionalSwipeStartPosition = _currentPointerPosition.Value;
        // A zero direction also switches off the turn check until the next drag stores a new
        // delta.
        _directionalSwipeDir = Vector2.Zero;
    }
}
