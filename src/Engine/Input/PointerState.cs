using System.Numerics;

namespace Engine.Input;

/// <summary>One pointer (mouse or finger) as it stands this frame.</summary>
public struct PointerState
{
    public int Id;
    public Vector2 Position;
    public Vector2 Delta;
    public int Button;
    public bool IsDown;
    public bool PressedThisFrame;
    public bool ReleasedThisFrame;
    public Vector2 PressPosition;
    public float PressTime;
}
