using System.Numerics;
using Engine.Rendering;
using Engine.Scenes;
using Halvern.AppManagers;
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
        w.Host.Ui.DefaultFont = Font.Load(DesktopTestWindow.FontPath());
        w.Host.Ui.DefaultBoldFont = Font.Load(DesktopTestWindow.FontPath("DejaVuSans-Bold.ttf"));
        w.Test.StartGame();
        w.RunUntil(() => w.Test.Steps.Contains("12_game_fully_launched"));
        var camera = Managers.Resolve<MCamera>()!;
        w.RunUntil(() => !camera.CameraIsControlled && !camera.CameraIsMoved);
        var continent = Managers.Resolve<MMeta>()!.CurrentContinent.Value!;
        var cities = continent.StartArea!.Cities.Where(c => !c.IsCapital).Take(2).ToArray();
        Managers.Resolve<MRoadBuilder>()!.BuildNewRoad(cities[0], cities[1]);
        cities[0].Grade.Value = 1;
        cities[1].Grade.Value = 1;
        var data = Managers.Resolve<MData>()!;
        data.TotalLevelsGained.Value = 1;
        data.CCData.Money = 1e9;
        var screens = Managers.Resolve<UIManager>()!;
        var popup = screens.ResolveUIEntity<UIPCityUpgradePopup>()!;
        w.Run(10);
        popup.ShowPopupForCity(cities[0]);
        w.Run(120);
        var shot = w.Screenshot("hud-city-popup");

        var counters = screens.ResolveUIEntity<UIPCountersPanel>()!;
        Assert.True(counters.IsOpen.Value);
        var plus = Centre(screens, counters._addMoneyGo!.RectTransform!, new Vector2(-15, 15));
        ScreenshotAssert.Pixel(HudScreens.PlusColor, shot, plus.X, plus.Y);
        var buy = Centre(screens, popup.BuyButton!.SceneObject.RectTransform!, new Vector2(0, 40));
        ScreenshotAssert.Pixel(HudScreens.PlusColor, shot, buy.X, buy.Y);
        var card = Centre(screens, popup.SizeRect, new Vector2(-180, -120));
        ScreenshotAssert.Pixel(HudScreens.CardColor, shot, card.X, card.Y);
    }

    /// <summary>The screen pixel of an element's centre moved by an offset in the element's own units.</summary>
    private static (int X, int Y) Centre(UIManager screens, RectTransform element, Vector2 offset)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        element.GetWorldCorners(corners);
        var size = element.Rect.Size;
        var across = corners[2] - corners[0];
        var centre = ((corners[0] + corners[2]) / 2) + new Vector3(offset.X * across.X / size.X, offset.Y * across.Y / size.Y, 0);
        var p = screens.UiCamera!.WorldToScreenPoint(centre);
        return ((int)MathF.Round(p.X), (int)MathF.Round(p.Y));
    }
}
