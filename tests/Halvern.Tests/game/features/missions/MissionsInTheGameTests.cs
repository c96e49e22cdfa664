/*
 * Plays the missions in the fully started game, with its panels, taps and frames. The usual path
 * is MissionsPlay.Launch, which stores the level and the switch and waits for the sets, then a
 * panel is opened and the outcome is read from the hub, the data and the panel entries. Reward
 * flights are caught by a fake layer put into MGiftFxSpawn, so their source, target and time can
 * be checked without drawing them.
 */
using Engine.Scenes;
using Halvern.AppManagers;
using Halvern.Configs;
using Halvern.Tests.Game.State;
using Halvern.UI;
using Orlick.Core.ManagersCore;
using Orlick.Core.UI;

namespace Halvern.Tests.Game.Features.Missions;

/// <summary>The missions in the started game.</summary>
public sealed class MissionsInTheGameTests
{
    [Fact]
    public void With_the_remote_switch_off_no_mini_mission_is_drawn_whatever_the_level()
    {
        using var t = new TestHost(fakeServices: true);
        MissionsPlay.Launch(t, miniMissions: false, levels: 30);
        t.Run(1);

        Assert.Null(Managers.Resolve<MMissions>()!.MiniMissionSlots);
        // No stored index means that no draw took place, not merely that nothing is shown.
        Assert.False(t.Settings.HasKey("MiniMissionIndex[0]"));
    }

    [Fact]
    public void Steady_frames_with_the_missions_loaded_and_the_centre_open_allocate_nothing()
    {
        using var t = new TestHost(fakeServices: true);
        MissionsPlay.Launch(t, miniMissions: true);
        UIM.ShowPanel<UIPMissionsCenter>(false).Wait(0);
        // Three seconds let the opening work finish, because its allocations would otherwise be
        // counted below.
        t.Run(3);
        Assert.True(UIM.ResolveUIEntity<UIPMissionsCenter>()!.IsOpen.Value);
        Assert.True(UIM.ResolveUIEntity<UIPMiniMissions>()!.IsOpen.Value);

        // The counter covers this thread alone and only grows, so the difference is what the 300
        // steps allocated here.
        var before = GC.GetAllocatedBytesForCurrentThread();
        t.Step(300);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }

    [Fact]
    public void A_claimed_plate_flies_its_points_to_the_centre_and_the_points_arrive_when_they_have_landed()
    {
        using var t = new TestHost(fakeServices: true);
        // The stored index puts entry 0 into the first daily slot before the game loads its set,
        // so the draw does not decide it.
        MissionsPlay.Launch(t, miniMissions: false, prepare: h => h.Settings.SetInt("DailyMissionsData_index[0]", 0));
        var layer = new FakeFlyingItems();
        var fx = Managers.Resolve<MGiftFxSpawn>()!;
        fx.FlyingItems = layer;
        var hub = Managers.Resolve<MMissions>()!;
        var centre = UIM.ResolveUIEntity<UIPMissionsCenter>()!;
        UIM.ShowPanel<UIPMissionsCenter>(false).Wait(0);
        t.Step();
        var plate = centre.MissionsTab!.MissionsPanels.Single(p => p.SceneObject.ActiveSelf && p.MissionHandler!.MissionBaseRef is LoginMission);
        var points = plate.MissionHandler!.PointsReward;

        new MapDriver(t).TapUi(plate._claimButton!.SceneObject.RectTransform!);

        Assert.Equal(UIEMissionPanelBig.PanelState.CompletedClaimed, plate.State);
        var flight = Assert.Single(layer.Flights);
        // One item for every five points, at least one, plus one more: 10 points give 3 items and
        // 3 points give 2.
        Assert.Equal((plate._rewardIconImage!.RectTransform, centre.DailyMissionsPointsRt, Math.Max(1, points / 5) + 1), ((RectTransform)flight.From, flight.To, flight.Amount));
        // The two runs stand on either side of the landing: 0.1 s before it nothing is paid, 0.1 s
        // after it everything is.
        t.Run(fx.AnimationDuration - 0.1f);
        Assert.Equal(0, hub.DailyMissionsPoints.CurrentValue);
        t.Run(0.2f);
        Assert.Equal(points, hub.DailyMissionsPoints.CurrentValue);
    }

    [Fact]
    public void A_ready_reward_flies_its_animated_gifts_half_a_flight_apart_after_holding_its_preview_then_pays_them()
    {
        using var t = new TestHost(fakeServices: true);
        t.StartGame();
        t.RunUntil(() => Managers.Resolve<MMissions>() != null && Managers.Resolve<MData>() != null, maxSeconds: 10);
        var library = ConfigLibrary.Load();
        var (first, second) = (library.Find<GiftBase>("crystals_5")!, library.Find<GiftBase>("crystals_10")!);
        // The pool must be replaced before the level below opens the centre, since the rewards are
        // drawn when the sets load.
        Managers.Resolve<MConfig>()!.MissionsCenter.DRP_possibleBigGifts.Clear();
        Managers.Resolve<MConfig>()!.MissionsCenter.DRP_possibleBigGifts.Add(new MultiGiftSet { Gifts = [first, second] });
        var data = Managers.Resolve<MData>()!;
        data.TotalLevelsGained.Value = MissionsPlay.CENTRE_LEVELS;
        // Enough points for the last reward of the track, the one that pays a big set.
        data.DailyMissionsData!.Points = 100;
        var hub = Managers.Resolve<MMissions>()!;
        t.RunUntil(() => hub.IsMissionsCenterInitialized.Value, maxSeconds: 20);
        var layer = new FakeFlyingItems();
        var fx = Managers.Resolve<MGiftFxSpawn>()!;
        fx.FlyingItems = layer;
        var centre = UIM.ResolveUIEntity<UIPMissionsCenter>()!;
        UIM.ShowPanel<UIPMissionsCenter>(false).Wait(0);
        t.Run(1);
        var entry = centre.MissionsTab!.RewardEntries[4];
        Assert.Equal(UIEMissionsCenter_RewardEntry.EntryState.ReadyToClaim, entry.State);
        var crystals = data.Crystals.Value;

        new MapDriver(t).TapUi(entry.FxSourceRt);
        var tapped = Engine.Timing.GameTime.Time;
        var times = new List<float>();
        for (var frame = 0; frame < 180; frame++)
        {
            t.Step();
            // At most one time is noted per frame, so two flights started in the same frame would
            // leave the list short and fail the count.
            if (layer.Flights.Count > times.Count)
            {
                times.Add(Engine.Timing.GameTime.Time);
            }
        }

        Assert.Equal(2, times.Count);
        // The preview is held for about half a second before the first gift leaves.
        Assert.InRange(times[0] - tapped, 0.45f, 0.55f);
        Assert.Equal(fx.AnimationDuration / 2f, times[1] - times[0], 1);
        Assert.Same(entry.GetGiftFxSourceRt(1), layer.Flights[1].From);
        // Both gifts of the set are paid, 5 and 10 crystals.
        Assert.Equal(crystals + 15, data.Crystals.Value);
        Assert.Equal(UIEMissionsCenter_RewardEntry.EntryState.Claimed, entry.State);
    }
}
