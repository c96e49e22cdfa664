namespace Engine.Ecs;

/// <summary>What the world and its filters need of a pool whatever its component type.</summary>
internal interface IComponentPool
{
    int Id { get; }

    bool Has(int entity);

    void Delete(int entity);

    void Release();
}
