namespace Engine.Timing;

/// <summary>
/// A <see cref="TimeProvider"/> over one of the host's clocks. Its timers fire inside the frame loop
/// (the update step) once their clock has passed the due time, so R3 timers follow stepped time.
/// </summary>
public sealed class LoopTimeProvider : TimeProvider
{
    private const double Epsilon = 1e-6;
    private static readonly Func<LoopTimer, double, bool> Tick = static (timer, now) => timer.Tick(now);
    private readonly FrameWorkList<LoopTimer> _timers = new();
    private readonly Func<double> _now;

    internal LoopTimeProvider(Func<double> now) => _now = now;

    public override long TimestampFrequency => TimeSpan.TicksPerSecond;

    /// <summary>This clock's seconds.</summary>
    public double Seconds => _now();

    public override long GetTimestamp() => (long)(_now() * TimeSpan.TicksPerSecond);

    public override ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var timer = new LoopTimer(this, callback, state);
        timer.Change(dueTime, period);
        _timers.Add(timer);
        return timer;
    }

    internal void Run() => _timers.Run(_now(), Tick);

    internal void Clear() => _timers.Clear();

    private sealed class LoopTimer : ITimer
    {
        private readonly LoopTimeProvider _owner;
        private readonly TimerCallback _callback;
        private readonly object? _state;
        private double _due = double.PositiveInfinity;
        private double _period;
        private bool _disposed;

        public LoopTimer(LoopTimeProvider owner, TimerCallback callback, object? state)
        {
            _owner = owner;
            _callback = callback;
            _state = state;
        }

        public bool Change(TimeSpan dueTime, TimeSpan period)
        {
            if (_disposed)
            {
                return false;
            }

            _due = dueTime == Timeout.InfiniteTimeSpan ? double.PositiveInfinity : _owner._now() + Math.Max(0, dueTime.TotalSeconds);
            _period = period == Timeout.InfiniteTimeSpan || period <= TimeSpan.Zero ? 0 : period.TotalSeconds;
            return true;
        }

        /// <summary>Fires when due; answers whether the timer stays in the list.</summary>
        public bool Tick(double now)
        {
            if (_disposed)
            {
                return false;
            }

            if (now + Epsilon < _due)
            {
                return true;
            }

            if (_period > 0)
            {
                _due += _period;
                if (_due + Epsilon <= now)
                {
                    // A long frame fires once, not once per missed period.
                    _due = now + _period;
                }
            }
            else
            {
                _due = double.PositiveInfinity;
            }

            _callback(_state);
            return !_disposed;
        }

        public void Dispose() => _disposed = true;

        public ValueTask DisposeAsync()
        {
            _disposed = true;
            return ValueTask.CompletedTask;
        }
    }
}
