using R3;

namespace Orlick.Core.ECS;

/// <summary>
/// A system of the entities whose enabled components match its declared ones. The world keeps them in
/// the system's own archetype; late in each frame the system is told first of the entities it lost
/// (<see cref="OnEntityUnregistered"/>), then of those it gained (<see cref="OnEntityRegistered"/>).
/// An entity switched off is reported lost at once.
/// </summary>
public abstract class OnEntitySystem : BaseSystem
{
    private const int BUFFER_CAPACITY = 64;

    // Their identity is the key of this system's archetype, so it finds the same one on every enabling.
    private readonly HashSet<Type> _requiredComponents = new();
    private readonly HashSet<Type> _excludedComponents = new();
    private readonly List<Entity?> _newlyAddedEntitiesBuffer = new(BUFFER_CAPACITY);
    private readonly List<Entity> _newlyRemovedEntitiesBuffer = new(BUFFER_CAPACITY);
    private EntitiesArchetype? _archetype;
    private bool _delivering;

    /// <summary>The current members: the archetype's own list, not a copy; absent until the first initialisation.</summary>
    public EcsReadOnlyList<Entity>? AffectedEntities { get; private set; }

    public EntitiesArchetype? Archetype => _archetype;

    /// <summary>
    /// Ties <paramref name="disposable"/> to the entity's membership: it ends when the entity leaves,
    /// when the system is disabled or when the game quits, whichever is first.
    /// </summary>
    public void AddToEntityDisposable(Entity entity, IDisposable disposable)
    {
        ArgumentNullException.ThrowIfNull(entity);
        ArgumentNullException.ThrowIfNull(disposable);

        // A member's composite is cleared with the membership and when the system is switched off, so
        // the subscription need not also pile up in the lifetime set while the game runs.
        var membership = _archetype?.GetEntityDisposable(entity);
        if (membership != null)
        {
            membership.Add(disposable);
        }
        else
        {
            LifetimeDisposables.Add(disposable);
        }
    }

    protected override void OnCreated()
    {
        base.OnCreated();
        var declarations = SystemDeclarations.Of(GetType());
        AddAll(_requiredComponents, declarations.RequiredComponents);
        AddAll(_requiredComponents, AdditionalRequiredComponents());
        AddAll(_excludedComponents, declarations.ExcludedComponents);
        AddAll(_excludedComponents, AdditionalExcludedComponents());
    }

    protected override async Task Initialization()
    {
        var enabling = Enabling;
        await OnSystemEnable();
        if (!IsCurrentEnabling(enabling) || EcsWorld.IsShuttingDown)
        {
            return;
        }

        var world = EcsWorld.Instance!;
        _archetype = world.GetArchetype(_requiredComponents, _excludedComponents);
        var members = _archetype.SuitableEntities;
        for (var i = 0; i < members.Count; i++)
        {
            _newlyAddedEntitiesBuffer.Add(members[i]);
        }

        AffectedEntities = members;
        _archetype.Owner = this;
    }

    /// <summary>An entity joined the archetype: it is delivered at the next flush.</summary>
    internal void HearAddition(Entity entity) => _newlyAddedEntitiesBuffer.Add(entity);

    /// <summary>An entity left: switched off, the system hears it at once; else at the next flush.</summary>
    internal void HearRemoval(Entity entity, bool forced)
    {
        if (forced)
        {
            LoseAtOnce(entity);
        }
        else
        {
            _newlyRemovedEntitiesBuffer.Add(entity);
        }
    }

    protected override void OnDisabled()
    {
        base.OnDisabled();

        // What was still buffered is dropped: the next enabling reports every member again.
        _newlyAddedEntitiesBuffer.Clear();
        _newlyRemovedEntitiesBuffer.Clear();
    }

    private protected override void EndSubscriptions()
    {
        base.EndSubscriptions();
        if (_archetype != null)
        {
            // Switched off, the system hears nothing more until it is enabled again.
            if (ReferenceEquals(_archetype.Owner, this))
            {
                _archetype.Owner = null;
            }

            _archetype.ClearEntityDisposables();
        }
    }

    /// <summary>Removals first, then additions, each from the last buffered to the first.</summary>
    protected override void OnSystemUpdateEntitiesRegistration()
    {
        if (_newlyRemovedEntitiesBuffer.Count == 0 && _newlyAddedEntitiesBuffer.Count == 0)
        {
            return;
        }

        _delivering = true;
        try
        {
            for (var i = _newlyRemovedEntitiesBuffer.Count - 1; i >= 0; i--)
            {
                if (i < _newlyRemovedEntitiesBuffer.Count)
                {
                    var entity = _newlyRemovedEntitiesBuffer[i];
                    Tell(entity, registered: false);
                    ForgetAddition(entity);
                }
            }

            for (var i = _newlyAddedEntitiesBuffer.Count - 1; i >= 0; i--)
            {
                if (i < _newlyAddedEntitiesBuffer.Count && _newlyAddedEntitiesBuffer[i] is { } entity)
                {
                    Tell(entity, registered: true);
                }
            }
        }
        finally
        {
            _delivering = false;
            _newlyRemovedEntitiesBuffer.Clear();
            _newlyAddedEntitiesBuffer.Clear();
        }
    }

    /// <summary>The entity now matches the system.</summary>
    protected virtual void OnEntityRegistered(Entity entity)
    {
    }

    /// <summary>The entity no longer matches; it may be one the system was never told of.</summary>
    protected virtual void OnEntityUnregistered(Entity entity)
    {
    }

    /// <summary>Component types required in code, besides the declared ones; read once, when the system is created.</summary>
    protected virtual List<Type>? AdditionalRequiredComponents() => null;

    /// <summary>Component types excluded in code, besides the declared ones.</summary>
    protected virtual List<Type>? AdditionalExcludedComponents() => null;

    private static void AddAll(HashSet<Type> set, IEnumerable<Type?>? types)
    {
        if (types == null)
        {
            return;
        }

        foreach (var type in types)
        {
            if (type != null)
            {
                set.Add(type);
            }
        }
    }

    private void LoseAtOnce(Entity entity)
    {
        Tell(entity, registered: false);
        ForgetAddition(entity);
    }

    private void ForgetAddition(Entity entity)
    {
        var index = IndexOf(_newlyAddedEntitiesBuffer, entity);
        if (index < 0)
        {
            return;
        }

        // While the additions are being delivered the slots must not move.
        if (_delivering)
        {
            _newlyAddedEntitiesBuffer[index] = null;
        }
        else
        {
            _newlyAddedEntitiesBuffer.RemoveAt(index);
        }
    }

    // By identity: the list's own search asks each entry's Equals.
    private static int IndexOf(List<Entity?> buffer, Entity entity)
    {
        for (var i = 0; i < buffer.Count; i++)
        {
            if (ReferenceEquals(buffer[i], entity))
            {
                return i;
            }
        }

        return -1;
    }

    // A failing handler must not cost the other entities their delivery.
    private void Tell(Entity entity, bool registered)
    {
        try
        {
            if (registered)
            {
                OnEntityRegistered(entity);
            }
            else
            {
                OnEntityUnregistered(entity);
            }
        }
        catch (Exception e)
        {
            Engine.Log.Exception(e, this);
        }
    }
}
