namespace Engine.Device;

/// <summary>
/// A device clock that moves only when told: <see cref="Advance"/> lets real time pass (wall clock and
/// timers together), <see cref="ShiftWallClock"/> is the user changing the clock (timers stand still).
/// </summary>
public sealed class SimulatedClock : TimeProvider
{
    private DateTimeOffset _utcNow;
    private long _elapsedTicks;
    private TimeZoneInfo _zone = TimeZoneInfo.Utc;

    public SimulatedClock(DateTimeOffset utcStart) => _utcNow = utcStart.ToUniversalTime();

    /// <summary>Real time since the simulation began; the monotonic timers follow it.</summary>
    public TimeSpan Elapsed => new(_elapsedTicks);

    public override long TimestampFrequency => TimeSpan.TicksPerSecond;

    public override TimeZoneInfo LocalTimeZone => _zone;

    public override DateTimeOffset GetUtcNow() => _utcNow;

    public override long GetTimestamp() => _elapsedTicks;

    public void SetTimeZone(TimeZoneInfo zone) => _zone = zone ?? throw new ArgumentNullException(nameof(zone));

    /// <summary>Real time passes: the wall clock and every timer move by <paramref name="duration"/>.</summary>
    public void Advance(TimeSpan duration)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(duration, TimeSpan.Zero);
        _elapsedTicks += duration.Ticks;
        _utcNow += duration;
    }

    /// <summary>The wall clock is set forward or back; no real time passes.</summary>
    public void ShiftWallClock(TimeSpan shift) => _utcNow += shift;
}
