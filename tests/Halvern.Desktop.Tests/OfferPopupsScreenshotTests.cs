/*
 * Opens the starter pack popup in a running game with a fake store and checks its price text, buy
 * button, close button, gift row and card background. Store prices have to be filled in before
 * launch, and the offer's status and remaining time are set before the popup is shown. Besides
 * sampling colours, the test scans a row of pixels to see where the price was really drawn.
 */
using System.Numerics;
using Engine.Rendering;
using Halvern.AppManagers;
using Halvern.AppManagers.InAppPurchases;
using Halvern.Configs;
using Halvern.Scenes;
using Halvern.UI;
using Orlick.Core.Extensions;
using Orlick.Core.ManagersCore;
using Orlick.Core.UI;
using Orlick.Core.UI.Manager;

namespace Halvern.Desktop.Tests;

public class OfferPopupsScreenshotTests
{
    [DisplayFact]
    public void The_starter_pack_popup_shows_its_gifts_and_the_buy_button_with_the_stores_price()
    {
        using var w = new DesktopTestWindow(fakeServices: true);
        // Fills the fake store with a price for the products of the cash shop config, which is
        // where the expected €1.99 comes from.
        foreach (var (product, listed) in AllPurchases.StorePrices(ConfigLibrary.Load().Get<CashShopConfig>()))
        {
            w.Test.Services.Store.Prices[product] = listed;
        }

        var screens = w.LaunchGame();
        Managers.Resolve<MData>()!.StarterPackOfferStatus.Value = StarterPackOfferStatusEnum.InProgress;
        Managers.Resolve<MCashShop>()!.TimeTillStarterPackOfferEnds.Value = new TimeSpan(2, 23, 58, 10);
        UIM.ShowPanel<UIPStarterPackOfferPopup>().RunParallel();
        w.Run(60);
        var shot = w.Screenshot("starter-pack-popup");

        var popup = screens.ResolveUIEntity<UIPStarterPackOfferPopup>()!;
        Assert.Equal("€1.99", popup._priceText!.Text);
        var price = popup._priceText.LaidOutSize;
        // The text must have been laid out to some width and still fit inside its label.
        Assert.InRange(price.X, 1, popup._priceText.RectTransform.Rect.Width);
        var buy = popup._buyButton!.SceneObject.RectTransform!;
        ScreenshotAssert.Pixel(OfferScreens.BuyColor, shot, UiPlacement.Centre(screens, buy, new Vector2(-200, 0)));
        ScreenshotAssert.Pixel(OfferScreens.BuyColor, shot, UiPlacement.Centre(screens, buy, new Vector2(200, 0)));

        // The price is drawn in white across the button's middle, and nowhere beyond its laid-out width.
        var (left, y) = UiPlacement.Centre(screens, popup._priceText.RectTransform, new Vector2(-price.X / 2, 0));
        var (right, _) = UiPlacement.Centre(screens, popup._priceText.RectTransform, new Vector2(price.X / 2, 0));
        // The scan covers both end pixels, hence the + 1: from 100 to 140 it reads 41 pixels. One
        // white pixel is enough, as gaps between glyphs show the button.
        Assert.Contains(Enumerable.Range(left, right - left + 1), x => White(shot.GetPixel(x, y)));
        // Starts three pixels past the right edge, to leave room for rounding and soft glyph
        // edges, and reads the next 20.
        Assert.DoesNotContain(Enumerable.Range(right + 3, 20), x => White(shot.GetPixel(x, y)));
        var close = popup._closeButton!.SceneObject.RectTransform!;
        ScreenshotAssert.Pixel(HudScreens.CloseColor, shot, UiPlacement.Centre(screens, close, new Vector2(-40, 40)));
        var row = popup._reward3DescriptionText!.Transform.Parent!.SceneObject.RectTransform!;
        ScreenshotAssert.Pixel(OfferScreens.SlotColor, shot, UiPlacement.Centre(screens, row, new Vector2(330, -50)));
        // A point 110 units below the button's centre falls on the card behind it.
        ScreenshotAssert.Pixel(HudScreens.CardColor, shot, UiPlacement.Centre(screens, buy, new Vector2(0, -110)));
    }

    /// <summary>
    /// Near white rather than exact, so blended glyph pixels can count too.
    /// </summary>
    private static bool White(Color c) => c.R > 0.9f && c.G > 0.9f && c.B > 0.9f;
}
