/*
 * Supplies a fixed population for measuring the entity world: five empty components, generic
 * systems that select entities by them, and entities that carry them in differing combinations.
 * AddAllSystems puts the systems on one scene object, and CreateEntity makes one entity for each
 * call. EcsFrameBenchmarks calls both during its setup and later switches CBench2 on and off to
 * move entities in and out of systems.
 */
using Engine.Scenes;
using Orlick.Core.ECS;

namespace Halvern.Benchmarks;

/// <summary>The components, systems and entities of the entity-world benchmarks.</summary>
public static class BenchWorld
{
    /// <summary>
    /// The components hold no data: only their types matter, as the systems select by type.
    /// </summary>
    public sealed class CBench1 : EntityComponent<CBench1>
    {
    }

    public sealed class CBench2 : EntityComponent<CBench2>
    {
    }

    public sealed class CBench3 : EntityComponent<CBench3>
    {
    }

    public sealed class CBench4 : EntityComponent<CBench4>
    {
    }

    public sealed class CBench5 : EntityComponent<CBench5>
    {
    }

    /// <summary>Requires one component.</summary>
    public sealed class ESWith<T> : OnEntitySystem
        where T : EntityComponent<T>
    {
        protected override List<Type> AdditionalRequiredComponents() => [typeof(T)];
    }

    /// <summary>Requires two components.</summary>
    public sealed class ESWithBoth<T1, T2> : OnEntitySystem
        where T1 : EntityComponent<T1>
        where T2 : EntityComponent<T2>
    {
        protected override List<Type> AdditionalRequiredComponents() => [typeof(T1), typeof(T2)];
    }

    /// <summary>Requires one component and excludes another.</summary>
    public sealed class ESWithout<T1, T2> : OnEntitySystem
        where T1 : EntityComponent<T1>
        where T2 : EntityComponent<T2>
    {
        protected override List<Type> AdditionalRequiredComponents() => [typeof(T1)];

        protected override List<Type> AdditionalExcludedComponents() => [typeof(T2)];
    }

    /// <summary>Thirty entity systems of distinct classes over the five components.</summary>
    public static void AddAllSystems(SceneObject o)
    {
        // Each closed generic type is a class of its own, so three generic definitions give
        // thirty: 5 with one component, 10 with two and 15 with an exclusion.
        o.AddComponent<ESWith<CBench1>>();
        o.AddComponent<ESWith<CBench2>>();
        o.AddComponent<ESWith<CBench3>>();
        o.AddComponent<ESWith<CBench4>>();
        o.AddComponent<ESWith<CBench5>>();
        // All ten unordered pairs of the five components.
        o.AddComponent<ESWithBoth<CBench1, CBench2>>();
        o.AddComponent<ESWithBoth<CBench1, CBench3>>();
        o.AddComponent<ESWithBoth<CBench1, CBench4>>();
        o.AddComponent<ESWithBoth<CBench1, CBench5>>();
        o.AddComponent<ESWithBoth<CBench2, CBench3>>();
        o.AddComponent<ESWithBoth<CBench2, CBench4>>();
        o.AddComponent<ESWithBoth<CBench2, CBench5>>();
        o.AddComponent<ESWithBoth<CBench3, CBench4>>();
        o.AddComponent<ESWithBoth<CBench3, CBench5>>();
        o.AddComponent<ESWithBoth<CBench4, CBench5>>();
        // Order matters here, as the first type is required and the second excluded: these are
        // fifteen of the twenty possible ordered pairs.
        o.AddComponent<ESWithout<CBench1, CBench2>>();
        o.AddComponent<ESWithout<CBench1, CBench3>>();
        o.AddComponent<ESWithout<CBench1, CBench4>>();
        o.AddComponent<ESWithout<CBench1, CBench5>>();
        o.AddComponent<ESWithout<CBench2, CBench1>>();
        o.AddComponent<ESWithout<CBench2, CBench3>>();
        o.AddComponent<ESWithout<CBench2, CBench4>>();
        o.AddComponent<ESWithout<CBench2, CBench5>>();
        o.AddComponent<ESWithout<CBench3, CBench1>>();
        o.AddComponent<ESWithout<CBench3, CBench2>>();
        o.AddComponent<ESWithout<CBench3, CBench4>>();
        o.AddComponent<ESWithout<CBench4, CBench2>>();
        o.AddComponent<ESWithout<CBench4, CBench3>>();
        o.AddComponent<ESWithout<CBench5, CBench2>>();
        o.AddComponent<ESWithout<CBench5, CBench3>>();
    }

    /// <summary>An entity whose components follow its index, so the systems' memberships overlap.</summary>
    public static Entity CreateEntity(string name, int index)
    {
        var o = new SceneObject(name);
        var entity = o.AddComponent<Entity>();
        o.AddComponent<CBench1>();
        // Every entity gets all five components, and the index decides which stay enabled. Index 6
        // enables the second and third but not the fourth or fifth, index 7 only the fifth of
        // these four, and index 0 all of them. The pattern repeats every 210 entities.
        // EcsFrameBenchmarks relies on even indexes having this one enabled.
        o.AddComponent<CBench2>().Enabled = index % 2 == 0;
        o.AddComponent<CBench3>().Enabled = index % 3 == 0;
        o.AddComponent<CBench4>().Enabled = index % 5 == 0;
        o.AddComponent<CBench5>().Enabled = index % 7 == 0;
        return entity;
    }
}
