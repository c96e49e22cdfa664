using System.Collections;
using Engine.Animation;
using Engine.Timing;

namespace Orlick.Utilities;

/// <summary>
/// Small frame-stepped routines for timed effects: wait and act, or report a progress from 0 to 1
/// (or 0 to 1 and back) over a duration. Nothing runs until a runner starts the routine
/// (<see cref="RoutineExtension"/>); its first step runs when it is started, each later step one frame
/// (or one physics step) after the previous one.
/// </summary>
/// <remarks>
/// Each step first tests whether the progress reached so far has finished the routine (the first step
/// skips the test), otherwise adds this frame's time and reports. The progress is not clamped, so the
/// last stepping report may pass 1; the step after it reports exactly 1. The progress routines can be
/// reset and run again, so a looping sequence reuses them instead of making new ones.
/// </remarks>
public static class CorCol
{
    public static IEnumerator DelayAction(float delay, Action? action) => DelayAction(delay, TimeScaleType.NORMAL, action);

    public static IEnumerator DelayAction(float delay, TimeScaleType timeScaleType, Action? action) =>
        Waiting(delay, Checked(timeScaleType), action);

    /// <summary>Runs <paramref name="action"/> at the second step, one frame after the start.</summary>
    public static IEnumerator DelayByFrame(Action? action)
    {
        yield return null;
        action?.Invoke();
    }

    /// <summary>Runs the routines one after another, each starting at the step where the previous one ends.</summary>
    public static IEnumerator Sequence(params IEnumerator[] steps)
    {
        ArgumentNullException.ThrowIfNull(steps);
        foreach (var step in steps)
        {
            while (step.MoveNext())
            {
                yield return step.Current;
            }
        }
    }

    public static IEnumerator Delay(float delay) => Delay(delay, TimeScaleType.NORMAL);

    public static IEnumerator Delay(float delay, TimeScaleType timeScaleType) => Waiting(delay, Checked(timeScaleType), null);

    public static IEnumerator LerpValue01(float duration, Action<float> valueUpdate, Action? onComplete = null) =>
        LerpValue01(duration, TimeScaleType.NORMAL, valueUpdate, onComplete);

    public static IEnumerator LerpValue01(float duration, AnimationCurve curve, Action<float> valueUpdate, Action? onComplete = null)
    {
        ArgumentNullException.ThrowIfNull(curve);
        ArgumentNullException.ThrowIfNull(valueUpdate);
        return Lerp(duration, curve, TimeScaleType.NORMAL, false, valueUpdate, onComplete);
    }

    public static IEnumerator LerpValue01(float duration, TimeScaleType timeScaleType, Action<float> valueUpdate, Action? onComplete = null)
    {
        ArgumentNullException.ThrowIfNull(valueUpdate);
        return Lerp(duration, null, Checked(timeScaleType), false, valueUpdate, onComplete);
    }

    /// <summary>
    /// As the curve form, with the chosen clock. A duration of 0 reports the curve's value at 1 once and
    /// finishes at that first step, without <paramref name="onComplete"/>.
    /// </summary>
    public static IEnumerator LerpValue01(float duration, AnimationCurve curve, TimeScaleType timeScaleType, Action<float> valueUpdate, Action? onComplete = null)
    {
        ArgumentNullException.ThrowIfNull(curve);
        ArgumentNullException.ThrowIfNull(valueUpdate);
        return Lerp(duration, curve, Checked(timeScaleType), true, valueUpdate, onComplete);
    }

    /// <summary>
    /// Reports a value that rises from 0 to 1 over the first half of <paramref name="duration"/> and falls
    /// back to 0 over the second; the finishing step only runs <paramref name="onComplete"/>.
    /// </summary>
    public static IEnumerator LerpValuePingPong(float duration, Action<float> valueUpdate, Action? onComplete = null)
    {
        ArgumentNullException.ThrowIfNull(valueUpdate);
        return PingPong(duration, null, valueUpdate, onComplete);
    }

    public static IEnumerator LerpValuePingPong(float duration, AnimationCurve curve, Action<float> valueUpdate, Action? onComplete = null)
    {
        ArgumentNullException.ThrowIfNull(curve);
        ArgumentNullException.ThrowIfNull(valueUpdate);
        return PingPong(duration, curve, valueUpdate, onComplete);
    }

    private static IEnumerator Waiting(float delay, TimeScaleType timeScaleType, Action? action)
    {
        var t = 0f;
        do
        {
            t = Advance(t, timeScaleType, delay, 1f);
            yield return WaitFor(timeScaleType);
        }
        while (t < 1f);

        action?.Invoke();
    }

    private static IEnumerator Lerp(float duration, AnimationCurve? curve, TimeScaleType timeScaleType, bool zeroEndsAtOnce, Action<float> valueUpdate, Action? onComplete) =>
        new LerpRoutine(duration, curve, timeScaleType, zeroEndsAtOnce, valueUpdate, onComplete);

    private static IEnumerator PingPong(float duration, AnimationCurve? curve, Action<float> valueUpdate, Action? onComplete)
    {
        var t = 0f;
        do
        {
            t = Advance(t, TimeScaleType.NORMAL, duration * 0.5f, 2f);
            var p = 1f - MathF.Abs(Math.Clamp(t - (2f * MathF.Floor(t / 2f)), 0f, 2f) - 1f);
            valueUpdate(curve == null ? p : curve.Evaluate(p));
            yield return null;
        }
        while (t < 2f);

        onComplete?.Invoke();
    }

    /// <summary>
    /// Adds this step's share of <paramref name="span"/>. A span that is not positive completes the
    /// progress at once: dividing by it would never reach the end (and 0 / 0 would stall it for good).
    /// </summary>
    internal static float Advance(float t, TimeScaleType timeScaleType, float span, float end) =>
        span > 0 ? t + (Delta(timeScaleType) / span) : end;

    private static float Delta(TimeScaleType timeScaleType) => timeScaleType switch
    {
        TimeScaleType.UNSCALED => GameTime.UnscaledDeltaTime,
        TimeScaleType.FIXED => GameTime.FixedDeltaTime,
        TimeScaleType.FIXED_UNSCALED => GameTime.FixedUnscaledDeltaTime,
        _ => GameTime.DeltaTime,
    };

    internal static object? WaitFor(TimeScaleType timeScaleType) =>
        timeScaleType is TimeScaleType.FIXED or TimeScaleType.FIXED_UNSCALED ? WaitForPhysicsStep.Instance : null;

    private static TimeScaleType Checked(TimeScaleType timeScaleType) =>
        Enum.IsDefined(timeScaleType) ? timeScaleType : throw new ArgumentOutOfRangeException(nameof(timeScaleType), timeScaleType, null);
}
