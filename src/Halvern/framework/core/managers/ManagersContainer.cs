using Engine.Scenes;
using Engine.Timing;
using Orlick.Utilities;
using R3;

namespace Orlick.Core.ManagersCore;

/// <summary>
/// The registry through which managers find each other by type. The catalogue lists every manager
/// that exists; the registry only those that have finished initialising and are enabled.
/// </summary>
public sealed class ManagersContainer : Singleton<ManagersContainer>
{
    /// <summary>Seconds that any wait for a manager lasts.</summary>
    public const float DEFAULT_TIMEOUT = 30f;

    private readonly Dictionary<Type, Manager> _registeredManagers = new();
    private readonly ReactiveProperty<Manager?> _newRegisteredManager = new(null);
    private readonly List<Type> _catalogedManagersTypes = new();

    public void RegisterManager<T>(T manager)
        where T : Manager
    {
        if (!manager.IsAlive())
        {
            throw new ArgumentNullException(nameof(manager));
        }

        if (_registeredManagers.ContainsKey(typeof(T)))
        {
            Engine.Log.Error(
                "[ManagersContainer]: Couldn't register manager "
                + $"{typeof(T).FullName} -> {manager.SceneObject.Name}! "
                + "Another instance of this manager is already registered.",
                manager);
            return;
        }

        _registeredManagers.Add(typeof(T), manager);

        // The same manager registering again (after a re-enabling) must still wake its waiters.
        if (ReferenceEquals(_newRegisteredManager.Value, manager))
        {
            _newRegisteredManager.ForceNotify();
        }
        else
        {
            _newRegisteredManager.Value = manager;
        }
    }

    /// <summary>Removes the entry for <typeparamref name="T"/> when it holds this manager; another instance's entry stays.</summary>
    public void UnregisterManager<T>(T manager)
        where T : Manager
    {
        ArgumentNullException.ThrowIfNull(manager);
        if (_registeredManagers.TryGetValue(typeof(T), out var registered) && ReferenceEquals(registered, manager))
        {
            _registeredManagers.Remove(typeof(T));
        }
    }

    public T? Resolve<T>()
        where T : Manager => _registeredManagers.TryGetValue(typeof(T), out var manager) ? manager as T : null;

    /// <summary>Completes when <typeparamref name="T"/> is registered, or with nothing after <paramref name="timeOut"/> seconds of real time.</summary>
    public async Task<T?> ResolveAsync<T>(float timeOut = DEFAULT_TIMEOUT)
        where T : Manager => await ResolveAsync(typeof(T), timeOut) as T;

    /// <summary>Adds a manager class to the catalogue; answers false when another instance already put it there.</summary>
    public bool AddManagerToCatalog(Type managerType)
    {
        ArgumentNullException.ThrowIfNull(managerType);
        if (_catalogedManagersTypes.Contains(managerType))
        {
            Engine.Log.Error(
                $"[ManagersContainer]: Couldn't add {managerType.FullName} manager to catalog "
                + "Another instance of this manager is already added.",
                this);
            return false;
        }

        _catalogedManagersTypes.Add(managerType);
        return true;
    }

    public void RemoveManagerFromCatalog(Type managerType) => _catalogedManagersTypes.Remove(managerType);

    /// <summary>Awaits every catalogued manager, one after another, each for at most the default time-out.</summary>
    public async Task AllManagersRegistrationAwaiter()
    {
        foreach (var managerType in _catalogedManagersTypes.ToArray())
        {
            await ResolveAsync(managerType, DEFAULT_TIMEOUT);
        }
    }

    private Task<Manager?> ResolveAsync(Type managerType, float timeOut)
    {
        if (_registeredManagers.TryGetValue(managerType, out var registered))
        {
            return Task.FromResult<Manager?>(registered);
        }

        return new PendingResolve(this, managerType, timeOut).Task;
    }

    private bool IsRegistered(Manager manager)
    {
        foreach (var registered in _registeredManagers.Values)
        {
            if (ReferenceEquals(registered, manager))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>One wait for a manager: the registrations it watches and its real-time time-out.</summary>
    private sealed class PendingResolve
    {
        private readonly TaskCompletionSource<Manager?> _completion = new();
        private readonly ManagersContainer _owner;
        private readonly Type _managerType;
        private readonly ITimer _timer;
        private readonly IDisposable? _watch;

        public PendingResolve(ManagersContainer owner, Type managerType, float timeOut)
        {
            _owner = owner;
            _managerType = managerType;
            _timer = LoopTiming.Time(TimeKind.Real).CreateTimer(
                static state => ((PendingResolve)state!).TimeOut(),
                this,
                DueTime(timeOut),
                Timeout.InfiniteTimeSpan);

            // The watch sees the last registration at once; it may end the wait before Subscribe returns.
            _watch = owner._newRegisteredManager.Subscribe(this, static (manager, self) => self.Offer(manager));
            if (_completion.Task.IsCompleted)
            {
                _watch.Dispose();
            }
        }

        public Task<Manager?> Task => _completion.Task;

        private static TimeSpan DueTime(float timeOut)
        {
            if (float.IsNaN(timeOut) || timeOut <= 0)
            {
                return TimeSpan.Zero;
            }

            return timeOut >= TimeSpan.MaxValue.TotalSeconds / 2 ? Timeout.InfiniteTimeSpan : TimeSpan.FromSeconds(timeOut);
        }

        private void Offer(Manager? manager)
        {
            if (_completion.Task.IsCompleted)
            {
                return;
            }

            // A manager registered under the awaited type answers the wait even when its class is a subclass.
            if (_owner._registeredManagers.TryGetValue(_managerType, out var registered))
            {
                Complete(registered);
                return;
            }

            // Otherwise only the exact class counts, and only while it is registered: the last
            // registration may since have been unregistered.
            if (manager is { IsDestroyed: false } && manager.GetType() == _managerType && _owner.IsRegistered(manager))
            {
                Complete(manager);
            }
        }

        private void TimeOut()
        {
            if (_completion.Task.IsCompleted)
            {
                return;
            }

            Engine.Log.Error($"[ManagersContainer]: Awaiting for {_managerType.FullName} Manager timed out!", _owner);
            Complete(null);
        }

        private void Complete(Manager? manager)
        {
            _timer.Dispose();
            _watch?.Dispose();
            _completion.TrySetResult(manager);
        }
    }
}
