namespace Orlick.Core.ECS;

/// <summary>A system's place in the world's passes, clamped to −100…100; systems without it run at 0.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true, AllowMultiple = false)]
public sealed class SystemExecutionOrder : Attribute
{
    public const int MIN = -100;
    public const int MAX = 100;

    public SystemExecutionOrder(int order) => ExecutionOrder = (sbyte)Math.Clamp(order, MIN, MAX);

    public sbyte ExecutionOrder { get; }
}
