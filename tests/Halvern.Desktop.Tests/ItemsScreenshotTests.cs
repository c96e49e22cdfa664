/*
 * Runs the real game with fake services in a desktop test window and checks the inventory's slot
 * tab, a chest opening over it and the items tab, by sampling screenshot pixels. The test is one
 * continuous path: the chest it opens decides which cards the items tab later shows, so the steps
 * depend on their order. Pixel turns a UI element and an offset into a screenshot position, Tap
 * drives the buttons, and the small colour helpers work out the expected values.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Scenes;
using Halvern.AppManagers;
using Halvern.Configs;
using Halvern.Scenes;
using Halvern.UI;
using Orlick.Core.Extensions;
using Orlick.Core.ManagersCore;
using Orlick.Core.UI;
using Orlick.Core.UI.Manager;

namespace Halvern.Desktop.Tests;

public class ItemsScreenshotTests
{
    [DisplayFact]
    public void The_slot_tab_shows_the_cabinet_its_reels_and_the_spin_button_and_a_chest_opens_over_it()
    {
        using var w = new DesktopTestWindow(fakeServices: true);
        w.UseGameFonts();
        w.Test.StartGame();
        // UI entities and managers are resolved after this launch step, since they come from the
        // running game.
        w.RunUntil(() => w.Test.Steps.Contains("12_game_fully_launched"));
        var screens = Managers.Resolve<UIManager>()!;
        var data = Managers.Resolve<MData>()!;
        (data.GachaTutorialCaseOpened.Value, data.GachaTutorialCompleted.Value) = (true, true);
        // The window has to resolve before it can be shown; the 90 frames run after the show call
        // give the cross-fade time to end before the shot.
        w.RunUntil(() => screens.ResolveUIEntity<UIWInventory>() != null);
        UIM.ShowWindowWithTransition<UIWInventory>(GameScreens.CROSS_FADE).RunParallel();
        w.Run(90);
        var window = screens.ResolveUIEntity<UIWInventory>()!;
        var machine = window.SlotMachine!;
        var slots = w.Screenshot("inventory-slots");

        // The offsets here move the sample off the element's centre, for instance 70 units up on
        // the spin button, so the pixel read is the plain fill colour.
        Pixel(screens, SlotMachineLayout.SpinColor, slots, machine._spinButtonRt!, new Vector2(0, 70));
        Pixel(screens, SlotMachineLayout.ReelColor, slots, machine.Reels[0].SceneObject.RectTransform!, new Vector2(-100, 100));
        Pixel(screens, SlotMachineLayout.CabinetColor, slots, window._slotMachine!.Lamps!.SceneObject.RectTransform!, new Vector2(0, -390));
        Pixel(screens, InventoryScreen.SlotsTabColor, slots, window._slotsTabView!.SceneObject.RectTransform!, new Vector2(-200, 0));

        var gacha = Managers.Resolve<MConfig>()!.Gacha;
        // Four cards of two types: one Item3 and three Item7. That gives the two unlocked items
        // counted at the end, and enough Item7 cards for its upgrade mark.
        screens.ResolveUIEntity<UIPGachaCrateOpening>()!.ShowForCrate(gacha.ShopFreeCasePreset!, [GachaItemType.Item3, GachaItemType.Item7, GachaItemType.Item7, GachaItemType.Item7]);
        var crate = screens.ResolveUIEntity<UIPGachaCrateOpening>()!;
        // The claim button turning interactable marks the end of the card reveal; the wait is
        // capped at 400 frames.
        w.RunUntil(() => crate.ClaimButton!.IsInteractable, maxFrames: 400);
        w.Run(5);
        var chest = w.Screenshot("chest-opening");

        Pixel(screens, ChestOpeningScreen.ClaimColor, chest, crate.ClaimButton!.SceneObject.RectTransform!, new Vector2(-150, 0));
        Pixel(screens, ChestOpeningScreen.NewPlateColor, chest, crate.Cards[0].NewIndicatorGo!.RectTransform!, new Vector2(-50, 0));
        // Index 2 in the card list above is an Item7, so the border is compared with that type's
        // rarity colour.
        Pixel(screens, FeatureRarity(gacha, GachaItemType.Item7), chest, crate.Cards[2].SceneObject.RectTransform!, new Vector2(-94, -110));
        // The inventory window is still open underneath, so the expected colour is a blend. With a
        // top alpha of 0.8, for example, the result is 80% of the top colour and 20% of the
        // window's.
        var back = Over(ChestOpeningScreen.DefaultBackColor, InventoryScreen.WindowColor);
        Pixel(screens, back, chest, crate.SceneObject.RectTransform!, new Vector2(-500, -300));

        // Claimed: the cards are on the items tab; the item that holds the two cards of its next level is marked.
        Tap(w, crate.ClaimButton.SceneObject.RectTransform!);
        w.Run(30);
        Tap(w, window._inventoryTabButton!.SceneObject.RectTransform!);
        w.Run(60);
        var items = w.Screenshot("inventory-items");
        var upgradable = window.UnlockedCards.First(c => c.ItemType == GachaItemType.Item7);
        Assert.True(upgradable.UpgradeAvailableMarkGo!.ActiveSelf);
        Pixel(screens, InventoryScreen.BarFullColor, items, upgradable.CardsCounterFillImage!.RectTransform, new Vector2(-110, 0));
        Assert.Equal("Unlocked (2/9)", window._unlockedBlockHeaderText!.Text);
    }

    /// <summary>A tap of a finger of its own: the window's mouse stays where the desktop has it.</summary>
    private static void Tap(DesktopTestWindow w, RectTransform element)
    {
        // Press and release are separated by two frames so that the game sees them in different
        // updates; two more frames let the tap take effect before the caller goes on.
        var p = Halvern.Testing.MapDriver.ScreenOfUi(element);
        w.Host.Input.PointerDown(p, 5);
        w.Run(2);
        w.Host.Input.PointerUp(p, 5);
        w.Run(2);
    }

    /// <summary>The card border of the item's rarity, as the sprite factory draws it.</summary>
    private static Color FeatureRarity(GachaConfig gacha, GachaItemType type) =>
        RarityColor(gacha.ItemsRaritiesParameters[gacha.ItemsParameters[type].Rarity].ItemCardSprite);

    /// <summary>
    /// Sprite names other than the rare and epic ones fall to the grey default.
    /// </summary>
    private static Color RarityColor(string cardSprite) => cardSprite switch
    {
        "card_rare" => Color.FromBytes(0x4D, 0xA3, 0xFF),
        "card_epic" => Color.FromBytes(0xB8, 0x6B, 0xFF),
        _ => Color.FromBytes(0x9A, 0xA5, 0xB1),
    };

    /// <summary>A translucent colour drawn over an opaque one.</summary>
    private static Color Over(Color top, Color below) => Color.Lerp(below, top with { A = 1f }, top.A);

    /// <summary>Checks the colour at an element's centre moved by an offset in the element's own units.</summary>
    private static void Pixel(UIManager screens, Color expected, Texture shot, RectTransform element, Vector2 offset)
    {
        var (x, y) = UiPlacement.Centre(screens, element, offset);
        ScreenshotAssert.Pixel(expected, shot, x, y);
    }
}
