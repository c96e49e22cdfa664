using Engine;
using Engine.Timing;
using Velmor.Common.Async.Operations;

namespace Velmor.Common.Async;

/// <summary>
/// Awaitable waits over polled conditions and helpers that bound, choose between or absorb tasks.
/// Every wait evaluates its condition, and while it must go on waiting yields once to the next
/// main-loop update and evaluates again. Time-outs follow the device's UTC clock (<see cref="Timer"/>).
/// </summary>
/// <remarks>
/// Only the yields go through the main thread's queue. The members that wrap another task continue
/// inline where that task completes, so wrapping adds no frame of delay.
/// </remarks>
public static class Tasks
{
    private const TaskContinuationOptions Inline = TaskContinuationOptions.ExecuteSynchronously;
    private static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(30);

    /// <summary>
    /// Waits while <paramref name="waiter"/> holds. The deadline is tested before the cancellation and
    /// both before the condition, so a passed deadline reports a time-out even if the condition has
    /// meanwhile become false.
    /// </summary>
    public static Task<(bool IsTimeout, bool IsCancelled)> WaitWhileOrTimeout(Func<bool> waiter, TimeSpan timeout, CancellationToken token = default)
    {
        ArgumentNullException.ThrowIfNull(waiter);
        return WhileOrTimeout(waiter, timeout, token);
    }

    public static Task<(bool IsTimeout, bool IsCancelled)> WaitWhileOrTimeout(Func<bool> waiter, CancellationToken token = default) =>
        WaitWhileOrTimeout(waiter, DefaultTimeout, token);

    public static Task<(bool IsTimeout, bool IsCancelled)> WaitUntilOrTimeout(Func<bool> waiter, TimeSpan timeout, CancellationToken token = default)
    {
        ArgumentNullException.ThrowIfNull(waiter);
        return WhileOrTimeout(() => !waiter(), timeout, token);
    }

    /// <summary>Waits, without time-out, until <paramref name="waiter"/> answers false.</summary>
    public static Task WaitWhile(Func<bool> waiter)
    {
        ArgumentNullException.ThrowIfNull(waiter);
        return While(waiter);
    }

    public static Task WaitUntil(Func<bool> waiter)
    {
        ArgumentNullException.ThrowIfNull(waiter);
        return While(() => !waiter());
    }

    /// <summary>Waits while <paramref name="waiter"/> holds; fails with a <see cref="TimeoutException"/> when the time-out passes first.</summary>
    public static Task WaitOrThrow(Func<bool> waiter, TimeSpan timeout)
    {
        ArgumentNullException.ThrowIfNull(waiter);
        return WhileOrTimeout(waiter, timeout, default).ContinueWith(
            done =>
            {
                if (done.GetAwaiter().GetResult().IsTimeout)
                {
                    throw new TimeoutException(string.Format("[{0}]: Timeout threshold [{1}] reached", nameof(WaitOrThrow), timeout));
                }
            },
            CancellationToken.None,
            Inline,
            TaskScheduler.Default);
    }

    /// <summary>The value of <paramref name="task"/>, or (true, default) when the time-out passes first; the task is left running.</summary>
    public static Task<(bool IsTimeout, T? Result)> WaitOrTimeout<T>(Task<T> task, TimeSpan timeout)
    {
        ArgumentNullException.ThrowIfNull(task);
        return OrTimeout(task, timeout);
    }

    /// <summary>
    /// The value of <paramref name="primary"/>, or of <paramref name="secondary"/> when the time-out passes
    /// first. A failure of the primary is not replaced by the secondary.
    /// </summary>
    public static Task<T> PrimaryOrSecondary<T>(Task<T> primary, Task<T> secondary, TimeSpan timeout)
    {
        ArgumentNullException.ThrowIfNull(primary);
        ArgumentNullException.ThrowIfNull(secondary);
        return OrSecondary(primary, secondary, timeout);
    }

    /// <summary>Awaits <paramref name="task"/> and never fails: cancellations pass silently, other failures are logged.</summary>
    public static Task Catch(Task task)
    {
        ArgumentNullException.ThrowIfNull(task);
        return task.ContinueWith(static done => Absorb(done), CancellationToken.None, Inline, TaskScheduler.Default);
    }

    /// <summary>As <see cref="Catch(Task)"/>, answering the task's value or the default after a failure.</summary>
    public static Task<T?> Catch<T>(Task<T> task)
    {
        ArgumentNullException.ThrowIfNull(task);
        return task.ContinueWith(static done => Absorb(done) ? done.Result : default, CancellationToken.None, Inline, TaskScheduler.Default);
    }

    /// <summary>The outcome of <paramref name="task"/> as an operation result; never fails and never logs.</summary>
    public static Task<IOperationResult<T?>> CatchAsync<T>(Task<T> task)
    {
        ArgumentNullException.ThrowIfNull(task);
        return task.ContinueWith(static done => ToResult(done), CancellationToken.None, Inline, TaskScheduler.Default);
    }

    private static async Task<(bool IsTimeout, bool IsCancelled)> WhileOrTimeout(Func<bool> waiter, TimeSpan timeout, CancellationToken token)
    {
        if (token.IsCancellationRequested)
        {
            return (false, true);
        }

        var timer = new Timer(timeout);
        while (true)
        {
            if (!timer.IsWorking)
            {
                return (true, token.IsCancellationRequested);
            }

            if (token.IsCancellationRequested)
            {
                return (false, true);
            }

            if (!waiter())
            {
                return (false, token.IsCancellationRequested);
            }

            await GameTask.NextFrame();
        }
    }

    private static async Task While(Func<bool> waiter)
    {
        while (waiter())
        {
            await GameTask.NextFrame();
        }
    }

    private static async Task<(bool IsTimeout, T? Result)> OrTimeout<T>(Task<T> task, TimeSpan timeout)
    {
        var awaiter = task.GetAwaiter();
        var timer = new Timer(timeout);
        while (true)
        {
            if (!timer.IsWorking)
            {
                return (true, default);
            }

            if (awaiter.IsCompleted)
            {
                return (false, awaiter.GetResult());
            }

            await GameTask.NextFrame();
        }
    }

    private static async Task<T> OrSecondary<T>(Task<T> primary, Task<T> secondary, TimeSpan timeout)
    {
        var timer = new Timer(timeout);
        var awaiter = primary.GetAwaiter();
        while (true)
        {
            if (!timer.IsWorking)
            {
                return await secondary;
            }

            if (awaiter.IsCompleted)
            {
                return awaiter.GetResult();
            }

            await GameTask.NextFrame();
        }
    }

    /// <summary>Whether <paramref name="done"/> succeeded; a cancellation passes silently, another failure is logged.</summary>
    private static bool Absorb(Task done)
    {
        try
        {
            done.GetAwaiter().GetResult();
            return true;
        }
        catch (OperationCanceledException)
        {
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }

        return false;
    }

    private static IOperationResult<T?> ToResult<T>(Task<T> done)
    {
        try
        {
            return new OperationResult<T?>(done.GetAwaiter().GetResult());
        }
        catch (TaskCanceledException)
        {
            return new OperationResult<T?>(default, false, nameof(TaskCanceledException));
        }
        catch (OperationCanceledException)
        {
            return new OperationResult<T?>(default, false, nameof(OperationCanceledException));
        }
        catch (Exception e)
        {
            return new OperationResult<T?>(default, false, e.Message);
        }
    }
}
