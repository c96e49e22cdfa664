namespace Halvern;

/// <summary>The daily-reward week in play; only the gifts' asset names are stored.</summary>
public sealed class DailyRewardWeekData
{
    public int FirstDay;
    public DayRewardData[] ChosenRewards = [];
}
