namespace Velmor.Common.Async.Awaiters;

/// <summary>Where an awaiter's continuation runs.</summary>
internal static class ContinuationScheduler
{
    /// <summary>
    /// The current synchronisation context when there is one (the main thread's, so awaiting code
    /// resumes there), else the current task scheduler. A task that completes on that context runs
    /// the continuation at once instead of queuing it for the next frame.
    /// </summary>
    public static TaskScheduler Current =>
        SynchronizationContext.Current != null ? TaskScheduler.FromCurrentSynchronizationContext() : TaskScheduler.Current;

    public static void Schedule(Task task, Action continuation)
    {
        ArgumentNullException.ThrowIfNull(continuation);
        task.ContinueWith(static (_, state) => ((Action)state!)(), continuation, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, Current);
    }
}
