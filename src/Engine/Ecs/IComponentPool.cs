namespace Engine.Ecs;

/// <summary>What the world and its filters need of a pool whatever its component type.</summary>
internal interface IComponentPool
{
    int Id { get; }

    Type ComponentType { get; }

    EntityFilter? Owner { get; }

    bool Has(int entity);

    void Delete(int entity);

    void Release();

    /// <summary>Makes <paramref name="owner"/> the packed filter that orders the pool.</summary>
    void SetOwner(EntityFilter owner);

    /// <summary>Swaps the entity's record into <paramref name="slot"/>.</summary>
    void MoveTo(int entity, int slot);

    /// <summary>Swaps two slots, then drops the record now in <paramref name="last"/> if it was deleted during a walk.</summary>
    void SwapAndDropEmpty(int slot, int last);

    /// <summary>Puts records added again during a walk back into the slots their deletion left.</summary>
    void SettleHoles();
}
