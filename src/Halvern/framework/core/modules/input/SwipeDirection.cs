namespace Orlick.Modules.Input;

/// <summary>Which way the pointer last moved along one axis of a swipe.</summary>
public enum SwipeDirection
{
    None = 0,
    Right = 1,
    Left = 2,
    Up = 3,
    Down = 4,
}
