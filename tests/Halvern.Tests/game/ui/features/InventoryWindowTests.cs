/*
 * Checks the inventory window: its locked and unlocked card blocks, its slots and items tabs, the
 * card popup and the ways to close it. Each test prepares the saved data on a new ItemsGame, opens
 * the window and drives it with taps, keys and simulated time. The two tutorial flags matter
 * throughout, because they decide which tab the window opens on and so which controls a tap can
 * reach. Leave closes the window completely, which tests need before they open it again.
 */
using Engine.Input;
using Halvern.UI;
using static Halvern.Configs.GachaItemType;

namespace Halvern.Tests.Game.UI.Features;

public class InventoryWindowTests
{
    [Fact]
    public void With_nothing_owned_every_card_is_in_the_other_block_and_the_header_reads_unlocked_0_of_9()
    {
        using var game = new ItemsGame();
        game.OpenInventory();
        var window = game.Inventory;

        Assert.Equal("Unlocked (0/9)", window._unlockedBlockHeaderText!.Text);
        Assert.True(window._unlockedBlockEmptyGo!.ActiveSelf);
        Assert.False(window._lockedBlockEmptyGo!.ActiveSelf);
        Assert.Equal(9, window.LockedCards.Count(c => c.SceneObject.ActiveSelf));
        Assert.All(window.LockedCards, c => Assert.True(c.LockedPartGo!.ActiveSelf));
        Assert.Equal(InventoryWindowTab.Slots, window.SelectedTab.CurrentValue);

        // The filter drops enum values below Item0; one card of each remaining item is enough to
        // unlock all nine.
        game.Items.ReceiveItemCards(Enum.GetValues<Halvern.Configs.GachaItemType>().Where(t => t >= Item0).ToList());
        game.Host.Step(2);
        Assert.Equal("Unlocked (9/9)", window._unlockedBlockHeaderText.Text);
        Assert.True(window._lockedBlockEmptyGo.ActiveSelf);
        Assert.False(window._unlockedBlockEmptyGo.ActiveSelf);
        Assert.Equal(9, window.UnlockedCards.Count(c => c.SceneObject.ActiveSelf));
    }

