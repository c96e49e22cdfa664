/*
 * Checks the daily reward streak: when a day can be claimed, which gift it grants, and how the
 * wait, the skip and the weekly turn are worked out. Start builds the scene, puts a recording gift
 * on each of the seven default days and activates the manager, so it comes first in each test.
 * Tests then move the clock with Wait, refresh the state with UpdateStatus or by running the host,
 * and read the manager, the saved data and the gifts' recorded sources.
 */
using Engine;
using Engine.Scenes;
using Halvern.AppManagers;
using Halvern.Configs;
using Halvern.Tests.Game.Features.Missions;
using Halvern.Tests.Game.State;
using Orlick.Core.ManagersCore;

namespace Halvern.Tests.Game.Features.Daily;

/// <summary>The streak on the economy's scene with analytics, each default day giving its own recording gift; the simulated device clock is stepped by hand.</summary>
public sealed class DailyRewardTests : IDisposable
{
    private const string PREFIX = "<b>[MDailyReward]:</b> ";

    /// <summary>
    /// xUnit creates a new instance of the class for each test, so host, clock and gifts are not
    /// shared between tests.
    /// </summary>
    private readonly TestHost _host = new(fakeServices: true);
    /// <summary>
    /// Index i belongs to day i + 1 of the week, so _gifts[6] is the gift of day 7.
    /// </summary>
    private readonly RecordingGift[] _gifts = Enumerable.Range(1, 7).Select(i => new RecordingGift("gift_" + i)).ToArray();
    private readonly RecordingGift _second = new("second", GiftType.Money);
    private EconomyScene _scene = null!;
    private MDailyReward _daily = null!;

    private MData Data => _scene.Data;

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Day_1_is_claimable_on_the_first_run()
    {
        Start();

        Assert.True(_daily.HasNotReceivedReward.Value);
        Assert.Equal(TimeSpan.Zero, _daily.TimeTillNextReward.Value);
        Assert.Equal(1, Data.DailyRewardCurrentDay.Value);
        Assert.True(_daily.IsTimeLeftLessThanForAd());
    }

    [Fact]
    public void A_claim_grants_the_days_gift_and_the_next_one_waits_exactly_one_day()
    {
        Start();
        // Moves the claim to 10:00, away from midnight. The next reward is then due at 10:00 on
        // the following day, which shows that the wait counts from the claim and not from the
        // calendar date.
        _host.Wait(22 * 3600);
        Assert.Equal(new DateTime(2030, 1, 2, 10, 0, 0), GameClock.Now);

        _daily.ClaimCurrentReward();
        Assert.Equal(["daily_reward"], _gifts[0].Sources);
        Assert.Equal(2, Data.DailyRewardCurrentDay.Value);
        Assert.False(_daily.HasNotReceivedReward.Value);
        // The event carries the day that was claimed, 1, although the streak already stands at 2.
        Assert.Contains(("daily_reward_claimed", """{"streak_day":1,"ab_group":""}"""), _host.Services.AppMetrics.Events);

        _host.Wait((24 * 3600) - 1);
        _daily.UpdateStatus();
        Assert.Equal(new DateTime(2030, 1, 3, 9, 59, 59), GameClock.Now);
        Assert.Equal(TimeSpan.FromSeconds(1), _daily.TimeTillNextReward.Value);
        Assert.False(_daily.HasNotReceivedReward.Value);

        _host.Wait(1);
        _daily.UpdateStatus();
        Assert.True(_daily.HasNotReceivedReward.Value);
        Assert.Equal(TimeSpan.Zero, _daily.TimeTillNextReward.Value);
    }

