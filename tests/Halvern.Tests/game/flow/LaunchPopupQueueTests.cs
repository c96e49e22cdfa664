/*
 * Checks the run of popups that OnGameplayLaunchWindowsQueryOperation opens on arrival in gameplay
 * and on each later resume. Offline income comes first when it is due, and the daily rewards wait
 * until its popup has closed. Only one run exists at a time, marked by the static IsInProgress,
 * and a request made during a run is dropped rather than queued. The tests store the tutorial flag
 * before the start, then measure in seconds from arrival or in frames from the check.
 */
using Engine.Timing;
using Halvern.AppManagers;
using Halvern.AppOperations;
using Halvern.Testing;
using Halvern.UI;
using Orlick.Core.Extensions;
using Orlick.Core.ManagersCore;
using Orlick.Core.UI;
using R3;

namespace Halvern.Tests.Game.Flow;

public sealed class LaunchPopupQueueTests
{
    /// <summary>
    /// Two hours are 7200 seconds, so 7000 left shows the popup and 7400 does not; -60 is a reward
    /// already due. The last two rows keep that due reward and switch off one other condition each.
    /// </summary>
    [Theory]
    [InlineData(-60, true, false, true)]
    [InlineData(7000, true, false, true)]
    [InlineData(7400, true, false, false)]
    [InlineData(-60, false, false, false)]
    [InlineData(-60, true, true, false)]
    public void The_daily_rewards_popup_opens_a_second_after_arrival_when_a_reward_waits_or_is_under_two_hours_away_after_its_tutorial_and_unless_offers_are_skipped(
        int secondsLeft, bool tutorialDone, bool skipOffers, bool shown)
    {
        using var t = new TestHost(fakeServices: true);
        t.Settings.SetInt("DailyRewardsTutorialCompleted", tutorialDone ? 1 : 0);
        t.StartGame();

        // Set before the continent opens.
        t.RunUntil(() => Managers.Resolve<MDailyReward>() != null && Managers.Resolve<MConfig>() != null, maxSeconds: 20);
        FlowScreens.SetDailyRewardIn(TimeSpan.FromSeconds(secondsLeft));
        Managers.Resolve<MConfig>()!.Dev.SkipAllOffers = skipOffers;
        t.RunUntilStep("10_continent_gameplay_started", maxSeconds: 20);
        var arrival = GameTime.Time;
        bool Open() => UIM.ResolveUIEntity<UIPDailyRewards>()?.IsOpen.Value == true;
        // The wait also ends 1.5 seconds after arrival, so the rows that expect no popup finish
        // inside the time limit.
        t.RunUntil(() => Open() || GameTime.Time - arrival > 1.5, maxSeconds: 2);

        Assert.Equal(shown, Open());
        if (shown)
        {
            Assert.InRange(GameTime.Time - arrival, 1.0, 1.1);
        }
    }

    [Fact]
    public void Without_offline_income_the_daily_rewards_follow_two_frames_after_the_check_and_with_it_two_frames_after_its_popup_closes()
    {
        using var t = new TestHost(fakeServices: true);
        var screens = Start(t, tutorialDone: true);
        // The run's start has to be caught before the popup, because each call moves the game
        // forward to the frame it reports.
        var started = FrameOfFirst(t, () => OnGameplayLaunchWindowsQueryOperation.IsInProgress);
        var shown = FrameOfFirst(t, () => screens.Popup.IsOpen.Value);
        Assert.Equal(started + 2, shown);
        Assert.False(screens.OfflineIncome.IsOpen.Value);
        screens.Popup.Hide().RunParallel();
        t.RunUntil(() => !OnGameplayLaunchWindowsQueryOperation.IsInProgress, maxSeconds: 1);

        // Offline income due: the daily rewards wait for its popup.
        var data = Managers.Resolve<MData>()!;
        // Together with the level and the forced maximum below, this makes offline income due. The
        // resume then starts a new run that meets it.
        data.UpgradeTutorialCompleted.Value = true;
        data.CCData.Level = 1;
        Managers.Resolve<MConfig>()!.Dev.AlwaysGiveMaxOfflineIncome = true;
        t.Host.Pause(true);
        t.Host.Pause(false);
        t.Step(3);
        Assert.True(screens.OfflineIncome.IsOpen.Value);
        // Three seconds are far more than the usual two frames, so the daily rewards are waiting
        // for the popup to close and not for a delay.
        t.Run(3);
        Assert.False(screens.Popup.IsOpen.Value);
        screens.OfflineIncome.Hide().RunParallel();
        var closed = GameTime.FrameCount;
        shown = FrameOfFirst(t, () => screens.Popup.IsOpen.Value);
        Assert.Equal(closed + 2, shown);
    }

