/*
 * Advances scaled and real time from one real delta per frame and cuts the scaled part into fixed
 * physics steps. BeginFrame feeds the accumulator, then each true answer from TryTakeFixedStep
 * uses up one step, so a caller repeats it until false. What remains carries over to the next
 * frame.
 */
namespace Engine.Timing;

/// <summary>The host's clocks, kept in double precision so long sessions do not drift.</summary>
internal sealed class HostClock
{
    // Absorbs float rounding of frame deltas, so 50 steps of 0.02 s fit in one second.
    private const double StepEpsilon = 1e-7;

    private double _fixedAccumulator;
    private float _timeScale = 1f;

    public HostClock(float fixedDeltaTime, float maximumDeltaTime)
    {
        FixedDeltaTime = fixedDeltaTime > 0 ? fixedDeltaTime : 0.02f;
        MaximumDeltaTime = maximumDeltaTime > 0 ? maximumDeltaTime : 1f / 3f;
    }

    public float TimeScale
    {
        get => _timeScale;
        // Negative, NaN or infinite scales become 0, which stops scaled time.
        set => _timeScale = float.IsFinite(value) && value >= 0 ? value : 0f;
    }

    /// <summary>
    /// Must stay above zero, or TryTakeFixedStep would never answer false.
    /// </summary>
    public float FixedDeltaTime { get; set; }

    public float MaximumDeltaTime { get; set; }

    public float DeltaTime { get; private set; }

    public float UnscaledDeltaTime { get; private set; }

    public double Time { get; private set; }

    public double UnscaledTime { get; private set; }

    public double RealTime { get; private set; }

    public double FixedTime { get; private set; }

    public long FrameCount { get; private set; }

    public bool InFixedStep { get; set; }

    public void BeginFrame(float realDelta)
    {
        if (!float.IsFinite(realDelta) || realDelta < 0)
        {
            realDelta = 0;
        }

        FrameCount++;
        UnscaledDeltaTime = realDelta;
        // The cap applies before scaling: a 1 s frame capped at 0.25 with scale 2 gives 0.5, while
        // UnscaledTime gains the full 1.
        DeltaTime = Math.Min(realDelta, MaximumDeltaTime) * TimeScale;
        RealTime += realDelta;
        UnscaledTime += realDelta;
        Time += DeltaTime;
        _fixedAccumulator += DeltaTime;
    }

    /// <summary>Takes one physics step out of the accumulator when it holds one.</summary>
    public bool TryTakeFixedStep()
    {
        // From empty, a 0.05 s frame with 0.02 s steps answers true twice and leaves 0.01.
        if (_fixedAccumulator + StepEpsilon < FixedDeltaTime)
        {
            return false;
        }

        _fixedAccumulator -= FixedDeltaTime;
        FixedTime += FixedDeltaTime;
        return true;
    }

    public double Now(TimeKind kind) => kind switch
    {
        TimeKind.Scaled => Time,
        TimeKind.Unscaled => UnscaledTime,
        TimeKind.Real => RealTime,
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, null),
    };
}
