using System.Numerics;

namespace Engine.Rendering;

internal static class Bounds2D
{
    /// <summary>The axis-aligned world bounds (x, y) of a local rectangle placed by a matrix.</summary>
    public static Rect Place(Rect local, in Matrix4x4 localToWorld)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (var corner = 0; corner < 4; corner++)
        {
            var p = Vector3.Transform(new Vector3((corner & 1) == 0 ? local.X : local.XMax, (corner & 2) == 0 ? local.Y : local.YMax, 0), localToWorld);
            min = Vector2.Min(min, new Vector2(p.X, p.Y));
            max = Vector2.Max(max, new Vector2(p.X, p.Y));
        }

        return Rect.FromMinMax(min, max);
    }

    /// <summary>An empty rectangle at a point.</summary>
    public static Rect At(Vector3 point) => new(point.X, point.Y, 0, 0);
}
