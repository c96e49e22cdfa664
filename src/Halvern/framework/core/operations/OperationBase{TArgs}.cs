namespace Orlick.Core.OperationsCore;

/// <summary>An operation that takes one argument record of a fixed type.</summary>
public abstract class OperationBase<TArgs> : OperationBase
{
    /// <summary>Runs with the default record.</summary>
    public sealed override Task Run() => Run(default(TArgs)!);

    public sealed override Task Run(object? args)
    {
        if (args is TArgs typed)
        {
            return Run(typed);
        }

        Engine.Log.Error($"[Operations]: operation {GetType().FullName} called with incorrect arguments", this);
        return Task.CompletedTask;
    }

    /// <summary>The flow with its typed argument.</summary>
    public virtual Task Run(TArgs args) => Task.CompletedTask;
}
