namespace Orlick.Core.ECS;

/// <summary>The system is created at start-up by <see cref="BaseSystem.RegisterAutomatically"/>.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false, AllowMultiple = false)]
public sealed class RegisterAutomatically : Attribute
{
}
