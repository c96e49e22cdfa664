using System.Numerics;

namespace Engine.Rendering;

internal static class Bounds2D
{
    /// <summary>The axis-aligned world bounds (x, y) of a local rectangle placed by a matrix.</summary>
    public static Rect Place(Rect local, in Matrix4x4 localToWorld)
    {
        var bounds = new RectBuilder();
        for (var corner = 0; corner < 4; corner++)
        {
            var p = Vector3.Transform(new Vector3((corner & 1) == 0 ? local.X : local.XMax, (corner & 2) == 0 ? local.Y : local.YMax, 0), localToWorld);
            bounds.Add(new Vector2(p.X, p.Y));
        }

        return bounds.ToRect();
    }

    /// <summary>An empty rectangle at a point.</summary>
    public static Rect At(Vector3 point) => new(point.X, point.Y, 0, 0);
}
