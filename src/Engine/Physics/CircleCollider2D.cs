/*
 * Tests a circle against points, circles and sweeps using a cached world centre and radius. The
 * base class refreshes that cache through UpdateWorldShape before it calls the tests here. Code
 * that reads the cache by another path must trigger the refresh first.
 */
using System.Numerics;

namespace Engine.Physics;

/// <summary>A circle; the world radius is the radius times the larger of the object's x and y scales.</summary>
public sealed class CircleCollider2D : Collider2D
{
    private float _radius = 0.5f;
    private Vector2 _center;
    private float _worldRadius;

    /// <summary>Radius in local units; a change takes effect at the next query.</summary>
    public float Radius
    {
        get => _radius;
        set
        {
            _radius = Math.Max(0f, value);
            MarkShapeChanged();
        }
    }

    /// <summary>The centre in world space.</summary>
    public Vector2 WorldCenter
    {
        get
        {
            // Reading Bounds runs the base refresh; without it the centre could predate the last
            // move.
            _ = Bounds;
            return _center;
        }
    }

    protected override Rect WorldBounds => new(_center.X - _worldRadius, _center.Y - _worldRadius, _worldRadius * 2, _worldRadius * 2);

    protected override void UpdateWorldShape(in Matrix4x4 localToWorld)
    {
        var world = Vector3.Transform(new Vector3(Offset, 0), localToWorld);
        _center = new Vector2(world.X, world.Y);
        // The matrix rows are the images of the local axes, so scales 2 and 3 turn radius 0.5 into
        // 1.5.
        var scaleX = new Vector2(localToWorld.M11, localToWorld.M12).Length();
        var scaleY = new Vector2(localToWorld.M21, localToWorld.M22).Length();
        _worldRadius = _radius * Math.Max(scaleX, scaleY);
    }

    protected override bool OverlapsWorld(Vector2 center, float radius)
    {
        var reach = _worldRadius + radius;
        return Vector2.DistanceSquared(center, _center) <= reach * reach;
    }

    protected override bool CastWorld(Vector2 origin, Vector2 direction, float maxDistance, float radius, out float distance, out Vector2 normal)
    {
        normal = Vector2.Zero;
        // Growing the target by the swept radius reduces the sweep to a ray: radii 1 and 0.5,
        // centre 10 ahead, touch at 8.5.
        if (!Geometry2D.RayCircle(origin, direction, maxDistance, _center, _worldRadius + radius, out distance))
        {
            return false;
        }

        var toCenter = origin + (direction * distance) - _center;
        // At zero combined radius the contact can equal the centre, where normalizing would give
        // NaN.
        normal = toCenter.LengthSquared() > 0 ? Vector2.Normalize(toCenter) : -direction;
        return true;
    }
}
