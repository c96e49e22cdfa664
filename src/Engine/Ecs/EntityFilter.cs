using System.Runtime.CompilerServices;

namespace Engine.Ecs;

/// <summary>
/// The live list of entities that have every included component and none of the excluded ones, kept up
/// to date as components come and go. While a loop walks the filter its list stays as it was; entities
/// whose components changed meanwhile are re-checked when the last loop ends, so a loop may add and
/// delete components, and delete entities, freely (it may then meet an entity that an earlier step of the
/// same loop deleted: test <see cref="EntityWorld.IsAlive"/> when steps delete others). Walking allocates nothing.
/// A packed filter also owns its included pools: their first <see cref="Count"/> records are its matches in
/// its order, so <see cref="Walk"/> hands out plain spans that a system reads without any lookup. During a
/// walk a match whose included record was deleted shows as its id's complement (~id, below 0), so a step
/// tells it from a live one without asking any pool; the ids are restored when the last loop ends.
/// </summary>
public sealed class EntityFilter
{
    private readonly EntityWorld _world;
    private readonly IComponentPool[] _include;
    private readonly IComponentPool[] _exclude;
    private int[] _entities;
    private int[] _sparse;
    private int _count;
    private int _locks;
    private int[] _pending;
    private int _pendingCount;
    private int _walks;

    // Slots shown as gone during the walks now running.
    private int[] _gone;
    private int _goneCount;

    internal EntityFilter(EntityWorld world, IComponentPool[] include, IComponentPool[] exclude, bool packed, int capacity)
    {
        _world = world;
        _include = include;
        _exclude = exclude;
        IsPacked = packed;
        _entities = new int[Math.Max(1, capacity)];
        _sparse = new int[Math.Max(1, capacity)];
        _pending = new int[Math.Max(1, capacity)];
        _gone = new int[4];
    }

    /// <summary>How many entities match now.</summary>
    public int Count => _count;

    /// <summary>Whether the filter owns and orders its included pools.</summary>
    public bool IsPacked { get; }

    /// <summary>The matches, in the order of a packed filter's records; valid until they change.</summary>
    public ReadOnlySpan<int> Entities => new(_entities, 0, _count);

    internal bool IsLocked => _locks > 0;

    internal bool IsWalked => _walks > 0;

    internal ReadOnlySpan<IComponentPool> Include => _include;

    internal ReadOnlySpan<IComponentPool> Exclude => _exclude;

    public Enumerator GetEnumerator()
    {
        _locks++;
        return new Enumerator(this);
    }

    /// <summary>
    /// Starts a walk over the records of a packed filter, slot by slot. Like a loop, it defers membership
    /// changes to its end and may delete entities and components (their slots stay, zero-filled); it may not
    /// add components of the included types. Dispose it when done.
    /// </summary>
    public PackedWalk Walk()
    {
        if (!IsPacked)
        {
            throw new InvalidOperationException("Only a packed filter can be walked by its records.");
        }

        _locks++;
        _walks++;
        return new PackedWalk(this, _count);
    }

    public bool Contains(int entity) => (uint)entity < (uint)_sparse.Length && _sparse[entity] > 0;

    /// <summary>Brings the entity's membership in line with its components (later, while a loop runs).</summary>
    internal void Recheck(int entity)
    {
        if (_locks > 0)
        {
            if (_pendingCount == _pending.Length)
            {
                Array.Resize(ref _pending, _pending.Length * 2);
            }

            _pending[_pendingCount++] = entity;
            return;
        }

        var matches = _world.IsAlive(entity) && Matches(entity);
        if (matches && !Contains(entity))
        {
            Insert(entity);
        }
        else if (!matches && Contains(entity))
        {
            RemoveAt(entity);
        }
    }

    /// <summary>The included pool's slots of a walk; the pool must be one this filter owns.</summary>
    internal Span<T> SlotsOf<T>(ComponentPool<T> pool, int count)
        where T : struct
    {
        if (!ReferenceEquals(pool.Owner, this))
        {
            throw new InvalidOperationException($"{typeof(T).Name} is not packed by this filter.");
        }

        return pool.Slots(count);
    }

    internal void EndWalk()
    {
        _walks--;
        Unlock();
    }

    /// <summary>An included record of the match in <paramref name="slot"/> was deleted while the filter is locked.</summary>
    internal void MarkGone(int slot)
    {
        if (_walks == 0 || _entities[slot] < 0)
        {
            return;
        }

        if (_goneCount == _gone.Length)
        {
            Array.Resize(ref _gone, _gone.Length * 2);
        }

        _gone[_goneCount++] = slot;
        _entities[slot] = ~_entities[slot];
    }

    /// <summary>A pool takes the entity's record away now: it leaves the filter first.</summary>
    internal void Evict(int entity) => RemoveAt(entity);

    internal void Release()
    {
        _entities = Array.Empty<int>();
        _sparse = Array.Empty<int>();
        _count = 0;
    }

    private bool Matches(int entity)
    {
        foreach (var pool in _include)
        {
            if (!pool.Has(entity))
            {
                return false;
            }
        }

        foreach (var pool in _exclude)
        {
            if (pool.Has(entity))
            {
                return false;
            }
        }

        return true;
    }

    private void Insert(int entity)
    {
        if (_count == _entities.Length)
        {
            Array.Resize(ref _entities, _entities.Length * 2);
        }

        if (entity >= _sparse.Length)
        {
            Array.Resize(ref _sparse, Math.Max(entity + 1, _sparse.Length * 2));
        }

        if (IsPacked)
        {
            foreach (var pool in _include)
            {
                pool.MoveTo(entity, _count);
            }
        }

        _entities[_count++] = entity;
        _sparse[entity] = _count;
    }

    private void RemoveAt(int entity)
    {
        var index = _sparse[entity] - 1;
        var last = --_count;
        if (IsPacked)
        {
            foreach (var pool in _include)
            {
                pool.SwapAndDropEmpty(index, last);
            }
        }

        if (index != last)
        {
            var moved = _entities[last];
            _entities[index] = moved;
            _sparse[moved] = index + 1;
        }

        _sparse[entity] = 0;
    }

    private void Unlock()
    {
        if (--_locks > 0)
        {
            return;
        }

        for (var i = 0; i < _goneCount; i++)
        {
            _entities[_gone[i]] = ~_entities[_gone[i]];
        }

        _goneCount = 0;
        if (IsPacked)
        {
            foreach (var pool in _include)
            {
                pool.SettleHoles();
            }
        }

        // Re-checks may queue nothing now (unlocked), so this walks a fixed list.
        var pending = _pendingCount;
        _pendingCount = 0;
        for (var i = 0; i < pending; i++)
        {
            Recheck(_pending[i]);
        }
    }

    /// <summary>Walks the entities as they stood when the walk began.</summary>
    public struct Enumerator : IDisposable
    {
        private readonly EntityFilter _filter;

        // The list is not resized while a walk holds the lock.
        private readonly int[] _entities;
        private readonly int _count;
        private int _index;

        internal Enumerator(EntityFilter filter)
        {
            _filter = filter;
            _entities = filter._entities;
            _count = filter._count;
            _index = -1;
        }

        public readonly int Current
        {
            [MethodImpl(MethodImplOptions.AggressiveInlining)]
            get => _entities[_index];
        }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public bool MoveNext() => ++_index < _count;

        public readonly void Dispose() => _filter.Unlock();
    }
}
