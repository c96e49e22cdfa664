using System.Reflection;
using Orlick.Core.Extensions;
using R3;

namespace Orlick.Core.ManagersCore;

/// <summary>
/// Base of every manager; <typeparamref name="T"/> is the manager class itself. Enabling runs
/// <see cref="ManagerInitialization"/> and then registers the manager under <typeparamref name="T"/>;
/// disabling unregisters it, ends its subscriptions and calls <see cref="OnManagerDisable"/>.
/// </summary>
public abstract class Manager<T> : Manager
    where T : Manager<T>
{
    private static readonly string[] ProhibitedHookNames = ["OnStarted", "OnCreated", "OnEnabled", "OnDisabled", "OnDestroyed"];

    // Reflection runs once per manager class; every construction reports what it found.
    private static readonly string[] DeclaredProhibitedHooks = FindDeclaredProhibitedHooks();

    private bool _skipRegistrationOnEnable;
    private bool _catalogued;
    private int _enabling;

    protected Manager()
    {
        LifetimeDisposables = new CompositeDisposable();
        foreach (var methodName in DeclaredProhibitedHooks)
        {
            Engine.Log.Error($"[Manager]: Prohibited method declared! Manager = {typeof(T).FullName}; methodName = {methodName}", this);
        }
    }

    /// <summary>Every subscription the manager makes; cleared (and kept for reuse) when it is disabled.</summary>
    public CompositeDisposable LifetimeDisposables { get; }

    /// <summary>The registered manager of this type, or nothing.</summary>
    public static T? Resolve() => ManagersContainer.Instance?.Resolve<T>();

    protected sealed override void OnCreated()
    {
        var container = ManagersContainer.Instance;
        _catalogued = container != null && container.AddManagerToCatalog(GetType());
    }

    protected sealed override void OnStarted()
    {
    }

    protected sealed override void OnEnabled() => InitializeAndRegister().RunParallel();

    protected sealed override void OnDisabled()
    {
        // On the way out of the game the container may already be gone; there is nothing left to leave.
        if (!ManagersContainer.IsShuttingDown)
        {
            ManagersContainer.Instance?.UnregisterManager((T)this);
        }

        LifetimeDisposables.Clear();
        OnManagerDisable();
    }

    protected sealed override void OnDestroyed()
    {
        // Only the instance that entered the catalogue takes the type out of it again.
        if (_catalogued)
        {
            _catalogued = false;
            if (!ManagersContainer.IsShuttingDown)
            {
                ManagersContainer.Instance?.RemoveManagerFromCatalog(GetType());
            }
        }
    }

    /// <summary>The manager's asynchronous set-up: resolve the managers it needs, read its configuration.</summary>
    protected virtual Task ManagerInitialization() => Task.CompletedTask;

    /// <summary>Releases what the manager holds when it is disabled.</summary>
    protected virtual void OnManagerDisable()
    {
    }

    /// <summary>Registers at once, before the initialisation has finished; the end of it then registers nothing.</summary>
    protected void ForceRegistration()
    {
        _skipRegistrationOnEnable = true;
        if (Resolve() != null)
        {
            Engine.Log.Info($"[Manager]: Manager {typeof(T).FullName} is already registered.", this);
            return;
        }

        ManagersContainer.Instance?.RegisterManager((T)this);
    }

    /// <summary>Gives up: the manager stays unregistered, so everyone waiting for it gets nothing after the time-out.</summary>
    protected void AbortRegistration()
    {
        _skipRegistrationOnEnable = true;
        LifetimeDisposables.Clear();
        ManagersContainer.Instance?.UnregisterManager((T)this);
    }

    private static string[] FindDeclaredProhibitedHooks()
    {
        const BindingFlags declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        return typeof(T).GetMethods(declared)
            .Where(m => Array.IndexOf(ProhibitedHookNames, m.Name) >= 0)
            .Select(m => m.Name)
            .ToArray();
    }

    private async Task InitializeAndRegister()
    {
        var enabling = ++_enabling;
        _skipRegistrationOnEnable = false;
        await ManagerInitialization();

        // A manager switched off (or off and on again) while it was initialising is not registered by this run.
        if (_skipRegistrationOnEnable || enabling != _enabling || !IsActiveAndEnabled)
        {
            return;
        }

        ManagersContainer.Instance?.RegisterManager((T)this);
    }
}
