/*
 * Plays one session from launch to a city upgrade, through screen input and not by setting values.
 * The launch is sampled until the counters are fully opaque, then MapDriver drags a road between
 * two cities, traffic over it earns the price, and a tap on the city opens the popup whose buy
 * button spends it. The stages share one TestHost and depend on their order: without the road
 * there is no traffic income, and without the income the purchase cannot be made. AssertOverCity
 * checks the popup's place by comparing screen fractions.
 */
using Engine;
using Halvern.AppManagers;
using Halvern.Components;
using Halvern.Systems;
using Halvern.UI;
using Orlick.Core.ManagersCore;
using Orlick.Core.UI;
using Orlick.Core.UI.Manager;

namespace Halvern.Tests.Game.UI.Hud;

/// <summary>The HUD played on the started game: the finger placed through the map camera and the UI camera.</summary>
public sealed class HudPlayTests
{
    [Fact]
    public void The_hud_fades_in_with_the_launch_the_traffic_of_a_dragged_road_buys_a_city_grade_and_the_popup_shows_it()
    {
        using var culture = new CultureScope("en-US");
        using var t = new TestHost(fakeServices: true);
        t.StartGame();
        var alphas = new List<float>();
        // The condition also does the sampling: whenever it is evaluated with the counters open,
        // it records their alpha. Merging it into a plain wait would leave nothing to prove the
        // fade with.
        t.RunUntil(
            () =>
            {
                var counters = UIM.ResolveUIEntity<UIPCountersPanel>();
                if (counters is not { IsOpen.Value: true })
                {
                    return false;
                }

                alphas.Add(counters.CG!.Alpha);
                return Managers.Resolve<UIManager>()!.CurrentWindow.CurrentValue is UIWGameplay && counters.CG.Alpha >= 1f;
            },
            maxSeconds: 20);
        // One sample strictly between 0 and 1 is enough to tell a fade from a jump straight to
        // full opacity.
        Assert.Contains(alphas, a => a is > 0f and < 1f);
        var map = new MapDriver(t);
        t.RunUntilStep("12_game_fully_launched", maxSeconds: 5);
        // The drag below is given in world positions, so the camera must have come to rest before
        // they are turned into screen points.
        t.RunUntil(() => !map.Camera.CameraIsControlled && !map.Camera.CameraIsMoved, maxSeconds: 5);

        var cities = map.Continent.StartArea!.Cities.Where(c => !c.IsCapital).ToList();
        var (city, other) = MapDriver.OpenNeighbours(cities, t.Host.Scenes.FindFirst<ESRoadBuilding>()!.CircleCastSize);
        map.Drag(city.Transform.Position, other.Transform.Position, moves: 8);
        Assert.Equal(1, city.Grade.Value);
        var record = map.Data.CCData;
        // Taken while the city is still at grade 1, because the purchase is checked against this
        // price after the grade has moved to 2.
        var price = Managers.Resolve<MMeta>()!.CalculateCityUpgradeCost(city);
        t.RunUntil(() => record.Money >= price + 1, maxSeconds: 600);

        map.Tap(city.Transform.Position);
        t.Run(0.5);
        var popup = UIM.ResolveUIEntity<UIPCityUpgradePopup>()!;
        Assert.True(popup.IsOpen.Value);
        Assert.Same(city, popup.CurrentCity);
        Assert.Equal("1/3", popup._gradeLabel!.Text);
        AssertOverCity(t, map, popup, city);

        // Traffic keeps earning, so the balance is read right before the tap; any income in
        // between would show up in the six-decimal comparison.
        var before = record.Money;
        map.TapUi(popup.BuyButton!.SceneObject.RectTransform!);
        Assert.Equal(2, city.Grade.Value);
        Assert.Equal(before - price, record.Money, 6);
        Assert.Equal(1, map.Data.TotalCityUpgradesCount.Value);
        t.Step(2);
        var counters = UIM.ResolveUIEntity<UIPCountersPanel>()!;
        Assert.Equal(UtilityCalculations.FormatDoubleLong(Managers.Resolve<MMeta>()!.CCMoneyRx.Value), counters._currentMoneyText!.Text);
        t.Run(0.5);
        Assert.False(popup.IsOpen.Value);

        map.Tap(city.Transform.Position);
        t.Run(0.5);
        Assert.True(popup.IsOpen.Value);
        Assert.Equal("2/3", popup._gradeLabel.Text);
        Assert.Empty(t.Messages(LogLevel.Exception));
    }

    /// <summary>The popup's pivot sits where the map camera shows the city.</summary>
    internal static void AssertOverCity(TestHost t, MapDriver map, UpgradePopup popup, CCity city)
    {
        // The screen and the popup's parent may differ in size, so fractions are compared. A city
        // at x 480 on a screen 1920 wide gives 0.25, which on a parent 1000 wide means an anchored
        // x of 250. Two decimals are compared.
        var screen = map.ScreenOf(city.Transform);
        var size = ((Engine.Scenes.RectTransform)popup.PivotParent.Parent!).Rect.Size;
        Assert.Equal(screen.X / t.Host.ScreenWidth, popup.PivotParent.AnchoredPosition.X / size.X, 2);
        Assert.Equal(screen.Y / t.Host.ScreenHeight, popup.PivotParent.AnchoredPosition.Y / size.Y, 2);
    }
}
