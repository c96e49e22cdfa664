/*
 * Forwards static calls to the current world, so callers need no reference to it. Without a world
 * the waits return a completed task and the switches do nothing.
 */
namespace Orlick.Core.ECS;

/// <summary>The game's way to the world's waits and switches.</summary>
public static class Systems
{
    /// <summary>
    /// A finished wait does not prove that the system exists: with no world there is nothing to
    /// wait for, and the caller continues at once.
    /// </summary>
    public static Task SystemInitialization<T>()
        where T : BaseSystem => EcsWorld.Instance?.SystemInitializationAwaiter<T>() ?? Task.CompletedTask;

    public static Task SystemsWithTagInitialization(string tag) => EcsWorld.Instance?.SystemsWithTagInitializationAwaiter(tag) ?? Task.CompletedTask;

    /// <summary>Waits, without time-out, until every catalogued system has initialised.</summary>
    public static Task AllSystemsInitialization() => EcsWorld.Instance?.AllSystemsInitializationAwaiter() ?? Task.CompletedTask;

    public static void DisableSystemsWithTag(string tag) => EcsWorld.Instance?.DisableSystemsWithTag(tag);

    public static void EnableSystemsWithTag(string tag) => EcsWorld.Instance?.EnableSystemsWithTag(tag);

    public static void DisableAllRegisteredSystems() => EcsWorld.Instance?.DisableAllRegisteredSystems();

    public static void EnableAllRegisteredSystems() => EcsWorld.Instance?.EnableAllRegisteredSystems();
}
