namespace Engine.Input;

/// <summary>The direction of a navigation move (arrow keys).</summary>
public enum MoveDirection
{
    None,
    Left,
    Right,
    Up,
    Down,
}
