using System.Numerics;

namespace Engine.Input;

/// <summary>
/// A raw input event as the back end (or a test) delivered it. <see cref="Emulated"/> marks the press of a
/// pointer the engine makes up for a gesture (the fingers of the mouse's pinch): until it goes up, that
/// pointer is read as a touch but handed to no object.
/// </summary>
public readonly record struct InputEvent(InputEventKind Kind, int PointerId, Vector2 Position, int Button, float WheelDelta, Keys Key, bool Emulated = false);
