using System.Numerics;
using Engine.Scenes;

namespace Halvern.Desktop.Tests;

/// <summary>Places the sample screens' UI objects by their lower-left corner, as the pixel checks read them.</summary>
internal static class UiPlacement
{
    /// <summary>A UI object with its lower-left corner at (x, y) of the parent.</summary>
    public static RectTransform Place(string name, RectTransform parent, float x, float y, float width, float height)
    {
        var rect = SceneObject.CreateUI(name, parent).RectTransform!;
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = Vector2.Zero;
        rect.AnchoredPosition = new Vector2(x, y);
        rect.SizeDelta = new Vector2(width, height);
        return rect;
    }
}
