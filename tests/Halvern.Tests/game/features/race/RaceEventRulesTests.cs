/*
 * Checks the race event as it moves from NotInProgress to ActivationPending, RaceActive,
 * FinishPending and back to NotInProgress. The tests drive it through the manager's commands
 * (ActivateRace, TrackPointGain, UpdateBotsProgression, FinishEvent), by passing time and by
 * restarting the host. They then compare the state, the record and the stored JSON. A command
 * given in the wrong state must leave the record as it was, and a restart must work out the state
 * again from the stored times. The racers array keeps the player at index 0 and the opponents
 * after it in preset order.
 */
using Engine;
using Halvern.AppManagers;
using Orlick.Core.ManagersCore;
using R3;
using static Halvern.AppManagers.MRaceEvent.EventState;

namespace Halvern.Tests.Game.Features.Race;

public sealed class RaceEventRulesTests
{
    [Fact]
    public void An_event_becomes_pending_once_the_levels_gained_reach_one_below_the_first_level_with_the_earliest_end_date()
    {
        using var t = new TestHost(fakeServices: true);
        var game = new RaceGame(t, levelsGained: 6).Start();

        Assert.Equal(NotInProgress, game.State);
        // DateTime.MinValue marks that no event has ended yet.
        Assert.Equal(DateTime.MinValue, game.Record.LastEventEndTime.Value);

        // The seventh level makes the event pending at once. The host is not stepped before the
        // checks, so the start time equals the clock and the full day for activation is left.
        game.Data.TotalLevelsGained.Value = 7;

        Assert.Equal(ActivationPending, game.State);
        Assert.True(game.Record.IsEventPendingActivation);
        Assert.Equal(GameClock.Now, game.Record.EventStartTime.Value);
        Assert.Equal(86400, game.Race.ActivationPendingTimeLeft.Value);
        Assert.Contains("\"IsEventPendingActivation\":true", game.Stored, StringComparison.Ordinal);
    }

    [Fact]
    public void An_event_left_pending_for_its_whole_activation_time_ends_and_no_other_follows_once_every_show_is_used()
    {
        using var t = new TestHost(fakeServices: true);
        var game = new RaceGame(t, showTimes: 1, betweenEvents: 5).Start();
        Assert.Equal(ActivationPending, game.State);
        game.ClosePopup();

        game.Pass(86400 - 10);
        Assert.Equal(ActivationPending, game.State);
        // Ten seconds short of the day, 8 or 9 are left rather than 10, because slightly more than
        // the requested time has run.
        Assert.InRange(game.Race.ActivationPendingTimeLeft.Value, 8, 9);

        game.Pass(10);
        Assert.Equal(NotInProgress, game.State);
        // An event that expires without being activated still uses up one show.
        Assert.Equal(1, game.Record.EventStartedCount);
        Assert.False(game.Record.IsEventPendingActivation);
        Assert.Equal(GameClock.Now, game.Record.LastEventEndTime.Value, TimeSpan.FromSeconds(1.1));

        // A week is far longer than the pause of 5 seconds, so the used-up show count is what
        // prevents another event.
        game.Pass(604800);
        Assert.Equal(NotInProgress, game.State);
        Assert.Equal(1, game.Record.EventStartedCount);
    }

    [Fact]
    public void The_next_event_waits_the_pause_between_events_in_whole_seconds_of_game_time()
    {
        using var t = new TestHost(fakeServices: true);
        var game = new RaceGame(t, showTimes: 2, betweenEvents: 5).Start();
        game.ClosePopup();
        game.Pass(86400);
        Assert.Equal(NotInProgress, game.State);

        // At 3.5 seconds the pause of 5 is not over; the next 1.5 complete it.
        t.Run(3.5);
        Assert.Equal(NotInProgress, game.State);
        t.Run(1.5);
        Assert.Equal(ActivationPending, game.State);
        // The second event is already pending, but the count still covers only the first, so
        // becoming pending does not raise it.
        Assert.Equal(1, game.Record.EventStartedCount);
    }

