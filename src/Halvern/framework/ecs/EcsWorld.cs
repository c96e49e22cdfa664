using System.Numerics;
using Engine;
using Engine.Timing;
using Orlick.Utilities;
using R3;

namespace Orlick.Core.ECS;

/// <summary>
/// Drives the world systems and keeps track of the entities. Each frame, physics step and late frame it
/// runs the pre, main and post hooks of the active systems in execution order; late in the frame it then
/// re-matches the entities whose components changed and has each system take delivery of what it gained and lost.
/// </summary>
public sealed class EcsWorld : Singleton<EcsWorld>
{
    private static readonly Dictionary<Type, int> ENTITY_COMPONENTS_IDS = new();

    private static readonly Action<BaseSystem> PreUpdate = static s => s.i_OnSystemPreUpdate();
    private static readonly Action<BaseSystem> Update = static s => s.i_OnSystemUpdate();
    private static readonly Action<BaseSystem> PostUpdate = static s => s.i_OnSystemPostUpdate();
    private static readonly Action<BaseSystem> PreFixedUpdate = static s => s.i_OnSystemPreFixedUpdate();
    private static readonly Action<BaseSystem> FixedUpdate = static s => s.i_OnSystemFixedUpdate();
    private static readonly Action<BaseSystem> PostFixedUpdate = static s => s.i_OnSystemPostFixedUpdate();
    private static readonly Action<BaseSystem> PreLateUpdate = static s => s.i_OnSystemPreLateUpdate();
    private static readonly Action<BaseSystem> LateUpdate = static s => s.i_OnSystemLateUpdate();
    private static readonly Action<BaseSystem> PostLateUpdate = static s => s.i_OnSystemPostLateUpdate();
    private static readonly Action<BaseSystem> UpdateEntitiesRegistration = static s => s.i_UpdateEntitiesRegistration();

    private readonly List<BaseSystem> _activeSystems = new();
    private readonly Dictionary<ArchetypeKey, EntitiesArchetype> _existingArchetypes = new();
    private readonly List<EntitiesArchetype> _archetypesInCreationOrder = new();

    // By component id: one bit per archetype (by place in creation order) that requires or excludes it.
    private readonly List<ulong[]> _archetypesByComponent = new();

    // One bit per slot of the registered list: set while that entity's registration needs updating.
    private ulong[] _flaggedSlots = new ulong[1];
    private readonly Dictionary<Type, BaseSystem> _systemsCatalog = new();
    private EcsReadOnlyList<Entity> _registeredEntities = new(0);

    static EcsWorld() => GameHost.RegisterStaticReset(ENTITY_COMPONENTS_IDS.Clear);

    /// <summary>Initial room of the registered-entity list; an authored setting, read when the world initialises.</summary>
    public int RegisteredEntitiesCacheSize { get; set; } = 512;

    /// <summary>Initial room of every new archetype.</summary>
    public int EntitiesArchetypesDefaultCacheSize { get; set; } = 256;

    /// <summary>Set when an entity's enabled components changed since the last flush.</summary>
    public bool NeedToUpdateEntitiesRegistration { get; set; }

    /// <summary>Every enabled entity, in order of registration (a removal moves the last one into the gap).</summary>
    public EcsReadOnlyList<Entity> RegisteredEntities => _registeredEntities;

    /// <summary>The id of a component type: its bit in entity and archetype bit sets, assigned on first request.</summary>
    public static int GetEntityComponentID(Type componentType)
    {
        ArgumentNullException.ThrowIfNull(componentType);
        if (!ENTITY_COMPONENTS_IDS.TryGetValue(componentType, out var id))
        {
            id = ENTITY_COMPONENTS_IDS.Count;
            ENTITY_COMPONENTS_IDS.Add(componentType, id);
        }

        return id;
    }

    public static int GetEntityComponentID<T>() => GetEntityComponentID(typeof(T));

    public void AddSystemToCatalog(BaseSystem system, Type systemType)
    {
        ArgumentNullException.ThrowIfNull(system);
        ArgumentNullException.ThrowIfNull(systemType);
        if (!_systemsCatalog.TryAdd(systemType, system))
        {
            Engine.Log.Error(
                "[SystemsContainer]: Couldn't add system to catalog "
                + $"{systemType.FullName} -> {system.SceneObject.Name}! "
                + "Another instance of this system is already added.",
                system);
        }
    }

    /// <summary>Removes the catalogue entry of <paramref name="systemType"/> when it holds <paramref name="system"/>.</summary>
    public void RemoveSystemFromCatalog(BaseSystem system, Type systemType)
    {
        if (_systemsCatalog.TryGetValue(systemType, out var cataloged) && ReferenceEquals(cataloged, system))
        {
            _systemsCatalog.Remove(systemType);
        }
    }

