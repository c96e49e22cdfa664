/*
 * Turns the entity deliveries of the base class into deliveries of one component. A registered
 * entity is looked up for its T, which goes to the component hook and then into the list;
 * unregistering undoes both. The list is emptied on switching on and off, because re-enabling
 * delivers current members afresh and would list them twice.
 */
namespace Orlick.Core.ECS;

/// <summary>The older kind of entity system, keyed to one component type that it always requires.</summary>
[Obsolete("OnComponentSystem is obsolete. Use OnEntitySystem instead.")]
public abstract class OnComponentSystem<T> : OnEntitySystem
    where T : EntityComponent
{
    private const int DEFAULT_CAPACITY = 10;

    /// <summary>The <typeparamref name="T"/> components of the current members.</summary>
    public EcsReadOnlyList<T> AffectedComponents { get; } = new(DEFAULT_CAPACITY);

    protected override void OnEnabled()
    {
        AffectedComponents.Clear();
        base.OnEnabled();
    }

    protected override void OnDisabled()
    {
        AffectedComponents.Clear();
        base.OnDisabled();
    }

    /// <summary>
    /// Read once at creation; an override that omits T drops that requirement.
    /// </summary>
    protected override List<Type>? AdditionalRequiredComponents() => [typeof(T)];

    protected override void OnEntityRegistered(Entity entity)
    {
        if (entity.EComponent<T>() is { } component)
        {
            // The hook runs before the listing, so a component whose hook throws stays unlisted.
            OnComponentRegistered(component);
            AffectedComponents.Add(component);
        }
    }

    protected override void OnEntityUnregistered(Entity entity)
    {
        if (entity.EComponent<T>() is { } component)
        {
            AffectedComponents.Remove(component);
            OnComponentUnregistered(component);
        }
    }

    protected virtual void OnComponentRegistered(T component)
    {
    }

    protected virtual void OnComponentUnregistered(T component)
    {
    }
}