    [Fact]
    public void A_restart_long_after_a_race_was_activated_finds_it_over_and_a_restart_within_it_finds_the_time_left()
    {
        using var t = new TestHost(fakeServices: true);
        var game = new RaceGame(t, raceDuration: 3600).Start();
        game.Activate();
        game.Race.TrackPointGain.Execute(Unit.Default);
        game.Race.UpdateBotsProgression.Execute(Unit.Default);

        t.Restart();
        t.Wait(1800);
        game.Start();
        Assert.Equal(RaceActive, game.State);
        // Half of the 3600 seconds went by while the game was stopped. The race time follows the
        // clock rather than the time played, and the range leaves up to ten seconds for starting
        // up.
        Assert.InRange(game.Race.RaceTimeLeft.Value, 1790, 1800);
        Assert.Equal(1, game.Record.RacersData[0].CurrentPoints);

        t.Restart();
        // This goes well past the 1800 seconds left. The race must be found waiting for its
        // finish, not dropped, so that the event can still be closed by FinishEvent.
        t.Wait(7200);
        game.Start();
        Assert.Equal(FinishPending, game.State);
        Assert.True(game.Record.IsEventPendingFinish);
        Assert.False(game.Record.IsRaceCurrentlyActive);
        // Below zero is accepted, since the race ended long before this start-up.
        Assert.True(game.Race.RaceTimeLeft.Value <= 0);
    }

    [Fact]
    public void The_player_scores_one_point_per_upgrade_only_while_the_race_runs_and_the_finish_ends_the_event()
    {
        using var t = new TestHost(fakeServices: true);
        var game = new RaceGame(t, raceDuration: 60).Start();
        var race = game.Race;

        // While activation is pending, neither command may act: no point is scored, the event is
        // not closed, and the field stays empty until the race is activated.
        race.TrackPointGain.Execute(Unit.Default);
        race.FinishEvent.Execute(Unit.Default);
        Assert.Equal(ActivationPending, game.State);
        Assert.Empty(game.Record.RacersData);

        game.Activate();
        // The player and four opponents.
        Assert.Equal(5, game.Record.RacersData.Length);
        race.TrackPointGain.Execute(Unit.Default);
        race.TrackPointGain.Execute(Unit.Default);
        // Activating a running race again must not draw a new field, which would lose the two
        // points, and finishing it early must not end it.
        race.ActivateRace.Execute(Unit.Default);
        race.FinishEvent.Execute(Unit.Default);
        Assert.Equal(RaceActive, game.State);
        Assert.Equal((2, 2f), (game.Record.RacersData[0].CurrentPoints, game.Record.RacersData[0].CurrentPointsRaw));

        game.Pass(60);
        Assert.Equal(FinishPending, game.State);
        race.TrackPointGain.Execute(Unit.Default);
        Assert.Equal(2, game.Record.RacersData[0].CurrentPoints);

        race.FinishEvent.Execute(Unit.Default);
        Assert.Equal(NotInProgress, game.State);
        Assert.Equal(1, game.Record.EventStartedCount);
        // The finished event leaves its racers in the record, so a point taken by mistake would
        // show here as 3.
        race.TrackPointGain.Execute(Unit.Default);
        Assert.Equal(2, game.Record.RacersData[0].CurrentPoints);
    }

    [Fact]
    public void Rewarded_ads_count_as_boosters_only_while_the_race_runs_and_each_race_starts_from_none()
    {
        using var t = new TestHost(fakeServices: true);
        var game = new RaceGame(t, raceDuration: 60).Start();

        // Only pending, not running, so this booster must not count toward the race.
        Events.TrackMonetizationTokenUsed.Execute(1);
        Assert.Equal(0, game.Record.CurrentRaceBoostersUsedCount);

        game.Activate();
        Events.TrackMonetizationTokenUsed.Execute(1);
        // The argument is an amount to add, not one use per call: 1 + 2 gives 3.
        Events.TrackMonetizationTokenUsed.Execute(2);
        Assert.Equal(3, game.Record.CurrentRaceBoostersUsedCount);

        game.Pass(60);
        Events.TrackMonetizationTokenUsed.Execute(1);
        Assert.Equal(3, game.Record.CurrentRaceBoostersUsedCount);
    }

