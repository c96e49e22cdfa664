/*
 * Tests the missions centre against a CentreScene, which joins a test host, a missions hub and the
 * daily or weekly tab. The callback given to CentreScene shapes the config first; FixedRoads takes
 * the points per mission and then one road target for each mission. A single RoadBuilt event
 * therefore completes the missions whose target is 1 and leaves those with 5 running. Tests then
 * claim through the hub or by tapping, show the centre, and compare plates, points bar and reward
 * entries with the hub's state. Timed effects are checked by running the host for set spans on
 * either side of the expected moment.
 */
using Engine.Services;
using Engine.Services.Ads;
using Engine.Timing;
using Halvern.AppManagers;
using Halvern.Configs;
using Halvern.Tests.Game.Features.Missions;
using Halvern.Tests.Game.State;
using Halvern.UI;
using R3;

namespace Halvern.Tests.Game.UI.Features;

/// <summary>The missions centre: its plates, points bar, track rewards and timer.</summary>
public sealed class MissionsCentreTests
{
    /// <summary>
    /// The day form starts only beyond 24 hours: exactly one day still reads 24:00:00, while 29 h 5
    /// min reads 01d 05h and drops the minutes. 72 + 7 hours gives three days and seven hours.
    /// </summary>
    [Theory]
    [InlineData(29, 5, 0, "01d 05h")]
    [InlineData(72 + 7, 0, 0, "03d 07h")]
    [InlineData(23, 5, 9, "23:05:09")]
    [InlineData(24, 0, 0, "24:00:00")]
    [InlineData(0, 0, 0, "00:00:00")]
    public void The_time_left_reads_in_days_and_hours_beyond_one_day(int hours, int minutes, int seconds, string text) =>
        Assert.Equal(text, MissionsTimerText.Format(new TimeSpan(hours, minutes, seconds)));

    [Fact]
    public void Plates_show_claimable_missions_first_then_running_then_claimed_each_in_the_set_s_order()
    {
        using var host = new TestHost();
        var scene = new CentreScene(host, c => CentreScene.FixedRoads(c, 10, 1, 1, 5, 5, 5, 1));
        // One road completes missions 0, 1 and 5, whose target is 1. The claim of mission 5 must
        // come after this, as only a completed mission has a reward to take.
        scene.Hub.RoadBuilt.Execute(Unit.Default);
        scene.Hub.ClaimMissionReward(scene.Hub.GetMissionsHandlers(MissionSetType.Daily)[5]);

        scene.Show();

        // The expected groups are 0 and 1 claimable, 2 to 4 running, and 5 claimed, which here
        // matches the set's own order. The next test uses a set where sorting has to move plates.
        Assert.Equal([0, 1, 2, 3, 4, 5], scene.Tab.MissionsPanels.Take(6).Select(p => p.MissionHandler!.ActiveIndex));
        var order = scene.Tab.GetMissionsHandlersForPlates().Select(h => h!.ActiveIndex).ToArray();
        Assert.Equal([0, 1, 2, 3, 4, 5], order);
        Assert.Equal(
            [UIEMissionPanelBig.PanelState.CompletedNotClaimed, UIEMissionPanelBig.PanelState.CompletedNotClaimed, UIEMissionPanelBig.PanelState.Active, UIEMissionPanelBig.PanelState.Active, UIEMissionPanelBig.PanelState.Active, UIEMissionPanelBig.PanelState.CompletedClaimed],
            scene.Tab.MissionsPanels.Take(6).Select(p => p.State));
    }

    [Fact]
    public void Claimable_plates_move_before_running_ones_and_claimed_ones_to_the_end()
    {
        using var host = new TestHost();
        // Targets of 5, 1, 5, 1, 5 let one road complete missions 1 and 3. With 1 claimed, the
        // plates read 3, then 0, 2, 4, then 1.
        var scene = new CentreScene(host, c => CentreScene.FixedRoads(c, 10, 5, 1, 5, 1, 5));
        scene.Hub.RoadBuilt.Execute(Unit.Default);
        scene.Hub.ClaimMissionReward(scene.Hub.GetMissionsHandlers(MissionSetType.Daily)[1]);

        scene.Show();

        Assert.Equal([3, 0, 2, 4, 1], scene.Tab.MissionsPanels.Take(5).Select(p => p.MissionHandler!.ActiveIndex));
        // With this switch off the handlers come back in plain set order, whatever their state.
        scene.Tab._moveCompletedMissionsToListEnd = false;
        Assert.Equal([0, 1, 2, 3, 4], scene.Tab.GetMissionsHandlersForPlates().Select(h => h!.ActiveIndex));
    }

