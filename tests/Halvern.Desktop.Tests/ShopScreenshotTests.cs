/*
 * Checks the shop in three screenshots: the money tab, the crystals tab and the desktop store's
 * purchase card. The first two run the whole game with fake services, and store levels, crystals
 * or prices before the launch so that the shop opens with them. The third needs only a window and
 * a DesktopStore with its overlay. Sample points are offsets from the centre of the live UI
 * rectangles, except on the card, where they are fixed screen pixels.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Services;
using Engine.Services.Overlays;
using Engine.Services.Store;
using Halvern.AppManagers;
using Halvern.AppManagers.InAppPurchases;
using Halvern.Configs;
using Halvern.Scenes;
using Halvern.UI;
using Orlick.Core.ManagersCore;
using Orlick.Core.UI.Manager;

namespace Halvern.Desktop.Tests;

public class ShopScreenshotTests
{
    [DisplayFact]
    public void The_money_tab_shows_the_packs_the_balance_pays_for_and_those_it_does_not()
    {
        using var w = new DesktopTestWindow(fakeServices: true);
        w.UseGameFonts();
        w.Test.Settings.SetInt(nameof(MData.TotalLevelsGained), 2);
        // A balance of 40 crystals is expected to pay for the small pack but not for the medium
        // one, so a single screenshot shows both states.
        w.Test.Settings.SetInt(nameof(MData.Crystals), 40);
        w.Test.StartGame();
        w.RunUntil(() => w.Test.Steps.Contains("12_game_fully_launched"));
        var screens = Managers.Resolve<UIManager>()!;
        var shop = screens.ResolveUIEntity<UIPShop>()!;
        shop.Show(CashShopTabs.Money);
        w.Run(60);
        var shot = w.Screenshot("shop-money-tab");

        var money = (UIECashShopTabMoney)shop.Tab(CashShopTabs.Money)!;
        // Each pack has one object for an affordable price and another for one that is not; the
        // sampled colour shows which of them is drawn.
        var enough = money._moneyItems[CashShopItemType.MoneySmall].ForCrystalsEnoughGo!.RectTransform!;
        ScreenshotAssert.Pixel(HudScreens.PlusColor, shot, UiPlacement.Centre(screens, enough, new Vector2(100, 0)));
        var notEnough = money._moneyItems[CashShopItemType.MoneyMedium].ForCrystalsNotEnoughGo!.RectTransform!;
        ScreenshotAssert.Pixel(HudScreens.NotEnoughColor, shot, UiPlacement.Centre(screens, notEnough, new Vector2(100, 0)));
        var row = money._moneyItems[CashShopItemType.MoneyBig].SceneObject.RectTransform!;
        ScreenshotAssert.Pixel(ShopScreens.RowColor, shot, UiPlacement.Centre(screens, row, new Vector2(-100, -60)));
        var close = shop._closeButton!.SceneObject.RectTransform!;
        ScreenshotAssert.Pixel(HudScreens.CloseColor, shot, UiPlacement.Centre(screens, close, new Vector2(-35, 35)));
        var tabButton = shop._tabButtonsDictionary[CashShopTabs.Skins].SceneObject.RectTransform!;
        ScreenshotAssert.Pixel(ShopScreens.TabColor, shot, UiPlacement.Centre(screens, tabButton, new Vector2(-110, 0)));
    }

    [DisplayFact]
    public void The_crystals_tab_shows_each_pack_s_store_price_on_its_buy_button()
    {
        using var w = new DesktopTestWindow(fakeServices: true);
        // The prices come from the game's own shop config and are given to the fake store before
        // the launch, so that the labels can show them.
        foreach (var (product, listed) in AllPurchases.StorePrices(ConfigLibrary.Load().Get<CashShopConfig>()))
        {
            w.Test.Services.Store.Prices[product] = listed;
        }

        w.Test.Settings.SetInt(nameof(MData.TotalLevelsGained), 2);

        // No tutorial's finger points over the shop.
        w.Test.Settings.SetInt(nameof(MData.RoadTutorialCompleted), 1);
        w.Test.Settings.SetInt(nameof(MData.UpgradeTutorialCompleted), 1);
        var screens = w.LaunchGame();
        var shop = screens.ResolveUIEntity<UIPShop>()!;
        shop.Show(CashShopTabs.Crystals);
        w.Run(60);
        var shot = w.Screenshot("shop-crystals-tab");

        var tab = (UIECashShopTabCrystals)shop.Tab(CashShopTabs.Crystals)!;
        foreach (var (type, price) in new[] { (CashShopItemType.CrystalsSmall, "€0.99"), (CashShopItemType.CrystalsMedium, "€4.99") })
        {
            var item = tab.CrystalItems[type];
            var label = item.StorePriceText!;
            // Checks the text itself, since the pixels below can only tell that something white is
            // drawn.
            Assert.Equal(price, label.Text);
            var buy = item.StoreBuyButton!.SceneObject.RectTransform!;
            ScreenshotAssert.Pixel(HudScreens.PlusColor, shot, UiPlacement.Centre(screens, buy, new Vector2(-120, 0)));
            // Sampled 120 to either side of the centre, clear of the price in the middle.
            ScreenshotAssert.Pixel(HudScreens.PlusColor, shot, UiPlacement.Centre(screens, buy, new Vector2(120, 0)));

            // The price is drawn in white across the button's middle, within its laid-out width.
            var width = label.LaidOutSize.X;
            // The price must have been laid out, and must fit its label's box.
            Assert.InRange(width, 1, label.RectTransform.Rect.Width);
            var (left, y) = UiPlacement.Centre(screens, label.RectTransform, new Vector2(-width / 2, 0));
            var (right, _) = UiPlacement.Centre(screens, label.RectTransform, new Vector2(width / 2, 0));
            // One row through the label's middle is read from end to end, and a single white pixel
            // is enough.
            Assert.Contains(Enumerable.Range(left, right - left + 1), x => White(shot.GetPixel(x, y)));
            // Ten pixels, starting 3 past the price's end, must hold no white: with right at 600
            // these are 603 to 612.
            Assert.DoesNotContain(Enumerable.Range(right + 3, 10), x => White(shot.GetPixel(x, y)));
        }
    }

    [DisplayFact]
    public void The_desktop_stores_card_offers_complete_and_fail_over_the_game()
    {
        using var w = new DesktopTestWindow();
        w.Host.Ui.DefaultFont = Font.Load(DesktopTestWindow.FontPath());
        var store = new DesktopStore();
        // Only the store is the desktop one; the other services stay fakes.
        var services = MixedServices.Of(new FakeServices(), store: store);
        ServiceOverlays.Install(services);
        var answers = new List<bool>();
        // The purchase reports its result through the callback, so the list fills only once the
        // card is answered.
        store.Purchase("CrystalsSmall", "100 crystals", answers.Add);
        w.Run(3);
        var shot = w.Screenshot("store-card");

        // The card's buttons stand at its lower corners, the card in the middle of the screen.
        ScreenshotAssert.Pixel(new Color(0.18f, 0.62f, 0.34f), shot, 340 - 120, 765);
        ScreenshotAssert.Pixel(StoreCardOverlay.FailColor, shot, 740 + 120, 765);
        ScreenshotAssert.Pixel(new Color(0.13f, 0.15f, 0.21f), shot, 140, 960);
        // A point above the card shows the dark cover that the overlay lays over the screen.
        ScreenshotAssert.Pixel(new Color(0.04f, 0.05f, 0.08f), shot, 540, 1800);
        // No button has been pressed, so the purchase must still be waiting for its answer.
        Assert.Empty(answers);
    }

    /// <summary>
    /// Nearly white in all three channels, so soft letter edges over the button's colour are not
    /// counted.
    /// </summary>
    private static bool White(Color c) => c.R > 0.9f && c.G > 0.9f && c.B > 0.9f;
}
