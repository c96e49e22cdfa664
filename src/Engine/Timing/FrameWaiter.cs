/*
 * Turns a condition polled by the frame loop into a Task. Poll tests it against the clock and
 * settles the task once it holds or throws. Cancel and Abandon can settle it first, and the TrySet
 * calls let the first outcome win.
 */
namespace Engine.Timing;

/// <summary>One pending awaitable of <see cref="GameTask"/>: completes when its condition holds in the loop.</summary>
internal sealed class FrameWaiter
{
    /// <summary>
    /// Keeps awaiting code from running inline inside Poll or Cancel.
    /// </summary>
    private readonly TaskCompletionSource _completion = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly Func<HostClock, bool> _isDue;
    private CancellationTokenRegistration _registration;

    public FrameWaiter(Func<HostClock, bool> isDue, CancellationToken cancellation)
    {
        _isDue = isDue;
        if (cancellation.CanBeCanceled)
        {
            // An already cancelled token runs this at once, so the first Poll answers false
            // without testing the condition.
            _registration = cancellation.Register(static s => ((FrameWaiter)s!).Cancel(), this);
        }
    }

    public Task Task => _completion.Task;

    /// <summary>Checks the condition; answers whether the waiter is still pending.</summary>
    public bool Poll(HostClock clock)
    {
        if (_completion.Task.IsCompleted)
        {
            return false;
        }

        try
        {
            if (!_isDue(clock))
            {
                return true;
            }

            _completion.TrySetResult();
        }
        catch (Exception e)
        {
            _completion.TrySetException(e);
        }

        _registration.Dispose();
        return false;
    }

    public void Abandon() => _completion.TrySetCanceled();

    private void Cancel()
    {
        _completion.TrySetCanceled();
    }
}
