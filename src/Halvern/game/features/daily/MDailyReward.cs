using System.Globalization;
using Engine.Timing;
using Halvern.Configs;
using Orlick.Core.ManagersCore;
using R3;

namespace Halvern.AppManagers;

/// <summary>
/// The daily-reward streak: a day's rewards become claimable one whole day after the previous claim,
/// claiming grants them and starts the next day's wait, and a rewarded ad can shorten the wait. Missed days
/// cost nothing: the streak never resets. The streak day, the wait's start and the week of rewards live in
/// the player data; the status is recomputed once a second on scaled engine time and whenever the day moves.
/// </summary>
public sealed class MDailyReward : Manager<MDailyReward>
{
    public const string CLAIM_SOURCE = "daily_reward";

    private const double ONE_SECOND = 1;

    // Authored.
    internal bool _enableLog;

    private MData? _mData;
    private MConfig? _mConfig;

    /// <summary>True while the current day's rewards can be claimed.</summary>
    public ReactiveProperty<bool> HasNotReceivedReward { get; } = new(false);

    /// <summary>The wait left before the current day's rewards can be claimed; zero while they can.</summary>
    public ReactiveProperty<TimeSpan> TimeTillNextReward { get; } = new(TimeSpan.Zero);

    private MData Data => _mData ?? throw new InvalidOperationException("The daily rewards have not started.");

    /// <summary>Whether the wait left is short enough for one rewarded-ad skip (always, while the reward waits).</summary>
    public bool IsTimeLeftLessThanForAd() =>
        TimeTillNextReward.Value.TotalSeconds < (_mConfig?.Core.DailyRewardTimeSkipForAd ?? 0);

    /// <summary>The current day's slot of the stored week; an empty day when no week could be chosen.</summary>
    public DayRewardData GetCurrentDayRewardData()
    {
        var week = Data.DailyRewardCurrentWeekData;
        var slot = SlotOf(Data.DailyRewardCurrentDay.Value);
        return week != null && slot < week.ChosenRewards.Length ? week.ChosenRewards[slot] ?? new DayRewardData() : new DayRewardData();
    }

    /// <summary>
    /// Grants the current day's rewards, starts the next day's wait and moves the streak on; a missing gift is
    /// skipped. A claim while the rewards are not claimable is refused, so a late or repeated call pays nothing.
    /// </summary>
    public void ClaimCurrentReward()
    {
        UpdateStatus();
        if (!HasNotReceivedReward.Value)
        {
            LogWarning("The daily reward is not claimable yet; nothing is granted");
            return;
        }

        var data = Data;
        var day = data.DailyRewardCurrentDay.Value;
        var slot = SlotOf(day);
        var reward = GetCurrentDayRewardData();
        Grant(reward.Reward1, day, slot, "reward1");
        Grant(reward.Reward2, day, slot, "reward2");
        Managers.Resolve<MAnalytics>()?.TrackDailyRewardClaim(day);
        data.DailyRewardCurrentDayStartTime.Value = GameClock.Now;
        data.DailyRewardCurrentDay.Value = day + 1;
        data.CheckForWeekDataUpdate();
        UpdateStatus();
    }

    /// <summary>Moves the wait's start back by <paramref name="skipSeconds"/>.</summary>
    public void SkipTime(int skipSeconds)
    {
        var data = Data;
        UpdateStatus();
        Managers.Resolve<MAnalytics>()?.TrackDailyRewardTimeSkip(data.DailyRewardCurrentDay.Value, (int)Math.Truncate(TimeTillNextReward.Value.TotalHours));
        data.DailyRewardCurrentDayStartTime.Value = UtilityCalculations.After(data.DailyRewardCurrentDayStartTime.Value, -skipSeconds);
        UpdateStatus();
    }

    /// <summary>Recomputes the availability and the time left from the game clock.</summary>
    public void UpdateStatus()
    {
        if (_mData == null)
        {
            return;
        }

        var now = GameClock.Now;
        var start = _mData.DailyRewardCurrentDayStartTime.Value;
        var available = (now - start).TotalDays >= 1.0;
        if (available != HasNotReceivedReward.Value)
        {
            HasNotReceivedReward.Value = available;
        }

        TimeTillNextReward.Value = available ? TimeSpan.Zero : UtilityCalculations.After(start, TimeSpan.FromDays(1).TotalSeconds) - now;
    }

    protected override async Task ManagerInitialization()
    {
        _mData = await Managers.ResolveAsync<MData>();
        _mConfig = await Managers.ResolveAsync<MConfig>();
        if (_mData == null || _mConfig == null)
        {
            _mData = null;
            LogError("The player data or the configuration is missing; no daily reward is offered");
            return;
        }

        if (_enableLog)
        {
            LogWeek(_mData.DailyRewardCurrentWeekData);
        }

        Observable.Interval(TimeSpan.FromSeconds(ONE_SECOND), LoopTiming.Time(TimeKind.Scaled))
            .Prepend(Unit.Default)
            .Subscribe(this, static (_, m) => m.UpdateStatus())
            .AddTo(LifetimeDisposables);
        _mData.DailyRewardCurrentDay.Subscribe(this, static (_, m) => m.UpdateStatus()).AddTo(LifetimeDisposables);
    }

    private static int SlotOf(int day) => (Math.Max(1, day) - 1) % DailyRewardsConfig.DaysInWeek;

    private static string Format(string format, params object?[] args) => string.Format(CultureInfo.InvariantCulture, format, args);

    private void Grant(GiftBase? gift, int day, int slot, string which)
    {
        if (gift == null)
        {
            return;
        }

        if (_enableLog)
        {
            Log(Format("Claimed DAY-{0} (i={1}) {2}", day, slot + 1, which));
        }

        gift.Grant(CLAIM_SOURCE);
    }

    private void LogWeek(DailyRewardWeekData? week)
    {
        if (week == null)
        {
            return;
        }

        for (var i = 0; i < week.ChosenRewards.Length; i++)
        {
            Log(Format("day[{0}]", week.FirstDay + i));
            if (week.ChosenRewards[i]?.Reward1 is { } reward1)
            {
                Log(Format("\tReward1 -> {0} => {1}", reward1.Type, reward1.AssetName));
            }

            if (week.ChosenRewards[i]?.Reward2 is { } reward2)
            {
                Log(Format("\tReward2 -> {0} => {1}", reward2.Type, reward2.AssetName));
            }
        }
    }
}
