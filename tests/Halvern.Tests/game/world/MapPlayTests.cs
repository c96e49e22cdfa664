/*
 * Plays the started map as a player would: a fresh start with pans, pinches and taps, a restart
 * from the save, and a long run of idle frames. MapDriver launches the game and turns world points
 * into finger positions, while the assertions read the camera, the cities, the roads and the
 * vehicle world directly. Expected camera positions are worked out from the zoom, the aspect and
 * the continent's bounds, so they hold for whatever the continent has authored.
 */
using System.Numerics;
using Engine;
using Halvern.AppManagers;
using Halvern.Components;
using Orlick.Core.ManagersCore;
using R3;

namespace Halvern.Tests.Game.World;

public sealed class MapPlayTests
{
    [Fact]
    public void A_fresh_game_enters_the_start_area_at_the_default_zoom_and_pans_pinches_and_taps_its_map()
    {
        using var t = new TestHost(fakeServices: true);
        var map = new MapDriver(t);
        t.StartGame();
        t.RunUntilStep("12_game_fully_launched", maxSeconds: 15);
        t.Run(0.1);
        t.Step(2);

        var camera = map.Camera;
        var continent = map.Continent;
        // The camera is expected to come to rest centred on the start area's unlock object, at its
        // own fixed depth of −20.
        var widget = continent.StartArea!.AreaUnlock!.Transform.Position;
        Assert.Equal(continent.DefaultZoom, camera.CurrentZoom.Value);
        Assert.Equal(continent.DefaultZoom, camera.MainCamera!.OrthographicSize);
        Assert.Equal(new Vector3(widget.X, widget.Y, -20f), camera.CamTrans.Position);
        Assert.Equal(continent.MinMaxZoomSize, camera.MinMaxZoomSize);
        Assert.Equal(continent.CameraBoundsRect, camera.CameraBoundsRect);
        Assert.Empty(t.Messages(LogLevel.Exception));
        // Failed remote config lookups are the one kind of error tolerated here; any other error,
        // exception or warning during the start fails the test.
        Assert.DoesNotContain(t.Messages(LogLevel.Error), m => !m.StartsWith("Failed to get remote config value", StringComparison.Ordinal));
        Assert.Empty(t.Messages(LogLevel.Warning));

        t.RunUntilStep("11_loading_scene_unloaded", maxSeconds: 2);

        // A drag on open ground moves the map with the finger: 300 pixels right is 300 / 1080 of the view's width.
        var ground = map.OpenGround();
        var before = camera.CamTrans.Position;
        map.DragScreen(ground, ground + new Vector2(300f, 0f), moves: 10);
        var s = camera.CurrentZoom.Value;
        var aspect = camera.MainCamera.Aspect;
        // The view is 2 × zoom × aspect wide. The camera goes the opposite way to the finger,
        // hence the minus, and a level drag must leave Y alone.
        Assert.Equal(before.X - (300f / 1080f * aspect * 2f * s), camera.CamTrans.Position.X, 3);
        Assert.Equal(before.Y, camera.CamTrans.Position.Y, 3);

        // Dragging on and on stops where the view's left edge meets the bounds.
        for (var i = 0; i < 6; i++)
        {
            // Open ground is looked up anew for each drag, as the previous one has shifted what
            // lies under the screen.
            map.DragScreen(map.OpenGround(), map.OpenGround() + new Vector2(1000f, 0f), moves: 10);
        }

        // At the limit the camera's centre stands half a view's width inside the left bound.
        Assert.Equal(continent.CameraBoundsRect.X + (s * aspect), camera.CamTrans.Position.X, 3);

        // Pinches stay within the continent's zoom limits.
        var centre = new Vector2(540f, 960f);
        map.Pinch(centre, 100f, 1000f);
        Assert.Equal(continent.MinMaxZoomSize.X, camera.CurrentZoom.Value);
        // This pinch also sets up the next one, which is measured from the maximum zoom.
        map.Pinch(centre, 1000f, 100f);
        Assert.Equal(continent.MinMaxZoomSize.Y, camera.CurrentZoom.Value);
        // The spread grows by 50 on 500, a tenth, and the zoom drops by 0.1 × 40 = 4. One move
        // keeps it a single change.
        map.Pinch(centre, 500f, 550f, moves: 1);
        Assert.Equal(continent.MinMaxZoomSize.Y - (0.1f * 40f), camera.CurrentZoom.Value, 3);
    }

    [Fact]
    public void A_tap_on_a_start_area_city_raises_its_click_and_opens_nothing_while_it_is_not_connected()
    {
        using var t = new TestHost(fakeServices: true);
        var map = new MapDriver(t).Launch();
        var city = map.Continent.StartArea!.Cities[0];
        var clicks = 0;
        using var _ = city.GetComponent<CClickable>()!.OnClicked.Subscribe(_ => clicks++);

        map.Tap(city.Transform.Position);

        // The tap does reach the city's clickable, so the closed popups below come from the city's
        // state and not from a tap that missed.
        Assert.Equal(1, clicks);
        Assert.Equal(0, city.Grade.Value);
        Assert.False(Orlick.Core.UI.UIM.ResolveUIEntity<Halvern.UI.UIPCapitalUpgradePopup>()!.IsOpen.Value);
        Assert.False(Orlick.Core.UI.UIM.ResolveUIEntity<Halvern.UI.UIPCityUpgradePopup>()!.IsOpen.Value);
    }

