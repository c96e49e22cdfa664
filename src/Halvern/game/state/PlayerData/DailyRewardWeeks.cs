using Engine;
using Halvern.Configs;

namespace Halvern.AppManagers;

/// <summary>
/// Chooses the weeks of daily rewards and turns them into their stored form and back. Gifts are
/// stored by asset name and found again among every gift the reward configurations name.
/// </summary>
internal sealed class DailyRewardWeeks
{
    private readonly DailyRewardsConfig _dailyRewards;
    private readonly RewardsConfig _rewards;
    private Dictionary<string, GiftBase>? _knownGifts;

    public DailyRewardWeeks(DailyRewardsConfig dailyRewards, RewardsConfig rewards)
    {
        _dailyRewards = dailyRewards;
        _rewards = rewards;
    }

    /// <summary>The last day whose week still has all its days within an int; later days would overflow.</summary>
    public const int LastDay = ((int.MaxValue - DailyRewardsConfig.DaysInWeek) / DailyRewardsConfig.DaysInWeek * DailyRewardsConfig.DaysInWeek) + DailyRewardsConfig.DaysInWeek;

    /// <summary>The first day of the week that <paramref name="currentDay"/> (counted from 1) falls in: 1 for days 1-7, 8 for 8-14.</summary>
    public static int FirstDayOf(int currentDay) =>
        ((Math.Max(1, currentDay) - 1) / DailyRewardsConfig.DaysInWeek * DailyRewardsConfig.DaysInWeek) + 1;

    public static DailyRewardWeekSaveData ToSaved(DailyRewardWeekData week)
    {
        var saved = new DailyRewardWeekSaveData { FirstDay = week.FirstDay, ChosenRewards = new DayRewardSaveData[week.ChosenRewards.Length] };
        for (var i = 0; i < week.ChosenRewards.Length; i++)
        {
            var day = week.ChosenRewards[i];
            saved.ChosenRewards[i] = new DayRewardSaveData
            {
                Reward1Id = day?.Reward1?.AssetName ?? string.Empty,
                Reward2Id = day?.Reward2?.AssetName ?? string.Empty,
            };
        }

        return saved;
    }

    /// <summary>A new week starting on <paramref name="firstDay"/>; random gifts are drawn now and kept.</summary>
    public DailyRewardWeekData NewWeek(int firstDay)
    {
        var week = new DailyRewardWeekData { FirstDay = firstDay, ChosenRewards = new DayRewardData[DailyRewardsConfig.DaysInWeek] };
        for (var i = 0; i < week.ChosenRewards.Length; i++)
        {
            var set = SetOfDay(firstDay + i);
            week.ChosenRewards[i] = new DayRewardData
            {
                Reward1 = set == null ? null : Pick(set.Reward1),
                Reward2 = set is { TwoRewards: true } ? Pick(set.Reward2) : null,
            };
        }

        return week;
    }

    /// <summary>The stored week with its gifts, or nothing when it is incomplete, starts outside the days a week may have, or names a gift no configuration holds.</summary>
    public DailyRewardWeekData? FromSaved(DailyRewardWeekSaveData? saved)
    {
        if (saved?.ChosenRewards == null || saved.ChosenRewards.Length != DailyRewardsConfig.DaysInWeek || saved.FirstDay <= 0 || saved.FirstDay > FirstDayOf(LastDay))
        {
            return null;
        }

        var gifts = KnownGifts();
        var week = new DailyRewardWeekData { FirstDay = saved.FirstDay, ChosenRewards = new DayRewardData[saved.ChosenRewards.Length] };
        for (var i = 0; i < saved.ChosenRewards.Length; i++)
        {
            var day = saved.ChosenRewards[i];
            if (string.IsNullOrEmpty(day?.Reward1Id) || !gifts.TryGetValue(day.Reward1Id, out var reward1))
            {
                return null;
            }

            GiftBase? reward2 = null;
            if (!string.IsNullOrEmpty(day.Reward2Id) && !gifts.TryGetValue(day.Reward2Id, out reward2))
            {
                return null;
            }

            week.ChosenRewards[i] = new DayRewardData { Reward1 = reward1, Reward2 = reward2 };
        }

        return week;
    }

    private DailyRewardSet? SetOfDay(int day)
    {
        if (_dailyRewards.SpecificDayRewards.TryGetValue(day, out var specific))
        {
            return specific;
        }

        var index = (day - 1) % DailyRewardsConfig.DaysInWeek;
        if (index >= _dailyRewards.DefaultRewards.Count)
        {
            Log.Error("[MData]: the daily rewards configuration has no default set " + (index + 1) + "; day " + day + " gives nothing");
            return null;
        }

        return _dailyRewards.DefaultRewards[index];
    }

    private GiftBase? Pick(RewardData reward)
    {
        if (!reward.UseRandom)
        {
            return reward.Gift;
        }

        if (!_rewards.RewardsByGroup.TryGetValue(reward.RandomFrom, out var group) || group.Gifts.Count == 0)
        {
            Log.Error("[MData]: the reward group " + reward.RandomFrom + " holds no gifts; the daily reward gives nothing");
            return null;
        }

        return group.Gifts[GameRandom.Range(0, group.Gifts.Count)];
    }

    private Dictionary<string, GiftBase> KnownGifts()
    {
        if (_knownGifts != null)
        {
            return _knownGifts;
        }

        // A later gift of the same name replaces an earlier one.
        _knownGifts = new Dictionary<string, GiftBase>(StringComparer.Ordinal);
        foreach (var group in _rewards.RewardsByGroup.Values)
        {
            foreach (var gift in group.Gifts)
            {
                Know(gift);
            }
        }

        foreach (var set in _dailyRewards.SpecificDayRewards.Values)
        {
            Know(set.Reward1.Gift);
            Know(set.Reward2.Gift);
        }

        foreach (var set in _dailyRewards.DefaultRewards)
        {
            Know(set.Reward1.Gift);
            Know(set.Reward2.Gift);
        }

        return _knownGifts;
    }

    private void Know(GiftBase? gift)
    {
        if (gift != null)
        {
            _knownGifts![gift.AssetName] = gift;
        }
    }
}
