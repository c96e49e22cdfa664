using System.Numerics;

namespace Engine.Physics;

/// <summary>
/// The host's physics queries over the enabled colliders: 2D line casts, circle casts and point overlaps
/// in the map plane, and 3D ray casts against boxes. No simulation. Hits come nearest first; a collider
/// that already holds the start is a hit at distance 0. No query allocates.
/// </summary>
public sealed class PhysicsWorld
{
    private const float ZeroLength = 1e-6f;

    private readonly RegistryList<Collider2D> _colliders2D = new();
    private readonly RegistryList<BoxCollider> _boxes = new();

    /// <summary>How many 2D colliders the queries consider now.</summary>
    public int ActiveColliders2D => _colliders2D.Count;

    /// <summary>Whether the segment from <paramref name="start"/> to <paramref name="end"/> meets any collider of the mask.</summary>
    public bool LineCast(Vector2 start, Vector2 end, LayerMask mask) => Sweep(start, end - start, 0, Span<Hit2D>.Empty, mask, stopAtFirst: true) > 0;

    /// <summary>Fills <paramref name="results"/> with the colliders the segment meets, nearest first; answers how many.</summary>
    public int LineCast(Vector2 start, Vector2 end, Span<Hit2D> results, LayerMask mask) => Sweep(start, end - start, 0, results, mask, stopAtFirst: false);

    /// <summary>Sweeps a circle from <paramref name="origin"/> along <paramref name="direction"/> for <paramref name="distance"/>; hits nearest first.</summary>
    public int CircleCast(Vector2 origin, float radius, Vector2 direction, float distance, Span<Hit2D> results, LayerMask mask)
    {
        var length = direction.Length();
        var delta = length > ZeroLength ? direction / length * Math.Max(0f, distance) : Vector2.Zero;
        return Sweep(origin, delta, Math.Max(0f, radius), results, mask, stopAtFirst: false);
    }

    /// <summary>The first collider of the mask that holds the point, or null.</summary>
    public Collider2D? OverlapPoint(Vector2 point, LayerMask mask)
    {
        foreach (var c in _colliders2D)
        {
            if (mask.Contains(c.Layer) && c.Bounds.Contains(point) && c.OverlapPoint(point))
            {
                return c;
            }
        }

        return null;
    }

    /// <summary>Fills <paramref name="results"/> with the colliders that hold the point, in registration order.</summary>
    public int OverlapPoint(Vector2 point, Span<Collider2D> results, LayerMask mask)
    {
        var count = 0;
        foreach (var c in _colliders2D)
        {
            if (count == results.Length)
            {
                break;
            }

            if (mask.Contains(c.Layer) && c.Bounds.Contains(point) && c.OverlapPoint(point))
            {
                results[count++] = c;
            }
        }

        return count;
    }

    /// <summary>The nearest box of the mask that the ray meets within <paramref name="maxDistance"/>.</summary>
    public bool RayCast(in Ray ray, float maxDistance, LayerMask mask, out Hit3D hit)
    {
        hit = default;
        var found = false;
        var best = float.MaxValue;
        var bestSequence = long.MaxValue;
        foreach (var box in _boxes)
        {
            if (!mask.Contains(box.Layer) || !box.Cast(ray, maxDistance, out var distance, out var normal))
            {
                continue;
            }

            if (distance < best || (distance == best && box.Sequence < bestSequence))
            {
                best = distance;
                bestSequence = box.Sequence;
                hit = new Hit3D(box, ray.GetPoint(distance), normal, distance);
                found = true;
            }
        }

        return found;
    }

    internal void Register(Collider2D collider) => _colliders2D.Add(collider);

    internal void Unregister(Collider2D collider) => _colliders2D.Remove(collider);

    internal void Register(BoxCollider box) => _boxes.Add(box);

    internal void Unregister(BoxCollider box) => _boxes.Remove(box);

    private static bool Before(in Hit2D a, in Hit2D b) =>
        a.Distance < b.Distance || (a.Distance == b.Distance && a.Collider.Sequence < b.Collider.Sequence);

    /// <summary>Keeps the nearest hits in order; a full buffer drops the farthest.</summary>
    private static int Insert(Span<Hit2D> results, int count, in Hit2D hit)
    {
        int slot;
        if (count < results.Length)
        {
            slot = count++;
        }
        else if (Before(hit, results[count - 1]))
        {
            slot = count - 1;
        }
        else
        {
            return count;
        }

        while (slot > 0 && Before(hit, results[slot - 1]))
        {
            results[slot] = results[slot - 1];
            slot--;
        }

        results[slot] = hit;
        return count;
    }

    private int Sweep(Vector2 origin, Vector2 delta, float radius, Span<Hit2D> results, LayerMask mask, bool stopAtFirst)
    {
        var length = delta.Length();
        var moving = length > ZeroLength;
        var direction = moving ? delta / length : Vector2.Zero;
        var reach = Rect.FromMinMax(Vector2.Min(origin, origin + delta) - new Vector2(radius), Vector2.Max(origin, origin + delta) + new Vector2(radius));
        var count = 0;
        foreach (var c in _colliders2D)
        {
            if (!mask.Contains(c.Layer) || !c.Bounds.Overlaps(reach))
            {
                continue;
            }

            Hit2D hit;
            if (c.Overlaps(origin, radius))
            {
                hit = new Hit2D(c, origin, -direction, 0, 0);
            }
            else if (moving && c.Cast(origin, direction, length, radius, out var distance, out var normal))
            {
                hit = new Hit2D(c, origin + (direction * distance) - (normal * radius), normal, distance, distance / length);
            }
            else
            {
                continue;
            }

            if (stopAtFirst)
            {
                return 1;
            }

            count = Insert(results, count, hit);
        }

        return count;
    }
}
