using Engine;

namespace Orlick.Core.ECS;

/// <summary>
/// Base of the entity component classes; <typeparamref name="T"/> is the class itself. Every enabled
/// <typeparamref name="T"/> of the game is in <see cref="GetAllComponents"/>.
/// </summary>
public abstract class EntityComponent<T> : EntityComponent
    where T : EntityComponent<T>
{
    private const int ALL_COMPONENTS_CAPACITY = 64;

    private static readonly EcsReadOnlyList<T> ALL_ACTIVE_COMPONENTS = new(ALL_COMPONENTS_CAPACITY);
    private static int _id = -1;

    // This component's slot in the list of enabled ones, so that leaving it needs no search.
    private int _activeIndex = -1;

    static EntityComponent() => GameHost.RegisterStaticReset(ResetStatics);

    /// <summary>The component id of <typeparamref name="T"/>.</summary>
    public static int ID => _id >= 0 ? _id : _id = EcsWorld.GetEntityComponentID<T>();

    /// <summary>The live list of every enabled <typeparamref name="T"/>, in order of enabling (a removal moves the last into the gap).</summary>
    public static EcsReadOnlyList<T> GetAllComponents() => ALL_ACTIVE_COMPONENTS;

    protected sealed override void OnCreated()
    {
        var entity = Entity;
        OnComponentCreation();
        entity.ListComponent(this);
    }

    // The component's own code runs before its bit is set.
    protected sealed override void OnEnabled()
    {
        OnComponentEnable();
        Entity.AddComponent(ID);
        _activeIndex = ALL_ACTIVE_COMPONENTS.Count;
        ALL_ACTIVE_COMPONENTS.Add((T)this);
    }

    // ...and after its subscriptions have ended and its bit is cleared.
    protected sealed override void OnDisabled()
    {
        LeaveActiveComponents();
        LifetimeDisposables.Clear();
        Entity.RemoveComponent(ID);
        OnComponentDisable();
    }

    protected sealed override void OnDestroyed() => Entity.UnlistComponent(this);

    protected virtual void OnComponentCreation()
    {
    }

    protected virtual void OnComponentEnable()
    {
    }

    protected virtual void OnComponentDisable()
    {
    }

    // The last component moves into the gap and takes the slot's index with it.
    private void LeaveActiveComponents()
    {
        var all = ALL_ACTIVE_COMPONENTS;
        if (_activeIndex < 0 || _activeIndex >= all.Count || !ReferenceEquals(all[_activeIndex], this))
        {
            return;
        }

        all.RemoveAt(_activeIndex);
        if (_activeIndex < all.Count)
        {
            all[_activeIndex]._activeIndex = _activeIndex;
        }

        _activeIndex = -1;
    }

    private static void ResetStatics()
    {
        ALL_ACTIVE_COMPONENTS.Clear();
        _id = -1;
    }
}