    [Fact]
    public void A_new_field_is_the_player_first_and_one_named_opponent_per_preset_drawn_within_its_ranges()
    {
        using var t = new TestHost(fakeServices: true);
        var game = new RaceGame(t).Start();
        var racers = game.Activate();
        var config = game.Race.RaceConfig;

        // Places count from zero. The player starts at place 0 and opponent i at place i, and the
        // last known places match so that no movement shows before the first update.
        Assert.Equal(("You", 0, 0, 0), (racers[0].Name, racers[0].CurrentPoints, racers[0].CurrentPlace, racers[0].LastKnownPlace));
        for (var i = 1; i < racers.Length; i++)
        {
            // The player takes index 0, so opponent i is drawn from preset i - 1.
            var preset = config.BotProgressionPresets[i - 1];
            Assert.Contains(racers[i].Name, config.PossibleNames);
            Assert.Equal((i, i, 0), (racers[i].CurrentPlace, racers[i].LastKnownPlace, racers[i].CurrentPoints));
            Assert.InRange(
                racers[i].BotPointsPerMinuteGainValue,
                preset.MinPointPerMinuteGain * preset.PointPerMinuteGainMultiplierRange.X,
                preset.MinPointPerMinuteGain * preset.PointPerMinuteGainMultiplierRange.Y);
            var gaps = preset.RequirementMetFromPlayerGapRange;
            // The upper end of the gap range is exclusive, so a range of 2 to 5 can give 2, 3 or
            // 4. Math.Max covers equal ends: 3 to 3 must give 3, where Y - 1 alone would make an
            // upper bound of 2.
            Assert.InRange(racers[i].BotBoostersRequirementMetGapValue, gaps.X, Math.Max(gaps.X, gaps.Y - 1));
        }

        Assert.Equal((3600, 3600, 0), (game.Record.LastKnownRacersUpdateTimerValue, game.Record.CurrentRacersUpdateTimerValue, game.Record.GrantedRewardsMask));
        Assert.Equal(GameClock.Now, game.Record.RaceStartTime.Value);
    }

    [Fact]
    public void The_opponent_update_moves_the_last_seen_values_and_the_bots_follow_their_curves_by_race_time()
    {
        using var t = new TestHost(fakeServices: true);
        var game = new RaceGame(t, raceDuration: 3600).Start();
        game.Activate();
        var race = game.Race;
        for (var i = 0; i < 4; i++)
        {
            race.TrackPointGain.Execute(Unit.Default);
        }

        game.Pass(1800);
        race.UpdateBotsProgression.Execute(Unit.Default);
        var racers = game.Record.RacersData;
        // The update moves the previous timer value into the last known one, then stores the time
        // now left. This is the first update, so the last known value is the full race length.
        Assert.Equal(3600, game.Record.LastKnownRacersUpdateTimerValue);
        Assert.Equal(race.RaceTimeLeft.Value, game.Record.CurrentRacersUpdateTimerValue);

        // Without the requirement an opponent scores its speed over the share of the race its curve gives (linear here).
        var elapsed = (int)(GameClock.Now - game.Record.RaceStartTime.Value).TotalSeconds;
        var first = racers[1];
        // For example, a speed of 2 points a minute over 1800 seconds gives 2 / 60 * 1800 = 60
        // points.
        Assert.Equal(first.BotPointsPerMinuteGainValue / 60f * elapsed, first.CurrentPointsRaw, 3);
        // The fraction stays in the raw value and the visible points are rounded down, so 45.7
        // shows as 45.
        Assert.Equal((int)MathF.Floor(first.CurrentPointsRaw), first.CurrentPoints);
        Assert.Equal(0, first.LastKnownPoints);

        // The player's last seen points wait for the race window to close.
        Assert.Equal((4, 0), (racers[0].CurrentPoints, racers[0].LastKnownPoints));

        // ToArray copies the values now. Without it the query would run only at the comparison and
        // read the places after the second update.
        var before = racers.Select(r => (r.CurrentPoints, r.CurrentPlace)).ToArray();
        game.Pass(600);
        race.UpdateBotsProgression.Execute(Unit.Default);
        racers = game.Record.RacersData;
        for (var i = 0; i < racers.Length; i++)
        {
            Assert.Equal(before[i].CurrentPlace, racers[i].LastKnownPlace);
            // The player is left out, because its last seen points do not move with the update.
            if (i > 0)
            {
                Assert.Equal(before[i].CurrentPoints, racers[i].LastKnownPoints);
            }
        }

        // Sorted, the places must be exactly 0 to 4, so two racers with equal points still get
        // different places.
        Assert.Equal(Enumerable.Range(0, racers.Length), racers.Select(r => r.CurrentPlace).Order());
        Assert.Contains("\"LastKnownRacersUpdateTimerValue\":", game.Stored, StringComparison.Ordinal);
    }

