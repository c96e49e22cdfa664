namespace Engine.Ecs;

/// <summary>Systems over one entity world, initialised and run in the order they were added.</summary>
public sealed class SystemGroup
{
    private readonly List<IEntitySystem> _systems = new();

    public SystemGroup(EntityWorld world) => World = world ?? throw new ArgumentNullException(nameof(world));

    public EntityWorld World { get; }

    public IReadOnlyList<IEntitySystem> Systems => _systems;

    public bool IsInitialized { get; private set; }

    public bool IsDestroyed { get; private set; }

    /// <summary>Appends a system; systems join only before the group is initialised.</summary>
    public SystemGroup Add(IEntitySystem system)
    {
        ArgumentNullException.ThrowIfNull(system);
        if (IsInitialized || IsDestroyed)
        {
            Log.Error($"[SystemGroup]: {system.GetType().Name} was added after the group was initialised; it is ignored.");
            return this;
        }

        _systems.Add(system);
        return this;
    }

    /// <summary>Runs every system's initialisation hook once, in order.</summary>
    public void Init()
    {
        if (IsInitialized || IsDestroyed)
        {
            return;
        }

        IsInitialized = true;
        foreach (var system in _systems)
        {
            Call(system, initialise: true);
        }
    }

    /// <summary>Runs every system's run hook in order; a failing system is logged and the others still run.</summary>
    public void Run()
    {
        if (!IsInitialized || IsDestroyed)
        {
            return;
        }

        for (var i = 0; i < _systems.Count; i++)
        {
            Call(_systems[i], initialise: false);
        }
    }

    /// <summary>Drops the systems; the group runs no more.</summary>
    public void Destroy()
    {
        IsDestroyed = true;
        _systems.Clear();
    }

    private void Call(IEntitySystem system, bool initialise)
    {
        try
        {
            if (initialise)
            {
                system.Init(this);
            }
            else
            {
                system.Run(this);
            }
        }
        catch (Exception e)
        {
            Log.Exception(e, system);
        }
    }
}
