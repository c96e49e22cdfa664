using Orlick.Utilities;
using R3;

namespace Orlick.Core.ECS;

/// <summary>
/// The registered entities that have every required component enabled and none of the excluded ones.
/// Each entity system owns one; every member has a composite disposable of its own for the
/// subscriptions tied to its membership.
/// </summary>
public sealed class EntitiesArchetype
{
    private readonly BitSet _requiredComponentsMask;
    private readonly BitSet _excludedComponentsMask;
    private readonly EcsReadOnlyList<Entity> _suitableEntities;
    private readonly DisposablesPool _disposablesPool;
    private Dictionary<Entity, CompositeDisposable> _entitiesDisposablesDict;
    private int _currentCapacity;

    public EntitiesArchetype(BitSet requiredComponentsMask, BitSet excludedComponentsMask, int cacheSize)
    {
        ArgumentNullException.ThrowIfNull(requiredComponentsMask);
        ArgumentNullException.ThrowIfNull(excludedComponentsMask);
        cacheSize = Math.Max(1, cacheSize);
        _requiredComponentsMask = requiredComponentsMask;
        _excludedComponentsMask = excludedComponentsMask;
        _suitableEntities = new EcsReadOnlyList<Entity>(cacheSize);
        _entitiesDisposablesDict = new Dictionary<Entity, CompositeDisposable>(cacheSize);
        _disposablesPool = new DisposablesPool(cacheSize);
        _currentCapacity = cacheSize;
    }

    /// <summary>Fired after an entity joined.</summary>
    public ReactiveCommand<Entity> OnEntityAdded { get; } = new();

    /// <summary>Fired after an entity left because it was switched off.</summary>
    public ReactiveCommand<Entity> OnEntityRemovedForced { get; } = new();

    /// <summary>Fired after an entity left at the flush.</summary>
    public ReactiveCommand<Entity> OnEntityRemoved { get; } = new();

    /// <summary>The members; the owning system's <see cref="OnEntitySystem.AffectedEntities"/>.</summary>
    public EcsReadOnlyList<Entity> SuitableEntities => _suitableEntities;

    public int CurrentCapacity => _currentCapacity;

    public bool CheckIfSuitable(BitSet checkBitSet) =>
        !_excludedComponentsMask.IsIntersectWith(checkBitSet) && _requiredComponentsMask.IsSubsetOf(checkBitSet);

    public void AddEntity(Entity entity)
    {
        if (_suitableEntities.Count >= _suitableEntities.Capacity)
        {
            ExpandContainers();
        }

        _suitableEntities.Add(entity);
        _entitiesDisposablesDict.Add(entity, _disposablesPool.GetDisposable());
        OnEntityAdded.Execute(entity);
    }

    /// <summary>The membership's subscriptions end before anyone hears of the removal.</summary>
    public void RemoveEntity(Entity entity, bool forced)
    {
        if (!_entitiesDisposablesDict.Remove(entity, out var disposable))
        {
            return;
        }

        _disposablesPool.ReturnDisposable(disposable);
        _suitableEntities.Remove(entity);
        (forced ? OnEntityRemovedForced : OnEntityRemoved).Execute(entity);
    }

    /// <summary>
    /// Adds a suitable non-member and removes an unsuitable member. Forced (the entity is being switched
    /// off), a member leaves whatever its bits and a non-member never joins.
    /// </summary>
    public void CheckEntityUpdate(Entity entity, bool forced)
    {
        var member = _entitiesDisposablesDict.ContainsKey(entity);
        if (forced)
        {
            if (member)
            {
                RemoveEntity(entity, true);
            }

            return;
        }

        var suitable = CheckIfSuitable(entity.ComponentsBitSet);
        if (member && !suitable)
        {
            RemoveEntity(entity, false);
        }
        else if (!member && suitable)
        {
            AddEntity(entity);
        }
    }

    /// <summary>The member's composite disposable, or nothing when the entity is not a member.</summary>
    public CompositeDisposable? GetEntityDisposable(Entity entity) =>
        _entitiesDisposablesDict.TryGetValue(entity, out var disposable) ? disposable : null;

    public void EnsureCapacity(int capacity)
    {
        while (_currentCapacity < capacity)
        {
            ExpandContainers();
        }
    }

    public void ExpandContainers()
    {
        _suitableEntities.IncreaseCapacity();
        _disposablesPool.IncreaseCapacity();
        _currentCapacity *= 2;
        _entitiesDisposablesDict.EnsureCapacity(_currentCapacity);
    }

    /// <summary>Replaces the membership map by one created with room for <paramref name="newCapacity"/>, holding the same entries.</summary>
    public void ReAllocateDictionary(int newCapacity)
    {
        var map = new Dictionary<Entity, CompositeDisposable>(Math.Max(newCapacity, _entitiesDisposablesDict.Count));
        foreach (var (entity, disposable) in _entitiesDisposablesDict)
        {
            map.Add(entity, disposable);
        }

        _entitiesDisposablesDict = map;
    }

    /// <summary>Empties the members when the game quits; nobody is told.</summary>
    public void Dispose()
    {
        foreach (var (entity, disposable) in _entitiesDisposablesDict)
        {
            _disposablesPool.ReturnDisposable(disposable);
            _suitableEntities.Remove(entity);
        }

        _entitiesDisposablesDict.Clear();
    }

    /// <summary>Ends the subscriptions tied to every membership; the members stay.</summary>
    internal void ClearEntityDisposables()
    {
        foreach (var disposable in _entitiesDisposablesDict.Values)
        {
            disposable.Clear();
        }
    }
}
