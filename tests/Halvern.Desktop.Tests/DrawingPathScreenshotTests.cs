using System.Numerics;
using Engine.Raylib;
using Engine.Rendering;
using Halvern.AppManagers;
using Halvern.Configs;
using Halvern.Map;
using Halvern.Scenes;
using Halvern.UI;
using Orlick.Core.ManagersCore;
using Orlick.Core.UI.Manager;

namespace Halvern.Desktop.Tests;

/// <summary>
/// The game drawn straight into its 540×960 window shows what the same frame drawn at the full 1080×1920
/// layout and scaled down shows: the map's sea, land and cities and the HUD's controls in their places.
/// </summary>
public class DrawingPathScreenshotTests
{
    [DisplayFact]
    public void The_map_and_the_hud_drawn_at_the_window_size_match_the_full_size_picture()
    {
        using var w = new DesktopTestWindow(fakeServices: true, capture: ScreenCapture.WindowSize);
        w.StartGameOnMap();
        var camera = Managers.Resolve<MCamera>()!;

        // Farther out than the game opens, so that some sea shows beside the HUD.
        camera.CurrentZoom.Value = 16f;
        w.Run(60);
        var small = w.Screenshot("drawing-path-window");
        w.Renderer.Capture = ScreenCapture.FullSize;
        w.RunStill();
        var full = w.Screenshot("drawing-path-full-size");
        Assert.Equal((540, 960), (small.Width, small.Height));
        Assert.Equal((1080, 1920), (full.Width, full.Height));

        // Features of the map and controls of the HUD, each where the game puts it on the 1080×1920 layout
        // (the sea above the banner's strip, which lets presses through but covers the map).
        var scheme = Managers.Resolve<MConfig>()!.Skins.ColorSchemeOf(Managers.Resolve<MData>()!.CurrentColorSchemeId.Value);
        var continent = Managers.Resolve<MMeta>()!.CurrentContinent.Value!;
        var data = ContinentMapFile.LoadAll(AssetsFolder.Locate(ContinentMapFile.FolderName)).First(d => d.UniqueID == continent.UniqueID);
        var start = continent.StartArea!;
        var city = start.Cities.First(c => c.SceneObject.ActiveSelf);
        var screens = Managers.Resolve<UIManager>()!;
        var level = screens.ResolveUIEntity<UIPLevelPanel>()!;
        var counters = screens.ResolveUIEntity<UIPCountersPanel>()!;
        (Color Expected, (int X, int Y) At)[] features =
        [
            (scheme.WaterColor, MapScreenshotTests.Sea(w.Host, camera, continent, fromY: 240)),
            (scheme.CountryColors[start.ParentCountry!.AreaColors].StateColor, MapScreenshotTests.Inland(camera, full, data, start)!.Value),
            (scheme.RoadColor, MapScreenshotTests.Pixel(camera, city.WhiteCircleT!.Position + new Vector3(-0.3f, -0.15f, 0f))),
            (Color.FromBytes(0x0B, 0x17, 0x22), UiPlacement.Centre(screens, level._experienceFill!.RectTransform, new Vector2(110, 0))),
            (HudScreens.MoneyColor, UiPlacement.Centre(screens, counters._moneyIconRt!, new Vector2(-12, 12))),
        ];
        foreach (var (expected, at) in features)
        {
            ScreenshotAssert.Pixel(expected, full, at);
            ScreenshotAssert.Pixel(expected, small, at.X / 2, at.Y / 2);
        }

        // The whole picture agrees with the full-size one scaled down, but for the edges of what is drawn.
        var (mean, apart) = Difference(full, small);
        Assert.True(mean < 0.01f, $"the pictures differ by {mean:0.000} on average");
        Assert.True(apart < 0.005f, $"{apart:P1} of the pixels differ clearly");
    }

    /// <summary>The mean colour difference of <paramref name="small"/> from <paramref name="full"/> averaged over 2×2 pixels, and the share of pixels that differ by more than a quarter.</summary>
    private static (float Mean, float Apart) Difference(Texture full, Texture small)
    {
        double sum = 0;
        var apart = 0;
        for (var y = 0; y < small.Height; y++)
        {
            for (var x = 0; x < small.Width; x++)
            {
                var a = small.GetPixel(x, y);
                var d = 0f;
                for (var channel = 0; channel < 3; channel++)
                {
                    var b = 0f;
                    for (var k = 0; k < 4; k++)
                    {
                        b += Channel(full.GetPixel((2 * x) + (k % 2), (2 * y) + (k / 2)), channel) / 4f;
                    }

                    d += MathF.Abs(Channel(a, channel) - b) / 3f;
                }

                sum += d;
                apart += d > 0.25f ? 1 : 0;
            }
        }

        var n = small.Width * small.Height;
        return ((float)(sum / n), apart / (float)n);
    }

    private static float Channel(Color c, int channel) => channel switch { 0 => c.R, 1 => c.G, _ => c.B };
}
