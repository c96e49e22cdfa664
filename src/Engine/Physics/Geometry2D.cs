using System.Numerics;

namespace Engine.Physics;

/// <summary>Plain 2D geometry shared by the colliders: rays against circles and segments, point tests.</summary>
internal static class Geometry2D
{
    private const float ParallelEpsilon = 1e-9f;

    public static float Cross(Vector2 a, Vector2 b) => (a.X * b.Y) - (a.Y * b.X);

    /// <summary>First distance in [0, max] at which the ray enters the circle (0 when it starts inside).</summary>
    public static bool RayCircle(Vector2 origin, Vector2 direction, float maxDistance, Vector2 center, float radius, out float distance)
    {
        distance = 0;
        var m = origin - center;
        var b = Vector2.Dot(m, direction);
        var c = m.LengthSquared() - (radius * radius);
        if (c <= 0)
        {
            return true;
        }

        if (b > 0)
        {
            return false;
        }

        var discriminant = (b * b) - c;
        if (discriminant < 0)
        {
            return false;
        }

        distance = -b - MathF.Sqrt(discriminant);
        return distance <= maxDistance;
    }

    /// <summary>Distance in [0, max] at which the ray crosses the segment a–b; parallel segments never count.</summary>
    public static bool RaySegment(Vector2 origin, Vector2 direction, float maxDistance, Vector2 a, Vector2 b, out float distance)
    {
        distance = 0;
        var edge = b - a;
        var denominator = Cross(direction, edge);
        if (MathF.Abs(denominator) < ParallelEpsilon)
        {
            return false;
        }

        var toA = a - origin;
        distance = Cross(toA, edge) / denominator;
        var along = Cross(toA, direction) / denominator;
        return distance >= 0 && distance <= maxDistance && along >= 0 && along <= 1;
    }

    /// <summary>Even-odd test, so concave outlines work.</summary>
    public static bool PolygonContains(ReadOnlySpan<Vector2> polygon, Vector2 point)
    {
        var inside = false;
        for (int i = 0, j = polygon.Length - 1; i < polygon.Length; j = i++)
        {
            var a = polygon[i];
            var b = polygon[j];
            if ((a.Y > point.Y) != (b.Y > point.Y) && point.X < ((b.X - a.X) * (point.Y - a.Y) / (b.Y - a.Y)) + a.X)
            {
                inside = !inside;
            }
        }

        return inside;
    }

    public static float DistanceSquaredToSegment(Vector2 point, Vector2 a, Vector2 b)
    {
        var edge = b - a;
        var lengthSquared = edge.LengthSquared();
        var t = lengthSquared > 0 ? Math.Clamp(Vector2.Dot(point - a, edge) / lengthSquared, 0f, 1f) : 0f;
        return Vector2.DistanceSquared(point, a + (edge * t));
    }

    /// <summary>The unit normal of a segment on the side the ray comes from.</summary>
    public static Vector2 NormalFacing(Vector2 edge, Vector2 direction)
    {
        var normal = new Vector2(edge.Y, -edge.X);
        var length = normal.Length();
        normal = length > 0 ? normal / length : Vector2.Zero;
        return Vector2.Dot(normal, direction) > 0 ? -normal : normal;
    }
}
