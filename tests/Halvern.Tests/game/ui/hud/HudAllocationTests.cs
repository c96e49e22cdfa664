namespace Halvern.Tests.Game.UI.Hud;

public class HudAllocationTests
{
    [Fact]
    public void Steady_frames_with_the_hud_shown_earning_money_and_a_popup_following_its_city_allocate_nothing()
    {
        using var game = new HudGame();
        VehicleFleet.Fill(game.Host, 2_000);
        var city = game.Map.Continent.StartArea!.Cities.First(c => !c.IsCapital && c.ConnectedRoads.Count > 0);
        var popup = game.CityPopup;

        // Warm-up: the lists, pools and buffers grow to the peaks this traffic reaches, the texts to their lengths.
        game.Host.Run(22);
        popup.ShowPopupForCity(city);
        game.Host.RunUntil(() => !game.Map.Camera.CameraIsMoved && !game.Map.Camera.CameraIsControlled, maxSeconds: 5);
        game.Host.Run(5);
        Assert.True(popup.IsOpen.Value);
        var pivot = popup.PivotParent.AnchoredPosition;
        var money = game.Counters._currentMoneyText!.Text;

        // A level-up is an event, not a steady frame (it saves and blinks): the measured frames start a level afresh.
        game.Data.CCData.CurrentLevelProgress = 0;
        game.Host.Step();
        var level = game.Meta.CCLevelRx.Value;

        var before = GC.GetAllocatedBytesForCurrentThread();
        game.Host.Step(300);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(level, game.Meta.CCLevelRx.Value);
        Assert.NotEqual(money, game.Counters._currentMoneyText.Text);
        Assert.True(popup.IsOpen.Value);
        Assert.Equal(pivot, popup.PivotParent.AnchoredPosition);
    }
}
