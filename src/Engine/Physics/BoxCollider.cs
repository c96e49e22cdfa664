/*
 * Tests a ray against a box by clipping it to three pairs of faces in local space. Enabling
 * registers the collider with the host's physics; disabling unregisters it. Cast narrows one
 * enter-exit interval axis by axis, then turns the last face entered into a world normal.
 */
using System.Numerics;
using Engine.Scenes;

namespace Engine.Physics;

/// <summary>A 3D box of <see cref="Size"/> around <see cref="Center"/> (local space) for ray casts.</summary>
public sealed class BoxCollider : Behaviour, IRegistryEntry
{
    private const float ParallelEpsilon = 1e-9f;

    private Vector3 _size = Vector3.One;

    public Vector3 Center { get; set; }

    public Vector3 Size
    {
        get => _size;
        // Dropping the sign keeps min from exceeding max in Cast.
        set => _size = Vector3.Abs(value);
    }

    public int Layer => SceneObject.Layer;

    int IRegistryEntry.RegistryIndex { get; set; } = -1;

    long IRegistryEntry.Sequence { get; set; }

    internal long Sequence => ((IRegistryEntry)this).Sequence;

    /// <summary>
    /// Where the ray enters the box within <paramref name="maxDistance"/>: distance 0 when it starts
    /// inside. The test runs in the box's local space, where the ray's parameter is still the world distance.
    /// </summary>
    internal bool Cast(in Ray ray, float maxDistance, out float distance, out Vector3 normal)
    {
        var toLocal = Transform.WorldToLocal;
        var origin = Vector3.Transform(ray.Origin, toLocal);
        // Left unnormalised: under a scale of 2 the local direction halves, so t still measures
        // along the world ray.
        var direction = Vector3.TransformNormal(ray.Direction, toLocal);
        var min = Center - (_size * 0.5f);
        var max = Center + (_size * 0.5f);
        var enter = 0f;
        var exit = maxDistance;
        var enterAxis = -1;
        var enterSign = 0f;
        distance = 0;
        normal = Vector3.Zero;
        for (var axis = 0; axis < 3; axis++)
        {
            var o = origin[axis];
            var d = direction[axis];
            if (MathF.Abs(d) < ParallelEpsilon)
            {
                // Parallel to this pair of faces, the ray misses unless its origin lies between
                // them.
                if (o < min[axis] || o > max[axis])
                {
                    return false;
                }

                continue;
            }

            var t1 = (min[axis] - o) / d;
            var t2 = (max[axis] - o) / d;
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
            }

            // With faces at -1 and 1, origin -5 and direction 1, t1 is 4 and t2 is 6, so enter
            // becomes 4 with sign -1.
            if (t1 > enter)
            {
                enter = t1;
                enterAxis = axis;
                enterSign = d > 0 ? -1f : 1f;
            }

            exit = Math.Min(exit, t2);
            if (enter > exit)
            {
                return false;
            }
        }

        distance = enter;
        // No face lay ahead on the way in, so the normal just points back along the ray.
        if (enterAxis < 0)
        {
            normal = -ray.Direction;
            return true;
        }

        var local = Vector3.Zero;
        local[enterAxis] = enterSign;
        // The inverse transpose of local-to-world keeps normals perpendicular under uneven scale;
        // toLocal is already the inverse.
        normal = Vector3.Normalize(Vector3.TransformNormal(local, Matrix4x4.Transpose(toLocal)));
        return true;
    }

    protected override void OnEnabled() => SceneObject.Host.Physics.Register(this);

    protected override void OnDisabled() => SceneObject.Host.Physics.Unregister(this);
}
