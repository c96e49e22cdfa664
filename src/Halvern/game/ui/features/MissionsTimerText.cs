using Halvern;

namespace Halvern.UI;

/// <summary>The time left of a missions set: days and hours beyond a day, else hours, minutes and seconds.</summary>
public static class MissionsTimerText
{
    /// <summary>"03d 07h" for more than one day; otherwise "23:05:09", and "24:00:00" for exactly one day.</summary>
    public static string Format(TimeSpan left)
    {
        if (left.TotalDays > 1)
        {
            return UtilityCalculations.FormatTimeSpan(left);
        }

        var hours = (long)Math.Truncate(left.TotalHours);
        return string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0:00}:{1:00}:{2:00}", hours, left.Minutes, left.Seconds);
    }
}
