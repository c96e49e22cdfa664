using System.Numerics;
using Engine;
using Engine.Rendering;
using Halvern;
using Halvern.AppManagers;
using Halvern.Components;
using Halvern.Configs;
using Halvern.Map;
using Orlick.Core.ManagersCore;

namespace Halvern.Desktop.Tests;

public class MapScreenshotTests
{
    [DisplayFact]
    public void The_played_map_shows_its_sea_road_lanes_city_circles_and_buildings_by_grade()
    {
        using var w = new DesktopTestWindow(fakeServices: true);
        w.Test.StartGame();
        w.RunUntil(() => w.Test.Steps.Contains("11_loading_scene_unloaded"));
        var camera = Managers.Resolve<MCamera>()!;
        w.RunUntil(() => !camera.CameraIsControlled);
        var continent = Managers.Resolve<MMeta>()!.CurrentContinent.Value!;
        var cities = continent.StartArea!.Cities.Where(c => !c.IsCapital).Take(3).ToArray();
        var builder = Managers.Resolve<MRoadBuilder>()!;
        builder.BuildNewRoad(cities[0], cities[1]);
        builder.BuildNewRoad(cities[1], cities[2]);
        cities[0].Grade.Value = 1;
        cities[1].Grade.Value = 3;
        cities[2].Grade.Value = 1;
        var centre = (cities[0].Transform.Position + cities[1].Transform.Position) * 0.5f;
        camera.CamTrans.Position = new Vector3(centre.X, centre.Y, -20f);
        camera.CurrentZoom.Value = 8f;
        w.Run(90);
        var shot = w.Screenshot("map-start-area");

        var scheme = Managers.Resolve<MConfig>()!.Skins.ColorSchemeOf(Managers.Resolve<MData>()!.CurrentColorSchemeId.Value);
        var road = cities[0].ConnectedRoads[0];
        AssertColor(scheme.RoadColor, shot, Pixel(camera, road.Lane1.SquareT!.Position));
        AssertColor(scheme.RoadColor, shot, Pixel(camera, cities[0].WhiteCircleT!.Position + new Vector3(-0.3f, -0.15f, 0f)));
        AssertColor(scheme.WaterColor, shot, Sea(camera, continent));

        // The grade-3 city stands taller and wider than the grade-1 one.
        Assert.NotEqual(cities[0].BuildingRenderer!.Sprite!.Name, cities[1].BuildingRenderer!.Sprite!.Name);
        var low = Block(shot, Pixel(camera, cities[0].BuildingTransform!.Position));
        var high = Block(shot, Pixel(camera, cities[1].BuildingTransform!.Position));
        Assert.True(Differences(low, high) > 300, "the buildings of grades 1 and 3 look alike");
    }

    private static (int X, int Y) Pixel(MCamera camera, Vector3 world)
    {
        var p = camera.MainCamera!.WorldToScreenPoint(world);
        return ((int)MathF.Round(p.X), (int)MathF.Round(p.Y));
    }

    /// <summary>A screen point over water: off the continent's outline by a margin.</summary>
    private static (int X, int Y) Sea(MCamera camera, CContinent continent)
    {
        var data = ContinentMapFile.LoadAll(AssetsFolder.Locate(ContinentMapFile.FolderName)).First(d => d.UniqueID == continent.UniqueID);
        var outline = data.Outline.Select(p => new Vector2(p.X + data.Origin.X, p.Y + data.Origin.Y)).ToArray();
        for (var y = 40; y < 1880; y += 40)
        {
            for (var x = 40; x < 1040; x += 40)
            {
                var world = camera.MainCamera!.ScreenToWorldPoint(new Vector3(x, y, 20f));
                var point = new Vector2(world.X, world.Y);
                if (!Inside(outline, point) && Distance(outline, point) > 0.5f)
                {
                    return (x, y);
                }
            }
        }

        throw new InvalidOperationException("No sea on the screen");
    }

    private static bool Inside(Vector2[] polygon, Vector2 p)
    {
        var inside = false;
        for (int i = 0, j = polygon.Length - 1; i < polygon.Length; j = i++)
        {
            var (a, b) = (polygon[i], polygon[j]);
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < ((b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y)) + a.X)
            {
                inside = !inside;
            }
        }

        return inside;
    }

    private static float Distance(Vector2[] polygon, Vector2 p)
    {
        var best = float.MaxValue;
        for (int i = 0, j = polygon.Length - 1; i < polygon.Length; j = i++)
        {
            var (a, b) = (polygon[j], polygon[i]);
            var t = Math.Clamp(Vector2.Dot(p - a, b - a) / Math.Max((b - a).LengthSquared(), 1e-9f), 0f, 1f);
            best = Math.Min(best, Vector2.Distance(p, a + ((b - a) * t)));
        }

        return best;
    }

    private static Color[] Block(Texture shot, (int X, int Y) centre)
    {
        var block = new Color[61 * 61];
        for (var dy = -30; dy <= 30; dy++)
        {
            for (var dx = -30; dx <= 30; dx++)
            {
                block[((dy + 30) * 61) + dx + 30] = shot.GetPixel(centre.X + dx, centre.Y + dy);
            }
        }

        return block;
    }

    private static int Differences(Color[] a, Color[] b)
    {
        var n = 0;
        for (var i = 0; i < a.Length; i++)
        {
            n += MathF.Abs(a[i].R - b[i].R) + MathF.Abs(a[i].G - b[i].G) + MathF.Abs(a[i].B - b[i].B) > 0.3f ? 1 : 0;
        }

        return n;
    }

    private static void AssertColor(Color expected, Texture shot, (int X, int Y) at)
    {
        var actual = shot.GetPixel(at.X, at.Y);
        var close = MathF.Abs(actual.R - expected.R) < 0.06f && MathF.Abs(actual.G - expected.G) < 0.06f && MathF.Abs(actual.B - expected.B) < 0.06f;
        Assert.True(close, $"pixel {at} is {actual.ToHex()}, expected {expected.ToHex()}");
    }
}
