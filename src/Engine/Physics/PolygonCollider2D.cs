using System.Numerics;

namespace Engine.Physics;

/// <summary>A closed outline of local points, convex or not; fewer than three points make no shape.</summary>
public sealed class PolygonCollider2D : OutlineCollider2D
{
    private Vector2[] _points = Array.Empty<Vector2>();

    /// <summary>The outline in local space (a copy is kept).</summary>
    public ReadOnlySpan<Vector2> Points => _points;

    protected override ReadOnlySpan<Vector2> LocalOutline => _points;

    public void SetPoints(ReadOnlySpan<Vector2> points)
    {
        _points = points.ToArray();
        MarkShapeChanged();
    }
}