    [Fact]
    public void The_status_follows_the_clock_once_a_second_by_itself()
    {
        Start();
        _daily.ClaimCurrentReward();
        var left = _daily.TimeTillNextReward.Value;

        // Slightly more than one second, so that one tick of the manager's own refresh falls
        // inside the run without a call to UpdateStatus.
        _host.Run(1.05);
        Assert.InRange((left - _daily.TimeTillNextReward.Value).TotalSeconds, 0.99, 1.1);

        _host.Wait(24 * 3600);
        _host.Run(1.05);
        Assert.True(_daily.HasNotReceivedReward.Value);
    }

    [Fact]
    public void Day_7_moves_the_streak_into_a_new_week_whose_first_slot_the_next_claim_takes()
    {
        Start();
        // Jumps straight to day 7. Day 1 is not claimed in this test, so the single source found
        // on _gifts[0] later can only come from day 8.
        Data.DailyRewardCurrentDay.Value = 7;

        _daily.ClaimCurrentReward();
        Assert.Equal(["daily_reward"], _gifts[6].Sources);
        Assert.Equal(8, Data.DailyRewardCurrentDay.Value);
        Assert.Equal(8, Data.DailyRewardCurrentWeekData!.FirstDay);

        _host.Wait(24 * 3600);
        // Day 8 is the first of the new week and wraps round to slot 0. The claim goes through
        // without an UpdateStatus after the wait.
        _daily.ClaimCurrentReward();
        Assert.Equal(["daily_reward"], _gifts[0].Sources);
        Assert.Equal(9, Data.DailyRewardCurrentDay.Value);
    }

    [Fact]
    public void A_day_with_two_gifts_grants_both_and_a_day_without_a_gift_grants_nothing_yet_moves_the_streak_on()
    {
        Start(c =>
        {
            c.DailyRewards.DefaultRewards[0].TwoRewards = true;
            c.DailyRewards.DefaultRewards[0].Reward2.Gift = _second;
            // Holds because Start runs this callback after it has handed out the seven gifts.
            c.DailyRewards.DefaultRewards[1].Reward1.Gift = null;
        });

        _daily.ClaimCurrentReward();
        Assert.Equal(["daily_reward"], _gifts[0].Sources);
        Assert.Equal(["daily_reward"], _second.Sources);

        _host.Wait(24 * 3600);
        _daily.ClaimCurrentReward();
        Assert.Empty(_gifts[1].Sources);
        Assert.Equal(3, Data.DailyRewardCurrentDay.Value);
    }

    /// <summary>
    /// With 7140 seconds left, a skip of 7200 covers the wait and the reward opens; with 9000 left,
    /// 1800 remain and it stays closed. The reported hours are those before the skip, rounded down:
    /// 1 h 59 min gives 1 and 2 h 30 min gives 2.
    /// </summary>
    [Theory]
    [InlineData((1 * 3600) + (59 * 60), true, true, 1)]
    [InlineData((2 * 3600) + (30 * 60), false, false, 2)]
    public void A_skip_moves_the_start_back_and_reports_the_whole_hours_left(int secondsLeft, bool lessThanForAd, bool claimableAfter, int hours)
    {
        Start();
        _daily.ClaimCurrentReward();
        _host.Wait((24 * 3600) - secondsLeft);
        _daily.UpdateStatus();
        var start = Data.DailyRewardCurrentDayStartTime.Value;

        Assert.Equal(lessThanForAd, _daily.IsTimeLeftLessThanForAd());
        _daily.SkipTime(7200);

        // The start moves by the full 7200 seconds even when less than that was left.
        Assert.Equal(start.AddSeconds(-7200), Data.DailyRewardCurrentDayStartTime.Value);
        Assert.Equal(claimableAfter, _daily.HasNotReceivedReward.Value);
        Assert.Contains(("daily_reward_time_skiped", $$"""{"streak_day":2,"hours_left":{{hours}},"ab_group":""}"""), _host.Services.AppMetrics.Events);
    }

