using System.Runtime.CompilerServices;

namespace Engine.Ecs;

/// <summary>
/// The records of one component type, packed densely; a sparse index maps an entity to its record.
/// Adding returns a zero-filled record by reference; deleting moves the last record into the gap.
/// A packed filter may own the pool: it then keeps its matches in the first slots, in its own order.
/// </summary>
public sealed class ComponentPool<T> : IComponentPool
    where T : struct
{
    private readonly EntityWorld _world;
    private int[] _sparse;
    private T[] _dense;
    private int[] _owners;
    private int _count;

    // Slots of the owner's matches whose records were deleted while the owner was walked; the slot
    // stays put (so the walk is not reordered) until the owner settles it.
    private int[] _holes = new int[4];
    private int _holeCount;
    private int _emptySlots;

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
    public int Count => _count - _emptySlots;

    public Type ComponentType => typeof(T);

    /// <summary>The packed filter that orders this pool, if any.</summary>
    public EntityFilter? Owner { get; private set; }

    // An empty pool answers before the index is looked at: systems ask rarely used pools (a mark on a few
    // entities) about every entity they walk, and the bounds test alone would be an unpredictable branch.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool Has(int entity) => _count > 0 && (uint)entity < (uint)_sparse.Length && _sparse[entity] > 0;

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

        // Growing would move the records under the walk's spans.
        if (Owner is { IsWalked: true })
        {
            throw new InvalidOperationException($"{typeof(T).Name} cannot be added while a packed walk holds its pool.");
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

        // The owner may have moved the record into its slots.
        return ref _dense[_sparse[entity] - 1];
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
        if (Owner != null && index < Owner.Count)
        {
            if (Owner.IsLocked)
            {
                LeaveHole(entity, index);
                return;
            }

            // Out of the owner's slots first, so the gap below opens behind them.
            Owner.Evict(entity);
            index = _sparse[entity] - 1;
        }

        RemoveSlot(index);
        _sparse[entity] = 0;
        _world.OnComponentChanged(entity, Id);
    }

    /// <summary>The first <paramref name="count"/> records, for the owner's walk.</summary>
    internal Span<T> Slots(int count) => new(_dense, 0, count);

    void IComponentPool.SetOwner(EntityFilter owner) => Owner = owner;

    void IComponentPool.MoveTo(int entity, int slot) => Swap(_sparse[entity] - 1, slot);

    void IComponentPool.SwapAndDropEmpty(int slot, int last)
    {
        Swap(slot, last);
        if (!IsLive(last))
        {
            _emptySlots--;
            RemoveSlot(last);
        }
    }

    void IComponentPool.SettleHoles()
    {
        for (var i = 0; i < _holeCount; i++)
        {
            var slot = _holes[i];
            var entity = _owners[slot];
            if (Has(entity))
            {
                // Added again during the walk: its new record goes back into its slot.
                var added = _sparse[entity] - 1;
                _dense[slot] = _dense[added];
                _sparse[entity] = slot + 1;
                _emptySlots--;
                RemoveSlot(added);
            }
        }

        // The owner drops the other holes as it lets their entities go.
        _holeCount = 0;
    }

    void IComponentPool.Release()
    {
        _sparse = Array.Empty<int>();
        _dense = Array.Empty<T>();
        _owners = Array.Empty<int>();
        _count = 0;
        _holeCount = 0;
        _emptySlots = 0;
        Owner = null;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void ThrowMissing(int entity) => throw new InvalidOperationException($"Entity {entity} has no {typeof(T).Name}.");

    private bool IsLive(int slot) => _sparse[_owners[slot]] == slot + 1;

    private void LeaveHole(int entity, int slot)
    {
        if (_holeCount == _holes.Length)
        {
            Array.Resize(ref _holes, _holes.Length * 2);
        }

        _holes[_holeCount++] = slot;
        _emptySlots++;
        Owner!.MarkGone(slot);
        _dense[slot] = default;
        _sparse[entity] = 0;
        _world.OnComponentChanged(entity, Id);
    }

    // Swaps two slots; an empty slot's entity keeps pointing where it points.
    private void Swap(int a, int b)
    {
        if (a == b)
        {
            return;
        }

        var liveA = IsLive(a);
        var liveB = IsLive(b);
        (_dense[a], _dense[b]) = (_dense[b], _dense[a]);
        (_owners[a], _owners[b]) = (_owners[b], _owners[a]);
        if (liveA)
        {
            _sparse[_owners[b]] = b + 1;
        }

        if (liveB)
        {
            _sparse[_owners[a]] = a + 1;
        }
    }

    // Moves the last record into the slot; the caller clears the leaving entity's index.
    private void RemoveSlot(int slot)
    {
        var last = --_count;
        if (slot != last)
        {
            _dense[slot] = _dense[last];
            _owners[slot] = _owners[last];
            _sparse[_owners[slot]] = slot + 1;
        }

        // Drop references the record held.
        _dense[last] = default;
    }
}