    [Fact]
    public void A_card_holding_more_than_its_next_level_shows_5_of_4_a_full_bar_in_the_full_colour_and_the_upgrade_mark()
    {
        using var game = new ItemsGame();
        (game.Data.GachaSD.ItemsData[2].Level, game.Data.GachaSD.ItemsData[2].AvailableCardsCount) = (2, 5);
        // The level and count above were written straight into the saved data. This delivery is
        // empty and adds no card, so the counter must still read 5.
        game.Items.ReceiveItemCards([]);
        game.OpenInventory();

        var card = game.Inventory.UnlockedCards[0];
        Assert.Equal(Item2, card.ItemType);
        // Level 2 needs 4 cards for the next level and 5 are held. The counter shows the surplus,
        // while the bar stops at full and does not go to 1.25.
        Assert.Equal("5/4", card.CardsCounterText!.Text);
        Assert.Equal("Level 2", card.LevelText!.Text);
        Assert.Equal(1f, card.CardsCounterFillImage!.FillAmount);
        Assert.Equal(card.ProgressBarFullColor, card.CardsCounterFillImage.Color);
        Assert.True(card.UpgradeAvailableMarkGo!.ActiveSelf);
        Assert.True(game.Inventory._inventoryTabButtonNotification!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_window_opens_on_the_items_after_the_tutorial_chest_until_the_first_upgrade_and_on_the_slots_otherwise()
    {
        using var game = new ItemsGame();
        // The tutorial chest is opened but the tutorial is not completed, the one combination that
        // selects the items tab.
        game.Data.GachaTutorialCaseOpened.Value = true;
        game.OpenInventory();
        Assert.Equal(InventoryWindowTab.Inventory, game.Inventory.SelectedTab.CurrentValue);
        Assert.True(game.Inventory._inventoryTabParent!.SceneObject.ActiveSelf);
        Assert.False(game.Inventory._slotsTabParent!.SceneObject.ActiveSelf);
        Assert.Equal(1f, game.Inventory._inventoryTabView!.SelectionProgress);

        // The tab is chosen on opening, so the window has to close before the changed flag can
        // take effect.
        Leave(game);
        game.Data.GachaTutorialCompleted.Value = true;
        game.OpenInventory();
        Assert.Equal(InventoryWindowTab.Slots, game.Inventory.SelectedTab.CurrentValue);
        Assert.Equal(0f, game.Inventory._inventoryTabView.SelectionProgress);
    }

    [Fact]
    public void Tabs_switch_with_a_tap_but_not_while_the_reels_spin()
    {
        using var game = new ItemsGame();
        game.Data.GachaTutorialCaseOpened.Value = true;
        game.Data.GachaTutorialCompleted.Value = true;
        game.OpenInventory();
        var window = game.Inventory;
        var itemsTab = window._inventoryTabButton!.SceneObject.RectTransform!;
        var slotsTab = window._slotsTabButton!.SceneObject.RectTransform!;

        // The spin is started directly, without a tap. Had it not started, the tap below would
        // switch the tab and the next check would fail.
        window.SlotMachine!.TrySpinForTicket();
        game.TapUi(itemsTab);
        Assert.Equal(InventoryWindowTab.Slots, window.SelectedTab.CurrentValue);
        game.Host.RunUntil(() => !window.SlotMachine.IsSpinInProgress, maxSeconds: 5);

        game.TapUi(itemsTab);
        // Gives the tab's selection animation time to reach its end value of 1.
        game.Host.Run(0.3);
        Assert.Equal(InventoryWindowTab.Inventory, window.SelectedTab.CurrentValue);
        Assert.Equal(1f, window._inventoryTabView!.SelectionProgress);
        // The highlight colour is compared with a tolerance, as its components are floating-point
        // values.
        Assert.True(Engine.Rendering.Color.Approximately(window._inventoryTabView.PanelHighlightColor, window._tabsPanelHighlight!.Color));
        Assert.False(window._slotsTabParent!.SceneObject.ActiveSelf);
        // Tapping the tab that is already selected changes nothing.
        game.TapUi(itemsTab);
        Assert.Equal(InventoryWindowTab.Inventory, window.SelectedTab.CurrentValue);
        game.TapUi(slotsTab);
        Assert.Equal(InventoryWindowTab.Slots, window.SelectedTab.CurrentValue);
    }

    [Fact]
    public void Cards_that_gained_while_the_window_was_closed_pulse_0_4_s_after_the_items_tab_shows_and_not_on_the_slots_tab()
    {
        using var game = new ItemsGame();
        game.Data.GachaTutorialCaseOpened.Value = true;
        game.Data.GachaTutorialCompleted.Value = true;
        // Opening and leaving once with Item4 owned makes that the state last seen, so only what
        // arrives afterwards counts as a gain.
        game.Items.ReceiveItemCards([Item4]);
        game.OpenInventory();
        Leave(game);

        game.Items.ReceiveItemCards([Item4, Item5]);
        game.OpenInventory();
        // Half a second is longer than the 0.4 s delay, so the missing pulse is due to the slots
        // tab being shown and not to checking too early.
        game.Host.Run(0.5);
        var window = game.Inventory;
        Assert.DoesNotContain(window.UnlockedCards.Concat(window.LockedCards), c => c.ChangedPulseAnimation!.IsPulsing);

        game.TapUi(window._inventoryTabButton!.SceneObject.RectTransform!);
        // The two runs straddle the delay: at about 0.3 s nothing pulses yet, and at about 0.45 s
        // the gained cards do.
        game.Host.Run(0.3);
        Assert.DoesNotContain(window.UnlockedCards, c => c.ChangedPulseAnimation!.IsPulsing);
        game.Host.Run(0.15);
        // Sorted by item, so the order of the cards in the window does not matter. Item4 gained a
        // copy and Item5 is new, and both pulse.
        Assert.Equal([Item4, Item5], window.UnlockedCards.Where(c => c.ChangedPulseAnimation!.IsPulsing).Select(c => c.ItemType).Order());
    }

    [Fact]
    public void An_owned_card_opens_its_popup_a_locked_one_shakes_and_the_back_key_waits_while_the_popup_is_open()
    {
        using var game = new ItemsGame();
        // Makes the window open on the items tab, where the cards can be tapped.
        game.Data.GachaTutorialCaseOpened.Value = true;
        game.Items.ReceiveItemCards([Item6]);
        game.OpenInventory();
        var window = game.Inventory;

        var locked = window.LockedCards[0];
        // The resting position is kept so that the shake shows up as a displacement right after
        // the tap.
        var rest = locked.SceneObject.RectTransform!.AnchoredPosition;
        game.TapUi(locked.SceneObject.RectTransform);
        Assert.NotEqual(rest, locked.SceneObject.RectTransform.AnchoredPosition);
        Assert.False(game.ItemPopup.IsOpen.Value);

        game.TapUi(window.UnlockedCards[0].SceneObject.RectTransform!);
        game.Host.Step();
        Assert.True(game.ItemPopup.IsOpen.Value);
        Assert.Equal(Item6, game.ItemPopup.OpenedForItem);
        Assert.Same(window.UnlockedCards[0].SceneObject.RectTransform, window.FirstOpenedItemCardRt);

        game.Host.Host.Input.Key(Keys.Escape);
        // Runs long enough for a close to show if the key had wrongly reached the window behind
        // the popup.
        game.Host.Run(1.5);
        Assert.True(window.IsOpen.Value);
    }

    [Fact]
    public void Interstitials_are_held_off_from_the_window_s_show_until_its_hide_has_ended()
    {
        using var game = new ItemsGame();
        var ads = Orlick.Core.ManagersCore.Managers.Resolve<Halvern.AppManagers.MAds>()!;
        Assert.False(ads.IsInterstitialAdsTemporaryDisabled.CurrentValue);
        game.OpenInventory();
        Assert.True(ads.IsInterstitialAdsTemporaryDisabled.CurrentValue);

        // Leave returns only when the hide has ended, which is when the hold on interstitials must
        // be gone.
        Leave(game);
        Assert.False(ads.IsInterstitialAdsTemporaryDisabled.CurrentValue);
    }

    [Fact]
    public void The_close_button_and_the_back_key_return_to_the_gameplay_window_but_the_key_waits_while_the_shop_is_open()
    {
        using var game = new ItemsGame();

        // Bought, the starter pack is not offered over the window when the shop first closes.
        game.Data.StarterPackOfferStatus.Value = StarterPackOfferStatusEnum.Purchased;
        game.OpenInventory();
        var shop = game.Screens.ResolveUIEntity<UIPShop>()!;

        shop.Show(Halvern.Configs.CashShopTabs.Money);
        game.Host.Step(2);
        // The first press closes only the shop; the inventory must still be open 1.5 s later.
        game.Host.Host.Input.Key(Keys.Escape);
        game.Host.Run(1.5);
        Assert.True(game.Inventory.IsOpen.Value);
        Assert.False(shop.IsOpen.Value);

        // With the shop gone, the same key now leaves the inventory for the gameplay window.
        game.Host.Host.Input.Key(Keys.Escape);
        game.Host.RunUntil(() => game.Screens.CurrentWindow.CurrentValue is UIWGameplay, maxSeconds: 3);
        // The gameplay window can become current before the inventory has finished hiding, so this
        // is awaited before the window is opened again.
        game.Host.RunUntil(() => !game.Inventory.IsAtLeastPartiallyOpen.Value, maxSeconds: 3);

        game.OpenInventory();
        game.TapUi(game.Inventory._closeButton!.SceneObject.RectTransform!);
        game.Host.RunUntil(() => game.Screens.CurrentWindow.CurrentValue is UIWGameplay, maxSeconds: 3);
    }

    /// <summary>Leaves the window for the empty loading window and runs until it is closed.</summary>
    private static void Leave(ItemsGame game)
    {
        // The transition is started without being awaited, because it needs the frames that the
        // next line runs.
        Orlick.Core.Extensions.AsyncTaskExtension.RunParallel(Orlick.Core.UI.UIM.ShowWindowWithTransition<UIWEmptyLoading>(Halvern.Scenes.GameScreens.CROSS_FADE));
        // Waits until the window is not even partly open, so the hide has ended and the next
        // opening starts clean.
        game.Host.RunUntil(() => !game.Inventory.IsAtLeastPartiallyOpen.Value, maxSeconds: 5);
    }
}
