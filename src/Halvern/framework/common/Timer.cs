namespace Velmor.Common;

/// <summary>
/// A deadline over the device's UTC wall clock: working until the current UTC time reaches the start
/// time plus the duration. Moving the device clock moves the deadline with it.
/// </summary>
public sealed class Timer
{
    private DateTime _threshold;
    private TimeSpan _duration;

    public Timer(TimeSpan duration) => Start(duration);

    public bool IsWorking => UtcClock.Now < _threshold;

    public bool IsElapsed => !IsWorking;

    /// <summary>Starts again from now with the same duration.</summary>
    public void Reset() => Start(_duration);

    private void Start(TimeSpan duration)
    {
        _duration = duration;
        var now = UtcClock.Now;

        // A duration beyond the calendar (TimeSpan.MaxValue as "no limit") saturates instead of throwing.
        if (duration > DateTime.MaxValue - now)
        {
            _threshold = DateTime.MaxValue;
        }
        else if (duration < DateTime.MinValue - now)
        {
            _threshold = DateTime.MinValue;
        }
        else
        {
            _threshold = now + duration;
        }
    }
}
