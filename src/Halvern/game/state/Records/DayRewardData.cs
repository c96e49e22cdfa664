using Halvern.Configs;

namespace Halvern;

/// <summary>One day of the daily-reward week in play: its first gift and its second, if any.</summary>
public sealed class DayRewardData
{
    public GiftBase? Reward1;
    public GiftBase? Reward2;
}
