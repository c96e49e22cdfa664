using System.Globalization;

namespace Halvern.UI;

/// <summary>The time left of a missions set: days and hours beyond a day, else hours, minutes and seconds.</summary>
public static class MissionsTimerText
{
    /// <summary>Long enough for any time left.</summary>
    public const int CAPACITY = 32;

    /// <summary>"03d 07h" for more than one day; otherwise "23:05:09", and "24:00:00" for exactly one day.</summary>
    public static string Format(TimeSpan left)
    {
        Span<char> text = stackalloc char[CAPACITY];
        return TryFormat(left, text, out var written) ? new string(text[..written]) : string.Empty;
    }

    /// <summary>The text of <see cref="Format"/> written into <paramref name="destination"/> without allocating.</summary>
    public static bool TryFormat(TimeSpan left, Span<char> destination, out int written)
    {
        if (left.TotalDays > 1)
        {
            return UtilityCalculations.TryFormatTimeSpan(left, destination, out written);
        }

        written = 0;
        var hours = (long)Math.Truncate(left.TotalHours);
        return Append(hours, destination, ref written) && Separator(destination, ref written)
            && Append(left.Minutes, destination, ref written) && Separator(destination, ref written)
            && Append(left.Seconds, destination, ref written);
    }

    private static bool Append(long value, Span<char> destination, ref int written)
    {
        if (!value.TryFormat(destination[written..], out var count, "00", CultureInfo.InvariantCulture))
        {
            return false;
        }

        written += count;
        return true;
    }

    private static bool Separator(Span<char> destination, ref int written)
    {
        if (written >= destination.Length)
        {
            return false;
        }

        destination[written++] = ':';
        return true;
    }
}
