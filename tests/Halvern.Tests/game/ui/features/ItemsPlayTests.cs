/*
 * Plays the whole items tutorial as one long path through the real screens: bottom bar, slot
 * machine, chest, item popup, then back to the slots. Each stage depends on the state left by the
 * one before, so the order of taps cannot be changed: the free spin opens the chest, its claim
 * provides the cards, and those cards pay for the upgrade that ends the tutorial. Between taps the
 * host runs until a screen reports itself open or closed, with a time limit so that a stuck screen
 * fails the test. Money, tickets, item levels and the saved JSON are checked along the way.
 */
using System.Text.Json;
using Halvern.AppManagers;
using Halvern.Configs;
using Halvern.UI;
using Orlick.Core.ManagersCore;

namespace Halvern.Tests.Game.UI.Features;

/// <summary>A new player at the inventory's level plays the items tutorial through the screens, with fingers.</summary>
public class ItemsPlayTests
{
    [Fact]
    public void The_first_spin_opens_the_tutorial_chest_its_claim_pays_and_stores_the_cards_the_first_card_upgrades_and_a_ticket_spin_follows()
    {
        // The level comes from a separately loaded config, because it has to be in the settings
        // before the game, and with it MConfig, exists.
        var unlock = ConfigLibrary.Load().Get<CoreConfig>().InventoryUnlockLevel;
        using var game = new ItemsGame(host => host.Settings.SetInt(nameof(MData.TotalLevelsGained), unlock));
        var host = game.Host;
        var screens = game.Screens;
        var data = game.Data;
        var config = Managers.Resolve<MConfig>()!;
        Assert.Equal(unlock, data.TotalLevelsGained.Value);
        Assert.Equal(3, data.SlotTickets.Value);

        // The bottom bar's inventory button, unlocked at this level and marked for the tickets held.
        var bar = screens.ResolveUIEntity<UIPBottomPanels>()!;
        // The bar being open is not enough: the inventory window must also have been created, as
        // it is resolved without a null check right after the tap.
        host.RunUntil(() => bar.IsOpen.Value && screens.ResolveUIEntity<UIWInventory>() != null, maxSeconds: 5);
        host.Run(0.5);
        Assert.True(bar._inventoryButton!._notificationSmoothSwitch!.SceneObject.ActiveSelf);
        game.TapUi(bar.InventoryButtonRt!);
        var window = screens.ResolveUIEntity<UIWInventory>()!;
        host.RunUntil(() => window.IsOpen.Value, maxSeconds: 5);
        host.Run(1.2);

        // The spin button starts the free tutorial spin as the finger goes down.
        game.TapUi(window.CaseOpenTutorFingerPosRt!);
        var crate = screens.ResolveUIEntity<UIPGachaCrateOpening>()!;
        host.RunUntil(() => crate.IsOpen.Value, maxSeconds: 5);
        Assert.Same(config.Gacha.InInventoryCasePreset, crate.CasePreset);
        // The tutorial spin is free, so all three tickets are still there when the chest opens.
        Assert.Equal(3, data.SlotTickets.Value);
        host.RunUntil(() => crate.ClaimButton!.IsInteractable, maxSeconds: 5);

        // The balance is read right before the tap, so that the difference below is the claim's
        // payment alone.
        var money = data.CCData.Money;
        game.TapUi(crate.ClaimButton!.SceneObject.RectTransform!);
        host.RunUntil(() => !crate.IsAtLeastPartiallyOpen.Value, maxSeconds: 2);
        Assert.Equal(money + Managers.Resolve<MMeta>()!.CalculateMoneyForCrystals(config.Gacha.InInventoryCasePreset!.Money!.RawAmount), data.CCData.Money);
        var cards = crate.ReceivedCardsTypes.Count;
        // This reads the stored JSON instead of the live data, which proves that the claim also
        // saved the cards.
        using (var stored = JsonDocument.Parse(host.Settings.GetString(MData.GACHA_DATA_KEY)))
        {
            var item = stored.RootElement.GetProperty("ItemsData")[(int)config.Gacha.TutorialItemType];
            // All the chest's cards belong to the tutorial item. The first unlocks it at level 1
            // and the rest stay as spare cards, so five cards would give level 1 with four
            // available.
            Assert.Equal((1, cards - 1), (item.GetProperty("Level").GetInt32(), item.GetProperty("AvailableCardsCount").GetInt32()));
        }

        // The items tab, the first card, its popup's upgrade: the tutorial is over.
        game.TapUi(window.InventoryTabButtonRt!);
        host.Run(0.5);
        Assert.Equal(InventoryWindowTab.Inventory, window.SelectedTab.CurrentValue);
        game.TapUi(window.FirstOpenedItemCardRt!);
        var popup = screens.ResolveUIEntity<UIPGachaItemPopup>()!;
        host.RunUntil(() => popup.IsOpen.Value, maxSeconds: 2);
        Assert.Equal(config.Gacha.TutorialItemType, popup.OpenedForItem);
        game.TapUi(popup.TutorFingerPosRt!);
        Assert.True(data.GachaTutorialCompleted.Value);
        Assert.Equal(2, data.GachaSD.ItemsData[(int)config.Gacha.TutorialItemType].Level);
        game.TapUi(popup.CloseButton!.SceneObject.RectTransform!);
        host.RunUntil(() => !popup.IsAtLeastPartiallyOpen.Value, maxSeconds: 2);

        // Back on the slots, a spin costs one of the three tickets.
        game.TapUi(window.SlotsTabButtonRt!);
        host.Run(0.5);
        game.TapUi(window.CaseOpenTutorFingerPosRt!);
        Assert.Equal(2, data.SlotTickets.Value);
        host.RunUntil(() => !window.SlotMachine!.IsSpinInProgress, maxSeconds: 5);
        // Once the reels stand still the spin's result must have been handed over, leaving nothing
        // pending.
        Assert.False(Managers.Resolve<MSlots>()!.HasPendingResult);
    }
}