    [Fact]
    public void A_start_later_than_now_keeps_the_reward_waiting_until_a_day_after_that_start()
    {
        Start();
        // Puts the start three hours ahead, as a device clock set back would. The wait becomes 3 +
        // 24 = 27 hours and is not cut to one day.
        Data.DailyRewardCurrentDayStartTime.Value = GameClock.Now.AddHours(3);
        _daily.UpdateStatus();

        Assert.False(_daily.HasNotReceivedReward.Value);
        Assert.Equal(TimeSpan.FromHours(27), _daily.TimeTillNextReward.Value);

        _host.Wait((27 * 3600) - 1);
        _daily.UpdateStatus();
        Assert.False(_daily.HasNotReceivedReward.Value);
        _host.Wait(1);
        _daily.UpdateStatus();
        Assert.True(_daily.HasNotReceivedReward.Value);
    }

    [Fact]
    public void A_claim_while_the_reward_waits_for_its_day_is_refused_and_grants_nothing()
    {
        Start();
        _daily.ClaimCurrentReward();
        // Leaves only the messages of the second claim, so the warning must appear exactly once.
        _host.Logs.Clear();

        _daily.ClaimCurrentReward();

        Assert.Equal(["daily_reward"], _gifts[0].Sources);
        Assert.Equal(2, Data.DailyRewardCurrentDay.Value);
        Assert.Equal([PREFIX + "The daily reward is not claimable yet; nothing is granted"], _host.Messages(LogLevel.Warning));
    }

    [Fact]
    public void With_logging_on_the_week_and_each_claimed_gift_are_written()
    {
        Start(c =>
        {
            c.DailyRewards.DefaultRewards[0].TwoRewards = true;
            c.DailyRewards.DefaultRewards[0].Reward2.Gift = _second;
        }, log: true);

        _daily.ClaimCurrentReward();

        // Keeps the manager's own lines and cuts the prefix off, so the list below shows the bare
        // text. A Reward2 line is expected for day 1 alone, the only day with TwoRewards set.
        var lines = _host.Messages(LogLevel.Info).Where(m => m.StartsWith(PREFIX, StringComparison.Ordinal)).Select(m => m[PREFIX.Length..]).ToArray();
        Assert.Equal(
            [
                "day[1]", "\tReward1 -> Crystals => gift_1", "\tReward2 -> Money => second",
                "day[2]", "\tReward1 -> Crystals => gift_2",
                "day[3]", "\tReward1 -> Crystals => gift_3",
                "day[4]", "\tReward1 -> Crystals => gift_4",
                "day[5]", "\tReward1 -> Crystals => gift_5",
                "day[6]", "\tReward1 -> Crystals => gift_6",
                "day[7]", "\tReward1 -> Crystals => gift_7",
                "Claimed DAY-1 (i=1) reward1",
                "Claimed DAY-1 (i=1) reward2",
            ],
            lines);
    }

    /// <summary>
    /// The tune callback changes the configuration before the manager starts, and log switches on
    /// its info lines.
    /// </summary>
    private void Start(Action<MConfig>? tune = null, bool log = false)
    {
        _scene = new EconomyScene(_host, c =>
        {
            c.DailyRewards.Validate();
            for (var i = 0; i < _gifts.Length; i++)
            {
                c.DailyRewards.DefaultRewards[i].Reward1.Gift = _gifts[i];
            }

            // Runs last, so a test can replace or remove a gift assigned in the loop above.
            tune?.Invoke(c);
        }, withAnalytics: true);
        var daily = new SceneObject("MDailyReward");
        // The object stays inactive while the component is added, so _enableLog is already set
        // when the manager starts. Otherwise the listing of the week written at the start could be
        // missed.
        daily.SetActive(false);
        _daily = daily.AddComponent<MDailyReward>();
        _daily._enableLog = log;
        daily.SetActive(true);
        // Activation alone is not enough: the host has to run until the manager can be resolved,
        // and the wait is limited to one second.
        _host.RunUntil(() => Managers.Resolve<MDailyReward>() != null, maxSeconds: 1);
    }
}
