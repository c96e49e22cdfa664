namespace Halvern;

/// <summary>How many missions the daily and the weekly missions sets hold, as configured.</summary>
public interface IMissionsCenterSize
{
    int DailyMissionsCount { get; }

    int WeeklyMissionsCount { get; }
}
