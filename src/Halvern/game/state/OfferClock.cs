namespace Halvern;

/// <summary>Date sums of the timed events and offers, taken on the game clock and held within the calendar.</summary>
public static class OfferClock
{
    /// <summary>Whole seconds from now to <paramref name="moment"/>, the fraction dropped.</summary>
    public static int WholeSecondsUntil(DateTime moment) =>
        (int)Math.Clamp(Math.Truncate((moment - GameClock.Now).TotalSeconds), int.MinValue, int.MaxValue);

    /// <summary><paramref name="seconds"/> after <paramref name="start"/>, held within the calendar (a damaged date is no crash).</summary>
    public static DateTime After(DateTime start, int seconds)
    {
        var ticks = Math.Clamp((double)seconds * TimeSpan.TicksPerSecond, -start.Ticks, DateTime.MaxValue.Ticks - start.Ticks);
        return new DateTime(start.Ticks + (long)ticks, start.Kind);
    }
}
