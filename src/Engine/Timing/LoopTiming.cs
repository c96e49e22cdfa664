using R3;

namespace Engine.Timing;

/// <summary>The live host's R3 frame providers and time providers.</summary>
public static class LoopTiming
{
    private static FrameLoop Loop => GameHost.Require.Loop;

    /// <summary>Runs work items in the update step (R3's default here).</summary>
    public static FrameProvider Update => Loop.UpdateFrames;

    public static FrameProvider LateUpdate => Loop.LateUpdateFrames;

    /// <summary>Runs work items once per physics step.</summary>
    public static FrameProvider FixedUpdate => Loop.FixedFrames;

    /// <summary>The time provider of the given clock; scaled time is R3's default here.</summary>
    public static TimeProvider Time(TimeKind kind) => kind switch
    {
        TimeKind.Scaled => Loop.ScaledTime,
        TimeKind.Unscaled => Loop.UnscaledTime,
        TimeKind.Real => Loop.RealTime,
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, null),
    };

    /// <summary>Queues work to run on the main thread in the next update step; safe from any thread.</summary>
    public static void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        Loop.Context.Post(static s => ((Action)s!)(), action);
    }
}
