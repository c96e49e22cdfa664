using System.Numerics;

namespace Engine.Input;

/// <summary>A raw input event as the back end (or a test) delivered it.</summary>
public readonly record struct InputEvent(InputEventKind Kind, int PointerId, Vector2 Position, int Button, float WheelDelta, Keys Key);
