using System.Numerics;
using Engine.Scenes;
using Orlick.Core.UI.Manager;

namespace Halvern.Desktop.Tests;

/// <summary>Where screen elements stand in a screenshot.</summary>
internal static class UiPoints
{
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
