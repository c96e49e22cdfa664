namespace Orlick.Core.Extensions;

/// <summary>The one way the game starts a task without awaiting it.</summary>
public static class AsyncTaskExtension
{
    /// <summary>
    /// Lets <paramref name="source"/> run on by itself; a failure is not returned to anyone but goes
    /// to the engine's log as an unhandled error. An already finished task is dealt with before this returns.
    /// </summary>
    public static void RunParallel(this Task source)
    {
        ArgumentNullException.ThrowIfNull(source);
        _ = Observe(source);
    }

    private static async Task Observe(Task source)
    {
        try
        {
            await source;
        }
        catch (OperationCanceledException)
        {
            // A cancelled flow was stopped on purpose; there is nothing to report.
        }
        catch (Exception e)
        {
            Engine.Log.Exception(e);
        }
    }
}
