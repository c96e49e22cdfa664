using System.Runtime.CompilerServices;

namespace Velmor.Common.Async.Awaiters;

/// <summary>
/// Awaits a task without letting its failure reach the awaiting code: a cancellation completes
/// silently, any other failure is logged (<see cref="Tasks.Catch(Task)"/>).
/// </summary>
public class AsyncAwaiter : INotifyCompletion
{
    private readonly Task _task;

    public AsyncAwaiter(Task task)
    {
        ArgumentNullException.ThrowIfNull(task);
        _task = Tasks.Catch(task);
    }

    /// <summary>Awaits until <paramref name="waiter"/> answers false.</summary>
    public AsyncAwaiter(Func<bool> waiter)
        : this(Tasks.WaitWhile(waiter))
    {
    }

    public bool IsCompleted => _task.IsCompleted;

    /// <summary>Returns once the task has completed; call it only after <see cref="IsCompleted"/> is true.</summary>
    public void GetResult() => _task.GetAwaiter().GetResult();

    public virtual void OnCompleted(Action continuation) => ContinuationScheduler.Schedule(_task, continuation);
}
