namespace Halvern;

/// <summary>The stored daily-reward week: its first day (counted from 1) and its seven days' gifts.</summary>
public sealed class DailyRewardWeekSaveData
{
    public int FirstDay;
    public DayRewardSaveData?[]? ChosenRewards;
}
