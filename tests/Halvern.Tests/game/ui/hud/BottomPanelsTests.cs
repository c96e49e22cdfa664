/*
 * Checks the bottom bar of a started game: which buttons are unlocked, when the merge mark is lit,
 * which sound a press makes and which screen it opens. HudGame supplies the running game with its
 * bar, data, configuration and map driver, and each test changes the data or taps a button, then
 * runs the host so the bar can follow. Tests that tap the bar first raise the level count to
 * UnlockedAll, and they close an opened panel before using the bar again.
 */
using Halvern.Configs;
using Halvern.UI;
using Orlick.Core.Extensions;
using Orlick.Core.UI;

namespace Halvern.Tests.Game.UI.Hud;

/// <summary>The bottom bar on the started game: its unlocks, its marks, its presses and its click sound.</summary>
public class BottomPanelsTests
{
    [Theory]
    [InlineData(0, false, false, false, false, false)]
    [InlineData(1, true, false, false, true, false)]
    [InlineData(2, true, false, true, true, false)]
    [InlineData(3, true, true, true, true, true)]
    public void The_buttons_unlock_at_one_three_two_one_and_three_gained_levels_while_the_bar_is_open(int levels, bool shop, bool daily, bool inventory, bool merge, bool missions)
    {
        using var game = new HudGame();
        var bar = game.Bar;
        var defaults = new CoreConfig();
        // The unlock levels are reset to the defaults of a fresh CoreConfig, so the cases do not
        // depend on the configuration the game was started with.
        var core = game.Config.Core;
        (core.ShopUnlockLevel, core.DailyThingsUnlockLevel, core.InventoryUnlockLevel, core.CarsMergeUnlockLevel, core.MissionsCenterUnlockLevel) =
            (defaults.ShopUnlockLevel, defaults.DailyThingsUnlockLevel, defaults.InventoryUnlockLevel, defaults.CarsMergeUnlockLevel, defaults.MissionsCenterUnlockLevel);
        // The bar is shown again at level 0, so it starts with its buttons locked and the later
        // change is seen by an open bar.
        game.Data.TotalLevelsGained.Value = 0;
        game.Reshow<UIPBottomPanels>();
        game.Host.Run(0.5);
        Assert.All(Buttons(bar), b => Assert.False(b.MainButton!.Interactable));

        // Each unlock comes at once while the bar is open.
        game.Data.TotalLevelsGained.Value = levels;
        game.Host.Run(0.5);

        Assert.True(bar.IsOpen.Value);
        // The expected values follow the order of the Buttons helper. At level 2, for example,
        // shop, inventory and merge are open while daily and missions wait for 3. The two visual
        // parts must agree with the button's own state, one shown and the other hidden.
        Assert.Equal([shop, daily, inventory, merge, missions], Buttons(bar).Select(b => b.MainButton!.Interactable));
        Assert.Equal([shop, daily, inventory, merge, missions], Buttons(bar).Select(b => b._availablePartSmoothSwitch!.SceneObject.ActiveSelf));
        Assert.Equal([!shop, !daily, !inventory, !merge, !missions], Buttons(bar).Select(b => b._notAvailablePartSmoothSwitch!.SceneObject.ActiveSelf));
    }

