/*
 * Gathers the attributes of a system class into plain lists, so that reflection runs only on the
 * first request for that class. Callers go through Of, which looks in the static cache and builds
 * an entry on a miss. The cache is emptied on the host's static reset.
 */
using System.Reflection;
using Engine;

namespace Orlick.Core.ECS;

/// <summary>A system class's declarations, read by reflection once per class.</summary>
internal sealed class SystemDeclarations
{
    private static readonly Dictionary<Type, SystemDeclarations> Cache = new();

    static SystemDeclarations() => GameHost.RegisterStaticReset(Cache.Clear);

    private SystemDeclarations(Type systemType)
    {
        // A class with no order attribute, its own or inherited, gets 0.
        ExecutionOrder = systemType.GetCustomAttribute<SystemExecutionOrder>(inherit: true)?.ExecutionOrder ?? 0;
        Tags = Distinct(systemType.GetCustomAttributes<SystemTags>(inherit: true).SelectMany(a => a.Tags));
        RequiredComponents = Distinct(systemType.GetCustomAttributes<OnEntitiesWithComponents>(inherit: true).SelectMany(a => a.RequiredComponents));
        ExcludedComponents = Distinct(systemType.GetCustomAttributes<OnEntitiesWithoutComponents>(inherit: true).SelectMany(a => a.ExcludedComponents));
        RequiredSystems = Distinct(systemType.GetCustomAttributes<RequireAnotherSystems>(inherit: true).SelectMany(a => a.RequiredSystems));
    }

    public sbyte ExecutionOrder { get; }

    public IReadOnlyList<string> Tags { get; }

    public IReadOnlyList<Type> RequiredComponents { get; }

    public IReadOnlyList<Type> ExcludedComponents { get; }

    public IReadOnlyList<Type> RequiredSystems { get; }

    public static SystemDeclarations Of(Type systemType)
    {
        if (!Cache.TryGetValue(systemType, out var declarations))
        {
            declarations = new SystemDeclarations(systemType);
            Cache.Add(systemType, declarations);
        }

        return declarations;
    }

    /// <summary>
    /// Attributes repeated on a class or inherited from its base are merged: A, B on the base and
    /// B, C on the subclass give three entries, and nulls are dropped.
    /// </summary>
    private static T[] Distinct<T>(IEnumerable<T?> items)
        where T : class => items.Where(i => i != null).Distinct().ToArray()!;
}
