using System.Numerics;

namespace Engine.Physics;

/// <summary>A closed outline in world space (convex or not) with its bounds, cast and overlap tests.</summary>
internal sealed class WorldPolygon
{
    private Vector2[] _vertices = Array.Empty<Vector2>();
    private int _count;

    public Rect Bounds { get; private set; }

    public ReadOnlySpan<Vector2> Vertices => _vertices.AsSpan(0, _count);

    /// <summary>Maps the local outline (moved by <paramref name="offset"/>) to world space.</summary>
    public void Update(ReadOnlySpan<Vector2> local, Vector2 offset, in Matrix4x4 localToWorld)
    {
        if (_vertices.Length < local.Length)
        {
            _vertices = new Vector2[local.Length];
        }

        _count = local.Length;
        var bounds = new RectBuilder();
        for (var i = 0; i < local.Length; i++)
        {
            var world = Vector3.Transform(new Vector3(local[i] + offset, 0), localToWorld);
            var p = new Vector2(world.X, world.Y);
            _vertices[i] = p;
            bounds.Add(p);
        }

        Bounds = bounds.ToRect();
    }

    public bool Overlaps(Vector2 center, float radius)
    {
        if (_count < 3)
        {
            return false;
        }

        var vertices = Vertices;
        if (Geometry2D.PolygonContains(vertices, center))
        {
            return true;
        }

        if (radius <= 0)
        {
            return false;
        }

        var radiusSquared = radius * radius;
        for (int i = 0, j = _count - 1; i < _count; j = i++)
        {
            if (Geometry2D.DistanceSquaredToSegment(center, vertices[j], vertices[i]) <= radiusSquared)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Sweeps a circle of <paramref name="radius"/> (0: a line) from a start outside the outline and answers
    /// where it first touches: the nearest contact with any edge widened into a capsule.
    /// </summary>
    public bool Cast(Vector2 origin, Vector2 direction, float maxDistance, float radius, out float distance, out Vector2 normal)
    {
        distance = float.MaxValue;
        normal = Vector2.Zero;
        if (_count < 3)
        {
            return false;
        }

        var vertices = Vertices;
        for (int i = 0, j = _count - 1; i < _count; j = i++)
        {
            var a = vertices[j];
            var b = vertices[i];
            var edgeNormal = Geometry2D.NormalFacing(b - a, direction);
            var shift = edgeNormal * radius;
            if (Geometry2D.RaySegment(origin, direction, maxDistance, a + shift, b + shift, out var t) && t < distance)
            {
                distance = t;
                normal = edgeNormal;
            }

            if (radius > 0 && Geometry2D.RayCircle(origin, direction, maxDistance, a, radius, out t) && t < distance)
            {
                distance = t;
                normal = Vector2.Normalize(origin + (direction * t) - a);
            }
        }

        return distance <= maxDistance;
    }
}
