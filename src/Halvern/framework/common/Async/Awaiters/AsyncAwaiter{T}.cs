using System.Runtime.CompilerServices;

namespace Velmor.Common.Async.Awaiters;

/// <summary>
/// Awaits a task for its value without letting its failure reach the awaiting code: after a failure
/// the value is the default of <typeparamref name="T"/> (<see cref="Tasks.Catch{T}(Task{T})"/>).
/// </summary>
public class AsyncAwaiter<T> : INotifyCompletion
{
    private readonly Task<T?> _task;

    public AsyncAwaiter(Task<T> task)
    {
        ArgumentNullException.ThrowIfNull(task);
        _task = Tasks.Catch(task);
    }

    public bool IsCompleted => _task.IsCompleted;

    /// <summary>The task's value, or the default after a failure; call it only after <see cref="IsCompleted"/> is true.</summary>
    public T? GetResult() => _task.GetAwaiter().GetResult();

    public virtual void OnCompleted(Action continuation) => ContinuationScheduler.Schedule(_task, continuation);
}
