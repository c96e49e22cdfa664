/*
 * Renders the first continent to a picture and checks the colours of water, a city and a country
 * at known places. The map data supplies the positions and the default skin the colours, so the
 * test holds no colour values for the land or sea itself.
 */
using Engine.Raylib;
using Engine.Rendering;
using Halvern.Configs;
using Halvern.Map;
using Halvern.Tools.ContinentRender;

namespace Halvern.Desktop.Tests;

public class ContinentRenderTests
{
    [DisplayFact]
    public void A_continent_is_drawn_with_its_sea_areas_in_country_colours_and_city_circles()
    {
        var data = ContinentMapFile.LoadAll(AssetsFolder.Locate(ContinentMapFile.FolderName))[0];
        var skins = ConfigLibrary.Load().Get<SkinsConfig>();
        var colors = skins.ColorSchemes[skins.ColorSchemesDefaultSkin];
        // A new name for every run keeps parallel runs apart. The folder goes as soon as the
        // picture is in memory, before any check can fail.
        var dir = Path.Combine(Path.GetTempPath(), "continent-render-tests-" + Guid.NewGuid().ToString("N"));
        using var window = RaylibWindow.Open("Dunmarsh tests", 500, 400, background: true)!;
        var shot = ContinentPicture.Render(window, data, dir);
        Directory.Delete(dir, recursive: true);
        Assert.True(PngFile.Save(shot, Path.Combine(DesktopTestWindow.ArtifactsDirectory(), "continent-0.png")));
        var bounds = ContinentPicture.Bounds(data);
        // Scales a map position to a pixel by its share of the bounds; both axes run the same way,
        // so nothing is flipped.
        void AssertAt(Color expected, MapPoint p) => ScreenshotAssert.Pixel(expected, shot, (int)((p.X - bounds.X) / bounds.Width * shot.Width), (int)((p.Y - bounds.Y) / bounds.Height * shot.Height));

        ScreenshotAssert.Pixel(colors.WaterColor, shot, 2, 2);
        AssertAt(Color.White, data.Cities[0].Position);

        // Where the start area's widgets stand (hidden here) the land is clear of cities: its country's colour shows.
        var area = data.Areas[data.StartArea];
        var country = (CountryColors)data.Countries[area.Country].AreaColors;
        AssertAt(colors.CountryColors[country].StateColor, area.UnlockPosition);
    }
}
