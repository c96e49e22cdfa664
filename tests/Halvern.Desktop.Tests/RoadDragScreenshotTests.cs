/*
 * Drags a touch from one city to a neighbour in the running game and checks what is drawn before
 * and after the release. The camera is placed first, since the touch path and the sampled pixels
 * are computed from it and would be wrong if it moved later. During the drag the dashed line, the
 * open price popup and its dark plate are checked; after the release, the single new road and the
 * closed popup are.
 */
using System.Numerics;
using Engine.Rendering;
using Halvern.AppManagers;
using Halvern.Components;
using Halvern.Scenes;
using Halvern.UI;
using Orlick.Core.ManagersCore;
using Orlick.Core.UI;

namespace Halvern.Desktop.Tests;

public class RoadDragScreenshotTests
{
    [DisplayFact]
    public void Mid_drag_the_dashed_line_and_the_price_show_and_after_release_the_new_road_does()
    {
        using var w = new DesktopTestWindow(fakeServices: true);
        w.Test.StartGame();
        w.RunUntil(() => w.Test.Steps.Contains("11_loading_scene_unloaded"));
        w.RunUntil(() => w.Test.Steps.Contains("12_game_fully_launched"));
        var camera = Managers.Resolve<MCamera>()!;
        // The test moves the camera itself, so it waits until the game has let go of it.
        w.RunUntil(() => !camera.CameraIsControlled);
        var (a, b) = Halvern.Testing.MapDriver.OpenNeighbours(Managers.Resolve<MMeta>()!.CurrentContinent.Value!.StartArea!.Cities, castRadius: 0.15f, minDistance: 2.5f);
        // Centring on the midpoint brings both cities into view, with the drag running through the
        // middle of the screen.
        var centre = (a.Transform.Position + b.Transform.Position) * 0.5f;
        camera.CamTrans.Position = new Vector3(centre.X, centre.Y, -20f);
        camera.CurrentZoom.Value = 8f;
        w.Run(60);

        // A touch of its own: the window's mouse stays where the desktop has it.
        const int finger = 5;
        var input = w.Host.Input;
        // Taken after the frames above, so both ends match the camera's new place and zoom.
        var from = Screen(camera, a.Transform.Position);
        var to = Screen(camera, b.Transform.Position);
        input.PointerDown(from, finger);
        w.Run(2);
        // Ten moves with a frame after each let the game see a drag and not a jump. The first
        // reaches a tenth of the way, and i = 10 lands exactly on the target.
        for (var i = 1; i <= 10; i++)
        {
            input.PointerMove(Vector2.Lerp(from, to, i / 10f), finger);
            w.Run(1);
        }

        w.Run(10);
        var popup = UIM.ResolveUIEntity<UIPCostPopup>()!;
        Assert.True(popup.IsOpen.Value);
        // Taken while the finger is still down, since the line and the price belong to the drag.
        var shot = w.Screenshot("road-drag");
        var scheme = Managers.Resolve<MConfig>()!.Skins.ColorSchemeOf(Managers.Resolve<MData>()!.CurrentColorSchemeId.Value);

        // The first dash begins where the line leaves the start city.
        var direction = Vector3.Normalize(b.Transform.Position - a.Transform.Position);
        var onDash = a.Transform.Position + (direction * (0.575f + 0.1f));
        // The point lies 0.675 from the city's centre along the drag: 0.575 to where the line
        // starts, and 0.1 more to be inside the first dash.
        AssertColor(scheme.RoadBuildingColor, shot, Pixel(camera, onDash));

        // The dark price plate stands right above the target city; its left end is left of the coin.
        var plate = shot.GetPixel((int)to.X - 122, (int)to.Y + 72);
        Assert.True(plate.R < 0.3f && plate.G < 0.3f && plate.B < 0.3f, $"the price plate is {plate.ToHex()}");

        input.PointerUp(to, finger);
        w.Run(90);
        var after = w.Screenshot("road-built");
        // Single fails on no road as well as on two, so the drag must have built exactly one.
        var road = Assert.Single(a.ConnectedRoads);
        AssertColor(scheme.RoadColor, after, Pixel(camera, road.Lane1.SquareT!.Position));
        Assert.False(popup.IsOpen.Value);
    }

    private static Vector2 Screen(MCamera camera, Vector3 world)
    {
        var p = camera.MainCamera!.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    private static (int X, int Y) Pixel(MCamera camera, Vector3 world)
    {
        var p = Screen(camera, world);
        return ((int)MathF.Round(p.X), (int)MathF.Round(p.Y));
    }

    /// <summary>
    /// Allows each of red, green and blue to be off by less than 0.08, a wider margin than
    /// ScreenshotAssert gives. A red of 0.57 passes for 0.5, and 0.59 does not.
    /// </summary>
    private static void AssertColor(Color expected, Texture shot, (int X, int Y) at)
    {
        var actual = shot.GetPixel(at.X, at.Y);
        var close = MathF.Abs(actual.R - expected.R) < 0.08f && MathF.Abs(actual.G - expected.G) < 0.08f && MathF.Abs(actual.B - expected.B) < 0.08f;
        Assert.True(close, $"pixel {at} is {actual.ToHex()}, expected {expected.ToHex()}");
    }
}