    public bool CheckIfSystemCataloged(Type systemType) => _systemsCatalog.ContainsKey(systemType);

    public bool CheckIfSystemEnabled(Type systemType) => _systemsCatalog.TryGetValue(systemType, out var system) && system.Enabled;

    public void AddSystemToActive(BaseSystem system)
    {
        ArgumentNullException.ThrowIfNull(system);
        _activeSystems.Add(system);
        SortActiveSystems();
    }

    public void RemoveSystemFromActive(BaseSystem system)
    {
        if (_activeSystems.Remove(system))
        {
            SortActiveSystems();
        }
    }

    /// <summary>Adds the entity to the registered list; it is matched when a component flags it.</summary>
    public void RegisterEntity(Entity entity)
    {
        ArgumentNullException.ThrowIfNull(entity);
        entity.RegisteredIndex = _registeredEntities.Count;
        entity.RegisteredIn = this;
        _registeredEntities.Add(entity);
        NoteFlag(entity.RegisteredIndex, entity.NeedToUpdateRegistration);

        // Components enabled before the entity registered have flagged it already; the flush must look.
        if (entity.NeedToUpdateRegistration)
        {
            NeedToUpdateEntitiesRegistration = true;
        }
    }

    /// <summary>Takes the entity out at once: it leaves every archetype and its systems hear it now.</summary>
    public void UnregisterEntity(Entity entity)
    {
        ArgumentNullException.ThrowIfNull(entity);
        RemoveRegistered(entity);
        UpdateEntityRegistration(entity, true);
    }

    /// <summary>Matches one entity against every archetype, in creation order.</summary>
    public void UpdateEntityRegistration(Entity entity, bool forced)
    {
        ArgumentNullException.ThrowIfNull(entity);
        var archetypes = _archetypesInCreationOrder;
        if (forced)
        {
            for (var i = 0; i < archetypes.Count; i++)
            {
                archetypes[i].CheckEntityUpdate(entity, true);
            }

            entity.ForgetMatch();
        }
        else
        {
            Rematch(entity);
        }

        entity.NeedToUpdateRegistration = false;
    }

    /// <summary>The flush: matches the flagged entities, if any entity changed since the last one.</summary>
    public void CheckEntitiesRegistrationUpdates()
    {
        if (!NeedToUpdateEntitiesRegistration)
        {
            return;
        }

        NeedToUpdateEntitiesRegistration = false;

        // In list order, as a walk of the whole list would meet them, but only where a flag is noted.
        for (var i = NextFlagged(0); i < _registeredEntities.Count; i = NextFlagged(i + 1))
        {
            var entity = _registeredEntities.At(i);
            if (entity.NeedToUpdateRegistration)
            {
                UpdateEntityRegistration(entity, false);
            }
        }
    }

    /// <summary>Notes the flag of the entity in slot <paramref name="index"/> of the registered list.</summary>
    internal void NoteFlag(int index, bool flagged)
    {
        var word = index >> 6;
        if (word >= _flaggedSlots.Length)
        {
            if (!flagged)
            {
                return;
            }

            Array.Resize(ref _flaggedSlots, Math.Max(word + 1, _flaggedSlots.Length * 2));
        }

        if (flagged)
        {
            _flaggedSlots[word] |= 1UL << index;
        }
        else
        {
            _flaggedSlots[word] &= ~(1UL << index);
        }
    }

    /// <summary>The archetype owned by exactly this pair of sets (compared by identity), created on first request.</summary>
    public EntitiesArchetype GetArchetype(HashSet<Type> requiredComponentsTypes, HashSet<Type> excludedComponentsTypes)
    {
        ArgumentNullException.ThrowIfNull(requiredComponentsTypes);
        ArgumentNullException.ThrowIfNull(excludedComponentsTypes);
        return _existingArchetypes.TryGetValue(new ArchetypeKey(requiredComponentsTypes, excludedComponentsTypes), out var archetype)
            ? archetype
            : CreateArchetype(requiredComponentsTypes, excludedComponentsTypes);
    }

    public EntitiesArchetype CreateArchetype(HashSet<Type> requiredComponents, HashSet<Type> excludedComponents)
    {
        ArgumentNullException.ThrowIfNull(requiredComponents);
        ArgumentNullException.ThrowIfNull(excludedComponents);
        var archetype = new EntitiesArchetype(MaskOf(requiredComponents), MaskOf(excludedComponents), EntitiesArchetypesDefaultCacheSize);
        FillArchetype(archetype);
        _existingArchetypes[new ArchetypeKey(requiredComponents, excludedComponents)] = archetype;
        IndexArchetype(archetype, _archetypesInCreationOrder.Count);
        _archetypesInCreationOrder.Add(archetype);
        return archetype;
    }

