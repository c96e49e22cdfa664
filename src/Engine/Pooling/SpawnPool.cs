using System.Numerics;
using Engine.Scenes;

namespace Engine.Pooling;

/// <summary>
/// Keeps copies of templates for reuse. Spawning hands out an active copy (a returned one when free,
/// else a new one), placed before its hooks run; despawning deactivates the copy and keeps it under the
/// pool's own transform. A spawned copy starts from the template's own local placement each time.
/// </summary>
public sealed class SpawnPool : Component
{
    private readonly Dictionary<SceneTemplate, Stack<Transform>> _free = new();
    private readonly Dictionary<Transform, PooledCopy> _copies = new();

    /// <summary>How many copies are out now.</summary>
    public int SpawnedCount { get; private set; }

    /// <summary>How many copies of the template wait for reuse.</summary>
    public int FreeCount(SceneTemplate template) => _free.TryGetValue(template, out var free) ? free.Count : 0;

    /// <summary>Whether the transform is a copy of this pool that is out now.</summary>
    public bool IsSpawned(Transform instance) => _copies.TryGetValue(instance, out var copy) && copy.Spawned;

    /// <summary>A copy under the pool's transform, at the template's own placement.</summary>
    public Transform Spawn(SceneTemplate template) => Take(template, null, Placement.None, default, default);

    /// <summary>A copy under <paramref name="parent"/> (the pool when null), at a world position and rotation.</summary>
    public Transform Spawn(SceneTemplate template, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Take(template, parent, Placement.World, position, rotation);

    /// <summary>A copy under <paramref name="parent"/>, at the template's own local placement.</summary>
    public Transform Spawn(SceneTemplate template, Transform parent) => Take(template, parent, Placement.None, default, default);

    /// <summary>A copy under <paramref name="parent"/> at a local position and rotation.</summary>
    public Transform Spawn(SceneTemplate template, Transform parent, Vector3 localPosition, Quaternion localRotation) =>
        Take(template, parent, Placement.Local, localPosition, localRotation);

    /// <summary>Deactivates a copy and keeps it under the pool; returning one twice only logs a warning.</summary>
    public void Despawn(Transform instance)
    {
        ArgumentNullException.ThrowIfNull(instance);
        if (!_copies.TryGetValue(instance, out var copy) || instance.IsDestroyed)
        {
            Log.Warning($"[SpawnPool]: '{instance.SceneObject.Name}' was not spawned by the pool '{Name}'.", instance.SceneObject);
            return;
        }

        if (!copy.Spawned)
        {
            Log.Warning($"[SpawnPool]: '{instance.SceneObject.Name}' is already despawned.", instance.SceneObject);
            return;
        }

        copy.Spawned = false;
        SpawnedCount--;
        instance.SceneObject.SetActive(false);
        instance.SetParent(Transform, keepWorld: false);
        FreeListOf(copy.Template).Push(instance);
    }

    /// <summary>Makes inactive copies until <paramref name="count"/> of the template wait for reuse; their hooks run when first spawned.</summary>
    public void WarmUp(SceneTemplate template, int count)
    {
        ArgumentNullException.ThrowIfNull(template);
        var free = FreeListOf(template);
        while (free.Count < count)
        {
            using (SceneObject.Host.Scenes.DeferLifecycle())
            {
                var instance = Create(template, Transform);
                instance.SceneObject.SetActive(false);
                free.Push(instance);
            }
        }
    }

    private Transform Take(SceneTemplate template, Transform? parent, Placement placement, Vector3 position, Quaternion rotation)
    {
        ArgumentNullException.ThrowIfNull(template);
        var target = parent ?? Transform;
        var free = FreeListOf(template);
        while (free.Count > 0)
        {
            var reused = free.Pop();
            if (reused.IsDestroyed)
            {
                _copies.Remove(reused);
                continue;
            }

            var copy = _copies[reused];
            reused.SetParent(target, keepWorld: false);
            Place(reused, copy, placement, position, rotation);
            MarkSpawned(copy);
            reused.SceneObject.SetActive(true);
            return reused;
        }

        // The copy's hooks wait until it is placed.
        using (SceneObject.Host.Scenes.DeferLifecycle())
        {
            var created = Create(template, target);
            var copy = _copies[created];
            Place(created, copy, placement, position, rotation);
            MarkSpawned(copy);
            return created;
        }
    }

    private Transform Create(SceneTemplate template, Transform parent)
    {
        var instance = template.Instantiate(parent).Transform;
        _copies.Add(instance, new PooledCopy(template, instance.LocalPosition, instance.LocalRotation, instance.LocalScale));
        return instance;
    }

    private void MarkSpawned(PooledCopy copy)
    {
        copy.Spawned = true;
        SpawnedCount++;
    }

    private static void Place(Transform instance, PooledCopy copy, Placement placement, Vector3 position, Quaternion rotation)
    {
        instance.LocalScale = copy.LocalScale;
        switch (placement)
        {
            case Placement.World:
                instance.Rotation = rotation;
                instance.Position = position;
                break;
            case Placement.Local:
                instance.LocalRotation = rotation;
                instance.LocalPosition = position;
                break;
            default:
                instance.LocalRotation = copy.LocalRotation;
                instance.LocalPosition = copy.LocalPosition;
                break;
        }
    }

    private Stack<Transform> FreeListOf(SceneTemplate template)
    {
        if (!_free.TryGetValue(template, out var free))
        {
            free = new Stack<Transform>();
            _free.Add(template, free);
        }

        return free;
    }

    private enum Placement
    {
        None,
        World,
        Local,
    }

    private sealed class PooledCopy(SceneTemplate template, Vector3 localPosition, Quaternion localRotation, Vector3 localScale)
    {
        public SceneTemplate Template { get; } = template;

        public Vector3 LocalPosition { get; } = localPosition;

        public Quaternion LocalRotation { get; } = localRotation;

        public Vector3 LocalScale { get; } = localScale;

        public bool Spawned { get; set; }
    }
}
