namespace Orlick.Core.ECS;

/// <summary>Component types that keep an entity away from the system while enabled.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true, AllowMultiple = true)]
public sealed class OnEntitiesWithoutComponents : Attribute
{
    public OnEntitiesWithoutComponents(params Type[] components) => ExcludedComponents = components ?? [];

    public IReadOnlyList<Type> ExcludedComponents { get; }
}
