/*
 * Checks when three bottom bar buttons unlock and when their notification marks show. Each test
 * lowers an unlock level in the configuration, starts one level below it, builds the bar with
 * Shown and then raises TotalLevelsGained. The bar follows the game data, so the tests change data
 * or claim rewards and run the host for a while before they read the button again. SetsScene has
 * to exist before Shown is called, because the bar is built on top of its economy and missions.
 */
using Engine.Scenes;
using Halvern.AppManagers;
using Halvern.Configs;
using Halvern.Scenes;
using Halvern.Tests.Framework.UI;
using Halvern.Tests.Game.Features.Missions;
using Halvern.UI;
using Orlick.Core.ManagersCore;
using R3;

namespace Halvern.Tests.Game.UI.Features;

/// <summary>The bottom bar's daily-rewards, inventory and missions-centre buttons and their marks, on a scene of their own.</summary>
public sealed class BottomBarTests
{
    [Fact]
    public void The_button_unlocks_at_its_level_and_is_marked_while_a_daily_mission_or_reward_waits()
    {
        using var host = new TestHost();
        // Two daily missions worth 20 points each: build 1 road and build 5 roads.
        var sets = new SetsScene(host, c => CentreScene.FixedRoads(c, 20, 1, 5), tune: c => c.Core.MissionsCenterUnlockLevel = 2, withItems: true);
        sets.Data.TotalLevelsGained.Value = 1;
        sets.Economy.PlayedContinent();
        var bar = Shown(host);
        var button = bar._missionsCenterButton!;

        Assert.False(button.MainButton!.Interactable);
        Assert.Equal(0f, button._availablePartSmoothSwitch!.SceneObject.GetComponent<Engine.UI.CanvasGroup>()!.Alpha);
        Assert.False(button._notificationSmoothSwitch!.SceneObject.ActiveSelf);

        sets.Data.TotalLevelsGained.Value = 2;
        host.RunUntil(() => sets.Hub.IsMissionsCenterInitialized.Value, maxSeconds: 1);
        // One road completes the first mission and leaves the second at 1 of 5, so just one
        // mission reward is waiting.
        sets.Hub.RoadBuilt.Execute(Unit.Default);
        host.Run(0.5);
        Assert.True(button.MainButton.Interactable);
        Assert.True(button._notificationSmoothSwitch.SceneObject.ActiveSelf);

        // Claiming the mission brings its 20 points, which reach the first progress reward. The
        // mark now has a new reason to stay until that reward is claimed too.
        sets.Hub.ClaimMissionReward(sets.Hub.GetMissionsHandlers(MissionSetType.Daily)[0]);
        Assert.True(sets.Hub.HasPendingProgressRewardForDaily.CurrentValue);
        sets.Hub.ClaimProgressReward(MissionSetType.Daily, 0);
        host.Run(0.5);
        Assert.False(button._notificationSmoothSwitch.SceneObject.ActiveSelf);
        Assert.Same(button.TutorClickPosRt, bar.MissionsCenterButtonRt);
    }

    [Fact]
    public void The_inventory_button_unlocks_at_its_level_and_is_marked_while_a_spin_is_available_or_an_item_can_be_upgraded()
    {
        using var host = new TestHost();
        var sets = new SetsScene(host, c => CentreScene.FixedRoads(c, 20, 1, 5), tune: c => c.Core.InventoryUnlockLevel = 2, withItems: true);
        var data = sets.Data;
        data.TotalLevelsGained.Value = 1;
        sets.Economy.PlayedContinent();
        data.SlotTickets.Value = 1;
        // With no free spin left, the ticket is the only thing that can raise the mark.
        data.SlotsFreeSpinsClaimsLeft.Value = 0;
        data.SlotsFreeSpinsResetDate.Value = GameClock.UtcNow;
        var bar = Shown(host);
        var button = bar._inventoryButton!;
        var mark = button._notificationSmoothSwitch!.SceneObject;

        // A ticket is held, but the button is still locked.
        Assert.False(button.MainButton!.Interactable);
        Assert.False(mark.ActiveSelf);

        // Only the level changes here, so the mark that appears comes from the ticket already
        // held.
        data.TotalLevelsGained.Value = 2;
        host.Run(0.5);
        Assert.True(button.MainButton.Interactable);
        Assert.True(mark.ActiveSelf);

        // No ticket and no free charge left: nothing to do there.
        data.SlotTickets.Value = 0;
        host.Run(1.5);
        Assert.False(mark.ActiveSelf);

        // Three cards of a new item: level 1 and the two cards of level 2.
        sets.Economy.Items!.ReceiveItemCards([GachaItemType.Item3, GachaItemType.Item3, GachaItemType.Item3]);
        host.Run(0.5);
        Assert.True(mark.ActiveSelf);
        Assert.Same(button.TutorClickPosRt, bar.InventoryButtonRt);
    }

    [Fact]
    public void The_daily_rewards_button_unlocks_at_its_level_and_is_marked_while_todays_reward_waits()
    {
        using var host = new TestHost();
        var sets = new SetsScene(host, c => CentreScene.FixedRoads(c, 20, 1), tune: c => c.Core.DailyThingsUnlockLevel = 3, withItems: true);
        sets.Data.TotalLevelsGained.Value = 2;
        sets.Economy.PlayedContinent();
        var bar = Shown(host);
        var button = bar._dailyThingsButton!;

        Assert.False(button.MainButton!.Interactable);
        // Unlike the inventory mark, this one shows while its button is still locked.
        Assert.True(button._notificationSmoothSwitch!.SceneObject.ActiveSelf);

        sets.Data.TotalLevelsGained.Value = 3;
        // The reward is claimed in the same frame as the unlock, so the button must become usable
        // and lose its mark together.
        Managers.Resolve<MDailyReward>()!.ClaimCurrentReward();
        host.Run(0.5);
        Assert.True(button.MainButton.Interactable);
        Assert.False(button._notificationSmoothSwitch.SceneObject.ActiveSelf);
        Assert.Same(button.TutorClickPosRt, bar.DailyThingsButtonRt);
    }

    /// <summary>The bar alone on the screen, shown, with the daily rewards it watches.</summary>
    private static UIPBottomPanels Shown(TestHost host)
    {
        // The daily rewards manager is created before the screens because the bar watches it. It
        // can be resolved only after its lifecycle has run, hence the wait.
        new SceneObject("MDailyReward").AddComponent<MDailyReward>();
        host.RunUntil(() => Managers.Resolve<MDailyReward>() != null, maxSeconds: 1);
        var ui = UiScene.Clear(host, UiScene.Row<UIPShop>(compose: ShopScreens.Shop), UiScene.Row<UIPBottomPanels>(compose: PanelScreens.BottomPanels));
        host.Run(0.5);
        var bar = ui.Screen<UIPBottomPanels>();
        // Wait(0) does not block for the show to finish; the half second run below supplies the
        // frames it needs.
        bar.Show(false).Wait(0);
        host.Run(0.5);
        return bar;
    }
}
