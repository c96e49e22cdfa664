/*
 * Checks when offline income is offered, how it is priced and what collecting it pays. Each test
 * starts an OfflinePlay, a launched game set up so that the offer is allowed, then changes the one
 * condition it is about. Time away is simulated by moving the record's last active time into the
 * past, not by advancing the clock. Openings of the popup are read from a recorder, and payments
 * from the continent's save record.
 */
using Engine;
using Halvern.AppManagers;
using Halvern.Tests.Game.State;
using Orlick.Core.ManagersCore;

namespace Halvern.Tests.Game.World;

public sealed class OfflineIncomeTests
{
    /// <summary>
    /// The limit is exclusive: away for exactly the minimum is not enough, and one second more is.
    /// The clock does not move between setting the time and asking, so the 0 case falls right on
    /// the limit.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(-1, false)]
    public void Income_is_pending_only_past_the_least_time_away(int secondsPastMinimum, bool pending)
    {
        using var play = new OfflinePlay();
        play.AwayFor(play.Core.OfflineIncomeMinInterval + secondsPastMinimum);

        Assert.Equal(pending, play.Income.HasPendingOfflineIncome(play.Record));
    }

    /// <summary>
    /// Each case breaks one condition and keeps the other: level 0 with the tutorial done, then
    /// level 1 without it. Ten hours away rule out too short an absence as the reason.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void A_continent_at_level_0_or_a_player_before_the_upgrade_tutorial_never_gets_the_popup(int level, bool tutorialDone)
    {
        using var play = new OfflinePlay();
        play.Record.Level = level;
        play.Data.UpgradeTutorialCompleted.Value = tutorialDone;
        play.AwayFor(36000);

        play.Income.CheckForActivation();

        Assert.False(play.Income.HasPendingOfflineIncome(play.Record));
        Assert.Empty(play.Screens.Opened);
    }

    [Fact]
    public void Ten_hours_away_are_priced_as_the_two_hour_cap()
    {
        using var play = new OfflinePlay();
        play.AwayFor(10 * 3600);

        play.Income.CheckForActivation();

        // The cap applies to the time shown as well as to the amount: 36000 seconds become 7200 in
        // both, in a single opening.
        Assert.Equal([(TimeSpan.FromSeconds(7200), play.Meta.CalculateOfflineIncome(7200))], play.Screens.Opened);
    }

    [Fact]
    public void In_continent_selection_or_with_offers_skipped_no_popup_opens()
    {
        using var play = new OfflinePlay();
        play.AwayFor(3600);
        Managers.Resolve<MGameMode>()!.CurrentGameMode.Value = GameMode.ContinentSelection;
        play.Income.CheckForActivation();
        Assert.Empty(play.Screens.Opened);

        // The mode goes back to gameplay first, so that the skipped offers alone can hold the
        // popup back.
        Managers.Resolve<MGameMode>()!.CurrentGameMode.Value = GameMode.ContinentGameplay;
        Managers.Resolve<MConfig>()!.Dev.SkipAllOffers = true;
        play.Income.CheckForActivation();
        Assert.Empty(play.Screens.Opened);
    }

    /// <summary>
    /// The full 7200 seconds add 0.5 of the level, or 0.75 when tripled, and less time adds its
    /// proportion: 3600 seconds from 0.2 give 0.2 + 0.25 = 0.45. The sum stops at 0.95, as with 0.5
    /// + 0.75, but progress already beyond that, such as 0.97, is not pulled back.
    /// </summary>
    [Theory]
    [InlineData(false, 7200, 0.0, 0.5)]
    [InlineData(true, 7200, 0.0, 0.75)]
    [InlineData(false, 3600, 0.2, 0.45)]
    [InlineData(true, 7200, 0.5, 0.95)]
    [InlineData(false, 7200, 0.95, 0.95)]
    [InlineData(true, 7200, 0.97, 0.97)]
    public void Collecting_pays_once_or_three_times_and_raises_the_level_to_at_most_its_set_share(bool tripled, int seconds, double startShare, double endShare)
    {
        using var play = new OfflinePlay();
        var points = play.Meta.CCPointsToCompleteLevel;
        play.Record.CurrentLevelProgress = points * startShare;
        var money = play.Record.Money;

        play.Income.HandOutIncome(TimeSpan.FromSeconds(seconds), 1234.5, tripled);

        // Tripling multiplies the money by 3 but the experience by only 1.5.
        Assert.Equal(money + (tripled ? 3 * 1234.5 : 1234.5), play.Record.Money, 6);
        Assert.Equal(endShare, play.Record.CurrentLevelProgress / points, 4);
        // Collecting stamps the record with the present time, which is what keeps the same absence
        // from being paid again.
        Assert.Equal(GameClock.Now, play.Record.LastActiveTime);
        Assert.False(play.Income.HasPendingOfflineIncome(play.Record));
    }

    /// <summary>
    /// Experience is the time's share of the cap, and a cap of 0 or less leaves no share to take.
    /// The money is still paid in full, progress stays at 0 and one error names the setting.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-60)]
    public void A_cap_of_no_time_pays_the_money_without_experience_and_says_so_once(int maxInterval)
    {
        using var play = new OfflinePlay();
        play.Core.OfflineIncomeMaxInterval = maxInterval;
        var money = play.Record.Money;

        play.Income.HandOutIncome(TimeSpan.FromSeconds(600), 50, false);

        Assert.Equal(money + 50, play.Record.Money);
        Assert.Equal(0, play.Record.CurrentLevelProgress);
        Assert.Single(play.Host.Messages(LogLevel.Error), m => m.Contains("OfflineIncomeMaxInterval is", StringComparison.Ordinal));
    }

    /// <summary>A started game at level 1 with the upgrade tutorial done, whose offline popup only notes its openings.</summary>
    private sealed class OfflinePlay : IDisposable
    {
        public OfflinePlay()
        {
            // The launch has to come first, as the managers and the record used below are resolved
            // from the running game. The recorder subscribes after it, so openings during the
            // launch are not noted.
            Host = new TestHost(fakeServices: true);
            new MapDriver(Host).Launch();
            Screens = new OfflinePopupOpenings();
            Data.UpgradeTutorialCompleted.Value = true;
            Record.Level = 1;
            Record.CurrentLevelProgress = 0;
            Host.Step();
        }

        public TestHost Host { get; }

        public OfflinePopupOpenings Screens { get; }

        /// <summary>
        /// These properties resolve their manager on each read and hold no copy of their own.
        /// </summary>
        public MOfflineIncome Income => Managers.Resolve<MOfflineIncome>()!;

        public MData Data => Managers.Resolve<MData>()!;

        public MMeta Meta => Managers.Resolve<MMeta>()!;

        public Halvern.Configs.CoreConfig Core => Managers.Resolve<MConfig>()!.Core;

        public ContinentSaveData Record => Data.CCData;

        /// <summary>
        /// Moves the last activity back from the present time; calling it again replaces the
        /// earlier absence and does not add to it.
        /// </summary>
        public void AwayFor(double seconds) => Record.LastActiveTime = GameClock.Now - TimeSpan.FromSeconds(seconds);

        public void Dispose() => Host.Dispose();
    }
}
