using Orlick.Utilities;

namespace Orlick.Core.ECS;

/// <summary>
/// Makes a scene object an entity: its enabled entity components set bits in <see cref="ComponentsBitSet"/>,
/// and the world re-matches it against the archetypes late in the frame. Switched off, it leaves them at once.
/// </summary>
public sealed class Entity : MBWithLog
{
    private readonly Dictionary<Type, EntityComponent> _allComponents = new();
    private uint[] _matchedBits = new uint[1];
    private bool _needToUpdateRegistration;

    // By archetype ordinal: the entity's index in that archetype's member list plus one, or zero.
    private int[] _archetypeSlots = Array.Empty<int>();

    /// <summary>Bit <i>id</i> is set while a component whose type has that id is enabled here.</summary>
    public BitSet ComponentsBitSet { get; } = new();

    /// <summary>Set when the bit set changed since the entity was last matched.</summary>
    public bool NeedToUpdateRegistration
    {
        get => _needToUpdateRegistration;
        set
        {
            _needToUpdateRegistration = value;
            RegisteredIn?.NoteFlag(RegisteredIndex, value);
        }
    }

    /// <summary>The entity's slot in the world's registered list while it is registered, else −1.</summary>
    internal int RegisteredIndex { get; set; } = -1;

    /// <summary>The world whose registered list holds the entity, if any.</summary>
    internal EcsWorld? RegisteredIn { get; set; }

    /// <summary>How many of the world's archetypes (the first, in creation order) have matched the entity against <see cref="MatchedBits"/>.</summary>
    internal int MatchedArchetypes { get; private set; }

    /// <summary>The bits as they were when the world last matched the entity.</summary>
    internal ReadOnlySpan<uint> MatchedBits => _matchedBits;

    /// <summary>Lists a created component under its run-time type; a type already listed keeps its component.</summary>
    public void ListComponent(EntityComponent component)
    {
        ArgumentNullException.ThrowIfNull(component);
        _allComponents.TryAdd(component.GetType(), component);
    }

    public void UnlistComponent(EntityComponent component)
    {
        ArgumentNullException.ThrowIfNull(component);

        // A second component of a listed type was never listed; its removal leaves the first in place.
        if (_allComponents.TryGetValue(component.GetType(), out var listed) && ReferenceEquals(listed, component))
        {
            _allComponents.Remove(component.GetType());
        }
    }

    public void AddComponent(EntityComponent component)
    {
        ArgumentNullException.ThrowIfNull(component);
        AddComponent(EcsWorld.GetEntityComponentID(component.GetType()));
    }

    public void RemoveComponent(EntityComponent component)
    {
        ArgumentNullException.ThrowIfNull(component);
        RemoveComponent(EcsWorld.GetEntityComponentID(component.GetType()));
    }

    /// <summary>Sets the bit of a component id the caller knows already, without looking its type up.</summary>
    internal void AddComponent(int id)
    {
        ComponentsBitSet.SetBit(id);
        FlagChange();
    }

    internal void RemoveComponent(int id)
    {
        ComponentsBitSet.ClearBit(id);
        FlagChange();
    }

    /// <summary>The component listed under <typeparamref name="T"/>, or nothing.</summary>
    public T? EComponent<T>()
        where T : EntityComponent => _allComponents.TryGetValue(typeof(T), out var component) ? component as T : null;

    /// <summary>The listed <typeparamref name="T"/>, or a new one added to the scene object.</summary>
    public T AddEComponent<T>()
        where T : EntityComponent, new()
    {
        var component = EComponent<T>();
        if (component != null)
        {
            return component;
        }

        component = SceneObject.AddComponent<T>();
        ListComponent(component);
        return component;
    }

    public void EnableComponent<T>()
        where T : EntityComponent, new() => AddEComponent<T>().Enable();

    public void DisableComponent<T>()
        where T : EntityComponent => EComponent<T>()?.Disable();

    internal int SlotIn(int archetype) => archetype < _archetypeSlots.Length ? _archetypeSlots[archetype] : 0;

    internal void SetSlotIn(int archetype, int slot)
    {
        if (archetype >= _archetypeSlots.Length)
        {
            if (slot == 0)
            {
                return;
            }

            Array.Resize(ref _archetypeSlots, Math.Max(archetype + 1, _archetypeSlots.Length * 2));
        }

        _archetypeSlots[archetype] = slot;
    }

    /// <summary>Notes that the first <paramref name="archetypes"/> archetypes now reflect the current bits.</summary>
    internal void RememberMatch(int archetypes)
    {
        var bits = ComponentsBitSet.Bits;
        if (_matchedBits.Length < bits.Length)
        {
            Array.Resize(ref _matchedBits, bits.Length);
        }

        bits.CopyTo(_matchedBits);
        MatchedArchetypes = archetypes;
    }

    /// <summary>After leaving every archetype, nothing about past matches holds.</summary>
    internal void ForgetMatch() => MatchedArchetypes = 0;

    protected override void OnEnabled()
    {
        if (!EcsWorld.IsShuttingDown)
        {
            EcsWorld.Instance?.RegisterEntity(this);
        }
    }

    protected override void OnDisabled()
    {
        ComponentsBitSet.ClearAll();
        if (!EcsWorld.IsShuttingDown)
        {
            EcsWorld.Instance?.UnregisterEntity(this);
        }
    }

    private void FlagChange()
    {
        NeedToUpdateRegistration = true;
        if (!EcsWorld.IsShuttingDown && EcsWorld.Instance is { } world)
        {
            world.NeedToUpdateEntitiesRegistration = true;
        }
    }
}
