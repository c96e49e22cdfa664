/*
 * Opens the upgrade popup of an ordinary city and of a capital over the running game and checks
 * the buttons and card by their colours in a screenshot. Launch prepares the shared state: a road
 * between the two cities, a first grade for each and plenty of money. Each test then opens its
 * popup, runs 120 frames and samples points that UiPlacement places relative to interface
 * elements.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Scenes;
using Halvern.AppManagers;
using Halvern.Components;
using Halvern.Scenes;
using Halvern.UI;
using Orlick.Core.ManagersCore;
using Orlick.Core.UI.Manager;

namespace Halvern.Desktop.Tests;

public class HudScreenshotTests
{
    [DisplayFact]
    public void The_hud_stands_over_the_map_with_a_city_popup_open()
    {
        using var w = new DesktopTestWindow(fakeServices: true);
        var (screens, city, _) = Launch(w);
        var popup = screens.ResolveUIEntity<UIPCityUpgradePopup>()!;
        popup.ShowPopupForCity(city);
        w.Run(120);
        var shot = w.Screenshot("hud-city-popup");

        var counters = screens.ResolveUIEntity<UIPCountersPanel>()!;
        Assert.True(counters.IsOpen.Value);
        // Sampled up and left of the centre, to meet the button's ground colour and not the sign
        // drawn on it.
        var plus = UiPlacement.Centre(screens, counters._addMoneyGo!.RectTransform!, new Vector2(-15, 15));
        ScreenshotAssert.Pixel(HudScreens.PlusColor, shot, plus.X, plus.Y);
        var buy = UiPlacement.Centre(screens, popup.BuyButton!.SceneObject.RectTransform!, new Vector2(0, 40));
        ScreenshotAssert.Pixel(HudScreens.PlusColor, shot, buy.X, buy.Y);
        // Measured from the popup's own rectangle, at a point down and left of its centre where
        // the bare card shows.
        var card = UiPlacement.Centre(screens, popup.SizeRect, new Vector2(-180, -120));
        ScreenshotAssert.Pixel(HudScreens.CardColor, shot, card.X, card.Y);
    }

    [DisplayFact]
    public void The_capital_popup_shows_its_close_button_and_the_area_bonus_over_the_map()
    {
        using var w = new DesktopTestWindow(fakeServices: true);
        var (screens, _, capital) = Launch(w);
        var popup = screens.ResolveUIEntity<UIPCapitalUpgradePopup>()!;
        popup.ShowPopupForCity(capital);
        w.Run(120);
        var shot = w.Screenshot("hud-capital-popup");

        Assert.True(popup.IsOpen.Value);
        var close = UiPlacement.Centre(screens, popup._closeButton1!.SceneObject.RectTransform!, new Vector2(-25, 25));
        ScreenshotAssert.Pixel(HudScreens.CloseColor, shot, close.X, close.Y);
        // This is the button for a player who can pay, so the sample relies on the money that
        // Launch grants.
        var buy = UiPlacement.Centre(screens, popup._buyForMoneyEnoughButton!.SceneObject.RectTransform!, new Vector2(0, 40));
        ScreenshotAssert.Pixel(HudScreens.PlusColor, shot, buy.X, buy.Y);
        var card = UiPlacement.Centre(screens, popup.SizeRect, new Vector2(-250, -250));
        ScreenshotAssert.Pixel(HudScreens.CardColor, shot, card.X, card.Y);
    }

    /// <summary>The started game with two cities of the start area connected (one of them a capital) and money for every grade.</summary>
    private static (UIManager Screens, CCity City, CCity Capital) Launch(DesktopTestWindow w)
    {
        // Has to come first: the managers and the current continent used below exist only in a
        // started game.
        w.StartGameOnMap();
        var cities = Managers.Resolve<MMeta>()!.CurrentContinent.Value!.StartArea!.Cities;
        // First throws when nothing matches, so a start area without an ordinary city or without a
        // capital stops the test here.
        var city = cities.First(c => !c.IsCapital);
        var capital = cities.First(c => c.IsCapital);
        Managers.Resolve<MRoadBuilder>()!.BuildNewRoad(city, capital);
        city.Grade.Value = 1;
        capital.Grade.Value = 1;
        var data = Managers.Resolve<MData>()!;
        data.TotalLevelsGained.Value = 1;
        // Far above the cost of a grade, so that the buy buttons show their affordable look.
        data.CCData.Money = 1e9;
        // Gives the game ten frames to take in the new road, grades and money before a popup
        // opens.
        w.Run(10);
        return (Managers.Resolve<UIManager>()!, city, capital);
    }
}
