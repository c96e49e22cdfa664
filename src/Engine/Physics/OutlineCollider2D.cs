using System.Numerics;

namespace Engine.Physics;

/// <summary>A collider whose shape is a closed outline of local points (boxes, polygons).</summary>
public abstract class OutlineCollider2D : Collider2D
{
    private readonly WorldPolygon _world = new();

    protected override Rect WorldBounds => _world.Bounds;

    /// <summary>The outline in local space, before the offset.</summary>
    protected abstract ReadOnlySpan<Vector2> LocalOutline { get; }

    protected override void UpdateWorldShape(in Matrix4x4 localToWorld) => _world.Update(LocalOutline, Offset, localToWorld);

    protected override bool OverlapsWorld(Vector2 center, float radius) => _world.Overlaps(center, radius);

    protected override bool CastWorld(Vector2 origin, Vector2 direction, float maxDistance, float radius, out float distance, out Vector2 normal) =>
        _world.Cast(origin, direction, maxDistance, radius, out distance, out normal);
}
