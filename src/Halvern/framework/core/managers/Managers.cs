namespace Orlick.Core.ManagersCore;

/// <summary>How the game reaches its managers: by type, now or when they have initialised.</summary>
public static class Managers
{
    /// <summary>The registered manager, or nothing (also once the container is gone). Never waits.</summary>
    public static T? Resolve<T>()
        where T : Manager => ManagersContainer.Instance?.Resolve<T>();

    /// <summary>Completes when the manager has registered, or with nothing after 30 s of real time.</summary>
    public static Task<T?> ResolveAsync<T>()
        where T : Manager => ManagersContainer.Instance?.ResolveAsync<T>(ManagersContainer.DEFAULT_TIMEOUT) ?? Task.FromResult<T?>(null);

    /// <summary>Waits for three managers, one after another; nothing when any of them has not registered in time.</summary>
    public static async Task<(T1 First, T2 Second, T3 Third)?> ResolveAsync<T1, T2, T3>()
        where T1 : Manager
        where T2 : Manager
        where T3 : Manager
    {
        var first = await ResolveAsync<T1>();
        var second = await ResolveAsync<T2>();
        var third = await ResolveAsync<T3>();
        return first == null || second == null || third == null ? null : (first, second, third);
    }

    /// <summary>Completes when every catalogued manager has registered or timed out.</summary>
    public static Task AllManagersRegistration() => ManagersContainer.Instance?.AllManagersRegistrationAwaiter() ?? Task.CompletedTask;
}
