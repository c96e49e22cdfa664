using System.Reflection;
using Orlick.Core.Extensions;
using Orlick.Utilities;
using R3;

namespace Orlick.Core.ECS;

/// <summary>
/// A piece of game logic driven by the <see cref="EcsWorld"/>. When enabled it runs
/// <see cref="Initialization"/> and then joins the world's passes; when disabled it leaves them and
/// its subscriptions end. Its order, tags and dependencies are declared on its class.
/// </summary>
public abstract class BaseSystem : MBSystemWithLog
{
    private readonly List<string> _tags = new();
    private int _enabling;

    /// <summary>Position in the world's passes (ascending).</summary>
    public sbyte ExecutionOrder { get; set; }

    /// <summary>The system's subscriptions; cleared when it is disabled and when the game quits.</summary>
    public CompositeDisposable LifetimeDisposables { get; } = new();

    /// <summary>False until the first initialisation has finished; switching the system off does not reset it.</summary>
    public ReactiveProperty<bool> Initialized { get; } = new(false);

    public IReadOnlyList<string> Tags => _tags;

    /// <summary>Counts the enablings, so that an initialisation can tell whether it is still the current one.</summary>
    private protected int Enabling => _enabling;

    /// <summary>Creates, on the world's object, every system class marked to register automatically that does not exist yet.</summary>
    public static void RegisterAutomatically()
    {
        foreach (var type in SystemClasses())
        {
            if (type.GetCustomAttribute<RegisterAutomatically>(inherit: false) == null)
            {
                continue;
            }

            var world = EcsWorld.Instance;
            if (world == null)
            {
                return;
            }

            if (world.CheckIfSystemCataloged(type))
            {
                Engine.Log.Info($"System {type} is already registered.", world);
            }
            else
            {
                AddSystem(world, type);
            }
        }
    }

    /// <summary>Logs every declared required system that is not catalogued.</summary>
    public void CheckForDependentSystems()
    {
        var world = EcsWorld.Instance;
        foreach (var type in SystemDeclarations.Of(GetType()).RequiredSystems)
        {
            if (world == null || !world.CheckIfSystemCataloged(type))
            {
                LogError("Missing required system: <b>" + ShortClassName(type) + "</b>");
            }
        }
    }

    internal bool HasTag(string tag) => _tags.Contains(tag);

    internal void i_OnSystemPreUpdate() => OnSystemPreUpdate();

    internal void i_OnSystemUpdate() => OnSystemUpdate();

    internal void i_OnSystemPostUpdate() => OnSystemPostUpdate();

    internal void i_OnSystemPreFixedUpdate() => OnSystemPreFixedUpdate();

    internal void i_OnSystemFixedUpdate() => OnSystemFixedUpdate();

    internal void i_OnSystemPostFixedUpdate() => OnSystemPostFixedUpdate();

    internal void i_OnSystemPreLateUpdate() => OnSystemPreLateUpdate();

    internal void i_OnSystemLateUpdate() => OnSystemLateUpdate();

    internal void i_OnSystemPostLateUpdate() => OnSystemPostLateUpdate();

    internal void i_UpdateEntitiesRegistration() => OnSystemUpdateEntitiesRegistration();

    protected override void OnCreated()
    {
        Initialized.Value = false;
        var declarations = SystemDeclarations.Of(GetType());
        ExecutionOrder = declarations.ExecutionOrder;
        foreach (var tag in declarations.Tags)
        {
            if (!_tags.Contains(tag))
            {
                _tags.Add(tag);
            }
        }

        EcsWorld.Instance?.AddSystemToCatalog(this, GetType());
    }

    protected override void OnEnabled() => InitializeAndJoin().RunParallel();

    protected override void OnStarted()
    {
    }

    /// <summary>The system's asynchronous set-up; the base awaits <see cref="OnSystemEnable"/>.</summary>
    protected virtual Task Initialization() => OnSystemEnable();

    protected override void OnDisabled()
    {
        EndSubscriptions();
        if (!EcsWorld.IsShuttingDown)
        {
            EcsWorld.Instance?.RemoveSystemFromActive(this);
        }

        OnSystemDisable();
    }

    protected override void OnApplicationQuit() => EndSubscriptions();

    protected override void OnDestroyed()
    {
        // Only the instance that holds the catalogue entry takes it away.
        if (!EcsWorld.IsShuttingDown)
        {
            EcsWorld.Instance?.RemoveSystemFromCatalog(this, GetType());
        }
    }

    /// <summary>Late in each frame, after the world's flush: deliver what the system gained and lost.</summary>
    protected virtual void OnSystemUpdateEntitiesRegistration()
    {
    }

    /// <summary>Where a concrete system sets itself up (resolves managers, subscribes); it may complete later.</summary>
    protected virtual Task OnSystemEnable() => Task.CompletedTask;

    /// <summary>Called after the system has left the world's passes.</summary>
    protected virtual void OnSystemDisable()
    {
    }

    protected virtual void OnSystemPreUpdate()
    {
    }

    protected virtual void OnSystemUpdate()
    {
    }

    protected virtual void OnSystemPostUpdate()
    {
    }

    protected virtual void OnSystemPreFixedUpdate()
    {
    }

    protected virtual void OnSystemFixedUpdate()
    {
    }

    protected virtual void OnSystemPostFixedUpdate()
    {
    }

    protected virtual void OnSystemPreLateUpdate()
    {
    }

    protected virtual void OnSystemLateUpdate()
    {
    }

    protected virtual void OnSystemPostLateUpdate()
    {
    }

    /// <summary>Ends every subscription of the system.</summary>
    private protected virtual void EndSubscriptions() => LifetimeDisposables.Clear();

    /// <summary>Whether the initialisation begun at <paramref name="enabling"/> still belongs to a live enabling.</summary>
    private protected bool IsCurrentEnabling(int enabling) => enabling == _enabling && IsActiveAndEnabled;

    // Only this assembly and those that reference it can hold systems; the framework's own are skipped.
    private static IEnumerable<Type> SystemClasses()
    {
        var home = typeof(BaseSystem).Assembly;
        var homeName = home.GetName().Name;
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (assembly != home && Array.TrueForAll(assembly.GetReferencedAssemblies(), r => r.Name != homeName))
            {
                continue;
            }

            Type?[] types;
            try
            {
                types = assembly.GetTypes();
            }
            catch (ReflectionTypeLoadException e)
            {
                types = e.Types;
            }

            foreach (var type in types)
            {
                if (type is { IsAbstract: false, IsGenericTypeDefinition: false } && type.IsSubclassOf(typeof(BaseSystem)))
                {
                    yield return type;
                }
            }
        }
    }

    private static void AddSystem(EcsWorld world, Type type)
    {
        var add = typeof(Engine.Scenes.SceneObject).GetMethod(nameof(Engine.Scenes.SceneObject.AddComponent), Type.EmptyTypes)!;
        add.MakeGenericMethod(type).Invoke(world.SceneObject, null);
    }

    private async Task InitializeAndJoin()
    {
        var enabling = ++_enabling;
        await Initialization();

        // A system switched off (or off and on again) while it was initialising does not join the passes from this run.
        if (IsCurrentEnabling(enabling) && !EcsWorld.IsShuttingDown)
        {
            EcsWorld.Instance?.AddSystemToActive(this);
        }

        Initialized.Value = true;
    }
}