    /// <summary>Adds every registered entity that suits the archetype, in list order.</summary>
    public void FillArchetype(EntitiesArchetype archetype)
    {
        ArgumentNullException.ThrowIfNull(archetype);
        for (var i = 0; i < _registeredEntities.Count; i++)
        {
            var entity = _registeredEntities[i];
            if (archetype.CheckIfSuitable(entity.ComponentsBitSet))
            {
                archetype.AddEntity(entity);
            }
        }
    }

    public void DisableSystemsWithTag(string tag) => Switch(tag, false);

    public void EnableSystemsWithTag(string tag) => Switch(tag, true);

    public void DisableAllRegisteredSystems() => Switch(null, false);

    public void EnableAllRegisteredSystems() => Switch(null, true);

    /// <summary>Waits until the system of type <typeparamref name="T"/> has initialised (no time-out).</summary>
    public async Task SystemInitializationAwaiter<T>()
        where T : BaseSystem
    {
        if (!_systemsCatalog.ContainsKey(typeof(T)))
        {
            await GameTask.NextFrame();
        }

        if (_systemsCatalog.TryGetValue(typeof(T), out var system))
        {
            await WhenInitialized(system);
        }
        else
        {
            Engine.Log.Error($"System {typeof(T).FullName} is not cataloged.", this);
        }
    }

    /// <summary>Waits until every catalogued system with <paramref name="tag"/> has initialised (no time-out).</summary>
    public Task SystemsWithTagInitializationAwaiter(string tag) => AwaitInitialization(tag);

    /// <summary>Waits until every catalogued system has initialised (no time-out).</summary>
    public Task AllSystemsInitializationAwaiter() => AwaitInitialization(null);

    protected override void Initialization()
    {
        _registeredEntities = new EcsReadOnlyList<Entity>(RegisteredEntitiesCacheSize);
    }

    protected override void OnApplicationQuit()
    {
        base.OnApplicationQuit();
        foreach (var archetype in _archetypesInCreationOrder)
        {
            archetype.Dispose();
        }
    }

    protected override void OnUpdate()
    {
        RunPass(PreUpdate);
        RunPass(Update);
        RunPass(PostUpdate);
    }

    protected override void OnFixedUpdate()
    {
        RunPass(PreFixedUpdate);
        RunPass(FixedUpdate);
        RunPass(PostFixedUpdate);
    }

    protected override void OnLateUpdate()
    {
        RunPass(PreLateUpdate);
        RunPass(LateUpdate);
        RunPass(PostLateUpdate);
        CheckEntitiesRegistrationUpdates();
        RunPass(UpdateEntitiesRegistration);
    }

    /// <summary>
    /// Only archetypes that require or exclude a component whose bit changed since the entity was last
    /// matched can change their verdict, so only those are asked, in creation order; archetypes created
    /// since then are all asked. The archetypes to ask are gathered as one bit per archetype, a word at a time.
    /// </summary>
    private void Rematch(Entity entity)
    {
        var archetypes = _archetypesInCreationOrder;
        Span<ulong> asked = stackalloc ulong[(archetypes.Count + 63) >> 6];
        asked.Clear();
        var bits = entity.ComponentsBitSet.Bits;
        var matched = entity.MatchedBits;
        var words = Math.Max(bits.Length, matched.Length);
        for (var w = 0; w < words; w++)
        {
            var changed = (w < bits.Length ? bits[w] : 0u) ^ (w < matched.Length ? matched[w] : 0u);
            while (changed != 0)
            {
                var id = (w << BitSet.ByteSize) + BitOperations.TrailingZeroCount(changed);
                changed &= changed - 1;
                if (id < _archetypesByComponent.Count)
                {
                    Or(asked, _archetypesByComponent[id]);
                }
            }
        }

        var count = archetypes.Count;
        for (var i = Math.Min(entity.MatchedArchetypes, count); i < count; i++)
        {
            asked[i >> 6] |= 1UL << i;
        }

        // Noted before the archetypes hear of it: should one of them change the entity's bits, or add an
        // archetype, the difference is still there to be matched when the entity is flagged next.
        entity.RememberMatch(count);
        for (var w = 0; w < asked.Length; w++)
        {
            var word = asked[w];
            while (word != 0)
            {
                archetypes[(w << 6) + BitOperations.TrailingZeroCount(word)].Rematch(entity);
                word &= word - 1;
            }
        }
    }

    private static void Or(Span<ulong> into, ulong[] words)
    {
        var shared = Math.Min(into.Length, words.Length);
        for (var w = 0; w < shared; w++)
        {
            into[w] |= words[w];
        }
    }

