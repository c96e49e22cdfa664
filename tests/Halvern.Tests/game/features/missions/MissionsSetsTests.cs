/*
 * Drives the daily and weekly sets of the missions hub through SetsScene, whose callback
 * configures the centre before the data is loaded. Load plays a continent and steps until the sets
 * exist; tests that plant saved data or watch a renewal do so between construction and Load.
 * Missions are completed by executing RoadBuilt, then claimed through the hub, and results are
 * read from handlers, points, timers and stored settings. Every road mission has a target of 1, so
 * one execution completes all that are in a set at that moment.
 */
using System.Globalization;
using Engine;
using Halvern.AppManagers;
using Halvern.Configs;
using Halvern.Tests.Game.State;
using R3;

namespace Halvern.Tests.Game.Features.Missions;

/// <summary>The daily and weekly sets: their draw, claims, points track, periods and renewals.</summary>
public sealed class MissionsSetsTests
{
    [Fact]
    public void The_daily_set_takes_missions_until_their_points_pass_the_minimum_each_from_another_entry()
    {
        using var host = new TestHost();
        // Thirteen missions of 10 points only equal the minimum of 130, so a fourteenth is taken
        // and the set ends at 140.
        var scene = new SetsScene(host, c => (c.DailyMissions, c.DailyMissionsMinTotalPoints) = (SetsScene.Roads(20), 130)).Load();

        var handlers = scene.Hub.GetMissionsHandlers(MissionSetType.Daily);

        // The count is that of the slots, one per configured entry here, and not of the missions
        // drawn; unused slots hold null.
        Assert.Equal(20, scene.Hub.GetMissionsCount(MissionSetType.Daily));
        Assert.Equal(14, handlers.Count(h => h != null));
        // The drawn missions fill the slots from 0 without gaps.
        Assert.All(handlers.Take(14), h => Assert.NotNull(h));
        Assert.Equal(14, handlers.Where(h => h != null).Select(h => h!.InConfigIndex).Distinct().Count());
        for (var slot = 0; slot < 14; slot++)
        {
            var handler = handlers[slot]!;
            Assert.Equal((MissionSetType.Daily, slot, 10, false), (handler.SetType, handler.ActiveIndex, handler.PointsReward, handler.IsRewardClaimed));
            // Each slot stores the index of its entry under its own key; the default of -1 keeps a
            // missing key from passing as entry 0.
            Assert.Equal(handler.InConfigIndex, host.Settings.GetInt(string.Format(CultureInfo.InvariantCulture, "DailyMissionsData_index[{0}]", slot), -1));
        }

        Assert.False(host.Settings.HasKey("DailyMissionsData_index[14]"));
    }

    [Fact]
    public void A_weekly_set_with_fixed_missions_holds_entry_i_in_slot_i()
    {
        using var host = new TestHost();
        var scene = new SetsScene(host, c => (c.WeeklyMissions, c.WeeklyMissionsCount, c.UseFixedWeeklyMissions) = (SetsScene.Roads(7), 7, true)).Load();

        var handlers = scene.Hub.GetMissionsHandlers(MissionSetType.Weekly);

        Assert.Equal(Enumerable.Range(0, 7), handlers.Select(h => h!.InConfigIndex));
        Assert.Equal("road_3", handlers[3]!.MissionBaseRef!.AssetName);
        // The weekly set has no points track, so its target is 0 and its list is empty rather than
        // null.
        Assert.Equal(0, scene.Hub.GetProgressRewardsPointsTarget(MissionSetType.Weekly));
        Assert.Empty(scene.Hub.GetProgressRewards(MissionSetType.Weekly));
    }

