namespace Engine.Timing;

/// <summary>The live host's frame times.</summary>
public static class GameTime
{
    private static HostClock Clock => GameHost.Require.Clock;

    /// <summary>Scaled seconds of this frame (of this physics step inside a fixed update).</summary>
    public static float DeltaTime => Clock.InFixedStep ? Clock.FixedDeltaTime : Clock.DeltaTime;

    public static float UnscaledDeltaTime => Clock.InFixedStep ? FixedUnscaledDeltaTime : Clock.UnscaledDeltaTime;

    public static float FixedDeltaTime
    {
        get => Clock.FixedDeltaTime;
        set => Clock.FixedDeltaTime = value > 0 ? value : Clock.FixedDeltaTime;
    }

    /// <summary>Real seconds one physics step stands for at the current time scale.</summary>
    public static float FixedUnscaledDeltaTime => Clock.TimeScale > 0 ? Clock.FixedDeltaTime / Clock.TimeScale : Clock.FixedDeltaTime;

    public static float MaximumDeltaTime
    {
        get => Clock.MaximumDeltaTime;
        set => Clock.MaximumDeltaTime = value > 0 ? value : Clock.MaximumDeltaTime;
    }

    /// <summary>Scaled seconds since start (the physics time inside a fixed update).</summary>
    public static float Time => (float)(Clock.InFixedStep ? Clock.FixedTime : Clock.Time);

    public static float UnscaledTime => (float)Clock.UnscaledTime;

    public static float RealtimeSinceStartup => (float)Clock.RealTime;

    /// <summary>Real seconds since start in full precision.</summary>
    public static double RealtimeSinceStartupAsDouble => Clock.RealTime;

    public static int FrameCount => (int)Clock.FrameCount;

    /// <summary>How fast game time runs; 0 stops scaled time and physics steps.</summary>
    public static float TimeScale
    {
        get => Clock.TimeScale;
        set => Clock.TimeScale = value;
    }
}
