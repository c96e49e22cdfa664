namespace Engine.Ecs;

/// <summary>
/// A data-oriented world: entities are ids, components are plain records in one dense pool per type,
/// and filters list the entities with and without given components. Ids of deleted entities are reused.
/// </summary>
public sealed class EntityWorld
{
    private readonly EntityWorldCapacities _capacities;
    private readonly Dictionary<Type, IComponentPool> _poolsByType;
    private readonly List<IComponentPool> _pools;
    private readonly List<List<EntityFilter>> _filtersByPool;
    private readonly Dictionary<string, EntityFilter> _filters;

    // Above zero: alive, with that generation; below zero: free, last generation negated.
    private int[] _generations;
    private int _slots;
    private int[] _recycled;
    private int _recycledCount;

    public EntityWorld(EntityWorldCapacities? capacities = null)
    {
        _capacities = capacities ?? new EntityWorldCapacities();
        _generations = new int[Math.Max(1, _capacities.Entities)];
        _recycled = new int[Math.Max(1, _capacities.RecycledEntities)];
        _poolsByType = new Dictionary<Type, IComponentPool>(_capacities.Pools);
        _pools = new List<IComponentPool>(_capacities.Pools);
        _filtersByPool = new List<List<EntityFilter>>(_capacities.Pools);
        _filters = new Dictionary<string, EntityFilter>(_capacities.Filters, StringComparer.Ordinal);
    }

    /// <summary>How many entities are alive.</summary>
    public int EntityCount => _slots - _recycledCount;

    public bool IsDestroyed { get; private set; }

    public bool IsAlive(int entity) => (uint)entity < (uint)_slots && _generations[entity] > 0;

    /// <summary>Rises each time the id is reused, so a stored id can be told from its successor.</summary>
    public int GenerationOf(int entity) => (uint)entity < (uint)_slots ? Math.Abs(_generations[entity]) : 0;

    /// <summary>A new entity without components.</summary>
    public int NewEntity()
    {
        ObjectDisposedException.ThrowIf(IsDestroyed, this);
        int entity;
        if (_recycledCount > 0)
        {
            entity = _recycled[--_recycledCount];
            _generations[entity] = -_generations[entity] + 1;
        }
        else
        {
            if (_slots == _generations.Length)
            {
                Array.Resize(ref _generations, _generations.Length * 2);
            }

            entity = _slots++;
            _generations[entity] = 1;
        }

        return entity;
    }

    /// <summary>Removes every component of the entity and frees its id; a dead id is ignored.</summary>
    public void DeleteEntity(int entity)
    {
        if (!IsAlive(entity))
        {
            return;
        }

        for (var i = 0; i < _pools.Count; i++)
        {
            _pools[i].Delete(entity);
        }

        _generations[entity] = -_generations[entity];
        if (_recycledCount == _recycled.Length)
        {
            Array.Resize(ref _recycled, _recycled.Length * 2);
        }

        _recycled[_recycledCount++] = entity;
    }

    /// <summary>The pool of component type T, created on first use.</summary>
    public ComponentPool<T> GetPool<T>()
        where T : struct
    {
        if (_poolsByType.TryGetValue(typeof(T), out var pool))
        {
            return (ComponentPool<T>)pool;
        }

        ObjectDisposedException.ThrowIf(IsDestroyed, this);
        var created = new ComponentPool<T>(this, _pools.Count, _capacities.Entities, _capacities.PoolDense);
        _poolsByType.Add(typeof(T), created);
        _pools.Add(created);
        _filtersByPool.Add(new List<EntityFilter>());
        return created;
    }

    /// <summary>Starts a filter over the entities that have component T.</summary>
    public FilterBuilder Filter<T>()
        where T : struct => new FilterBuilder(this).With<T>();

    /// <summary>Drops every entity, pool and filter; the world cannot be used afterwards.</summary>
    public void Destroy()
    {
        if (IsDestroyed)
        {
            return;
        }

        IsDestroyed = true;
        foreach (var pool in _pools)
        {
            pool.Release();
        }

        foreach (var filter in _filters.Values)
        {
            filter.Release();
        }

        _pools.Clear();
        _poolsByType.Clear();
        _filtersByPool.Clear();
        _filters.Clear();
        _slots = 0;
        _recycledCount = 0;
    }

    internal EntityFilter GetFilter(List<IComponentPool> include, List<IComponentPool> exclude, bool packed)
    {
        ObjectDisposedException.ThrowIf(IsDestroyed, this);
        var key = KeyOf(include, exclude) + (packed ? "|packed" : string.Empty);
        if (_filters.TryGetValue(key, out var existing))
        {
            return existing;
        }

        if (packed)
        {
            foreach (var pool in include)
            {
                if (pool.Owner != null)
                {
                    throw new InvalidOperationException($"{pool.ComponentType.Name} is already packed by another filter.");
                }
            }
        }

        var filter = new EntityFilter(this, include.ToArray(), exclude.ToArray(), packed, _capacities.Entities);
        if (packed)
        {
            foreach (var pool in filter.Include)
            {
                pool.SetOwner(filter);
            }
        }

        _filters.Add(key, filter);
        foreach (var pool in filter.Include)
        {
            _filtersByPool[pool.Id].Add(filter);
        }

        foreach (var pool in filter.Exclude)
        {
            _filtersByPool[pool.Id].Add(filter);
        }

        for (var entity = 0; entity < _slots; entity++)
        {
            if (IsAlive(entity))
            {
                filter.Recheck(entity);
            }
        }

        return filter;
    }

    internal void OnComponentChanged(int entity, int poolId)
    {
        var filters = _filtersByPool[poolId];
        for (var i = 0; i < filters.Count; i++)
        {
            filters[i].Recheck(entity);
        }
    }

    private static string KeyOf(List<IComponentPool> include, List<IComponentPool> exclude)
    {
        static IEnumerable<int> Ids(List<IComponentPool> pools) => pools.Select(p => p.Id).Order();
        return string.Join(',', Ids(include)) + "|" + string.Join(',', Ids(exclude));
    }
}
