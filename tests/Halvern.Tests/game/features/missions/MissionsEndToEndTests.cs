/*
 * Launches the game with fake services and plays missions by tapping buttons and dragging on the
 * map, then compares screens, player data and settings. Settings are prepared before launch so
 * that the mission under test is known and not drawn at random. Time is stepped by hand after an
 * input, since screens open and rewards arrive over several frames. One test follows daily points
 * to their first reward, the other a mini mission from road to claim.
 */
using System.Numerics;
using Engine.Services;
using Engine.Services.Remote;
using Halvern.AppManagers;
using Halvern.Configs;
using Halvern.Systems;
using Halvern.UI;
using Orlick.Core.ManagersCore;
using Orlick.Core.UI;
using Orlick.Core.UI.Manager;

namespace Halvern.Tests.Game.Features.Missions;

/// <summary>The missions played as a player plays them, through the screens.</summary>
public sealed class MissionsEndToEndTests
{
    [Fact]
    public void The_bottom_bar_opens_the_centre_where_the_login_plate_pays_points_that_ready_the_first_reward_which_pays_its_gift()
    {
        using var t = new TestHost(fakeServices: true);

        // The first daily slot holds the login mission, which this run completes at once.
        var map = MissionsPlay.Launch(t, miniMissions: false, prepare: h => h.Settings.SetInt("DailyMissionsData_index[0]", 0));
        var data = map.Data;
        var bar = UIM.ResolveUIEntity<UIPBottomPanels>()!;
        Assert.True(bar.IsOpen.Value);

        map.TapUi(bar.MissionsCenterButtonRt!);
        t.Step();
        var centre = UIM.ResolveUIEntity<UIPMissionsCenter>()!;
        Assert.True(centre.IsOpen.Value);
        var tab = centre.MissionsTab!;
        // Inactive panels are skipped first, as the test reads a handler from the ones that are
        // shown.
        var login = tab.MissionsPanels.Single(p => p.SceneObject.ActiveSelf && p.MissionHandler!.MissionBaseRef is LoginMission);
        Assert.Equal(UIEMissionPanelBig.PanelState.CompletedNotClaimed, login.State);
        var points = login.MissionHandler!.PointsReward;

        map.TapUi(login._claimButton!.SceneObject.RectTransform!);
        Assert.Equal(UIEMissionPanelBig.PanelState.CompletedClaimed, login.State);

        // The points reach the set when their icons have flown to the centre's points, then the bar rises.
        Assert.Equal(0, data.DailyMissionsData!.Points);
        // Long enough for the icons to land and the bar to rise; straight after the tap the points
        // are still 0.
        t.Run(1.5);

        Assert.Equal(points, data.DailyMissionsData.Points);
        // The points must be in the stored data as well, not just in memory.
        Assert.Contains($"\"Points\":{points}", t.Settings.GetString(MData.DAILY_MISSIONS_DATA_KEY), StringComparison.Ordinal);
        Assert.Equal(points, tab.DisplayedPoints);
        var entry = tab.RewardEntries[0];
        Assert.Equal(UIEMissionsCenter_RewardEntry.EntryState.ReadyToClaim, entry.State);
        var reward = Managers.Resolve<MMissions>()!.GetProgressRewards(MissionSetType.Daily)[0];
        // The checks below judge one gift by its kind, so the reward must hold exactly one.
        var gift = Assert.Single(reward.Gifts);
        // Taken after the points have arrived and before the tap, so the difference comes from the
        // reward. Level is kept beside its progress because a gift that raises the level may leave
        // the progress lower than before.
        var before = (data.Crystals.Value, data.CCData.Money, data.CCData.CurrentLevelProgress, data.CCData.Level);

        map.TapUi(entry.FxSourceRt);
        t.Run(2);

        Assert.Equal(UIEMissionsCenter_RewardEntry.EntryState.Claimed, entry.State);
        Assert.True(data.DailyMissionsData.ProgressRewards[0].IsClaimed);
        var after = (data.Crystals.Value, data.CCData.Money, data.CCData.CurrentLevelProgress, data.CCData.Level);
        switch (gift)
        {
            case CrystalsGift crystals:
                Assert.Equal(before.Item1 + crystals.Amount, after.Item1);
                break;
            case MoneyGift:
                // Money is checked for a rise and not for an exact sum, unlike crystals, whose
                // amount is known.
                Assert.True(after.Money > before.Money, $"money {before.Money} → {after.Money}");
                break;
            default:
                Assert.True(after.CurrentLevelProgress > before.CurrentLevelProgress || after.Level > before.Level, $"{gift.AssetName} changed nothing");
                break;
        }
    }

