namespace Halvern.Configs;

/// <summary>Reward sets of particular days, by day number.</summary>
public sealed class RewardsByDayDictionary : SerializableDictionary<int, DailyRewardSet>
{
}