    [Fact]
    public void The_podium_is_the_racers_placed_first_to_third_in_order()
    {
        using var t = new TestHost(fakeServices: true);
        var game = new RaceGame(t).Start();
        game.Activate();
        // Entry i is the place given to racer i. Place 0 goes to racer 3, place 1 to racer 1 and
        // place 2 to racer 4, so the podium cannot simply follow the array order.
        var places = new[] { 3, 1, 4, 0, 2 };
        for (var i = 0; i < places.Length; i++)
        {
            game.Record.RacersData[i].CurrentPlace = places[i];
        }

        Assert.Equal(
            [game.Record.RacersData[3].Name, game.Record.RacersData[1].Name, game.Record.RacersData[4].Name],
            game.Race.GetPodiumRacers().Select(r => r.Name));
        Assert.Equal([0, 1, 2], game.Race.GetPodiumRacers().Select(r => r.CurrentPlace));
    }

    [Fact]
    public void A_stored_race_whose_field_does_not_match_the_presets_gets_new_opponents_and_keeps_the_player_points()
    {
        using var t = new TestHost(fakeServices: true);
        var game = new RaceGame(t).Start();
        game.Activate();
        // Two racers stand against a configuration of five. The player has different current and
        // last known points, 6 and 4, so the checks can tell whether each was carried over.
        game.Record.RacersData = [new RacerData { Name = "You", CurrentPoints = 6, CurrentPointsRaw = 6f, LastKnownPoints = 4 }, new RacerData { Name = "Old" }];
        game.Record.GrantedRewardsMask = 3;
        game.Data.SaveRaceEventData();

        t.Restart();
        game.Start();

        var racers = game.Record.RacersData;
        Assert.Equal(RaceActive, game.State);
        Assert.Equal(5, racers.Length);
        Assert.Equal(("You", 6, 6f, 4, 0), (racers[0].Name, racers[0].CurrentPoints, racers[0].CurrentPointsRaw, racers[0].LastKnownPoints, racers[0].CurrentPlace));
        // The stored mask of 3 is cleared along with the old field.
        Assert.Equal(0, game.Record.GrantedRewardsMask);
        Assert.Contains(t.Messages(LogLevel.Warning), m => m.Contains("The stored race has 2 racers where the configuration races 5", StringComparison.Ordinal));

        // A cut record keeps no player: the field starts afresh and the update runs.
        game.Record.RacersData = [];
        // With an empty array there is no player at index 0 to carry over, so the update has to
        // build the field first. The next point then gives 1, not 7.
        game.Race.UpdateBotsProgression.Execute(Unit.Default);
        Assert.Equal(5, game.Record.RacersData.Length);
        game.Race.TrackPointGain.Execute(Unit.Default);
        Assert.Equal(1, game.Record.RacersData[0].CurrentPoints);
    }

    [Fact]
    public void An_opponent_update_with_no_race_is_refused_with_a_warning()
    {
        using var t = new TestHost(fakeServices: true);
        // With no levels gained no event starts, so the update finds no racers.
        var game = new RaceGame(t, levelsGained: 0).Start();

        game.Race.UpdateBotsProgression.Execute(Unit.Default);

        Assert.Empty(game.Record.RacersData);
        Assert.Contains("<b>[MRaceEvent]:</b> No race to update the opponents of", t.Messages(LogLevel.Warning));
        Assert.Empty(t.Messages(LogLevel.Exception));
    }

    [Fact]
    public void An_older_record_without_granted_rewards_reads_as_none_granted()
    {
        using var t = new TestHost(fakeServices: true);
        // Written before Start so that the manager binds it. The record has no GrantedRewardsMask,
        // which must read as 0, and its empty field must be filled to five racers even though the
        // race is already over.
        t.Settings.SetString(MData.RACE_EVENT_DATA_KEY, "{\"EventStartedCount\":2,\"IsEventPendingFinish\":true,\"RacersData\":[]}");
        var game = new RaceGame(t).Start();

        Assert.Equal(FinishPending, game.State);
        Assert.Equal((2, 0, 5), (game.Record.EventStartedCount, game.Record.GrantedRewardsMask, game.Record.RacersData.Length));
        Assert.NotNull(Managers.Resolve<MRaceEvent>());
    }
}
