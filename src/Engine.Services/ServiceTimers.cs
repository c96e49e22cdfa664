using Engine.Timing;

namespace Engine.Services;

/// <summary>Runs service work after a delay of real time, inside the frame loop (the update step).</summary>
internal static class ServiceTimers
{
    /// <summary>Runs <paramref name="action"/> once <paramref name="seconds"/> of real time have passed.</summary>
    public static IDisposable After(double seconds, Action action)
    {
        var timer = LoopTiming.Time(TimeKind.Real).CreateTimer(
            static s => RunSafely((Action)s!),
            action,
            TimeSpan.FromSeconds(Math.Max(0, seconds)),
            Timeout.InfiniteTimeSpan);
        return timer;
    }

    /// <summary>Runs <paramref name="action"/> every <paramref name="seconds"/> of real time until disposed.</summary>
    public static IDisposable Every(double seconds, Action action)
    {
        var period = TimeSpan.FromSeconds(Math.Max(0.001, seconds));
        return LoopTiming.Time(TimeKind.Real).CreateTimer(static s => RunSafely((Action)s!), action, period, period);
    }

    public static void RunSafely(Action action)
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }
}
