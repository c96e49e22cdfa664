/*
 * Holds the system types named on a class, turning a null array into an empty list so readers can
 * enumerate it.
 */
namespace Orlick.Core.ECS;

/// <summary>Systems that <see cref="BaseSystem.CheckForDependentSystems"/> expects to exist.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true, AllowMultiple = true)]
public sealed class RequireAnotherSystems : Attribute
{
    public RequireAnotherSystems(params Type[] systems) => RequiredSystems = systems ?? [];

    public IReadOnlyList<Type> RequiredSystems { get; }
}
