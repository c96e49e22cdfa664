namespace Engine.Ecs;

/// <summary>Initial sizes of an entity world's storage; everything grows beyond them when needed.</summary>
public sealed record EntityWorldCapacities
{
    public int Entities { get; init; } = 512;

    public int RecycledEntities { get; init; } = 512;

    public int Pools { get; init; } = 16;

    public int Filters { get; init; } = 16;

    /// <summary>Records each component pool holds before it grows.</summary>
    public int PoolDense { get; init; } = 512;

    /// <summary>Every capacity set to <paramref name="size"/>.</summary>
    public static EntityWorldCapacities Uniform(int size) => new()
    {
        Entities = size,
        RecycledEntities = size,
        Pools = size,
        Filters = size,
        PoolDense = size,
    };
}
