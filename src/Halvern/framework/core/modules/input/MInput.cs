using System.Numerics;
using Engine;
using Engine.Input;
using Engine.Scenes;
using Engine.Timing;
using Engine.UI;
using Orlick.Core.Extensions;
using Orlick.Core.ManagersCore;
using R3;

namespace Orlick.Modules.Input;

/// <summary>
/// Turns the pointer events of one full-screen image into taps, holds, swipes, a static and a dynamic
/// virtual joystick, pointer movement and plain press, release and drag events. Events that UI lying above
/// the image takes never reach it. Distances marked as scaled are authored for a 1080 × 1920 screen and are
/// scaled by the screen's area each time the manager binds, always from the authored values.
/// </summary>
public sealed partial class MInput : Manager<MInput>
{
    private const float ReferenceScreenArea = 2_073_600f;
    private const float MovementResetSeconds = 0.01f;

    private readonly ReactiveProperty<bool> _isPressed = new();
    private readonly ReactiveProperty<Vector2> _currentPointerMovement = new();
    private readonly ReactiveProperty<Vector2> _currentPointerPosition = new();

    private float _tapStartTime;
    private float _holdStartTime;
    private Vector2 _lastPointerPosition;
    private Vector2 _previousDragPosition;
    private bool _movementResetPending;
    private float _movementResetTime;

    /// <summary>The full-screen image whose pointer events are used.</summary>
    public Image? InputImage { get; set; }

    /// <summary>Longest press, in seconds of unscaled time, that still counts as a tap.</summary>
    public float TapMaxHoldTime { get; set; } = 1;

    public ReactiveCommand OnTap { get; } = new();

    public ReactiveCommand<Vector2> OnTapWithPosition { get; } = new();

    public ReactiveCommand OnLeftTap { get; } = new();

    public ReactiveCommand OnRightTap { get; } = new();

    public ReactiveCommand OnHoldStarted { get; } = new();

    /// <summary>A press ended, with its length in seconds of game time.</summary>
    public ReactiveCommand<float> OnHoldReleased { get; } = new();

    public ReadOnlyReactiveProperty<bool> IsPressed => _isPressed;

    /// <summary>The movement of the latest drag event; back to zero at rest.</summary>
    public ReadOnlyReactiveProperty<Vector2> CurrentPointerMovement => _currentPointerMovement;

    public ReactiveCommand<Vector2> OnPointerDown { get; } = new();

    public ReactiveCommand<Vector2> OnPointerUp { get; } = new();

    public ReactiveCommand<Vector2> OnDragBegin { get; } = new();

    public ReactiveCommand<Vector2> OnDrag { get; } = new();

    public ReactiveCommand<Vector2> OnDragEnd { get; } = new();

    /// <summary>The position change between consecutive drag events of a drag.</summary>
    public ReactiveCommand<Vector2> DragMovement { get; } = new();

    /// <summary>The pointer position as the swipe logic last recorded it.</summary>
    public ReadOnlyReactiveProperty<Vector2> CurrentPointerPosition => _currentPointerPosition;

    private static int ScreenWidth => GameHost.Require.ScreenWidth;

    private static int ScreenHeight => GameHost.Require.ScreenHeight;

    protected override Task ManagerInitialization()
    {
        if (!InputImage.IsAlive())
        {
            LogError("No input image is set; no input is bound.");
            return Task.CompletedTask;
        }

        // The handlers of one event run in the order of binding.
        var handlers = UiEventHandlers.Of(InputImage!.SceneObject);
        BindSwipes(handlers);
        BindHold(handlers);
        BindTap(handlers);
        BindStaticJoystick(handlers);
        BindPointerMovement(handlers);
        BindDynamicJoystick(handlers);
        BindPlainEvents(handlers);
        return Task.CompletedTask;
    }

    protected override void OnManagerDisable()
    {
        StopSwipeIdleTests();
        _movementResetPending = false;
    }

    /// <summary>An authored distance at this screen's size: value ÷ 2,073,600 × (width × height).</summary>
    private static float Scaled(float value) => value / ReferenceScreenArea * (ScreenWidth * ScreenHeight);

