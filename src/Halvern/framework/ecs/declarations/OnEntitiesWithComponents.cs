namespace Orlick.Core.ECS;

/// <summary>Component types an entity must have enabled to be handled by the system.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true, AllowMultiple = true)]
public sealed class OnEntitiesWithComponents : Attribute
{
    public OnEntitiesWithComponents(params Type[] components) => RequiredComponents = components ?? [];

    public IReadOnlyList<Type> RequiredComponents { get; }
}