    // Notes the new archetype, by its place in creation order, under every component it requires or excludes.
    private void IndexArchetype(EntitiesArchetype archetype, int position)
    {
        foreach (var id in archetype.MentionedComponents())
        {
            while (_archetypesByComponent.Count <= id)
            {
                _archetypesByComponent.Add(Array.Empty<ulong>());
            }

            var words = _archetypesByComponent[id];
            if (words.Length <= position >> 6)
            {
                Array.Resize(ref words, (position >> 6) + 1);
                _archetypesByComponent[id] = words;
            }

            words[position >> 6] |= 1UL << position;
        }
    }

    // The last entity moves into the gap and takes the slot's index (and flag) with it, so leaving needs no search.
    private void RemoveRegistered(Entity entity)
    {
        var index = entity.RegisteredIndex;
        entity.RegisteredIndex = -1;
        entity.RegisteredIn = null;
        if (index < 0 || index >= _registeredEntities.Count || !ReferenceEquals(_registeredEntities[index], entity))
        {
            return;
        }

        _registeredEntities.RemoveAt(index);
        NoteFlag(_registeredEntities.Count, false);
        if (index < _registeredEntities.Count)
        {
            var moved = _registeredEntities[index];
            moved.RegisteredIndex = index;
            NoteFlag(index, moved.NeedToUpdateRegistration);
        }
    }

    // The first slot at or after `from` whose flag is noted, or past every slot.
    private int NextFlagged(int from)
    {
        var flagged = _flaggedSlots;
        var word = from >> 6;
        if (word >= flagged.Length)
        {
            return int.MaxValue;
        }

        var bits = flagged[word] & (ulong.MaxValue << from);
        while (bits == 0)
        {
            if (++word == flagged.Length)
            {
                return int.MaxValue;
            }

            bits = flagged[word];
        }

        return (word << 6) + BitOperations.TrailingZeroCount(bits);
    }

    private static BitSet MaskOf(HashSet<Type> componentTypes)
    {
        var mask = new BitSet();
        foreach (var type in componentTypes)
        {
            mask.SetBit(GetEntityComponentID(type));
        }

        return mask;
    }

    private static Task WhenInitialized(BaseSystem system) =>
        system.Initialized.Value ? Task.CompletedTask : system.Initialized.FirstAsync(static initialized => initialized);

    /// <summary>
    /// Walks the live list by index, re-reading its count each step, so systems joining or leaving
    /// during a pass change the rest of that pass. One failing system does not cost the others their turn.
    /// </summary>
    private void RunPass(Action<BaseSystem> hook)
    {
        for (var i = 0; i < _activeSystems.Count; i++)
        {
            var system = _activeSystems[i];
            try
            {
                hook(system);
            }
            catch (Exception e)
            {
                Engine.Log.Exception(e, system);
            }
        }
    }

    private async Task AwaitInitialization(string? tag)
    {
        if (CountCataloged(tag) == 0)
        {
            await GameTask.NextFrame();
        }

        foreach (var system in Cataloged(tag))
        {
            await WhenInitialized(system);
        }
    }

    private void Switch(string? tag, bool enabled)
    {
        foreach (var system in Cataloged(tag))
        {
            system.Enabled = enabled;
        }
    }

    private int CountCataloged(string? tag)
    {
        var count = 0;
        foreach (var system in _systemsCatalog.Values)
        {
            if (tag == null || system.HasTag(tag))
            {
                count++;
            }
        }

        return count;
    }

    /// <summary>A copy of the catalogued systems (with the tag, when given), in catalogue order.</summary>
    private List<BaseSystem> Cataloged(string? tag)
    {
        var systems = new List<BaseSystem>();
        foreach (var system in _systemsCatalog.Values)
        {
            if (tag == null || system.HasTag(tag))
            {
                systems.Add(system);
            }
        }

        return systems;
    }

    // A stable insertion sort: systems of equal order keep the order in which they joined.
    private void SortActiveSystems()
    {
        for (var i = 1; i < _activeSystems.Count; i++)
        {
            var system = _activeSystems[i];
            var j = i - 1;
            while (j >= 0 && _activeSystems[j].ExecutionOrder > system.ExecutionOrder)
            {
                _activeSystems[j + 1] = _activeSystems[j];
                j--;
            }

            _activeSystems[j + 1] = system;
        }
    }

    /// <summary>An archetype's key: the two type sets of the owning system, by identity.</summary>
    private readonly struct ArchetypeKey(HashSet<Type> required, HashSet<Type> excluded) : IEquatable<ArchetypeKey>
    {
        private readonly HashSet<Type> _required = required;
        private readonly HashSet<Type> _excluded = excluded;

        public bool Equals(ArchetypeKey other) => ReferenceEquals(_required, other._required) && ReferenceEquals(_excluded, other._excluded);

        public override bool Equals(object? obj) => obj is ArchetypeKey other && Equals(other);

        public override int GetHashCode() =>
            HashCode.Combine(System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(_required), System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(_excluded));
    }
}
