namespace Engine.Ecs;

/// <summary>A member of a <see cref="SystemGroup"/>: set up once when the group initialises, then run each time the group runs.</summary>
public interface IEntitySystem
{
    void Init(SystemGroup group)
    {
    }

    void Run(SystemGroup group);
}
