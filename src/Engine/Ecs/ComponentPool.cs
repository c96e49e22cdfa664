using System.Runtime.CompilerServices;

namespace Engine.Ecs;

/// <summary>
/// The records of one component type, packed densely; a sparse index maps an entity to its record.
/// Adding returns a zero-filled record by reference; deleting moves the last record into the gap.
/// </summary>
public sealed class ComponentPool<T> : IComponentPool
    where T : struct
{
    private readonly EntityWorld _world;
    private int[] _sparse;
    private T[] _dense;
    private int[] _owners;
    private int _count;

    internal ComponentPool(EntityWorld world, int id, int entityCapacity, int denseCapacity)
    {
        _world = world;
        Id = id;
        _sparse = new int[Math.Max(1, entityCapacity)];
        _dense = new T[Math.Max(1, denseCapacity)];
        _owners = new int[_dense.Length];
    }

    public int Id { get; }

    /// <summary>How many entities have this component.</summary>
    public int Count => _count;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool Has(int entity) => (uint)entity < (uint)_sparse.Length && _sparse[entity] > 0;

    /// <summary>Gives the entity a zero-filled record and answers it by reference.</summary>
    public ref T Add(int entity)
    {
        if (!_world.IsAlive(entity))
        {
            throw new InvalidOperationException($"Entity {entity} is not alive.");
        }

        if (Has(entity))
        {
            throw new InvalidOperationException($"Entity {entity} already has {typeof(T).Name}.");
        }

        if (entity >= _sparse.Length)
        {
            Array.Resize(ref _sparse, Math.Max(entity + 1, _sparse.Length * 2));
        }

        if (_count == _dense.Length)
        {
            Array.Resize(ref _dense, _dense.Length * 2);
            Array.Resize(ref _owners, _dense.Length);
        }

        var index = _count++;
        _dense[index] = default;
        _owners[index] = entity;
        _sparse[entity] = index + 1;
        _world.OnComponentChanged(entity, Id);
        return ref _dense[index];
    }

    /// <summary>The entity's record by reference; the entity must have one.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public ref T Get(int entity)
    {
        var sparse = _sparse;
        var index = (uint)entity < (uint)sparse.Length ? sparse[entity] - 1 : -1;
        if (index < 0)
        {
            ThrowMissing(entity);
        }

        return ref _dense[index];
    }

    /// <summary>Removes the entity's record; nothing happens when it has none.</summary>
    public void Delete(int entity)
    {
        if (!Has(entity))
        {
            return;
        }

        var index = _sparse[entity] - 1;
        var last = --_count;
        if (index != last)
        {
            _dense[index] = _dense[last];
            _owners[index] = _owners[last];
            _sparse[_owners[index]] = index + 1;
        }

        // Drop references the record held.
        _dense[last] = default;
        _sparse[entity] = 0;
        _world.OnComponentChanged(entity, Id);
    }

    void IComponentPool.Release()
    {
        _sparse = Array.Empty<int>();
        _dense = Array.Empty<T>();
        _owners = Array.Empty<int>();
        _count = 0;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void ThrowMissing(int entity) => throw new InvalidOperationException($"Entity {entity} has no {typeof(T).Name}.");
}