    [Fact]
    public void A_road_dragged_on_the_map_completes_the_prepared_mini_mission_whose_claim_pays_and_draws_the_next()
    {
        using var t = new TestHost(fakeServices: true);
        // Swaps in a remote config that reads a file in the data folder without delay, and keeps
        // the other services. This and the file have to be in place before the launch.
        GameServices.Install(MixedServices.Of(t.Services, remoteConfig: new DesktopRemoteConfig(t.DataDirectory, delaySeconds: 0, clock: t.Device.Clock)));
        File.WriteAllText(Path.Combine(t.DataDirectory, DesktopRemoteConfig.FileName), """{ "IsMiniMissionsEnabled": true }""");
        var map = MissionsPlay.Launch(t, miniMissions: false, levels: 2, prepare: h =>
        {
            // Entry 0 with its first reward. The progress key, though 0, makes the slot count as
            // stored, so the entry is loaded and not drawn.
            h.Settings.SetInt("MiniMissionIndex[0]", 0);
            h.Settings.SetInt("MiniMissionRewardIndex[0]", 0);
            h.Settings.SetInt("MiniMissionData[0]", 0);
        });
        var hub = Managers.Resolve<MMissions>()!;
        // The slots are not there right after the launch, so the test waits for the first handler,
        // for at most 5 seconds.
        t.RunUntil(() => hub.MiniMissionSlots?.Handler(0) != null, maxSeconds: 5);
        var slots = hub.MiniMissionSlots!;
        var panel = UIM.ResolveUIEntity<UIPMiniMissions>()!;
        Assert.True(panel.IsOpen.Value);
        var first = slots.Handler(0)!;
        Assert.Equal("mini_road", Managers.Resolve<MConfig>()!.MiniMissions.Missions[slots.EntryIndex(0)].Mission!.AssetName);
        Assert.False(first.IsCompleted.Value);

        // Picks two cities by the road builder's own cast size, so that the drag between them can
        // build a road.
        var (a, b) = MapDriver.OpenNeighbours(map.Continent.StartArea!.Cities, t.Host.Scenes.FindFirst<ESRoadBuilding>()!.CircleCastSize);
        map.Drag(a.Transform.Position, b.Transform.Position, moves: 8);
        t.Run(0.5);
        Assert.True(first.IsCompleted.Value);
        var mission = panel.MiniMissionsPanels[0];
        Assert.True(mission.IsCompletedLook);
        // The cast also checks that the prepared reward is a money gift.
        var gift = (MoneyGift)slots.Reward(0)!;
        // Read just before the claim, so that money from building the road is not mixed in.
        var money = map.Data.CCData.Money;

        map.TapUi(mission._claimButton!.SceneObject.RectTransform!);
        t.Step();

        // The gift's raw amount is converted by the same method as in the game, and the sum is
        // compared to three decimals.
        Assert.Equal(money + Managers.Resolve<MMeta>()!.CalculateMoneyForCrystals(gift.RawAmount), map.Data.CCData.Money, 3);
        Assert.NotSame(first, slots.Handler(0));
        Assert.False(slots.Handler(0)!.IsCompleted.Value);
        Assert.False(mission.IsCompletedLook);
        // The newly drawn entry is stored at once. It is compared with the slot and not with a
        // fixed number, as the draw is random.
        Assert.Equal(slots.EntryIndex(0), t.Settings.GetInt("MiniMissionIndex[0]"));
    }
}