    [Fact]
    public void More_missions_than_authored_plates_get_plates_like_the_last_and_fewer_hide_the_rest()
    {
        // Each host sits in its own block, so the first is disposed before the second is created;
        // the host is process-wide.
        using (var host = new TestHost())
        {
            var many = new CentreScene(host, c => CentreScene.FixedRoads(c, 10, 1, 1, 1, 1, 1, 1, 1));
            many.Show();
            // Four plates are authored, as the second half of this test shows, so seven missions
            // need three more made at run time. These must share the name and the parent of the
            // authored ones.
            Assert.Equal(7, many.Tab.MissionsPanels.Count);
            Assert.All(many.Tab.MissionsPanels, p => Assert.True(p.SceneObject.ActiveSelf));
            Assert.All(many.Tab.MissionsPanels, p => Assert.Equal("MissionPlate", p.SceneObject.Name));
            Assert.Same(many.Tab.MissionsPanels[0].Transform.Parent, many.Tab.MissionsPanels[6].Transform.Parent);
            Assert.Equal("road 6", many.Tab.MissionsPanels[6]._descriptionText!.Text);
        }

        using (var host = new TestHost())
        {
            var few = new CentreScene(host, c => CentreScene.FixedRoads(c, 10, 1, 1));
            few.Show();
            // The two plates left over are switched off but stay in the list, so its count is not
            // the number of missions.
            Assert.Equal([true, true, false, false], few.Tab.MissionsPanels.Select(p => p.SceneObject.ActiveSelf));
        }
    }

    [Fact]
    public void With_no_points_target_the_bar_stays_empty_whatever_the_points()
    {
        using var host = new TestHost();
        var scene = new CentreScene(host, c =>
        {
            CentreScene.FixedRoads(c, 50, 1, 1);
            // With no rewards there is no points target for the fill to be a share of. The bar
            // must then read 0 even with 50 points earned, while the number beside it still shows
            // them.
            c.DRP_TotalNumberOfRewards = 0;
        });
        scene.Hub.RoadBuilt.Execute(Unit.Default);
        scene.Hub.ClaimMissionReward(scene.Hub.GetMissionsHandlers(MissionSetType.Daily)[0]);

        scene.Show();
        // A full second is more than the bar's rise takes, so the 0 read below is its final value
        // and not the start of an animation.
        host.Run(1);

        Assert.Equal(0f, scene.Tab.PointsFill);
        Assert.Equal(50, scene.Tab.DisplayedPoints);
        Assert.All(scene.Tab.RewardEntries, e => Assert.False(e.SceneObject.ActiveSelf));
    }

    [Fact]
    public void With_no_centre_to_fly_to_a_claimed_plate_adds_its_points_at_once_and_the_bar_rises_over_half_a_second()
    {
        using var host = new TestHost();
        var scene = new CentreScene(host, c =>
        {
            // Each mission is worth 20 points, and two rewards up to 40 place the first at 20 and
            // the second at 40. One claim thus fills 20 / 40 = 0.5 and makes only the first reward
            // ready.
            CentreScene.FixedRoads(c, 20, 1, 5);
            (c.DRP_TotalNumberOfRewards, c.DRP_LastRewardPointsTarget) = (2, 40);
        });
        scene.Hub.RoadBuilt.Execute(Unit.Default);
        scene.Show();
        var plate = scene.Tab.MissionsPanels[0];
        Assert.Equal(UIEMissionPanelBig.PanelState.CompletedNotClaimed, plate.State);
        Assert.Equal("20", plate._rewardText!.Text);

        scene.Tap(plate._claimButton!.SceneObject.RectTransform!);

        Assert.Equal(UIEMissionPanelBig.PanelState.CompletedClaimed, plate.State);
        Assert.Equal(20, scene.Hub.DailyMissionsPoints.CurrentValue);
        // The claimed plate keeps its place while the centre is open, although the sorting at show
        // time would put it after the running mission.
        Assert.Same(plate, scene.Tab.MissionsPanels[0]);
        host.Run(0.2);
        // At 0.2 s of the 0.5 s rise, an even pace would give 0.2. The range leaves room for
        // easing but rules out a jump straight to 0.5.
        Assert.InRange(scene.Tab.PointsFill, 0.15f, 0.35f);
        // This brings the total to 0.55 s, just past the end of the rise.
        host.Run(0.35);
        Assert.Equal(0.5f, scene.Tab.PointsFill, 5);
        Assert.Equal(20, scene.Tab.DisplayedPoints);
        Assert.Equal(UIEMissionsCenter_RewardEntry.EntryState.ReadyToClaim, scene.Tab.RewardEntries[0].State);
        Assert.Equal(UIEMissionsCenter_RewardEntry.EntryState.Locked, scene.Tab.RewardEntries[1].State);
    }

