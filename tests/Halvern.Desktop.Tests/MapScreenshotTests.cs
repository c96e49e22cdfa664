/*
 * Plays the game with fake services in a desktop window, puts the map into known states and
 * compares screenshot pixels with the active colour scheme. World positions become pixels through
 * the map camera, while Inland and Sea go the other way, scanning screen points until one lies on
 * clear ground or open water. Both rest on the polygon helpers Inside and Distance, fed from the
 * continent's map file. Camera placement comes before the frames that are run, and those before
 * the shot, because the positions are worked out afterwards with the same camera.
 */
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
    /// <summary>
    /// Joins three cities of the start area by road, gives them different grades, and checks road,
    /// city circle, sea and building pixels.
    /// </summary>
    [DisplayFact]
    public void The_played_map_shows_its_sea_road_lanes_city_circles_and_buildings_by_grade()
    {
        using var w = new DesktopTestWindow(fakeServices: true);
        w.Test.StartGame();
        w.RunUntil(() => w.Test.Steps.Contains("11_loading_scene_unloaded"));
        var camera = Managers.Resolve<MCamera>()!;
        // The test waits until the game lets go of the camera, so that its own position and zoom
        // below are not overridden.
        w.RunUntil(() => !camera.CameraIsControlled);
        var continent = Managers.Resolve<MMeta>()!.CurrentContinent.Value!;
        // The capital is left out, and the order matters: city 0 and city 1 are the pair compared
        // later, with grades 1 and 3.
        var cities = continent.StartArea!.Cities.Where(c => !c.IsCapital).Take(3).ToArray();
        var builder = Managers.Resolve<MRoadBuilder>()!;
        builder.BuildNewRoad(cities[0], cities[1]);
        builder.BuildNewRoad(cities[1], cities[2]);
        cities[0].Grade.Value = 1;
        cities[1].Grade.Value = 3;
        cities[2].Grade.Value = 1;
        // The midpoint of the two compared cities puts both in view at zoom 8.
        var centre = (cities[0].Transform.Position + cities[1].Transform.Position) * 0.5f;
        camera.CamTrans.Position = new Vector3(centre.X, centre.Y, -20f);
        camera.CurrentZoom.Value = 8f;
        w.Run(90);
        var shot = w.Screenshot("map-start-area");

        var scheme = Managers.Resolve<MConfig>()!.Skins.ColorSchemeOf(Managers.Resolve<MData>()!.CurrentColorSchemeId.Value);
        var road = cities[0].ConnectedRoads[0];
        AssertColor(scheme.RoadColor, shot, Pixel(camera, road.Lane1.SquareT!.Position));
        // The sample sits off the circle's centre, down and to the left.
        AssertColor(scheme.RoadColor, shot, Pixel(camera, cities[0].WhiteCircleT!.Position + new Vector3(-0.3f, -0.15f, 0f)));
        AssertColor(scheme.WaterColor, shot, Sea(w.Host, camera, continent));

        // The grade-3 city stands taller and wider than the grade-1 one.
        Assert.NotEqual(cities[0].BuildingRenderer!.Sprite!.Name, cities[1].BuildingRenderer!.Sprite!.Name);
        var low = Block(shot, Pixel(camera, cities[0].BuildingTransform!.Position));
        var high = Block(shot, Pixel(camera, cities[1].BuildingTransform!.Position));
        // A block has 61 * 61 = 3721 pixels, so more than 300 differing ones is about 8% of it,
        // well beyond a few stray edge pixels.
        Assert.True(Differences(low, high) > 300, "the buildings of grades 1 and 3 look alike");
    }

    /// <summary>
    /// Brings areas into the unlocked, locked, hidden, purchasable and timer-running states, then
    /// checks their ground colours and the widgets on them.
    /// </summary>
    [DisplayFact]
    public void Areas_show_their_states_in_their_colours_with_the_buy_and_timer_widgets()
    {
        using var w = new DesktopTestWindow(fakeServices: true);

        // The fonts the game starts with, for the prices and the countdown.
        w.Host.Ui.DefaultFont = Font.TryLoad(DesktopTestWindow.FontPath());
        // Fonts are set before the game starts; without glyphs the white-pixel counts for the
        // price and countdown would find nothing.
        w.Host.Ui.DefaultBoldFont = Font.TryLoad(DesktopTestWindow.FontPath("DejaVuSans-Bold.ttf"));
        w.Test.StartGame();
        w.RunUntil(() => w.Test.Steps.Contains("11_loading_scene_unloaded"));
        var camera = Managers.Resolve<MCamera>()!;
        w.RunUntil(() => !camera.CameraIsControlled);
        var continent = Managers.Resolve<MMeta>()!.CurrentContinent.Value!;
        var record = Managers.Resolve<MData>()!.CCData;
        // Inactive areas are included so that lookups by ID cover those not shown yet; a duplicate
        // ID would throw here.
        var areas = continent.GetComponentsInChildren<CArea>(includeInactive: true).ToDictionary(a => a.UniqueID);
        var (start, timer) = (areas[4], areas[3]);
        // Permission and money come first, and two frames let the areas react, before the unlock
        // command is executed on the timer area.
        record.CanUnlockNewAreasCount.Value = 2;
        record.Money = 1e6;
        w.Run(2);
        timer.UnlockThisArea.Execute(R3.Unit.Default);
        // The start area with its bought neighbour, the buy widgets around them and the first locked region.
        var centre = (start.AreaUnlock!.Transform.Position + areas[0].AreaUnlock!.Transform.Position + timer.AreaUnlock!.Transform.Position + areas[12].AreaUnlock!.Transform.Position) / 4f;
        camera.CamTrans.Position = new Vector3(centre.X, centre.Y, -20f);
        camera.CurrentZoom.Value = 16f;

        // The side columns and the bottom bar would stand over the ground looked at below.
        Orlick.Core.UI.UIM.HidePanel<Halvern.UI.UIPSidePanels>(withAnimation: false);
        Orlick.Core.UI.UIM.HidePanel<Halvern.UI.UIPBottomPanels>(withAnimation: false);
        // Three seconds' worth of frames at 60 per second let the view settle and the unlock timer
        // advance. The bar and countdown checks below depend on this length: a much longer run
        // would end the timer.
        w.Run(180);
        var shot = w.Screenshot("map-area-states");

        var scheme = Managers.Resolve<MConfig>()!.Skins.ColorSchemeOf(Managers.Resolve<MData>()!.CurrentColorSchemeId.Value);
        // The map data is matched to the running continent by ID, as its polygons are what Inland
        // tests against.
        var data = ContinentMapFile.LoadAll(AssetsFolder.Locate(ContinentMapFile.FolderName)).First(d => d.UniqueID == continent.UniqueID);
        (int X, int Y) Ground(AreaState state) => areas.Values.Where(a => a.State.Value == state).Select(a => Inland(camera, shot, data, a)).First(g => g != null)!.Value;
        // Ground takes the first area in the given state that has a usable inland pixel. If no
        // area qualifies, First throws and the test stops there.
        AssertColor(scheme.CountryColors[start.ParentCountry!.AreaColors].StateColor, shot, Ground(AreaState.Unlocked));
        // Locked ground is a mix of the region and state colours, weighted by the continent's own
        // background setting, whereas hidden ground below is the plain region colour.
        AssertColor(Color.Lerp(scheme.LockedRegionColor, scheme.LockedStateColor, continent.SWA_LockedStateBackground), shot, Ground(AreaState.Locked));
        AssertColor(scheme.LockedRegionColor, shot, Ground(AreaState.Hidden));

        // A buy plate in its affordable colour above its price, and the timer's bar filled from the left.
        var buy = areas.Values.First(a => a.State.Value == AreaState.CanUnlockForMoney && OnScreen(shot, Pixel(camera, a.AreaUnlock!.Transform.Position)));
        Assert.True(buy.AreaUnlock!.EnoughButtonObject!.ActiveSelf);
        Assert.Equal(UtilityCalculations.FormatDoubleShort(buy.UnlockCost.Value), buy.AreaUnlock.EnoughCostLabel!.Text);
        // The expected colour is read from the plate's own renderer, so this checks that the plate
        // is visible at that point, not which colour it was given.
        var plate = buy.AreaUnlock.EnoughButtonObject.Transform.Find("Plate")!.GetComponent<SpriteRenderer>()!.Color;
        AssertColor(plate, shot, Pixel(camera, buy.AreaUnlock.Transform.TransformPoint(new Vector3(0f, 0.4f, 0f))));
        Assert.True(Whites(shot, Pixel(camera, buy.AreaUnlock.EnoughCostLabel.Transform.Position), 30) > 20, "the price is not written on its plate");
        Assert.Equal(AreaState.UnlockTimerInProgress, timer.State.Value);
        var bar = timer.AreaUnlock.UnlockTimerProgressBarFillImage!;
        Assert.InRange(bar.FillAmount, 0.1f, 0.6f);
        // The fill grows from the left, so with an amount between 0.1 and 0.6 the point near the
        // left end is covered and the one near the right end is still empty.
        AssertColor(bar.Color, shot, Pixel(camera, bar.Transform.TransformPoint(new Vector3(-0.95f, 0f, 0f))));
        var empty = Pixel(camera, bar.Transform.TransformPoint(new Vector3(0.95f, 0f, 0f)));
        Assert.NotEqual(bar.Color.ToHex(), shot.GetPixel(empty.X, empty.Y).ToHex());
        Assert.Matches("^00:0[0-9]$", timer.AreaUnlock.UnlockTimerText!.Text);
        Assert.True(Whites(shot, Pixel(camera, timer.AreaUnlock.UnlockTimerText.Transform.Position), 30) > 20, "the countdown is not written over its bar");
        // The cities of area 0 must still be inactive, although the area takes part in this view.
        Assert.All(areas[0].Cities, c => Assert.False(c.SceneObject.ActiveSelf));
    }

    /// <summary>
    /// Keeps a margin from the screen edges, wider at the bottom, where y starts.
    /// </summary>
    private static bool OnScreen(Texture shot, (int X, int Y) p) => p.X > 100 && p.X < shot.Width - 100 && p.Y > 240 && p.Y < shot.Height - 100;

    /// <summary>A screen point well inside the area, away from its edges, cities and widgets; null when none is on the screen.</summary>
    private static (int X, int Y)? Inland(MCamera camera, Texture shot, ContinentMapData data, CArea area)
    {
        // Polygon points in the file are relative to the data's origin, so the origin is added to
        // get world coordinates.
        var polygon = data.Areas[area.UniqueID].Polygon.Select(p => new Vector2(p.X + data.Origin.X, p.Y + data.Origin.Y)).ToArray();
        var cities = area.Cities.Where(c => c.SceneObject.ActiveSelf).Select(c => new Vector2(c.Transform.Position.X, c.Transform.Position.Y)).ToArray();
        // A hidden widget is replaced by a point so far away that the distance test below holds
        // for every candidate.
        var widget = area.AreaUnlock!.SceneObject.ActiveSelf ? new Vector2(area.AreaUnlock.Transform.Position.X, area.AreaUnlock.Transform.Position.Y) : new Vector2(float.MaxValue);
        // Above the banner's strip at the bottom.
        for (var y = 240; y < shot.Height - 20; y += 10)
        {
            for (var x = 20; x < shot.Width - 20; x += 10)
            {
                // The depth of 20 matches the camera's z of -20, which puts the point on the map's
                // plane at z = 0.
                var world = camera.MainCamera!.ScreenToWorldPoint(new Vector3(x, y, 20f));
                var point = new Vector2(world.X, world.Y);
                // Margins in world units: 0.5 from the area's edge, 1 from a visible city and 2
                // from the widget. They keep borders and sprites out of the sampled pixel.
                if (Inside(polygon, point) && Distance(polygon, point) > 0.5f && cities.All(c => Vector2.Distance(c, point) > 1f) && Vector2.Distance(widget, point) > 2f)
                {
                    return (x, y);
                }
            }
        }

        return null;
    }

    private static (int X, int Y) Pixel(MCamera camera, Vector3 world)
    {
        var p = camera.MainCamera!.WorldToScreenPoint(world);
        // Rounds to the nearest whole pixel; the result may lie outside the shot, so callers
        // choose points that are in view.
        return ((int)MathF.Round(p.X), (int)MathF.Round(p.Y));
    }

    /// <summary>A screen point over water: off the continent's outline by a margin.</summary>
    /// <summary>A screen point where the sea shows, clear of the land and of every screen over the map.</summary>
    private static (int X, int Y) Sea(GameHost host, MCamera camera, CContinent continent)
    {
        var data = ContinentMapFile.LoadAll(AssetsFolder.Locate(ContinentMapFile.FolderName)).First(d => d.UniqueID == continent.UniqueID);
        var outline = data.Outline.Select(p => new Vector2(p.X + data.Origin.X, p.Y + data.Origin.Y)).ToArray();
        var hits = new List<Engine.Input.RaycastHit>();
        // The scan bounds fit a screen of 1080 by 1920, in steps of 40 pixels.
        for (var y = 40; y < 1880; y += 40)
        {
            for (var x = 40; x < 1040; x += 40)
            {
                var world = camera.MainCamera!.ScreenToWorldPoint(new Vector3(x, y, 20f));
                var point = new Vector2(world.X, world.Y);
                hits.Clear();
                host.EventSystem.RaycastAll(new Vector2(x, y), hits);
                // The first hit must be the map's input catcher. Another target there means a
                // panel or button covers the point, and its colour would be read instead of the
                // sea.
                var open = hits.Count > 0 && hits[0].Target.Name == "InputCatcher";
                if (open && !Inside(outline, point) && Distance(outline, point) > 0.5f)
                {
                    return (x, y);
                }
            }
        }

        // Failing here is clearer than returning a point that would fail later as a wrong colour.
        throw new InvalidOperationException("No sea on the screen");
    }

    /// <summary>
    /// Counts the edges crossed by a ray running from the point to the right; an odd count means
    /// inside. In a square from (0,0) to (4,4), the point (1,2) crosses just the edge at x = 4, so
    /// it is inside.
    /// </summary>
    private static bool Inside(Vector2[] polygon, Vector2 p)
    {
        var inside = false;
        for (int i = 0, j = polygon.Length - 1; i < polygon.Length; j = i++)
        {
            var (a, b) = (polygon[i], polygon[j]);
            // The first test requires the edge's ends to lie on different sides of the point's
            // height. It also keeps horizontal edges out, whose equal Y values would make the
            // division below fail.
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < ((b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y)) + a.X)
            {
                inside = !inside;
            }
        }

        return inside;
    }

    /// <summary>
    /// Shortest distance from the point to the polygon's outline, whether the point is inside or
    /// out; callers combine it with Inside. An empty polygon gives float.MaxValue.
    /// </summary>
    private static float Distance(Vector2[] polygon, Vector2 p)
    {
        var best = float.MaxValue;
        for (int i = 0, j = polygon.Length - 1; i < polygon.Length; j = i++)
        {
            var (a, b) = (polygon[j], polygon[i]);
            // t is the nearest position along the edge, held to its ends. For an edge from (0,0)
            // to (4,0) and the point (5,3), 20 / 16 = 1.25 becomes 1, so the distance is measured
            // to (4,0). The tiny minimum avoids dividing by zero on an edge without length.
            var t = Math.Clamp(Vector2.Dot(p - a, b - a) / Math.Max((b - a).LengthSquared(), 1e-9f), 0f, 1f);
            best = Math.Min(best, Vector2.Distance(p, a + ((b - a) * t)));
        }

        return best;
    }

    /// <summary>How many pixels of the square around <paramref name="centre"/> are near white (written text).</summary>
    private static int Whites(Texture shot, (int X, int Y) centre, int half)
    {
        var n = 0;
        for (var dy = -half; dy <= half; dy++)
        {
            for (var dx = -half; dx <= half; dx++)
            {
                var c = shot.GetPixel(centre.X + dx, centre.Y + dy);
                n += c.R > 0.9f && c.G > 0.9f && c.B > 0.9f ? 1 : 0;
            }
        }

        return n;
    }

    /// <summary>
    /// Copies a square of 61 by 61 pixels row by row. The centre lands at index 30 * 61 + 30 =
    /// 1830, so equal indexes in two blocks mean equal offsets from their centres.
    /// </summary>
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

    /// <summary>
    /// Both blocks must have the same length, since the loop runs over the first. A pixel counts
    /// when its three channel differences add up to more than 0.3.
    /// </summary>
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
        // The tolerance of 0.06 per channel is about 15 steps of 255; alpha is not compared.
        var close = MathF.Abs(actual.R - expected.R) < 0.06f && MathF.Abs(actual.G - expected.G) < 0.06f && MathF.Abs(actual.B - expected.B) < 0.06f;
        Assert.True(close, $"pixel {at} is {actual.ToHex()}, expected {expected.ToHex()}");
    }
}
