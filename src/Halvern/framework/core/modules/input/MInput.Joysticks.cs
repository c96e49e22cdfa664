/*
 * Turns pointer events into the readings of two on-screen joysticks, one with a centre that stays
 * put during a press and one whose anchor trails the pointer. Each bind method copies its
 * distances into private scaled fields, resets its state and attaches handlers; the handlers then
 * compute a deflection and publish it through reactive properties that callers see as read-only.
 * Changed distances therefore take effect at the next bind. Smooth anchor movement adds a
 * per-frame subscription, which lasts until LifetimeDisposables is cleared.
 */
using System.Numerics;
using Engine.Input;
using Engine.Scenes;
using Orlick.Core.Extensions;
using R3;

namespace Orlick.Modules.Input;

public sealed partial class MInput
{
    private readonly ReactiveProperty<bool> _staticJoystickInputActive = new();
    private readonly ReactiveProperty<Vector2> _staticJoystickInputStartPoint = new();
    private readonly ReactiveProperty<Vector2> _currentStaticJoystickInput = new();
    private readonly ReactiveProperty<bool> _dynamicJoystickInputActive = new();
    private readonly ReactiveProperty<Vector2> _dynamicJoystickInputStartPoint = new();
    private readonly ReactiveProperty<Vector2> _currentDynamicJoystickInput = new();

    private float _sJoystickMinInputDistanceFromAnchor;
    private float _sJoystickMaxInputDistanceFromAnchor;
    private Vector2 _staticJoystickCenter;
    private float _dJoystickMinInputDistanceFromAnchor;
    private float _dJoystickMaxInputDistanceFromAnchor;
    private float _anchorPointMaxDistance;
    private float _anchorPointVelocity;
    private Vector2 _dynamicJoystickAnchor;
    private Vector2 _dynamicJoystickPointer;

    /// <summary>Dynamic joystick dead radius (pixels, scaled).</summary>
    public float DJoystickMinInputDistanceFromAnchor { get; set; } = 10f;

    /// <summary>Dynamic joystick radius of full deflection (pixels, scaled).</summary>
    public float DJoystickMaxInputDistanceFromAnchor { get; set; } = 150f;

    /// <summary>Farthest the dynamic joystick's anchor may trail the pointer (pixels, scaled).</summary>
    public float AnchorPointMaxDistance { get; set; } = 180f;

    /// <summary>The dynamic anchor follows the pointer step by step each frame (else it jumps).</summary>
    public bool UseSmoothAnchorMovement { get; set; } = true;

    /// <summary>Step of the smooth anchor per frame (pixels, scaled).</summary>
    public float AnchorPointVelocity { get; set; } = 7f;

    /// <summary>Static joystick dead radius (pixels, scaled).</summary>
    public float SJoystickMinInputDistanceFromAnchor { get; set; } = 10f;

    /// <summary>Static joystick radius of full deflection (pixels, scaled).</summary>
    public float SJoystickMaxInputDistanceFromAnchor { get; set; } = 150f;

    /// <summary>The static joystick's centre is <see cref="PresetAnchor"/> instead of the press position.</summary>
    public bool UsePresetAnchorPosition { get; set; }

    /// <summary>The UI node whose anchored position is the static joystick's preset centre.</summary>
    public RectTransform? PresetAnchor { get; set; }

    public bool StaticJoystickUsePresetAnchorPosition => UsePresetAnchorPosition;

    public ReadOnlyReactiveProperty<bool> StaticJoystickInputActive => _staticJoystickInputActive;

    public ReadOnlyReactiveProperty<Vector2> StaticJoystickInputStartPoint => _staticJoystickInputStartPoint;

    public ReadOnlyReactiveProperty<Vector2> CurrentStaticJoystickInput => _currentStaticJoystickInput;

    public ReadOnlyReactiveProperty<bool> DynamicJoystickInputActive => _dynamicJoystickInputActive;

    /// <summary>
    /// Follows the anchor rather than staying at the press position: it is rewritten on every drag
    /// and on every smooth step.
    /// </summary>
    public ReadOnlyReactiveProperty<Vector2> DynamicJoystickInputStartPoint => _dynamicJoystickInputStartPoint;

    public ReadOnlyReactiveProperty<Vector2> CurrentDynamicJoystickInput => _currentDynamicJoystickInput;

    // A full-deflection radius that scales to nothing would divide by zero; one pixel stands in.
    private static float ScaledRadius(float value)
    {
        var scaled = Scaled(value);
        return scaled == 0 ? 1f : scaled;
    }

