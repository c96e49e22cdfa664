using Halvern.AppManagers;
using Halvern.Components;
using Halvern.UI;
using Orlick.Core.ManagersCore;

namespace Halvern.Tests.Game.UI.Hud;

public class CityUpgradePopupTests
{
    [Fact]
    public void A_tap_on_a_connected_city_opens_its_popup_and_the_money_earned_by_traffic_buys_the_next_grade()
    {
        using var game = new HudGame();
        var (city, _) = ConnectedPair(game);
        var popup = Popup(game);
        var record = game.Data.CCData;
        var price = game.Meta.CalculateCityUpgradeCost(city);
        game.Host.RunUntil(() => record.Money >= price, maxSeconds: 600);

        game.Map.Tap(city.Transform.Position);
        game.Host.Run(0.5);
        Assert.True(popup.IsOpen.Value);
        Assert.Same(city, popup.CurrentCity);
        Assert.Equal("1/3", popup._gradeLabel!.Text);
        Assert.Equal(Halvern.UtilityCalculations.FormatDoubleShort(price), popup._costLabel1!.Text);
        AssertOverCity(game, popup, city);

        var before = record.Money;
        game.Map.TapUi(popup.BuyButton!.SceneObject.RectTransform!);
        Assert.Equal(2, city.Grade.Value);
        Assert.Equal(before - price, record.Money, 6);
        game.Host.Step(2);
        Assert.Equal(Halvern.UtilityCalculations.FormatDoubleLong(record.Money), game.Counters._currentMoneyText!.Text);
        game.Host.Run(0.5);
        Assert.False(popup.IsOpen.Value);

        game.Map.Tap(city.Transform.Position);
        game.Host.Run(0.5);
        Assert.True(popup.IsOpen.Value);
        Assert.Equal("2/3", popup._gradeLabel.Text);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(-0.01, false)]
    public void Money_equal_to_the_price_is_enough(double offset, bool enough)
    {
        using var game = new HudGame();
        var (city, _) = ConnectedPair(game);
        var popup = Popup(game);
        game.Data.CCData.Money = game.Meta.CalculateCityUpgradeCost(city) + offset;
        game.Host.Step(2);

        popup.ShowPopupForCity(city);
        game.Host.Run(0.5);

        Assert.Equal(enough, popup._buyForMoneyEnoughButton!.SceneObject.ActiveSelf);
        Assert.Equal(!enough, popup._buyForMoneyNotEnoughButton!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_click_for_a_city_gone_inactive_keeps_the_money_and_the_grade()
    {
        using var game = new HudGame();
        var (city, _) = ConnectedPair(game);
        var popup = Popup(game);
        var record = game.Data.CCData;
        record.Money = game.Meta.CalculateCityUpgradeCost(city) * 2;
        game.Host.Step(2);
        popup.ShowPopupForCity(city);
        game.Host.Run(0.5);
        var money = record.Money;

        city.SceneObject.SetActive(false);
        game.Map.TapUi(popup.BuyButton!.SceneObject.RectTransform!);

        Assert.Equal(money, record.Money);
        Assert.Equal(1, city.Grade.Value);
    }

    [Fact]
    public void The_top_grade_shows_the_maxed_part_with_two_more_cars_and_no_price()
    {
        using var game = new HudGame();
        var (city, _) = ConnectedPair(game);
        var popup = Popup(game);
        game.Data.UpgradeTutorialCompleted.Value = true;
        city.Grade.Value = 3;
        game.Host.Step();

        popup.ShowPopupForCity(city);
        game.Host.Run(0.5);

        Assert.Equal("3/3", popup._gradeLabel!.Text);
        Assert.Equal("x 5", popup._carCountLabel!.Text);
        Assert.True(popup._maxedPart!.ActiveSelf);
        Assert.False(popup._notMaxedPart!.ActiveSelf);
        Assert.False(popup.UpgradeCity(city));
    }

    [Fact]
    public void Opening_without_a_city_does_nothing()
    {
        using var game = new HudGame();
        var popup = Popup(game);

        popup.ShowPopupForCity(null);
        game.Host.Run(0.5);

        Assert.False(popup.IsOpen.Value);
    }

    private static UIPCityUpgradePopup Popup(HudGame game) => game.Screens.ResolveUIEntity<UIPCityUpgradePopup>()!;

    /// <summary>Two ordinary cities of the start area joined by a road, both connected at the first grade.</summary>
    private static (CCity City, CCity Other) ConnectedPair(HudGame game)
    {
        var cities = game.Map.Continent.StartArea!.Cities.Where(c => !c.IsCapital).Take(2).ToArray();
        Managers.Resolve<MRoadBuilder>()!.BuildNewRoad(cities[0], cities[1]);
        cities[0].Grade.Value = 1;
        cities[1].Grade.Value = 1;
        game.Host.Step(2);
        return (cities[0], cities[1]);
    }

    /// <summary>The popup's pivot sits where the map camera shows the city.</summary>
    private static void AssertOverCity(HudGame game, UIPCityUpgradePopup popup, CCity city)
    {
        var screen = game.Map.ScreenOf(city.Transform);
        var size = ((Engine.Scenes.RectTransform)popup.PivotParent.Parent!).Rect.Size;
        var viewport = new System.Numerics.Vector2(popup.PivotParent.AnchoredPosition.X / size.X, popup.PivotParent.AnchoredPosition.Y / size.Y);
        Assert.Equal(screen.X / game.Host.Host.ScreenWidth, viewport.X, 2);
        Assert.Equal(screen.Y / game.Host.Host.ScreenHeight, viewport.Y, 2);
    }
}