    /// <summary>
    /// Target i is last * i / count, rounded with halves going to the even number: for 4 rewards up
    /// to 10, the raw 2.5, 5, 7.5 and 10 become 2, 5, 8 and 10. A negative count gives an empty
    /// track whose final target is 0, whatever the last target is set to.
    /// </summary>
    [Theory]
    [InlineData(5, 100, new[] { 20, 40, 60, 80, 100 })]
    [InlineData(4, 10, new[] { 2, 5, 8, 10 })]
    [InlineData(1, 30, new[] { 30 })]
    [InlineData(-3, 30, new int[0])]
    public void The_points_track_spreads_its_targets_up_to_the_last(int count, int last, int[] targets)
    {
        using var host = new TestHost();
        var scene = new SetsScene(host, c => (c.DRP_TotalNumberOfRewards, c.DRP_LastRewardPointsTarget) = (count, last)).Load();

        Assert.Equal(targets, scene.Hub.GetProgressRewards(MissionSetType.Daily).Select(r => r.TargetPoints));
        Assert.Equal(targets.Length == 0 ? 0 : last, scene.Hub.GetProgressRewardsPointsTarget(MissionSetType.Daily));
    }

    [Fact]
    public void The_track_pays_a_small_gift_first_distinct_medium_gifts_then_a_whole_big_set()
    {
        using var host = new TestHost();
        var small = new[] { SetsScene.Gift("s0"), SetsScene.Gift("s1") };
        var medium = new[] { SetsScene.Gift("m0"), SetsScene.Gift("m1"), SetsScene.Gift("m2"), SetsScene.Gift("m3") };
        var big = new MultiGiftSet { Gifts = [SetsScene.Gift("b0"), SetsScene.Gift("b1")] };
        // The number of rewards is left as configured, which is five here: one small, three medium
        // and one big.
        var scene = new SetsScene(host, c =>
        {
            c.DRP_possibleSmallGifts = [.. small];
            c.DRP_possibleMediumGifts = [.. medium];
            c.DRP_possibleBigGifts = [big];
        }).Load();

        var rewards = scene.Hub.GetProgressRewards(MissionSetType.Daily);

        Assert.Contains(Assert.Single(rewards[0].Gifts), small);
        var middle = rewards.Skip(1).Take(3).Select(r => Assert.Single(r.Gifts)).ToList();
        Assert.All(middle, g => Assert.Contains(g, medium));
        // Four medium gifts for three places, so a repeat would be possible if the draw did not
        // exclude gifts already taken.
        Assert.Equal(3, middle.Distinct().Count());
        Assert.Equal(big.Gifts, rewards[4].Gifts);
        // The save names gifts by asset name, in the order of the set.
        Assert.Equal(["b0", "b1"], scene.Data.DailyMissionsData!.ProgressRewards[4].GiftIds);
    }

    [Fact]
    public void A_stored_reward_naming_a_gift_no_longer_there_is_drawn_again_the_others_stay()
    {
        using var host = new TestHost();
        // Load is held back so that the saved rewards below are in place before the hub reads
        // them.
        var scene = new SetsScene(host, c =>
        {
            // With two rewards there is no middle one: the first is small and the last is big.
            c.DRP_TotalNumberOfRewards = 2;
            c.DRP_possibleSmallGifts = [SetsScene.Gift("small")];
            c.DRP_possibleBigGifts = [new MultiGiftSet { Gifts = [SetsScene.Gift("big")] }];
        });
        scene.Data.DailyMissionsData!.ProgressRewards =
        [
            new MissionsProgressRewardSaveData { GiftIds = ["renamed_small"], IsClaimed = true },
            new MissionsProgressRewardSaveData { GiftIds = ["big"], IsClaimed = true },
        ];

        scene.Load();

        var saved = scene.Data.DailyMissionsData.ProgressRewards;
        Assert.Equal(["small"], saved[0].GiftIds);
        // Only the gift is replaced. The claimed flag survives, so a player cannot collect the
        // same reward twice because a gift was renamed.
        Assert.True(saved[0].IsClaimed);
        Assert.Equal("small", scene.Hub.GetProgressRewards(MissionSetType.Daily)[0].Gifts[0].AssetName);
        Assert.Equal(["big"], saved[1].GiftIds);
        // The repaired list is also written back to the settings, so the next start does not meet
        // the old name.
        Assert.DoesNotContain("renamed_small", host.Settings.GetString("DailyMissionsData"), StringComparison.Ordinal);
    }