    private void BindStaticJoystick(UiEventHandlers handlers)
    {
        _sJoystickMinInputDistanceFromAnchor = Scaled(SJoystickMinInputDistanceFromAnchor);
        _sJoystickMaxInputDistanceFromAnchor = ScaledRadius(SJoystickMaxInputDistanceFromAnchor);
        _staticJoystickCenter = Vector2.Zero;
        _staticJoystickInputActive.Value = false;
        if (UsePresetAnchorPosition)
        {
            if (PresetAnchor.IsAlive())
            {
                // Read once, so moving the node later leaves the centre where it was until the
                // next bind. It is compared with event positions as it stands, so both have to be
                // in the same pixel space.
                _staticJoystickCenter = PresetAnchor!.AnchoredPosition;
            }
            else
            {
                LogError("No preset anchor is set; the static joystick is centred at the origin.");
            }

            _staticJoystickInputStartPoint.Value = _staticJoystickCenter;
            On(handlers, UiEventKind.PointerDown, static (m, e) =>
            {
                // The centre is already known here, so the press itself can deflect: with the
                // centre at (100, 100), a press at (250, 100) is 150 pixels out. The value is set
                // before the flag, so a subscriber to the flag reads the deflection of this press.
                m._currentStaticJoystickInput.Value = m.StaticDeflection(e.Position);
                m._staticJoystickInputActive.Value = true;
            });
            On(handlers, UiEventKind.PointerUp, static (m, _) => m._staticJoystickInputActive.Value = false);
        }
        else
        {
            // Without a preset the press defines the centre and its own deflection would be zero,
            // so the joystick becomes active only when a drag begins.
            On(handlers, UiEventKind.PointerDown, static (m, e) =>
            {
                m._staticJoystickCenter = e.Position;
                m._staticJoystickInputStartPoint.Value = e.Position;
            });
            On(handlers, UiEventKind.BeginDrag, static (m, _) => m._staticJoystickInputActive.Value = true);
            On(handlers, UiEventKind.EndDrag, static (m, _) => m._staticJoystickInputActive.Value = false);
        }

        On(handlers, UiEventKind.Drag, static (m, e) => m._currentStaticJoystickInput.Value = m.StaticDeflection(e.Position));
    }

    private Vector2 StaticDeflection(Vector2 pointer)
    {
        var distance = Vector2.Distance(_staticJoystickCenter, pointer);
        // A pointer exactly on the dead radius already counts as outside: at radius 10, distance
        // 9.9 gives zero and 10 goes on to Deflection.
        if (_sJoystickMinInputDistanceFromAnchor > distance)
        {
            return Vector2.Zero;
        }

        return Direction(_staticJoystickCenter, pointer) * Deflection(distance, _sJoystickMinInputDistanceFromAnchor, _sJoystickMaxInputDistanceFromAnchor);
    }

    private void BindDynamicJoystick(UiEventHandlers handlers)
    {
        _anchorPointMaxDistance = Scaled(AnchorPointMaxDistance);
        _anchorPointVelocity = Scaled(AnchorPointVelocity);
        _dJoystickMinInputDistanceFromAnchor = Scaled(DJoystickMinInputDistanceFromAnchor);
        _dJoystickMaxInputDistanceFromAnchor = ScaledRadius(DJoystickMaxInputDistanceFromAnchor);
        _dynamicJoystickAnchor = Vector2.Zero;
        _dynamicJoystickPointer = Vector2.Zero;
        _dynamicJoystickInputActive.Value = false;
        On(handlers, UiEventKind.PointerDown, static (m, e) =>
        {
            m._dynamicJoystickAnchor = e.Position;
            m._dynamicJoystickInputStartPoint.Value = e.Position;
        });
        On(handlers, UiEventKind.Drag, static (m, e) => m.DynamicDrag(e.Position));
        On(handlers, UiEventKind.BeginDrag, static (m, _) => m._dynamicJoystickInputActive.Value = true);
        On(handlers, UiEventKind.EndDrag, static (m, _) =>
        {
            // Zero goes out before the flag drops, so a subscriber to the flag already finds the
            // joystick centred.
            m._currentDynamicJoystickInput.Value = Vector2.Zero;
            m._dynamicJoystickInputActive.Value = false;
        });
        // The setting is read here and again on each drag in DynamicDrag; set it before binding,
        // so that exactly one of the two ways of moving the anchor is in force.
        if (UseSmoothAnchorMovement)
        {
            // A step per frame, not per second.
            Observable.EveryUpdate().Subscribe(this, static (_, m) => m.FollowPointer()).AddTo(LifetimeDisposables);
        }
    }

    private void DynamicDrag(Vector2 pointer)
    {
        _dynamicJoystickPointer = pointer;
        if (!UseSmoothAnchorMovement && Vector2.Distance(_dynamicJoystickAnchor, pointer) > _anchorPointMaxDistance)
        {
            // The jump leaves the anchor half the limit from the pointer, on the side it trailed
            // on: with a limit of 180 and the pointer 200 away, the gap becomes 90. That gives the
            // pointer room to move before the next jump.
            _dynamicJoystickAnchor = pointer + (Direction(pointer, _dynamicJoystickAnchor) * (_anchorPointMaxDistance / 2));
        }

        // Measured after a possible jump, because deflection and start point must refer to the
        // same anchor.
        var distance = Vector2.Distance(_dynamicJoystickAnchor, pointer);
        _currentDynamicJoystickInput.Value = distance < _dJoystickMinInputDistanceFromAnchor
            ? Vector2.Zero
            : Direction(_dynamicJoystickAnchor, pointer) * Deflection(distance, _dJoystickMinInputDistanceFromAnchor, _dJoystickMaxInputDistanceFromAnchor);
        _dynamicJoystickInputStartPoint.Value = _dynamicJoystickAnchor;
    }

    private void FollowPointer()
    {
        if (!_dynamicJoystickInputActive.Value)
        {
            return;
        }

        var distance = Vector2.Distance(_dynamicJoystickAnchor, _dynamicJoystickPointer);
        if (distance > _anchorPointMaxDistance)
        {
            // The step is capped at the distance so that it can't pass the pointer. With a limit
            // of 180 and a step of 7, a gap of 200 shrinks to 193, 186 and 179, then the anchor
            // rests until the gap exceeds 180 again. The deflection is recomputed only by the next
            // Drag event.
            _dynamicJoystickAnchor += Direction(_dynamicJoystickAnchor, _dynamicJoystickPointer) * Math.Min(_anchorPointVelocity, distance);
            _dynamicJoystickInputStartPoint.Value = _dynamicJoystickAnchor;
        }
    }
}