    [Fact]
    public void The_merge_mark_is_on_for_the_free_first_car_and_stays_off_once_every_vehicle_is_at_the_top_level()
    {
        using var game = new HudGame();
        var mark = game.Bar._carsMergeButton!._notificationSmoothSwitch!;
        Assert.Equal(0, game.Meta.CurrentCarUpgradeCost);
        // The first car costs 0, so a balance raised by just 1 is enough to light the mark.
        game.Meta.CCMoneyRx.Value += 1;
        game.Host.Run(0.5);
        Assert.True(mark.SceneObject.ActiveSelf);

        var top = game.Config.CarsMerge.MaxCarLevel;
        game.Meta.CCCarsLevelRx.Value = top;
        game.Meta.CCTrainsLevelRx.Value = top;
        game.Meta.CCPlanesLevelRx.Value = top;
        // With cars, trains and planes at the top level, a huge balance rules out lack of money as
        // the reason for the dark mark.
        game.Meta.CCMoneyRx.Value = 1e30;
        game.Host.Run(0.5);
        Assert.False(mark.SceneObject.ActiveSelf);
        Assert.False(game.Bar._shopButton!._notificationSmoothSwitch!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_bar_press_plays_the_bar_click_and_not_the_default_click_and_the_shop_opens_on_its_last_tab()
    {
        using var game = new HudGame();
        game.Data.TotalLevelsGained.Value = UnlockedAll;

        // Bought, the starter pack is not offered over the bar when the shop first closes.
        game.Data.StarterPackOfferStatus.Value = StarterPackOfferStatusEnum.Purchased;
        game.Host.Run(0.5);
        // The counts are taken as a baseline and compared as differences, so sounds played earlier
        // do not matter.
        var barClicks = game.Played(SoundTypes.BottomPanelButtonClick);
        var defaultClicks = game.Played(SoundTypes.UIButtonClick);

        // Opening the shop directly on Skins and closing it again sets the last tab. The tap on
        // the bar then has to bring that tab back, and it must be the one bar click counted.
        game.Shop.Show(CashShopTabs.Skins);
        game.Host.Run(1);
        UIM.HidePanel<UIPShop>(withAnimation: false).RunParallel();
        game.Host.Run(1);
        game.Map.TapUi(game.Bar.ShopButtonRt!);
        game.Host.Run(1);

        Assert.True(game.Shop.IsOpen.Value);
        Assert.Equal(CashShopTabs.Skins, game.Shop.CurrentTab);
        Assert.Equal(barClicks + 1, game.Played(SoundTypes.BottomPanelButtonClick));
        Assert.Equal(defaultClicks, game.Played(SoundTypes.UIButtonClick));
    }

    [Fact]
    public void The_daily_rewards_missions_centre_and_merge_buttons_open_their_screens_and_the_anchors_are_the_buttons_finger_points()
    {
        using var game = new HudGame();
        game.Data.TotalLevelsGained.Value = UnlockedAll;
        game.Host.Run(0.5);
        var bar = game.Bar;

        game.Map.TapUi(bar.DailyThingsButtonRt!);
        game.Host.Run(1);
        Assert.True(game.Screens.ResolveUIEntity<UIPDailyRewards>()!.IsOpen.Value);
        // Hidden without animation and given a second, so that the next tap reaches the bar and
        // not the panel above it.
        UIM.HidePanel<UIPDailyRewards>(withAnimation: false).RunParallel();
        game.Host.Run(1);
        game.Map.TapUi(bar.MissionsCenterButtonRt!);
        game.Host.Run(1);
        Assert.True(game.Screens.ResolveUIEntity<UIPMissionsCenter>()!.IsOpen.Value);
        UIM.HidePanel<UIPMissionsCenter>(withAnimation: false).RunParallel();
        game.Host.Run(1);
        game.Map.TapUi(bar.CarsMergeButtonRt!);
        // The merge screen is polled and not checked after a fixed run; the null-conditional
        // access lets the wait go on while the screen cannot be resolved yet.
        game.Host.RunUntil(() => game.Screens.ResolveUIEntity<UIPVehiclesMerge>()?.IsOpen.Value == true, maxSeconds: 3);

        // The same object is required, not merely an equal position, so a finger pointing at an
        // anchor follows the button's own click point.
        Assert.Same(bar._shopButton!.TutorClickPosRt, bar.ShopButtonRt);
        Assert.Same(bar._dailyThingsButton!.TutorClickPosRt, bar.DailyThingsButtonRt);
        Assert.Same(bar._inventoryButton!.TutorClickPosRt, bar.InventoryButtonRt);
        Assert.Same(bar._carsMergeButton!.TutorClickPosRt, bar.CarsMergeButtonRt);
    }

    /// <summary>Every authored unlock is reached, and no race is offered yet to cover the bar.</summary>
    private const int UnlockedAll = 6;

    /// <summary>
    /// The order is part of the contract: the unlock test compares its results with expected values
    /// listed as shop, daily, inventory, merge, missions.
    /// </summary>
    private static UIEBottomButton[] Buttons(UIPBottomPanels bar) =>
        [bar._shopButton!, bar._dailyThingsButton!, bar._inventoryButton!, bar._carsMergeButton!, bar._missionsCenterButton!];
}
