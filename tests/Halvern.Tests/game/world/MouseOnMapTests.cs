/*
 * Drives the mouse's wheel and secondary button, which act on the map as an emulated two-finger
 * pinch, and checks who receives them. Over the open shop the wheel must scroll the list and leave
 * the camera untouched; over the map it must zoom without its fingers tapping anything. Each test
 * places the pointer first, since its position decides where the input goes, then lets time pass
 * and checks that no emulated finger is still down.
 */
using System.Numerics;
using Halvern.Configs;
using Halvern.Scenes;
using Halvern.Tests.Game.UI.Hud;
using Halvern.Tests.Game.UI.Shop;

namespace Halvern.Tests.Game.World;

/// <summary>The mouse's wheel and secondary button on the started game: they pinch the map only from the map itself.</summary>
public sealed class MouseOnMapTests
{
    [Fact]
    public void A_wheel_step_over_the_open_shop_scrolls_its_list_by_about_a_row_and_leaves_the_map_alone()
    {
        using var shop = new ShopGame();
        shop.Open(CashShopTabs.Money);
        var game = shop.Game;
        var list = shop.MoneyTab.Scroll!;
        var zoom = game.Map.Camera.CurrentZoom.Value;
        var camera = game.Map.Camera.CamTrans.Position;
        var top = list.Content!.AnchoredPosition.Y;
        var input = game.Host.Host.Input;

        // The pointer has to be over the list's viewport before the wheel turns, or the step would
        // go elsewhere.
        input.PointerMove(MapDriver.ScreenOfUi(list.Viewport!));
        input.Wheel(-1);
        game.Host.Run(1);

        // One notch moves the content by at least one row and at most one and a half; the opposite
        // notch below must bring it back to where it began.
        Assert.InRange(list.Content.AnchoredPosition.Y - top, ShopScreens.ROW_HEIGHT, ShopScreens.ROW_HEIGHT * 1.5f);
        Assert.Equal(zoom, game.Map.Camera.CurrentZoom.Value);
        Assert.Equal(camera, game.Map.Camera.CamTrans.Position);
        // A finger still down here would mean that the wheel had started a pinch behind the shop.
        Assert.Equal(0, input.PointersDown);
        Assert.True(shop.Shop.IsOpen.Value);

        input.Wheel(1);
        game.Host.Run(1);
        Assert.Equal(top, list.Content.AnchoredPosition.Y, 3);
        Assert.Equal(zoom, game.Map.Camera.CurrentZoom.Value);
    }

    [Fact]
    public void A_wheel_step_over_the_bare_map_zooms_it_in_away_from_the_player_and_out_towards_them()
    {
        using var t = new TestHost(fakeServices: true);
        var camera = new MapDriver(t).Launch().Camera;
        var speedUps = TapSpeedUpTests.Grants();
        var input = t.Host.Input;
        input.PointerMove(MapCameraTests.OpenGround(t));

        var zoom = camera.CurrentZoom.Value;
        input.Wheel(1);
        t.Run(0.5);
        Assert.True(camera.CurrentZoom.Value < zoom, $"{camera.CurrentZoom.Value} is not nearer than {zoom}");

        // The zoom is read again so that the second notch is judged from where the first one
        // ended. A smaller zoom is nearer.
        zoom = camera.CurrentZoom.Value;
        input.Wheel(-1);
        t.Run(0.5);
        Assert.True(camera.CurrentZoom.Value > zoom, $"{camera.CurrentZoom.Value} is not farther than {zoom}");

        // The pinch's fingers are the camera's alone: they tapped nothing on the map.
        Assert.Equal(0, input.PointersDown);
        Assert.Equal(0, speedUps());
    }

    [Fact]
    public void A_secondary_click_beside_a_connected_city_pinches_without_tapping_the_city_or_the_map()
    {
        using var game = new HudGame();
        var (city, _) = game.ConnectedPair();
        var speedUps = TapSpeedUpTests.Grants();
        var input = game.Host.Host.Input;

        // The city in the middle of the screen, clear of the HUD; the pinch's first finger goes down half
        // its spread to the left of the pointer: on the city.
        var cam = game.Map.Camera.CamTrans;
        cam.Position = new Vector3(city.Transform.Position.X, city.Transform.Position.Y, cam.Position.Z);
        game.Host.Step();
        // The pointer is the middle of the pinch. Standing half the spread to the right of the
        // city, it puts the left finger exactly on it, the worst case for a stray tap.
        var mouse = game.Map.ScreenOf(city.Transform) + new Vector2(PinchFinger(), 0f);
        var hits = new List<Engine.Input.RaycastHit>();
        game.Host.Host.Ui.Raycast(mouse, hits);
        // With interface under the pointer the press would never get to the map, and the checks
        // below would pass without proving anything.
        Assert.Empty(hits);
        input.PointerMove(mouse);
        input.SecondaryButtonDown();
        game.Host.Step(3);
        // Both fingers stay down for as long as the button is held and are lifted when it is
        // released.
        Assert.Equal(2, input.PointersDown);
        input.SecondaryButtonUp();
        // Half a second is left for a tap's effects to show before the popup and the speed-ups are
        // checked.
        game.Host.Run(0.5);

        Assert.Equal(0, input.PointersDown);
        Assert.False(game.CityPopup.IsOpen.Value);
        Assert.Equal(0, speedUps());
    }

    private static float PinchFinger() => Engine.Input.PinchEmulator.StartSpread / 2;
}
