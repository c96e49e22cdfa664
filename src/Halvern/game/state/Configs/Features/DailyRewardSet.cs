namespace Halvern.Configs;

/// <summary>The reward of one day: one gift, or two.</summary>
public sealed class DailyRewardSet
{
    public string Name = string.Empty;
    public RewardData Reward1 = new();
    public RewardData Reward2 = new();
    public bool TwoRewards;
}