    [Fact]
    public void A_completed_mission_adds_its_points_once_and_a_replaced_one_adds_nothing()
    {
        using var host = new TestHost();
        // The three missions total 45, below the minimum of 100, so all of them are in the set.
        // The track is empty so that the pending flag for any set depends on missions alone.
        var scene = new SetsScene(host, c => (c.DailyMissions, c.DailyMissionsMinTotalPoints, c.DRP_TotalNumberOfRewards) = (SetsScene.Roads(3, points: 15), 100, 0)).Load();
        var hub = scene.Hub;
        var first = hub.GetMissionsHandlers(MissionSetType.Daily)[0]!;
        // Not completed yet, so the claim is ignored.
        hub.ClaimMissionReward(first);
        Assert.Equal(0, hub.DailyMissionsPoints.CurrentValue);

        hub.RoadBuilt.Execute(Unit.Default);
        Assert.True(hub.HasPendingMissionRewardForDaily.CurrentValue);
        Assert.True(hub.HasPendingRewardForAnySet.Value);
        hub.ClaimMissionReward(first);
        // The second claim meets the claimed flag and adds nothing.
        hub.ClaimMissionReward(first);

        Assert.Equal(15, hub.DailyMissionsPoints.CurrentValue);
        Assert.Equal(15, scene.Data.DailyMissionsData!.Points);
        Assert.True(scene.Data.DailyMissionsData.MissionRewardClaimed![0]);
        // The same road completed the other two missions, and they are still unclaimed.
        Assert.True(hub.HasPendingMissionRewardForDaily.CurrentValue);
        hub.ClaimMissionReward(hub.GetMissionsHandlers(MissionSetType.Daily)[1]);
        hub.ClaimMissionReward(hub.GetMissionsHandlers(MissionSetType.Daily)[2]);
        Assert.Equal(45, hub.DailyMissionsPoints.CurrentValue);
        Assert.False(hub.HasPendingMissionRewardForDaily.CurrentValue);
        Assert.False(hub.HasPendingRewardForAnySet.Value);

        hub.RenewMissionsSet(MissionSetType.Daily);
        // The new mission has seen no road since the renewal, so this claim is refused as
        // incomplete.
        hub.ClaimMissionReward(hub.GetMissionsHandlers(MissionSetType.Daily)[1]);
        // Clearing the flag removes the other ground for refusal, so what stops this claim is that
        // the handler no longer belongs to the set.
        first.IsRewardClaimed = false;
        hub.ClaimMissionReward(first);
        Assert.Equal(0, hub.DailyMissionsPoints.CurrentValue);
    }

    [Fact]
    public void A_progress_reward_pays_its_gifts_once_its_points_are_reached()
    {
        using var host = new TestHost();
        var gift = SetsScene.Gift("crystals_7", 7);
        // Two rewards up to 40 have targets 20 and 40, so a single mission of 20 points reaches
        // the first and not the second.
        var scene = new SetsScene(host, c =>
        {
            (c.DailyMissions, c.DailyMissionsMinTotalPoints) = (SetsScene.Roads(3, points: 20), 100);
            (c.DRP_TotalNumberOfRewards, c.DRP_LastRewardPointsTarget) = (2, 40);
            c.DRP_possibleSmallGifts = [gift];
        }).Load();
        var hub = scene.Hub;
        var crystals = scene.Data.Crystals.Value;

        // No points yet, so this claim must pay nothing and must not mark the reward.
        hub.ClaimProgressReward(MissionSetType.Daily, 0);
        hub.RoadBuilt.Execute(Unit.Default);
        // Completing missions is not enough; points count only once the missions are claimed.
        Assert.False(hub.HasPendingProgressRewardForDaily.CurrentValue);
        hub.ClaimMissionReward(hub.GetMissionsHandlers(MissionSetType.Daily)[0]);
        Assert.True(hub.HasPendingProgressRewardForDaily.CurrentValue);
        hub.ClaimProgressReward(MissionSetType.Daily, 0);
        hub.ClaimProgressReward(MissionSetType.Daily, 0);
        // An index past the end of the track is ignored and does not throw.
        hub.ClaimProgressReward(MissionSetType.Daily, 7);

        Assert.Equal(crystals + 7, scene.Data.Crystals.Value);
        Assert.True(hub.GetProgressRewards(MissionSetType.Daily)[0].IsClaimed.Value);
        Assert.Contains("\"IsClaimed\":true", host.Settings.GetString("DailyMissionsData"), StringComparison.Ordinal);
        Assert.False(hub.HasPendingProgressRewardForDaily.CurrentValue);
    }

