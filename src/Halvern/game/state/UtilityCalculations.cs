using System.Globalization;
using Orlick.Core.Extensions;

namespace Halvern;

/// <summary>The economy's integer-base power, geometric interpolation, moments in the calendar, and the money and duration texts.</summary>
public static class UtilityCalculations
{
    /// <summary>Room for any countdown of <see cref="FormatCountdown(int, Span{char})"/>: six digits of hours, minutes and seconds.</summary>
    public const int COUNTDOWN_CAPACITY = 12;

    /// <summary>Whole seconds from now on the game clock to <paramref name="moment"/>, the fraction dropped.</summary>
    public static int WholeSecondsUntil(DateTime moment) =>
        (int)Math.Clamp(Math.Truncate((moment - GameClock.Now).TotalSeconds), int.MinValue, int.MaxValue);

    /// <summary><paramref name="seconds"/> after <paramref name="start"/> (before it when negative), held within the calendar: a damaged date is no crash.</summary>
    public static DateTime After(DateTime start, double seconds)
    {
        var ticks = Math.Clamp(seconds * TimeSpan.TicksPerSecond, -start.Ticks, DateTime.MaxValue.Ticks - start.Ticks);
        return new DateTime(start.Ticks + (long)ticks, start.Kind);
    }

    /// <summary>value to the power (power − 1); 1 when power ≤ 1.</summary>
    public static double Pow(int value, int power)
    {
        var result = 1.0;
        for (var i = 1; i < power; i++)
        {
            result *= value;
        }

        return result;
    }

    /// <summary>As the int form, after taking value to its nearest integer (halves to the even neighbour).</summary>
    public static double Pow(float value, int power) => Pow((int)MathF.Round(value, MidpointRounding.ToEven), power);

    /// <summary>Geometric interpolation from a (t = 0) to b (t = 1); both must be positive.</summary>
    public static double LerpDouble(double a, double b, float t)
    {
        var clamped = Math.Clamp(t, 0f, 1f);
        var lnA = Math.Log(a);
        return Math.Exp(lnA + ((Math.Log(b) - lnA) * clamped));
    }

    /// <summary>The short money text: costs, counters, prices, mission amounts.</summary>
    public static string FormatDoubleShort(double value) => value.ToShortString();

    /// <summary>The long money text: rewards, the money counter, offline income.</summary>
    public static string FormatDoubleLong(double value) => value.ToLongString();

    /// <summary>
    /// A countdown as "hh:mm:ss" with the total hours, two digits at least ("26:03:04", "168:00:00"); negative
    /// seconds count as 0. Written into <paramref name="destination"/> (12 characters are always enough); answers the length.
    /// </summary>
    public static int FormatCountdown(int seconds, Span<char> destination)
    {
        var total = Math.Max(0, seconds);
        var hours = total / 3600;
        destination[0] = '0';
        var written = hours < 10 ? 1 : 0;
        hours.TryFormat(destination[written..], out var hourDigits, default, CultureInfo.InvariantCulture);
        written += hourDigits;
        written += TwoDigits(destination[written..], total % 3600 / 60);
        written += TwoDigits(destination[written..], total % 60);
        return written;
    }

    /// <summary>As the span form, as a new text.</summary>
    public static string FormatCountdown(int seconds)
    {
        Span<char> text = stackalloc char[COUNTDOWN_CAPACITY];
        return new string(text[..FormatCountdown(seconds, text)]);
    }

    /// <summary>The long money text written into <paramref name="destination"/> without allocating; false when it does not fit.</summary>
    public static bool TryFormatDoubleLong(double value, Span<char> destination, out int charsWritten) =>
        value.TryWriteLong(destination, out charsWritten);

    /// <summary>"02d 05h" with days, else "05h 07m" with hours, else "07m 09s".</summary>
    public static string FormatTimeSpan(TimeSpan duration) => duration.ToString(TimeSpanPattern(duration));

    /// <summary>The text of <see cref="FormatTimeSpan"/> written into <paramref name="destination"/> without allocating; false when it does not fit.</summary>
    public static bool TryFormatTimeSpan(TimeSpan duration, Span<char> destination, out int charsWritten) =>
        duration.TryFormat(destination, out charsWritten, TimeSpanPattern(duration));

    private static string TimeSpanPattern(TimeSpan duration) =>
        duration.Days > 0 ? @"dd\d\ hh\h" : duration.Hours > 0 ? @"hh\h\ mm\m" : @"mm\m\ ss\s";

    private static int TwoDigits(Span<char> destination, int value)
    {
        destination[0] = ':';
        destination[1] = (char)('0' + (value / 10));
        destination[2] = (char)('0' + (value % 10));
        return 3;
    }
}
