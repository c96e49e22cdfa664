using System.Numerics;
using Engine.Scenes;
using Orlick.Core.UI.Manager;

namespace Halvern.Desktop.Tests;

/// <summary>Places the sample screens' UI objects by their lower-left corner, and finds where the game's screens stand on the screenshot.</summary>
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

    /// <summary>The screen pixel of an element's centre moved by an offset in the element's own units.</summary>
    public static (int X, int Y) Centre(UIManager screens, RectTransform element, Vector2 offset)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        element.GetWorldCorners(corners);
        var size = element.Rect.Size;
        var across = corners[2] - corners[0];
        var centre = ((corners[0] + corners[2]) / 2) + new Vector3(offset.X * across.X / size.X, offset.Y * across.Y / size.Y, 0);
        var p = screens.UiCamera!.WorldToScreenPoint(centre);
        return ((int)MathF.Round(p.X), (int)MathF.Round(p.Y));
    }
}
