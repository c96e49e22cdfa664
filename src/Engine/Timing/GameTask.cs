namespace Engine.Timing;

/// <summary>
/// Awaitables of the frame loop. Each completes inside a frame and its continuation runs on the main
/// thread (the update step, or the end of the frame for <see cref="EndOfFrame"/>).
/// </summary>
public static class GameTask
{
    private const double Epsilon = 1e-6;

    private static FrameLoop Loop => GameHost.Require.Loop;

    /// <summary>Completes in the update step of the next frame.</summary>
    public static Task NextFrame(CancellationToken cancellation = default) => Frames(1, cancellation);

    /// <summary>Completes in the update step <paramref name="frames"/> frames from now.</summary>
    public static Task Frames(int frames, CancellationToken cancellation = default)
    {
        var target = Loop.Clock.FrameCount + Math.Max(0, frames);
        return Loop.AddWaiter(new FrameWaiter(c => c.FrameCount >= target, cancellation), endOfFrame: false);
    }

    /// <summary>Completes at the end of the current frame (after late updates).</summary>
    public static Task EndOfFrame(CancellationToken cancellation = default) =>
        Loop.AddWaiter(new FrameWaiter(static _ => true, cancellation), endOfFrame: true);

    /// <summary>Completes once <paramref name="seconds"/> of the given clock have passed.</summary>
    public static Task Delay(double seconds, TimeKind kind = TimeKind.Scaled, CancellationToken cancellation = default)
    {
        var clock = Loop.Clock;
        var due = clock.Now(kind) + Math.Max(0, seconds);
        return Loop.AddWaiter(new FrameWaiter(c => c.Now(kind) + Epsilon >= due, cancellation), endOfFrame: false);
    }

    /// <summary>Completes in the first update step where <paramref name="condition"/> holds.</summary>
    public static Task WaitUntil(Func<bool> condition, CancellationToken cancellation = default)
    {
        ArgumentNullException.ThrowIfNull(condition);
        return Loop.AddWaiter(new FrameWaiter(_ => condition(), cancellation), endOfFrame: false);
    }

    /// <summary>Continues on the main thread: at once when already there, else in the next update step.</summary>
    public static MainThreadAwaitable SwitchToMainThread() => new(GameHost.Require);
}
