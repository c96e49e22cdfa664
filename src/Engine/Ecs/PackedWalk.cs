namespace Engine.Ecs;

/// <summary>
/// One walk over a packed filter's matches as they stood when it began: slot i of every span is the
/// record of <see cref="Entities"/>[i]. Fetch the spans before the loop; the loop then runs on plain arrays.
/// A match whose record a step deleted shows in <see cref="Entities"/> as ~id (below 0) for the rest of the walk.
/// </summary>
public readonly ref struct PackedWalk
{
    private readonly EntityFilter _filter;

    internal PackedWalk(EntityFilter filter, int count)
    {
        _filter = filter;
        Count = count;
    }

    public int Count { get; }

    public ReadOnlySpan<int> Entities => _filter.Entities[..Count];

    /// <summary>The records of an included pool, one per match.</summary>
    public Span<T> Of<T>(ComponentPool<T> pool)
        where T : struct => _filter.SlotsOf(pool, Count);

    public void Dispose() => _filter.EndWalk();
}
