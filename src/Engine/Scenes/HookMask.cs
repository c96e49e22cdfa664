/*
 * Finds by reflection which hooks a behaviour type overrides and caches the result per type as a
 * set of flags.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Engine.Scenes;

/// <summary>Which per-frame and application hooks a behaviour type overrides; decided once per type.</summary>
[Flags]
internal enum HookMask
{
    None = 0,
    Update = 1,
    LateUpdate = 2,
    FixedUpdate = 4,
    Pause = 8,
    Focus = 16,
    Quit = 32,
}

internal static class BehaviourHooks
{
    private static readonly ConcurrentDictionary<Type, HookMask> Cache = new();

    public static HookMask Of(Type type) => Cache.GetOrAdd(type, Inspect);

    private static HookMask Inspect(Type type)
    {
        // The names must match Behaviour's methods exactly; a name that finds no method just
        // leaves its bit clear.
        var mask = HookMask.None;
        mask |= Overrides(type, "OnUpdate") ? HookMask.Update : 0;
        mask |= Overrides(type, "OnLateUpdate") ? HookMask.LateUpdate : 0;
        mask |= Overrides(type, "OnFixedUpdate") ? HookMask.FixedUpdate : 0;
        mask |= Overrides(type, "OnApplicationPause") ? HookMask.Pause : 0;
        mask |= Overrides(type, "OnApplicationFocus") ? HookMask.Focus : 0;
        mask |= Overrides(type, "OnApplicationQuit") ? HookMask.Quit : 0;
        return mask;
    }

    private static bool Overrides(Type type, string name)
    {
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public);
        // An override's base definition lies in Behaviour, whereas a method that hides the hook
        // with new is its own base definition and is rejected; the last test rejects a hook still
        // at Behaviour's empty body.
        return method != null && method.GetBaseDefinition().DeclaringType == typeof(Behaviour) && method.DeclaringType != typeof(Behaviour);
    }
}
