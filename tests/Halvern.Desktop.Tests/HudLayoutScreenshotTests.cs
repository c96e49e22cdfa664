/*
 * Starts a German game with the HUD filled by FullHud and checks in one screenshot that the side
 * widgets, bottom bar and level panel show their own colours. The order matters: the language
 * setting and FullHud.Prepare come before StartGame, and FullHud.Show needs the map driver that
 * AwaitLaunch returns.
 */
using System.Numerics;
using Engine.Rendering;
using Halvern.Scenes;
using Halvern.UI;
using Orlick.Core.ManagersCore;
using Orlick.Core.UI.Manager;

namespace Halvern.Desktop.Tests;

public class HudLayoutScreenshotTests
{
    [DisplayFact]
    public void A_level_15_player_s_hud_in_german_shows_every_side_widget_in_its_own_place()
    {
        using var w = new DesktopTestWindow(fakeServices: true);
        w.UseGameFonts();
        // Stored before the start so that the game reads it while launching; the CurrentLanguage
        // check below confirms that it did.
        w.Test.Settings.SetString(GameLanguage.LANGUAGE_KEY, "Deutsch");
        FullHud.Prepare(w.Test);
        w.Test.StartGame(FullHud.Library());
        var map = new MapDriver(w.Test).AwaitLaunch();
        FullHud.Show(w.Test, map);
        w.Run(30);
        var shot = w.Screenshot("hud-level-15-de");

        var screens = Managers.Resolve<UIManager>()!;
        var side = screens.ResolveUIEntity<UIPSidePanels>()!;
        var bar = screens.ResolveUIEntity<UIPBottomPanels>()!;
        var level = screens.ResolveUIEntity<UIPLevelPanel>()!;
        Assert.Equal("Deutsch", w.Host.Localization.CurrentLanguage.CurrentValue);
        // Guards the set-up: with a widget missing, the picture would be less crowded than the
        // layout this test is about.
        Assert.Equal(24, FullHud.Controls().Count);

        // Each widget's own colour shows at a corner of it, where a neighbour laid over it would show instead.
        ScreenshotAssert.Pixel(PanelScreens.NoAdsColor, shot, UiPlacement.Centre(screens, side._noAdsButton!.SceneObject.RectTransform!, new Vector2(-75, 60)));
        ScreenshotAssert.Pixel(PanelScreens.StarterPackColor, shot, UiPlacement.Centre(screens, side._starterPackButton!.SceneObject.RectTransform!, new Vector2(75, -60)));
        ScreenshotAssert.Pixel(PanelScreens.RaceColor, shot, UiPlacement.Centre(screens, side.RaceEventWidgetRt!, new Vector2(-75, 60)));
        ScreenshotAssert.Pixel(PanelScreens.ChainOfferColor, shot, UiPlacement.Centre(screens, side._chainOfferButton!.SceneObject.RectTransform!, new Vector2(75, -60)));
        ScreenshotAssert.Pixel(HudScreens.SkipItColor, shot, UiPlacement.Centre(screens, side.BoosterX2FxTargetRt!, new Vector2(75, 60)));
        // The booster is looked up among the side panel's children, and its tutorial click target
        // gives the place to sample.
        var booster = side.SceneObject.GetComponentInChildren<UIEIncomeBooster>()!;
        ScreenshotAssert.Pixel(PanelScreens.BoosterColor, shot, UiPlacement.Centre(screens, booster._tutorClickPosRt!, new Vector2(0, 75)));
        ScreenshotAssert.Pixel(PanelScreens.BarButtonColor, shot, UiPlacement.Centre(screens, bar.ShopButtonRt!, new Vector2(0, 60)));
        ScreenshotAssert.Pixel(PanelScreens.BarButtonColor, shot, UiPlacement.Centre(screens, bar.MissionsCenterButtonRt!, new Vector2(0, 60)));
        ScreenshotAssert.Pixel(HudScreens.PlusColor, shot, UiPlacement.Centre(screens, (Engine.Scenes.RectTransform)level._continentsButtonAvailableGO!.RectTransform!, new Vector2(-80, 30)));
    }
}
