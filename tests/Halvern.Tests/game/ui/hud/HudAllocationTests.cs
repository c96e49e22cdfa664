using Halvern.UI;

namespace Halvern.Tests.Game.UI.Hud;

public class HudAllocationTests
{
    [Fact]
    public void Steady_frames_with_the_hud_shown_and_a_popup_following_its_city_allocate_nothing()
    {
        using var game = new HudGame();
        var popup = game.Screens.ResolveUIEntity<UIPCityUpgradePopup>()!;
        var city = game.Map.Continent.StartArea!.Cities.First(c => !c.IsCapital);
        city.Grade.Value = 1;
        popup.ShowPopupForCity(city);
        game.Host.RunUntil(() => !game.Map.Camera.CameraIsMoved && !game.Map.Camera.CameraIsControlled, maxSeconds: 5);
        game.Host.Run(2);
        Assert.True(popup.IsOpen.Value);
        var pivot = popup.PivotParent.AnchoredPosition;

        var before = GC.GetAllocatedBytesForCurrentThread();
        game.Host.Step(300);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(pivot, popup.PivotParent.AnchoredPosition);
    }
}
