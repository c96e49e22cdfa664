using System.Runtime.InteropServices;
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
    // One entry per member; membership is decided by this map.
    private Dictionary<Entity, Membership> _entitiesDisposablesDict;
    private int _currentCapacity;

    public EntitiesArchetype(BitSet requiredComponentsMask, BitSet excludedComponentsMask, int cacheSize)
    {
        ArgumentNullException.ThrowIfNull(requiredComponentsMask);
        ArgumentNullException.ThrowIfNull(excludedComponentsMask);
        cacheSize = Math.Max(1, cacheSize);
        _requiredComponentsMask = requiredComponentsMask;
        _excludedComponentsMask = excludedComponentsMask;
        _suitableEntities = new EcsReadOnlyList<Entity>(cacheSize);
        _entitiesDisposablesDict = new Dictionary<Entity, Membership>(cacheSize);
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

        _entitiesDisposablesDict.Add(entity, new Membership(_disposablesPool.GetDisposable(), _suitableEntities.Count));
        _suitableEntities.Add(entity);
        OnEntityAdded.Execute(entity);
    }

    /// <summary>The membership's subscriptions end before anyone hears of the removal.</summary>
    public void RemoveEntity(Entity entity, bool forced)
    {
        if (!_entitiesDisposablesDict.Remove(entity, out var membership))
        {
            return;
        }

        _disposablesPool.ReturnDisposable(membership.Disposable);
        RemoveMember(membership.Index);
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
        _entitiesDisposablesDict.TryGetValue(entity, out var membership) ? membership.Disposable : null;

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
        var map = new Dictionary<Entity, Membership>(Math.Max(newCapacity, _entitiesDisposablesDict.Count));
        foreach (var (entity, membership) in _entitiesDisposablesDict)
        {
            map.Add(entity, membership);
        }

        _entitiesDisposablesDict = map;
    }

    /// <summary>Empties the members when the game quits; nobody is told.</summary>
    public void Dispose()
    {
        foreach (var membership in _entitiesDisposablesDict.Values)
        {
            _disposablesPool.ReturnDisposable(membership.Disposable);
        }

        _suitableEntities.Clear();
        _entitiesDisposablesDict.Clear();
    }

    /// <summary>Ends the subscriptions tied to every membership; the members stay.</summary>
    internal void ClearEntityDisposables()
    {
        foreach (var membership in _entitiesDisposablesDict.Values)
        {
            membership.Disposable.Clear();
        }
    }

    // The last member moves into the gap; its recorded index follows it, so no removal searches the list.
    private void RemoveMember(int index)
    {
        _suitableEntities.RemoveAt(index);
        if (index < _suitableEntities.Count)
        {
            CollectionsMarshal.GetValueRefOrNullRef(_entitiesDisposablesDict, _suitableEntities[index]).Index = index;
        }
    }

    /// <summary>A member's composite disposable and its slot in the member list.</summary>
    private struct Membership(CompositeDisposable disposable, int index)
    {
        public readonly CompositeDisposable Disposable = disposable;
        public int Index = index;
    }
}
