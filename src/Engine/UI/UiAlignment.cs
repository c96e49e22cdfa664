namespace Engine.UI;

/// <summary>Where content sits inside a rectangle.</summary>
public enum UiAlignment
{
    TopLeft,
    Top,
    TopRight,
    Left,
    Center,
    Right,
    BottomLeft,
    Bottom,
    BottomRight,
}
