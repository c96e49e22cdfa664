using Orlick.Utilities;

namespace Orlick.Core.ECS;

/// <summary>
/// Makes a scene object an entity: its enabled entity components set bits in <see cref="ComponentsBitSet"/>,
/// and the world re-matches it against the archetypes late in the frame. Switched off, it leaves them at once.
/// </summary>
public sealed class Entity : MBWithLog
{
    private readonly Dictionary<Type, EntityComponent> _allComponents = new();

    /// <summary>Bit <i>id</i> is set while a component whose type has that id is enabled here.</summary>
    public BitSet ComponentsBitSet { get; } = new();

    /// <summary>Set when the bit set changed since the entity was last matched.</summary>
    public bool NeedToUpdateRegistration { get; set; }

    /// <summary>The entity's slot in the world's registered list while it is registered, else −1.</summary>
    internal int RegisteredIndex { get; set; } = -1;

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
        ComponentsBitSet.SetBit(EcsWorld.GetEntityComponentID(component.GetType()));
        FlagChange();
    }

    public void RemoveComponent(EntityComponent component)
    {
        ArgumentNullException.ThrowIfNull(component);
        ComponentsBitSet.ClearBit(EcsWorld.GetEntityComponentID(component.GetType()));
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