    [Fact]
    public void A_request_made_during_a_run_or_after_leaving_gameplay_starts_no_run()
    {
        using var t = new TestHost(fakeServices: true);
        var screens = Start(t, tutorialDone: true);
        var shows = 0;
        // Counts openings only: a closed value, including one delivered on subscribing, adds 0.
        using var watch = screens.Popup.IsOpen.Subscribe(open => shows += open ? 1 : 0);
        t.RunUntil(() => screens.Popup.IsOpen.Value, maxSeconds: 20);

        // A resume and a focus gain while the popup of the run is open.
        t.Host.Pause(true);
        t.Host.Pause(false);
        t.Host.Focus(false);
        t.Host.Focus(true);
        t.Step(3);
        screens.Popup.Hide().RunParallel();
        // Had the resume or the focus gain been queued, its popup would open in these two seconds
        // and raise the count to 2.
        t.Run(2);
        Assert.Equal(1, shows);
        Assert.False(OnGameplayLaunchWindowsQueryOperation.IsInProgress);

        // The launch's own request, a second later, finds the player gone to the continent selection.
        var mode = Managers.Resolve<MGameMode>()!;
        Events.ContinentGameplayStarted.Execute(Unit.Default);
        // The request falls due one second after the event. Leaving at 0.5 seconds and returning
        // at 1.5 puts that moment inside the selection, and the two seconds afterwards show that
        // it was dropped, not postponed.
        t.Run(0.5);
        mode.CurrentGameMode.Value = GameMode.ContinentSelection;
        t.Run(1);
        mode.CurrentGameMode.Value = GameMode.ContinentGameplay;
        t.Run(2);
        Assert.Equal(1, shows);

        // The next resume in gameplay asks again.
        t.Host.Pause(true);
        t.Host.Pause(false);
        t.Step(3);
        Assert.Equal(2, shows);
    }

    [Fact]
    public void A_run_left_open_when_the_game_ends_does_not_hold_up_the_next_game()
    {
        using var t = new TestHost(fakeServices: true);
        var screens = Start(t, tutorialDone: true);
        t.RunUntil(() => screens.Popup.IsOpen.Value, maxSeconds: 20);
        Assert.True(OnGameplayLaunchWindowsQueryOperation.IsInProgress);

        t.Restart();

        // The flag is static and would outlive the game that set it. Left true, it would make the
        // next game refuse its own requests.
        Assert.False(OnGameplayLaunchWindowsQueryOperation.IsInProgress);
    }

    /// <summary>Starts the game with its flow screens and the daily-rewards tutorial stored as done or not.</summary>
    internal static FlowScreens Start(TestHost t, bool tutorialDone)
    {
        t.Settings.SetInt("DailyRewardsTutorialCompleted", tutorialDone ? 1 : 0);
        t.StartGame();
        return FlowScreens.Install(t);
    }

    /// <summary>
    /// Runs the game until the condition holds and returns the number of that frame, so that two
    /// results can be subtracted to give a distance in frames.
    /// </summary>
    private static int FrameOfFirst(TestHost t, Func<bool> condition)
    {
        t.RunUntil(condition, maxSeconds: 20);
        return GameTime.FrameCount;
    }
}
