using System.Numerics;
using Engine.Scenes;

namespace Engine.UI;

/// <summary>
/// Flat geometry of UI rectangles. Only the x/y part of a world matrix counts: a depth scale of 0 (which
/// some animations write) must not make a rectangle untouchable or invisible.
/// </summary>
internal static class UiGeometry
{
    public static Vector2 ToWorld(in Matrix4x4 m, Vector2 local) =>
        new((local.X * m.M11) + (local.Y * m.M21) + m.M41, (local.X * m.M12) + (local.Y * m.M22) + m.M42);

    /// <summary>Maps a world (screen) point into the matrix's local plane; false when the mapping collapses.</summary>
    public static bool TryToLocal(in Matrix4x4 m, Vector2 world, out Vector2 local)
    {
        var det = (m.M11 * m.M22) - (m.M12 * m.M21);
        if (MathF.Abs(det) < 1e-12f)
        {
            local = default;
            return false;
        }

        var x = world.X - m.M41;
        var y = world.Y - m.M42;
        local = new Vector2(((x * m.M22) - (y * m.M21)) / det, ((y * m.M11) - (x * m.M12)) / det);
        return true;
    }

    /// <summary>Whether the UI world point lies on the rectangle.</summary>
    public static bool Contains(RectTransform rect, Vector2 worldPoint)
    {
        var m = rect.LocalToWorld;
        return TryToLocal(m, worldPoint, out var local) && rect.Rect.Contains(local);
    }

    /// <summary>Maps a screen point into a rectangle's local plane, through its root canvas's camera.</summary>
    public static bool TryScreenToLocal(RectTransform rect, Vector2 screen, out Vector2 local)
    {
        var canvas = rect.SceneObject.GetComponentInParent<Canvas>()?.RootCanvas;
        var world = canvas != null ? canvas.ScreenToWorld(screen) : screen;
        return TryToLocal(rect.LocalToWorld, world, out local);
    }

    /// <summary>The four corners through <paramref name="m"/>: bottom-left, top-left, top-right, bottom-right.</summary>
    public static void Corners(RectTransform rect, in Matrix4x4 m, out Vector2 bl, out Vector2 tl, out Vector2 tr, out Vector2 br)
    {
        var r = rect.Rect;
        bl = ToWorld(m, new Vector2(r.X, r.Y));
        tl = ToWorld(m, new Vector2(r.X, r.YMax));
        tr = ToWorld(m, new Vector2(r.XMax, r.YMax));
        br = ToWorld(m, new Vector2(r.XMax, r.Y));
    }

    /// <summary>The axis-aligned rectangle around the rectangle's corners mapped by its world matrix, then <paramref name="view"/>.</summary>
    public static Rect Bounds(RectTransform rect, in Matrix4x4 view)
    {
        Corners(rect, rect.LocalToWorld * view, out var bl, out var tl, out var tr, out var br);
        var min = Vector2.Min(Vector2.Min(bl, tl), Vector2.Min(tr, br));
        var max = Vector2.Max(Vector2.Max(bl, tl), Vector2.Max(tr, br));
        return Rect.FromMinMax(min, max);
    }

    public static Rect Intersect(Rect a, Rect b)
    {
        var min = Vector2.Max(a.Min, b.Min);
        var max = Vector2.Max(min, Vector2.Min(a.Max, b.Max));
        return Rect.FromMinMax(min, max);
    }
}
