using System.Diagnostics;

namespace Halvern.Tests.Profile.Client;

/// <summary>
/// Waiting for network work from the game's main thread: frames are stepped (the client's continuations
/// run in them) until the task ends, within a bound of real time, since sockets keep real time.
/// </summary>
internal static class Frames
{
    public static T Await<T>(this TestHost host, Task<T> task, double realSeconds = 20)
    {
        var watch = Stopwatch.StartNew();
        while (!task.IsCompleted)
        {
            Assert.True(watch.Elapsed.TotalSeconds < realSeconds, $"the task did not end within {realSeconds} s");
            host.Step();
            Thread.Yield();
        }

        return task.GetAwaiter().GetResult();
    }

    /// <summary>Steps frames until <paramref name="condition"/> holds, within a bound of real time.</summary>
    public static void StepUntil(this TestHost host, Func<bool> condition, double realSeconds = 20)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(watch.Elapsed.TotalSeconds < realSeconds, $"not reached within {realSeconds} s");
            host.Step();
            Thread.Yield();
        }
    }
}
