namespace Engine.Ecs;

/// <summary>Collects the component types a filter needs and those it must lack; <see cref="Build"/> makes or reuses the filter.</summary>
public sealed class FilterBuilder
{
    private readonly EntityWorld _world;
    private readonly List<IComponentPool> _include = new();
    private readonly List<IComponentPool> _exclude = new();

    internal FilterBuilder(EntityWorld world) => _world = world;

    public FilterBuilder With<T>()
        where T : struct
    {
        Add(_include, _world.GetPool<T>());
        return this;
    }

    public FilterBuilder Without<T>()
        where T : struct
    {
        Add(_exclude, _world.GetPool<T>());
        return this;
    }

    /// <summary>The filter of these sets; the same sets always give the same filter.</summary>
    public EntityFilter Build() => Build(packed: false);

    /// <summary>
    /// The packed filter of these sets: it owns the included pools and keeps its matches in their first
    /// records, in one order, for <see cref="EntityFilter.Walk"/>. A pool has at most one owner.
    /// </summary>
    public EntityFilter BuildPacked() => Build(packed: true);

    private EntityFilter Build(bool packed)
    {
        if (_include.Count == 0)
        {
            throw new InvalidOperationException("A filter needs at least one component type to include.");
        }

        foreach (var pool in _exclude)
        {
            if (_include.Contains(pool))
            {
                throw new InvalidOperationException("A filter cannot both include and exclude the same component type.");
            }
        }

        return _world.GetFilter(_include, _exclude, packed);
    }

    private static void Add(List<IComponentPool> list, IComponentPool pool)
    {
        if (!list.Contains(pool))
        {
            list.Add(pool);
        }
    }
}
