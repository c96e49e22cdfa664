using Engine.Timing;
using R3;

namespace Orlick.Core.Extensions;

/// <summary>Guarded click streams of buttons.</summary>
public static class IObservableExtension
{
    /// <summary>
    /// Passes a click and drops every further click within <paramref name="throttleTime"/> seconds of it.
    /// Measured in unscaled time, so buttons keep their guard while the game's time is stopped.
    /// </summary>
    public static Observable<Unit> OnThrottledClickAsObservable<TClick>(this Observable<TClick> clicks, float throttleTime = 0.5f)
    {
        ArgumentNullException.ThrowIfNull(clicks);
        var window = TimeSpan.FromSeconds(float.IsFinite(throttleTime) ? Math.Max(0f, throttleTime) : 0f);
        return clicks.ThrottleFirst(window, LoopTiming.Time(TimeKind.Unscaled)).AsUnitObservable();
    }

    /// <summary>Passes the first click and ends.</summary>
    public static Observable<Unit> OnFirstClickAsObservable<TClick>(this Observable<TClick> clicks)
    {
        ArgumentNullException.ThrowIfNull(clicks);
        return clicks.Take(1).AsUnitObservable();
    }
}