    [Fact]
    public void A_drag_along_world_points_keeps_the_ground_it_started_on_under_the_finger()
    {
        using var t = new TestHost(fakeServices: true);
        var map = new MapDriver(t).Launch();
        var camera = map.Camera.MainCamera!;
        var start = map.OpenGround();
        var ground = camera.ScreenToWorldPoint(new Vector3(start, 20f));
        var path = new[] { ground, ground + new Vector3(1.5f, 0.5f, 0f), ground + new Vector3(2f, -1f, 0f) };
        // Worked out before the drag: once the camera has moved, the same world point lies under
        // another pixel.
        var end = map.ScreenOf(path[^1]);

        map.DragAlong(path, movesPerLeg: 4);

        // The finger ends 2 units right of and 1 below its start, so the camera must have gone 2
        // left and 1 up for the first ground point to be under it again.
        var under = camera.ScreenToWorldPoint(new Vector3(end, 20f));
        Assert.Equal(ground.X, under.X, 3);
        Assert.Equal(ground.Y, under.Y, 3);
    }

    [Fact]
    public void A_restart_shows_the_saved_roads_at_once_and_the_cities_at_their_grades()
    {
        using var t = new TestHost(fakeServices: true);
        var map = new MapDriver(t).Launch();
        var cities = map.Continent.StartArea!.Cities.Take(3).ToArray();
        var builder = Managers.Resolve<MRoadBuilder>()!;
        builder.BuildNewRoad(cities[0], cities[1]);
        builder.BuildNewRoad(cities[1], cities[2]);
        for (var i = 0; i < 3; i++)
        {
            cities[i].Grade.Value = i + 1;
        }

        // The IDs are what carries over: after the restart the cities are looked up by them in the
        // new continent, not through the objects of the first run.
        var ids = cities.Select(c => c.UniqueID).ToArray();
        t.Host.Quit();
        t.Restart();
        map = new MapDriver(t).Launch();

        var again = ids.Select(id => map.Continent.CitiesById[id]).ToArray();
        Assert.Equal([1, 2, 3], again.Select(c => c.Grade.Value));
        // The middle city ends both roads and the outer two one each, so its list holds all the
        // roads to check.
        Assert.Equal([1, 2, 1], again.Select(c => c.ConnectedRoads.Count));
        var roads = again[1].ConnectedRoads;
        var views = Managers.Resolve<MVehicleWorld>()!.World!.GetPool<LCRoadView>();
        foreach (var road in roads)
        {
            // Roads from the save skip the building animation, so each lane must already be
            // stretched over its full length and both lanes drawn, before any more gameplay runs.
            Assert.False(road.AnimateBuilding);
            var lane = road.Lane1;
            Assert.Equal(Vector3.Distance(lane.StartPos, lane.EndPos), lane.SquareT!.LocalScale.X, 4);
            Assert.True(views.Get(lane.ViewEntity).ShouldDraw);
            Assert.True(views.Get(road.Lane2.ViewEntity).ShouldDraw);
        }

        map.RunGameplay(1);
        var skin = Managers.Resolve<MConfig>()!.Skins.CitySkinOf(map.Data.CurrentCitySkinId.Value)!;
        foreach (var city in again)
        {
            // Grades count from 1 and sprites from 0, hence the −1. The set number wraps at the
            // skin's number of variations, so 7 with 3 variations gives 1; a capital uses
            // variation 0.
            var expected = skin.GetCityGradeSprite(city.SetColor, city.SpriteSetNum % skin.GetVariationsCount(), city.Grade.Value - 1);
            Assert.Equal(city.IsCapital ? skin.GetCapitalGradeSprite(city.SetColor, 0, city.Grade.Value - 1) : expected, city.BuildingRenderer!.Sprite!.Name);
            Assert.Equal(Vector3.One, city.BuildingTransform!.LocalScale);
        }
    }

    [Fact]
    public void A_steady_frame_of_the_played_map_with_roads_allocates_nothing()
    {
        using var t = new TestHost(fakeServices: true);
        var map = new MapDriver(t).Launch();
        var cities = map.Continent.StartArea!.Cities;
        Managers.Resolve<MRoadBuilder>()!.BuildNewRoad(cities[0], cities[1]);
        cities[0].Grade.Value = 2;
        // Two seconds pass first, so that work done once after building the road and raising the
        // grade stays out of the measurement.
        t.Run(2);

        var before = GC.GetAllocatedBytesForCurrentThread();
        t.Step(60);

        // The counter covers the calling thread, and the difference is taken before Assert runs,
        // so the assertion's own allocations do not count.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
