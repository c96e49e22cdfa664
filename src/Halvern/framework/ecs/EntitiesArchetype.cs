using System.Runtime.InteropServices;
using Engine;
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
    private static int _createdArchetypes;

    private readonly BitSet _requiredComponentsMask;
    private readonly BitSet _excludedComponentsMask;

    // While every id the archetype mentions is below 32 (as in the game), its masks are these two words.
    private readonly bool _oneWord;
    private readonly uint _requiredWord;
    private readonly uint _excludedWord;
    private readonly EcsReadOnlyList<Entity> _suitableEntities;
    private readonly DisposablesPool _disposablesPool;

    // Membership is kept on the entities (their slot in this archetype's list, by ordinal), so joining and
    // leaving need no look-up; this map holds the composites of the members that asked for one.
    private Dictionary<Entity, CompositeDisposable> _entitiesDisposablesDict;
    private int _currentCapacity;

    static EntitiesArchetype() => GameHost.RegisterStaticReset(static () => _createdArchetypes = 0);

    public EntitiesArchetype(BitSet requiredComponentsMask, BitSet excludedComponentsMask, int cacheSize)
    {
        ArgumentNullException.ThrowIfNull(requiredComponentsMask);
        ArgumentNullException.ThrowIfNull(excludedComponentsMask);
        cacheSize = Math.Max(1, cacheSize);
        Ordinal = _createdArchetypes++;
        _requiredComponentsMask = requiredComponentsMask;
        _excludedComponentsMask = excludedComponentsMask;
        _oneWord = OneWord(requiredComponentsMask.Bits, out _requiredWord) && OneWord(excludedComponentsMask.Bits, out _excludedWord);
        _suitableEntities = new EcsReadOnlyList<Entity>(cacheSize);
        _entitiesDisposablesDict = new Dictionary<Entity, CompositeDisposable>(cacheSize, ReferenceEqualityComparer.Instance);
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

    /// <summary>The archetype's number among those created since the host started; an entity's slots are kept by it.</summary>
    internal int Ordinal { get; }

    /// <summary>
    /// The enabled system that owns the archetype: it hears of every change directly, before the commands fire,
    /// since the flush makes hundreds of them a frame.
    /// </summary>
    internal OnEntitySystem? Owner { get; set; }

    public bool CheckIfSuitable(BitSet checkBitSet)
    {
        ArgumentNullException.ThrowIfNull(checkBitSet);
        return Suits(checkBitSet.Bits);
    }

    public void AddEntity(Entity entity)
    {
        ArgumentNullException.ThrowIfNull(entity);
        if (IsMember(entity))
        {
            throw new ArgumentException($"{entity.Name} is already a member.", nameof(entity));
        }

        Admit(entity);
    }

    /// <summary>The membership's subscriptions end before anyone hears of the removal.</summary>
    public void RemoveEntity(Entity entity, bool forced)
    {
        ArgumentNullException.ThrowIfNull(entity);
        var slot = entity.SlotIn(Ordinal);
        if (slot == 0)
        {
            return;
        }

        entity.SetSlotIn(Ordinal, 0);
        if (_entitiesDisposablesDict.Count > 0 && _entitiesDisposablesDict.Remove(entity, out var disposable))
        {
            _disposablesPool.ReturnDisposable(disposable);
        }

        RemoveMember(slot - 1);
        Owner?.HearRemoval(entity, forced);
        (forced ? OnEntityRemovedForced : OnEntityRemoved).Execute(entity);
    }

    /// <summary>
    /// Adds a suitable non-member and removes an unsuitable member. Forced (the entity is being switched
    /// off), a member leaves whatever its bits and a non-member never joins.
    /// </summary>
    public void CheckEntityUpdate(Entity entity, bool forced)
    {
        ArgumentNullException.ThrowIfNull(entity);
        if (!forced)
        {
            Rematch(entity);
        }
        else if (IsMember(entity))
        {
            RemoveEntity(entity, true);
        }
    }

    /// <summary>The member's composite disposable, or nothing when the entity is not a member.</summary>
    public CompositeDisposable? GetEntityDisposable(Entity entity)
    {
        ArgumentNullException.ThrowIfNull(entity);
        if (!IsMember(entity))
        {
            return null;
        }

        // Most members never hold a subscription, so their composites are taken from the pool when first asked for.
        ref var disposable = ref CollectionsMarshal.GetValueRefOrAddDefault(_entitiesDisposablesDict, entity, out _);
        return disposable ??= _disposablesPool.GetDisposable();
    }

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

    /// <summary>Replaces the composites' map by one created with room for <paramref name="newCapacity"/>, holding the same entries.</summary>
    public void ReAllocateDictionary(int newCapacity)
    {
        var map = new Dictionary<Entity, CompositeDisposable>(Math.Max(newCapacity, _entitiesDisposablesDict.Count), ReferenceEqualityComparer.Instance);
        foreach (var (entity, disposable) in _entitiesDisposablesDict)
        {
            map.Add(entity, disposable);
        }

        _entitiesDisposablesDict = map;
    }

    /// <summary>Empties the members when the game quits; nobody is told.</summary>
    public void Dispose()
    {
        foreach (var disposable in _entitiesDisposablesDict.Values)
        {
            _disposablesPool.ReturnDisposable(disposable);
        }

        for (var i = 0; i < _suitableEntities.Count; i++)
        {
            _suitableEntities[i].SetSlotIn(Ordinal, 0);
        }

        _suitableEntities.Clear();
        _entitiesDisposablesDict.Clear();
    }

    /// <summary>The component ids the archetype requires or excludes: a change of any other leaves its verdict as it was.</summary>
    internal IEnumerable<int> MentionedComponents()
    {
        var ids = Math.Max(_requiredComponentsMask.Bits.Length, _excludedComponentsMask.Bits.Length) << BitSet.ByteSize;
        for (var id = 0; id < ids; id++)
        {
            if (_requiredComponentsMask.IsSet(id) || _excludedComponentsMask.IsSet(id))
            {
                yield return id;
            }
        }
    }

    /// <summary>The unforced update, as <see cref="CheckEntityUpdate"/> does it.</summary>
    internal void Rematch(Entity entity)
    {
        var member = IsMember(entity);
        var suitable = Suits(entity.ComponentsBitSet.Bits);
        if (member && !suitable)
        {
            RemoveEntity(entity, false);
        }
        else if (!member && suitable)
        {
            Admit(entity);
        }
    }

    /// <summary>Ends the subscriptions tied to every membership; the members stay.</summary>
    internal void ClearEntityDisposables()
    {
        foreach (var disposable in _entitiesDisposablesDict.Values)
        {
            disposable.Clear();
        }
    }

    private static bool OneWord(ReadOnlySpan<uint> mask, out uint word)
    {
        word = mask.IsEmpty ? 0 : mask[0];
        return mask.Length <= 1 || !mask[1..].ContainsAnyExcept(0u);
    }

    // The masks are fixed once made, so the common case is two word tests (the flush asks this of hundreds of entities a frame).
    private bool Suits(ReadOnlySpan<uint> bits)
    {
        if (_oneWord)
        {
            var word = bits.IsEmpty ? 0 : bits[0];
            return (word & _excludedWord) == 0 && (word & _requiredWord) == _requiredWord;
        }

        return !BitSet.IsIntersectWith(_excludedComponentsMask.Bits, bits) && BitSet.IsSubsetOf(_requiredComponentsMask.Bits, bits);
    }

    private bool IsMember(Entity entity) => entity.SlotIn(Ordinal) != 0;

    private void Admit(Entity entity)
    {
        if (_suitableEntities.Count >= _suitableEntities.Capacity)
        {
            ExpandContainers();
        }

        entity.SetSlotIn(Ordinal, _suitableEntities.Count + 1);
        _suitableEntities.Add(entity);
        Owner?.HearAddition(entity);
        OnEntityAdded.Execute(entity);
    }

    // The last member moves into the gap and takes the slot with it, so no removal searches the list.
    private void RemoveMember(int index)
    {
        _suitableEntities.RemoveAt(index);
        if (index < _suitableEntities.Count)
        {
            _suitableEntities[index].SetSlotIn(Ordinal, index + 1);
        }
    }
}