    /// <summary>The unit vector from <paramref name="from"/> to <paramref name="to"/>; zero when they (almost) coincide.</summary>
    private static Vector2 Direction(Vector2 from, Vector2 to)
    {
        var distance = Vector2.Distance(from, to);
        return distance <= 1e-5f ? Vector2.Zero : (to - from) / distance;
    }

    /// <summary>0 at the dead radius, 1 at the radius of full deflection and beyond.</summary>
    private static float Deflection(float distance, float min, float max) =>
        max > min ? Math.Clamp((distance - min) / (max - min), 0f, 1f) : 1f;

    private void On(UiEventHandlers handlers, UiEventKind kind, Action<MInput, UiEvent> handler) =>
        handlers.Observe(kind).Subscribe((Self: this, Handler: handler), static (e, s) => s.Handler(s.Self, e)).AddTo(LifetimeDisposables);

    private void BindHold(UiEventHandlers handlers)
    {
        On(handlers, UiEventKind.PointerDown, static (m, _) =>
        {
            m.OnHoldStarted.Execute(Unit.Default);
            m._isPressed.Value = true;
            m._holdStartTime = GameTime.Time;
        });
        On(handlers, UiEventKind.PointerUp, static (m, _) =>
        {
            m.OnHoldReleased.Execute(GameTime.Time - m._holdStartTime);
            m._isPressed.Value = false;
        });
    }

    private void BindTap(UiEventHandlers handlers)
    {
        On(handlers, UiEventKind.PointerDown, static (m, _) => m._tapStartTime = GameTime.UnscaledTime);
        On(handlers, UiEventKind.PointerUp, static (m, e) =>
        {
            if (GameTime.UnscaledTime - m._tapStartTime > m.TapMaxHoldTime)
            {
                return;
            }

            m.OnTap.Execute(Unit.Default);
            m.OnTapWithPosition.Execute(e.Position);
            (e.Position.X > ScreenWidth / 2 ? m.OnRightTap : m.OnLeftTap).Execute(Unit.Default);
        });
    }

    private void BindPointerMovement(UiEventHandlers handlers)
    {
        On(handlers, UiEventKind.PointerDown, static (m, e) => m._lastPointerPosition = e.Position);
        On(handlers, UiEventKind.Drag, static (m, e) =>
        {
            m._currentPointerMovement.Value = e.Position - m._lastPointerPosition;
            m._lastPointerPosition = e.Position;
            m._movementResetPending = true;
            m._movementResetTime = GameTime.Time + MovementResetSeconds;
        });
        On(handlers, UiEventKind.PointerUp, static (m, _) => m._currentPointerMovement.Value = Vector2.Zero);

        // The reset is a deadline checked each frame, so that a drag restarting it every frame allocates nothing.
        Observable.EveryUpdate().Subscribe(this, static (_, m) =>
        {
            if (m._movementResetPending && GameTime.Time >= m._movementResetTime)
            {
                m._movementResetPending = false;
                m._currentPointerMovement.Value = Vector2.Zero;
            }
        }).AddTo(LifetimeDisposables);
    }

    private void BindPlainEvents(UiEventHandlers handlers)
    {
        _previousDragPosition = Vector2.Zero;
        On(handlers, UiEventKind.PointerDown, static (m, e) => m.OnPointerDown.Execute(e.Position));
        On(handlers, UiEventKind.PointerUp, static (m, e) => m.OnPointerUp.Execute(e.Position));
        On(handlers, UiEventKind.BeginDrag, static (m, e) =>
        {
            m.OnDragBegin.Execute(e.Position);
            m._previousDragPosition = e.Position;
        });
        On(handlers, UiEventKind.Drag, static (m, e) =>
        {
            m.OnDrag.Execute(e.Position);
            m.DragMovement.Execute(e.Position - m._previousDragPosition);
            m._previousDragPosition = e.Position;
        });
        On(handlers, UiEventKind.EndDrag, static (m, e) => m.OnDragEnd.Execute(e.Position));
    }
}