    [Fact]
    public void A_ready_reward_holds_its_preview_waits_half_a_flight_after_each_animated_gift_and_once_more_then_claims()
    {
        using var host = new TestHost();
        var scene = new CentreScene(host, c =>
        {
            // One mission worth 40 points reaches the only reward's target of 40, so a single
            // claim makes that reward ready.
            CentreScene.FixedRoads(c, 40, 1);
            (c.DRP_TotalNumberOfRewards, c.DRP_LastRewardPointsTarget) = (1, 40);
            c.DRP_possibleBigGifts = [new MultiGiftSet { Gifts = [SetsScene.Gift("crystals_3", 3), SetsScene.Gift("crystals_4", 4)] }];
        });
        scene.Hub.RoadBuilt.Execute(Unit.Default);
        scene.Hub.ClaimMissionReward(scene.Hub.GetMissionsHandlers(MissionSetType.Daily)[0]);
        scene.Show();
        var entry = scene.Tab.RewardEntries[0];
        var crystals = scene.Sets.Data.Crystals.Value;
        Assert.Equal(UIEMissionsCenter_RewardEntry.EntryState.ReadyToClaim, entry.State);

        scene.Tap(entry.FxSourceRt);
        Assert.True(entry.IsClaimInProgress);
        Assert.True(entry.GiftsPreviewRt!.SceneObject.ActiveSelf);
        // 0.5 s of preview, half of a 0.75 s flight after each of the two crystal gifts, and half a flight more.
        host.Run(1.55);
        Assert.Equal(crystals, scene.Sets.Data.Crystals.Value);
        // The waits add up to 0.5 + 3 × 0.375 = 1.625 s. Nothing may be paid at 1.55 s, and
        // everything must be by 1.7 s.
        host.Run(0.15);

        // Both gifts, 3 and 4 crystals, are paid together at the end and not one by one as each
        // flies.
        Assert.Equal(crystals + 7, scene.Sets.Data.Crystals.Value);
        Assert.Equal(UIEMissionsCenter_RewardEntry.EntryState.Claimed, entry.State);
        Assert.False(entry.IsClaimInProgress);
        // The preview outlives the claim by a short hide, so it is checked only after another 0.3
        // s.
        host.Run(0.3);
        Assert.False(entry.GiftsPreviewRt.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_locked_reward_previews_its_gifts_for_two_seconds_and_hides_the_other_previews()
    {
        using var host = new TestHost();
        var scene = new CentreScene(host, c => CentreScene.FixedRoads(c, 10, 5));
        scene.Show();
        // No road is built here, so there are no points and both entries are locked. Tapping them
        // can only preview, never claim.
        var (a, b) = (scene.Tab.RewardEntries[3], scene.Tab.RewardEntries[4]);
        var previews = new List<UIEMissionsCenter_RewardEntry>();
        a.GiftsPreviewShown.Subscribe(previews.Add);

        scene.Tap(a.FxSourceRt);
        host.Run(0.5);
        Assert.Equal([a], previews);
        Assert.True(a.GiftsPreviewRt!.SceneObject.ActiveSelf);
        Assert.Same(a.Transform.Parent, a.GiftsPreviewRt.Transform.Parent);
        // The preview is moved out of its entry to stand beside it, as the last child of their
        // shared parent, so it comes after all the other entries.
        Assert.Same(a.GiftsPreviewRt, a.Transform.Parent!.Children[^1]);

        scene.Tap(b.FxSourceRt);
        host.Run(0.5);
        Assert.False(a.GiftsPreviewRt.SceneObject.ActiveSelf);
        Assert.True(b.GiftsPreviewRt!.SceneObject.ActiveSelf);
        // By now 0.5 + 1.8 = 2.3 s have passed since the second tap, which covers the two seconds
        // of preview and its hiding.
        host.Run(1.8);
        Assert.False(b.GiftsPreviewRt.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Renewing_the_set_empties_the_bar_at_once_locks_the_rewards_and_draws_new_plates()
    {
        using var host = new TestHost();
        var scene = new CentreScene(host, c => CentreScene.FixedRoads(c, 40, 1, 1));
        scene.Hub.RoadBuilt.Execute(Unit.Default);
        scene.Hub.ClaimMissionReward(scene.Hub.GetMissionsHandlers(MissionSetType.Daily)[0]);
        scene.Show();
        // The points target is left at the config's default here. 40 points filling 0.4 of the bar
        // means that this target is 100.
        Assert.Equal(0.4f, scene.Tab.PointsFill, 5);
        // This keeps the mission behind the plate and not the plate itself, since plates are
        // reused and only their missions are replaced.
        var plate = scene.Tab.MissionsPanels[0].MissionHandler;

        scene.Hub.RenewMissionsSet(MissionSetType.Daily);

        // No frame runs between the renewal and these checks, so the bar must drop at once instead
        // of sinking the way it rises.
        Assert.Equal(0f, scene.Tab.PointsFill);
        Assert.Equal(0, scene.Tab.DisplayedPoints);
        Assert.All(scene.Tab.RewardEntries, e => Assert.Equal(UIEMissionsCenter_RewardEntry.EntryState.Locked, e.State));
        Assert.NotSame(plate, scene.Tab.MissionsPanels[0].MissionHandler);
        Assert.Equal(UIEMissionPanelBig.PanelState.Active, scene.Tab.MissionsPanels[0].State);
    }

    [Fact]
    public void A_plate_state_outside_the_three_is_refused()
    {
        using var host = new TestHost();
        var scene = new CentreScene(host, c => CentreScene.FixedRoads(c, 10, 1));

        // The cast makes a value that no named state has. SetState must throw and name its own
        // argument instead of leaving the plate in its earlier look.
        Assert.Equal("state", Assert.Throws<ArgumentOutOfRangeException>(() => scene.Tab.MissionsPanels[0].SetState((UIEMissionPanelBig.PanelState)3)).ParamName);
    }

    [Fact]
    public void No_interstitial_may_show_from_the_centre_s_show_to_the_end_of_its_hide()
    {
        using var host = new TestHost();
        var scene = new CentreScene(host, c => CentreScene.FixedRoads(c, 10, 1));
        var ads = scene.Sets.Economy.Ads;
        Assert.False(ads.IsInterstitialAdsTemporaryDisabled.CurrentValue);

        scene.Show();
        Assert.True(ads.IsInterstitialAdsTemporaryDisabled.CurrentValue);
        // Waiting for zero time does not block, so the frame loop stays free to run. The step that
        // follows lets the hide reach its end, where interstitials are allowed again.
        scene.Centre.Hide(false).Wait(0);
        host.Step();

        Assert.False(ads.IsInterstitialAdsTemporaryDisabled.CurrentValue);
    }

    [Theory]
    [InlineData(MissionSetType.Daily, "Renew daily missions")]
    [InlineData(MissionSetType.Weekly, "Renew weekly missions")]
    public void A_watched_ad_from_the_renew_button_renews_the_set_the_tab_shows(MissionSetType set, string placement)
    {
        using var host = new TestHost();
        // Both cases get a weekly set of two missions, and the last argument picks the set whose
        // tab the scene shows.
        var scene = new CentreScene(host, c => (c.WeeklyMissions, c.WeeklyMissionsCount) = (SetsScene.Roads(2), 2), set);
        var mediation = (FakeAdMediation)GameServices.Current.AdMediation;
        // The unit must be ready and its outcome scripted before the tap. The ads manager learns
        // of readiness only as frames run, hence the wait on its own flag.
        mediation.SetReady(AdKind.Rewarded, AdsStage.RewardedUnit, true);
        var ads = scene.Sets.Economy.Ads;
        host.RunUntil(() => ads.RewardedAdIsReadyRx.Value, maxSeconds: 3);
        mediation.ScriptNextShow(AdKind.Rewarded, FakeShowOutcome.Watched);
        scene.Show();
        // Both sets' renewals go into one list, so renewing the wrong set, both sets, or the same
        // set twice would fail the final comparison.
        var renewals = new List<string>();
        scene.Hub.DailyMissionsRenewed.Subscribe(_ => renewals.Add("daily"));
        scene.Hub.WeeklyMissionsRenewed.Subscribe(_ => renewals.Add("weekly"));
        Assert.Equal(placement, scene.Tab._adButton!.Placement);

        scene.Tap(scene.Tab._adButton.SceneObject.RectTransform!);
        host.RunUntil(() => !ads.AdInProgress.Value, maxSeconds: 3);
        host.Step(2);

        Assert.Equal([set == MissionSetType.Daily ? "daily" : "weekly"], renewals);
    }
}
