using System.Numerics;
using Engine;
using Engine.Scenes;
using Orlick.Utilities;

namespace Orlick.Core.Extensions;

/// <summary>
/// Overlap tests and bounds of UI rectangles. The overlap tests are strict (touching is no overlap) and size
/// the rectangles by their own local size, not scaled to the world, while corners and positions are in world space.
/// </summary>
public static class RectTransformExtension
{
    public static bool CheckOverlap(this RectTransform source, RectTransform target)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(target);
        var s = BottomLeft(source);
        var t = BottomLeft(target);
        var sSize = source.Rect.Size;
        var tSize = target.Rect.Size;
        return s.X < t.X + tSize.X && t.X < s.X + sSize.X && s.Y < t.Y + tSize.Y && t.Y < s.Y + sSize.Y;
    }

    /// <summary>Whether the world position of <paramref name="source"/>, taken as a 1 × 1 square, overlaps <paramref name="target"/>.</summary>
    public static bool CheckCenterOverlap(this RectTransform source, RectTransform target)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(target);
        var t = BottomLeft(target);
        var size = target.Rect.Size;
        var p = source.Position;
        return t.X < p.X + 1 && p.X < t.X + size.X && p.Y < t.Y + size.Y && t.Y < p.Y + 1;
    }

    /// <summary>The world rectangle from the bottom-left corner, its width and height multiplied by <paramref name="scale"/>.</summary>
    public static Rect GetWorldRect(this RectTransform rt, Vector2 scale)
    {
        ArgumentNullException.ThrowIfNull(rt);
        Span<Vector3> corners = stackalloc Vector3[4];
        rt.GetWorldCorners(corners);
        return new Rect(corners[0].X, corners[0].Y, scale.X * (corners[2].X - corners[0].X), scale.Y * (corners[2].Y - corners[0].Y));
    }

    /// <summary>The box spanning the four world corners of <paramref name="source"/> carried into the local space of <paramref name="relativeTo"/>.</summary>
    public static AxisAlignedBox CalculateRelativeRectTransformBounds(this RectTransform source, Transform relativeTo)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(relativeTo);
        Span<Vector3> corners = stackalloc Vector3[4];
        source.GetWorldCorners(corners);
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var corner in corners)
        {
            var local = relativeTo.InverseTransformPoint(corner);
            min = Vector3.Min(min, local);
            max = Vector3.Max(max, local);
        }

        return AxisAlignedBox.FromMinMax(min, max);
    }

    private static Vector3 BottomLeft(RectTransform rect)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        return corners[0];
    }
}
