namespace Orlick.Utilities;

/// <summary>Carries an execution order on a class; nothing applies it at run time.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true, AllowMultiple = false)]
public sealed class ScriptExecutionOrder : Attribute
{
    private readonly int _executionOrder;

    public ScriptExecutionOrder(int order) => _executionOrder = order;

    public int ExecutionOrder => _executionOrder;
}
