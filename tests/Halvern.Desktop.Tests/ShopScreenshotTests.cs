using System.Numerics;
using Engine.Rendering;
using Engine.Services;
using Engine.Services.Overlays;
using Engine.Services.Store;
using Halvern.AppManagers;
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
        w.Host.Ui.DefaultFont = Font.Load(DesktopTestWindow.FontPath());
        w.Host.Ui.DefaultBoldFont = Font.Load(DesktopTestWindow.FontPath("DejaVuSans-Bold.ttf"));
        w.Test.Settings.SetInt(nameof(MData.TotalLevelsGained), 2);
        w.Test.Settings.SetInt(nameof(MData.Crystals), 40);
        w.Test.StartGame();
        w.RunUntil(() => w.Test.Steps.Contains("12_game_fully_launched"));
        var screens = Managers.Resolve<UIManager>()!;
        var shop = screens.ResolveUIEntity<UIPShop>()!;
        shop.Show(CashShopTabs.Money);
        w.Run(60);
        var shot = w.Screenshot("shop-money-tab");

        var money = (UIECashShopTabMoney)shop.Tab(CashShopTabs.Money)!;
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
    public void The_desktop_stores_card_offers_complete_and_fail_over_the_game()
    {
        using var w = new DesktopTestWindow();
        w.Host.Ui.DefaultFont = Font.Load(DesktopTestWindow.FontPath());
        var store = new DesktopStore();
        var services = MixedServices.Of(new FakeServices(), store: store);
        ServiceOverlays.Install(services);
        var answers = new List<bool>();
        store.Purchase("CrystalsSmall", "100 crystals", answers.Add);
        w.Run(3);
        var shot = w.Screenshot("store-card");

        // The card's buttons stand at its lower corners, the card in the middle of the screen.
        ScreenshotAssert.Pixel(new Color(0.18f, 0.62f, 0.34f), shot, 340 - 120, 765);
        ScreenshotAssert.Pixel(StoreCardOverlay.FailColor, shot, 740 + 120, 765);
        ScreenshotAssert.Pixel(new Color(0.13f, 0.15f, 0.21f), shot, 140, 960);
        ScreenshotAssert.Pixel(new Color(0.04f, 0.05f, 0.08f), shot, 540, 1800);
        Assert.Empty(answers);
    }
}
