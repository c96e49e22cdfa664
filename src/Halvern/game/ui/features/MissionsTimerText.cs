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

        if (destination.Length < CAPACITY)
        {
            written = 0;
            return false;
        }

        written = UtilityCalculations.FormatCountdown((int)Math.Truncate(left.TotalSeconds), destination);
        return true;
    }
}
