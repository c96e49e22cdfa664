namespace Halvern.Configs;

/// <summary>Daily rewards: a week of default sets and the sets of particular days.</summary>
public sealed class DailyRewardsConfig : ConfigAsset
{
    public const int DaysInWeek = 7;

    public RewardsByDayDictionary SpecificDayRewards = new();
    public List<DailyRewardSet> DefaultRewards = [];

    /// <summary>Authoring command: exactly seven default sets, named "Day 1" to "Day 7".</summary>
    public void Validate()
    {
        while (DefaultRewards.Count < DaysInWeek)
        {
            DefaultRewards.Add(new DailyRewardSet());
        }

        if (DefaultRewards.Count > DaysInWeek)
        {
            DefaultRewards.RemoveRange(DaysInWeek, DefaultRewards.Count - DaysInWeek);
        }

        for (var i = 0; i < DefaultRewards.Count; i++)
        {
            DefaultRewards[i].Name = string.Format("Day {0}", i + 1);
        }
    }
}
