using System.Numerics;
using Engine.Scenes;

namespace Engine.Physics;

/// <summary>
/// A 2D shape in the map plane (x, y) that the physics queries find while the collider is enabled on an
/// active object whose layer is in the query's mask. The world shape follows the transform and is
/// recomputed only after the transform or the shape changed.
/// </summary>
public abstract class Collider2D : Behaviour, IRegistryEntry
{
    private const int Stale = int.MinValue;

    private Vector2 _offset;
    private int _shapeVersion = Stale;

    /// <summary>Shift of the shape in the object's local space.</summary>
    public Vector2 Offset
    {
        get => _offset;
        set
        {
            _offset = value;
            MarkShapeChanged();
        }
    }

    /// <summary>The layer of the collider's object.</summary>
    public int Layer => SceneObject.Layer;

    /// <summary>The world-space bounding rectangle of the shape.</summary>
    public Rect Bounds
    {
        get
        {
            Refresh();
            return WorldBounds;
        }
    }

    int IRegistryEntry.RegistryIndex { get; set; } = -1;

    long IRegistryEntry.Sequence { get; set; }

    internal long Sequence => ((IRegistryEntry)this).Sequence;

    protected abstract Rect WorldBounds { get; }

    /// <summary>Whether the world point lies inside the shape (edges included).</summary>
    public bool OverlapPoint(Vector2 point)
    {
        Refresh();
        return OverlapsWorld(point, 0);
    }

    /// <summary>Whether a circle overlaps the shape (touching counts).</summary>
    internal bool Overlaps(Vector2 center, float radius)
    {
        Refresh();
        return OverlapsWorld(center, radius);
    }

    /// <summary>Sweeps a circle (radius 0: a point) from outside the shape; where it first touches and the normal there.</summary>
    internal bool Cast(Vector2 origin, Vector2 direction, float maxDistance, float radius, out float distance, out Vector2 normal)
    {
        Refresh();
        return CastWorld(origin, direction, maxDistance, radius, out distance, out normal);
    }

    protected sealed override void OnEnabled() => SceneObject.Host.Physics.Register(this);

    protected sealed override void OnDisabled() => SceneObject.Host.Physics.Unregister(this);

    /// <summary>Forces the world shape to be rebuilt before the next query.</summary>
    protected void MarkShapeChanged() => _shapeVersion = Stale;

    protected abstract void UpdateWorldShape(in Matrix4x4 localToWorld);

    protected abstract bool OverlapsWorld(Vector2 center, float radius);

    protected abstract bool CastWorld(Vector2 origin, Vector2 direction, float maxDistance, float radius, out float distance, out Vector2 normal);

    private void Refresh()
    {
        var version = Transform.Version;
        if (version == _shapeVersion)
        {
            return;
        }

        UpdateWorldShape(Transform.LocalToWorld);
        _shapeVersion = version;
    }
}
