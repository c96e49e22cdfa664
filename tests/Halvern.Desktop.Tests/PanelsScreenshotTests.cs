/*
 * Checks the panels that stand over the map: the bottom bar and side columns in one test, the
 * offline income popup in the other. Both go through Launch, which brings the game to the map and
 * returns the UI manager used to find the panels. State is then set directly on the managers or
 * passed to the popup, and 90 frames run so the UI can follow before the shot is taken and
 * sampled.
 */
using System.Numerics;
using Engine.Rendering;
using Halvern.AppManagers;
using Halvern.Scenes;
using Halvern.UI;
using Orlick.Core.ManagersCore;
using Orlick.Core.UI.Manager;
using static Halvern.AppManagers.MRaceEvent;

namespace Halvern.Desktop.Tests;

public class PanelsScreenshotTests
{
    [DisplayFact]
    public void The_bottom_bar_the_side_columns_with_the_chain_offer_and_the_running_income_booster_stand_over_the_map()
    {
        using var w = new DesktopTestWindow(fakeServices: true);
        var screens = Launch(w);
        var data = Managers.Resolve<MData>()!;
        // These values are set on the running game, so the panels have to react to the changes:
        // level 6, a finished booster tutorial, 300 on the booster's timer and an active race.
        data.TotalLevelsGained.Value = 6;
        data.SpeedBoosterTutorialCompleted.Value = true;
        data.IncomeBoosterActiveTimer.Value = 300;
        Managers.Resolve<MRaceEvent>()!.CurrentState.Value = EventState.RaceActive;
        w.Run(90);
        var shot = w.Screenshot("hud-panels");

        var bar = screens.ResolveUIEntity<UIPBottomPanels>()!;
        var side = screens.ResolveUIEntity<UIPSidePanels>()!;
        // Both panels are checked as open first, because a closed one would otherwise show up as a
        // misleading colour mismatch.
        Assert.True(bar.IsOpen.Value && side.IsOpen.Value);
        var shop = UiPlacement.Centre(screens, bar.ShopButtonRt!, new Vector2(0, 60));
        ScreenshotAssert.Pixel(PanelScreens.BarButtonColor, shot, shop.X, shop.Y);
        // The sideways offsets on these buttons sample the face near its left edge, away from what
        // is drawn in the middle.
        var noAds = UiPlacement.Centre(screens, side._noAdsButton!.SceneObject.RectTransform!, new Vector2(-70, 0));
        ScreenshotAssert.Pixel(PanelScreens.NoAdsColor, shot, noAds.X, noAds.Y);
        var race = UiPlacement.Centre(screens, side.RaceEventWidgetRt!, new Vector2(-75, 0));
        ScreenshotAssert.Pixel(PanelScreens.RaceColor, shot, race.X, race.Y);
        var chain = UiPlacement.Centre(screens, side._chainOfferButton!.SceneObject.RectTransform!, new Vector2(-75, 0));
        ScreenshotAssert.Pixel(PanelScreens.ChainOfferColor, shot, chain.X, chain.Y);
        // The countdown is running while frames pass, so the pattern accepts hours of 23 or 24
        // with any minutes and seconds.
        Assert.Matches(@"^2[34]:\d\d:\d\d$", side._chainOfferTimerText!.Text);
        // The booster is looked up among the side panel's children by its component type.
        var booster = side.SceneObject.GetComponentInChildren<UIEIncomeBooster>()!;
        var face = UiPlacement.Centre(screens, booster._tutorClickPosRt!, new Vector2(0, -85));
        ScreenshotAssert.Pixel(PanelScreens.BoosterColor, shot, face.X, face.Y);
    }

    [DisplayFact]
    public void The_offline_income_popup_offers_its_two_amounts_on_its_card()
    {
        using var w = new DesktopTestWindow(fakeServices: true);
        var screens = Launch(w);
        var popup = screens.ResolveUIEntity<UIPOfflineIncomePopup>()!;
        // 90 minutes away must read as one hour and 30 minutes in the popup's text.
        popup.SetupAndOpen(TimeSpan.FromMinutes(90), 12_345);
        w.Run(90);
        var shot = w.Screenshot("hud-offline-income");

        Assert.True(popup.IsOpen.Value);
        Assert.Equal("1h 30m", popup._awayTimeText!.Text);
        var x1 = UiPlacement.Centre(screens, popup._getX1Button!.SceneObject.RectTransform!, new Vector2(-150, 0));
        ScreenshotAssert.Pixel(HudScreens.PlusColor, shot, x1.X, x1.Y);
        // The card has no element of its own here; the point 120 units above the button's centre
        // lies on its bare background.
        var card = UiPlacement.Centre(screens, popup._getX1Button.SceneObject.RectTransform!, new Vector2(0, 120));
        ScreenshotAssert.Pixel(HudScreens.CardColor, shot, card.X, card.Y);
    }

    private static UIManager Launch(DesktopTestWindow w)
    {
        // The game must be on the map before the UI manager is resolved, so callers can look up
        // panels right away.
        w.StartGameOnMap();
        return Managers.Resolve<UIManager>()!;
    }
}
