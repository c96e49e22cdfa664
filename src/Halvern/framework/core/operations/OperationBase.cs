using Orlick.Utilities;

namespace Orlick.Core.OperationsCore;

/// <summary>A one-shot flow of the game, packaged as a component and run by its type through <see cref="Operations"/>.</summary>
public abstract class OperationBase : MBWithLog
{
    /// <summary>The flow without arguments.</summary>
    public virtual Task Run() => Task.CompletedTask;

    /// <summary>The flow with an argument of any kind; ignored unless a typed operation takes it.</summary>
    public virtual Task Run(object? args) => Task.CompletedTask;
}
