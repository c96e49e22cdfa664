namespace Engine.UI;

public static class UiAlignmentExtensions
{
    /// <summary>The horizontal fraction from the left edge: 0, 0.5 or 1.</summary>
    public static float FromLeft(this UiAlignment alignment) => ((int)alignment % 3) * 0.5f;

    /// <summary>The vertical fraction from the top edge: 0, 0.5 or 1.</summary>
    public static float FromTop(this UiAlignment alignment) => ((int)alignment / 3) * 0.5f;

    /// <summary>The fraction along an axis measured from the start of layout (left for x, top for y).</summary>
    internal static float Along(this UiAlignment alignment, int axis) => axis == 0 ? alignment.FromLeft() : alignment.FromTop();
}
