using System.Numerics;
using Engine.Scenes;

namespace Engine.Input;

/// <summary>
/// What a handler learns about an event. The event system keeps one instance per pointer (and one for
/// keys) and reuses it, so handlers must not keep it.
/// </summary>
public sealed class UiEvent
{
    internal UiEvent(int pointerId) => PointerId = pointerId;

    /// <summary>Pointer 0 is the mouse or the first touch (the primary pointer); keys use −1.</summary>
    public int PointerId { get; }

    public bool IsPrimary => PointerId == 0;

    /// <summary>The button that pressed the pointer (0 primary).</summary>
    public int Button { get; internal set; }

    /// <summary>Screen pixels, origin bottom-left.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Movement since this pointer's previous event.</summary>
    public Vector2 Delta { get; internal set; }

    public Vector2 PressPosition { get; internal set; }

    /// <summary>Wheel movement of a scroll event (positive away from the user).</summary>
    public float ScrollDelta { get; internal set; }

    public MoveDirection MoveDirection { get; internal set; }

    public bool IsPressed { get; internal set; }

    public bool IsDragging { get; internal set; }

    /// <summary>Whether releasing will click; a down handler may switch it off.</summary>
    public bool EligibleForClick { get; set; }

    /// <summary>What the pointer is over now (first raycast hit), if anything.</summary>
    public RaycastHit? Hit { get; internal set; }

    /// <summary>The object first under the pointer when it went down.</summary>
    public SceneObject? PressedObject { get; internal set; }

    /// <summary>The object that takes this press's drag events.</summary>
    public SceneObject? DragObject { get; internal set; }

    /// <summary>Set by a handler to stop later handlers on the same object from getting the event.</summary>
    public bool Used { get; private set; }

    public void Use() => Used = true;

    internal void ResetUsed() => Used = false;
}