    [Fact]
    public void A_clock_set_back_before_the_start_starts_the_period_again_and_keeps_the_missions()
    {
        using var host = new TestHost();
        var scene = new SetsScene(host, c => (c.DailyMissions, c.DailyMissionsMinTotalPoints) = (SetsScene.Roads(4), 100)).Load();
        var handlers = scene.Hub.GetMissionsHandlers(MissionSetType.Daily).ToList();
        scene.Data.DailyMissionsData!.Points = 30;
        // A start two hours ahead of the clock is what a player leaves behind by setting the clock
        // back.
        scene.Data.DailyMissionsSetStartTime.Value = GameClock.Now.AddHours(2);

        host.Run(1.05);

        // The full length, not 26 hours: the future start is replaced by the current time, while
        // missions and points stay.
        Assert.Equal(TimeSpan.FromHours(24), scene.Hub.DailyMissionsTimer.CurrentValue);
        Assert.Equal(GameClock.Now, scene.Data.DailyMissionsSetStartTime.Value, TimeSpan.FromSeconds(1));
        Assert.Equal(handlers, scene.Hub.GetMissionsHandlers(MissionSetType.Daily));
        Assert.Equal(30, scene.Data.DailyMissionsData.Points);
    }

    [Fact]
    public void After_three_days_away_the_set_renews_once_and_its_new_period_starts_now()
    {
        // A folder of its own, because the restarted host has to read what the first run saved.
        var dir = Path.Combine(Path.GetTempPath(), "sets-" + Guid.NewGuid().ToString("N"));
        using var host = new TestHost(dataDirectory: dir);
        try
        {
            // Two missions only equal the minimum of 20, so the set holds three. Both runs need
            // the same configuration for the stored indexes to fit.
            static void Configure(MissionsCenterConfig c) => (c.DailyMissions, c.DailyMissionsMinTotalPoints) = (SetsScene.Roads(6), 20);
            var scene = new SetsScene(host, Configure).Load();
            scene.Hub.RoadBuilt.Execute(Unit.Default);
            scene.Hub.ClaimMissionReward(scene.Hub.GetMissionsHandlers(MissionSetType.Daily)[0]);
            scene.Data.SaveDataOnExit();
            scene.Data.SaveData();

            host.Wait(TimeSpan.FromDays(3).TotalSeconds);
            host.Restart();
            // Not loaded yet, so the subscription below is in place before the renewal can happen.
            var again = new SetsScene(host, Configure);
            var renewals = 0;
            again.Hub.DailyMissionsRenewed.Subscribe(_ => renewals++);
            // The old points are back from the save, which shows that the later 0 comes from the
            // renewal and not from lost data.
            Assert.Equal(10, again.Data.DailyMissionsData!.Points);
            again.Load();
            host.Run(3);

            // Three daily periods have passed, but they are not caught up one by one.
            Assert.Equal(1, renewals);
            Assert.Equal(0, again.Hub.DailyMissionsPoints.CurrentValue);
            Assert.All(again.Data.DailyMissionsData.MissionRewardClaimed!, Assert.False);
            var started = again.Data.DailyMissionsSetStartTime.Value;
            // The new period starts at the return, not at a multiple of 24 hours after the old
            // start; four seconds allow for the run above.
            Assert.True(GameClock.Now - started < TimeSpan.FromSeconds(4), $"{started} is not now, {GameClock.Now}");
            Assert.InRange(again.Hub.DailyMissionsTimer.CurrentValue, TimeSpan.FromHours(24) - TimeSpan.FromSeconds(4), TimeSpan.FromHours(24));
        }
        finally
        {
            // The host is disposed before its folder is deleted, and once more when the using
            // scope ends.
            host.Dispose();
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void Renewing_draws_new_missions_empties_the_points_and_is_what_the_debug_panel_does()
    {
        using var host = new TestHost();
        var scene = new SetsScene(host, c => (c.DailyMissions, c.DailyMissionsMinTotalPoints, c.WeeklyMissions) = (SetsScene.Roads(4), 100, SetsScene.Roads(7))).Load();
        var hub = scene.Hub;
        hub.RoadBuilt.Execute(Unit.Default);
        hub.ClaimMissionReward(hub.GetMissionsHandlers(MissionSetType.Daily)[0]);
        var before = hub.GetMissionsHandlers(MissionSetType.Weekly)[0];
        var renewed = new List<string>();
        hub.DailyMissionsRenewed.Subscribe(_ => renewed.Add("daily"));
        hub.WeeklyMissionsRenewed.Subscribe(_ => renewed.Add("weekly"));

        // The debug options are given no hub, so the events below show that they act on the one of
        // this scene.
        new DebugOptions().RenewDailyMissions().Wait();
        new DebugOptions().RenewWeeklyMissions().Wait();

        Assert.Equal(["daily", "weekly"], renewed);
        Assert.Equal(0, hub.DailyMissionsPoints.CurrentValue);
        // The earlier road does not count for the new missions.
        Assert.All(hub.GetMissionsHandlers(MissionSetType.Daily), h => Assert.False(h!.IsCompleted.Value));
        Assert.NotSame(before, hub.GetMissionsHandlers(MissionSetType.Weekly)[0]);
        // No frame has run since the renewal, so the timer is reset by the renewal itself.
        Assert.Equal(TimeSpan.FromDays(7), hub.WeeklyMissionsTimer.CurrentValue);
    }

    [Fact]
    public void Before_a_continent_is_played_nothing_is_drawn_and_renewing_does_nothing()
    {
        using var host = new TestHost();
        // The unlock level is 0 in this scene, so the missing continent is the only thing that
        // holds the sets back.
        var scene = new SetsScene(host, c => c.DailyMissions = SetsScene.Roads(4));
        host.Run(1);

        scene.Hub.RenewMissionsSet(MissionSetType.Daily);

        Assert.All(scene.Hub.GetMissionsHandlers(MissionSetType.Daily), Assert.Null);
        Assert.False(scene.Hub.IsMissionsCenterInitialized.Value);
        Assert.False(host.Settings.HasKey("DailyMissionsData_index[0]"));
    }

    [Fact]
    public void The_set_operations_refuse_the_mini_set()
    {
        using var host = new TestHost();
        var hub = new SetsScene(host, _ => { }).Load().Hub;

        Assert.Equal("setType", Assert.Throws<ArgumentOutOfRangeException>(() => hub.GetMissionsCount(MissionSetType.Mini)).ParamName);
        Assert.Equal("setType", Assert.Throws<ArgumentOutOfRangeException>(() => hub.RenewMissionsSet(MissionSetType.Mini)).ParamName);
        Assert.Equal("setType", Assert.Throws<ArgumentOutOfRangeException>(() => hub.ClaimProgressReward(MissionSetType.Mini, 0)).ParamName);
        // A value outside the enum is refused in the same way as the mini set.
        Assert.Equal("setType", Assert.Throws<ArgumentOutOfRangeException>(() => hub.GetMissionsTimer((MissionSetType)7)).ParamName);
    }

    [Fact]
    public void Below_the_unlock_level_the_sets_wait_for_it()
    {
        using var host = new TestHost();
        // The tune callback runs after the scene has set the unlock level to 0, so the 3 stands.
        var scene = new SetsScene(host, c => c.DailyMissions = SetsScene.Roads(2), tune: c => c.Core.MissionsCenterUnlockLevel = 3);
        // With a continent played, the level is the only condition left.
        scene.Economy.PlayedContinent();
        host.Run(0.5);
        Assert.False(scene.Hub.IsMissionsCenterInitialized.Value);

        scene.Data.TotalLevelsGained.Value = 3;
        host.Run(0.5);

        Assert.True(scene.Hub.IsMissionsCenterInitialized.Value);
        Assert.NotNull(scene.Hub.GetMissionsHandlers(MissionSetType.Daily)[0]);
    }
}
