/*
 * Checks how the map camera clamps, zooms, pans, flies between continents and frames popups, and
 * how its zoom drives the border material, the ambience volume and the culling rectangle. Most
 * tests launch a game with fake services through MapDriver, act through simulated fingers or
 * direct calls on the camera, then let game time run and read the result. The last two tests build
 * a bare camera component on a host where no game is started, to see what it reports about faulty
 * set-up. Many expected values use the zoom as half the view's height in world units, so half the
 * width is the zoom times the aspect.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.Scenes;
using Halvern.AppManagers;
using Halvern.Components;
using Halvern.Interfaces;
using Halvern.Tests.Game.World.Roads;
using Orlick.Core.ManagersCore;
using R3;

namespace Halvern.Tests.Game.World;

public sealed class MapCameraTests
{
    /// <summary>
    /// Tolerance for positions and volumes that come out of float arithmetic; values that are
    /// assigned or clamped to a limit are mostly compared exactly.
    /// </summary>
    private const float Precision = 1e-3f;

    [Fact]
    public void The_view_is_pulled_in_from_the_right_and_top_bounds_and_a_view_too_wide_keeps_to_the_right_edge()
    {
        using var t = new TestHost(fakeServices: true);
        var camera = new MapDriver(t).Launch().Camera;
        var b = camera.CameraBoundsRect;
        var aspect = camera.MainCamera!.Aspect;

        // At zoom 5 the view reaches 5 up and 5 × aspect sideways from its centre, so the centre
        // must stay that far inside each edge. The points lie 50 outside the corners, which forces
        // both axes to their limits.
        camera.CurrentZoom.Value = 5f;
        var clamped = camera.ClampPositionInBounds(new Vector3(b.X + b.Width + 50f, b.Y + b.Height + 50f, -20f));
        Assert.Equal(b.X + b.Width - (5f * aspect), clamped.X, Precision);
        Assert.Equal(b.Y + b.Height - 5f, clamped.Y, Precision);
        // Z takes no part in the clamping and comes back as it went in.
        Assert.Equal(-20f, clamped.Z);
        var left = camera.ClampPositionInBounds(new Vector3(b.X - 50f, b.Y - 50f, 0f));
        Assert.Equal(b.X + (5f * aspect), left.X, Precision);
        Assert.Equal(b.Y + 5f, left.Y, Precision);

        // With a half-height of 100 the lower and upper limits of the centre cross, so both cannot
        // hold. The right and top limits win, even though the view then sticks out on the left and
        // at the bottom.
        camera.CurrentZoom.Value = 100f;
        var wide = camera.ClampPositionInBounds(new Vector3(b.X + (b.Width / 2), b.Y + (b.Height / 2), 0f));
        Assert.Equal(b.X + b.Width - (100f * aspect), wide.X, Precision);
        Assert.Equal(b.Y + b.Height - 100f, wide.Y, Precision);
    }

    /// <summary>
    /// Spreading from 100 to 110 takes 0.1 off the zoom when the speed is 1: 7 becomes 6.9, while
    /// 3.05 would reach 2.95 and is held at the lower limit of 3.
    /// </summary>
    [Theory]
    [InlineData(7f, 6.9f)]
    [InlineData(3.05f, 3f)]
    public void A_pinch_from_100_to_110_pixels_zooms_in_by_a_tenth_within_the_limits(float zoom, float expected)
    {
        using var t = new TestHost(fakeServices: true);
        var map = new MapDriver(t).Launch();
        var camera = map.Camera;
        // Fixing the speed keeps the expected numbers independent of the authored value, and the
        // single move below puts the whole change into one step.
        camera._zoomSpeed = 1f;
        camera.CurrentZoom.Value = zoom;

        map.Pinch(new Vector2(540f, 960f), 100f, 110f, moves: 1);

        Assert.Equal(expected, camera.CurrentZoom.Value, Precision);
        Assert.Equal(expected, camera.MainCamera!.OrthographicSize, Precision);
    }

    [Fact]
    public void A_press_that_moves_less_than_30_pixels_taps_the_road_under_it_and_one_that_moves_30_only_pans()
    {
        using var t = new TestHost(fakeServices: true);
        var map = new MapDriver(t).Launch();
        var ground = OpenGround(t);
        // The camera stands at z −20, so a depth of 20 gives the point on the map's plane at z 0.
        var world = map.Camera.MainCamera!.ScreenToWorldPoint(new Vector3(ground, 20f));
        // The cities stand 3 units to either side of the pressed point, so the road between them
        // runs right under the finger.
        var a = RoadTests.City("A", world - new Vector3(3f, 0f, 0f), 9001);
        var b = RoadTests.City("B", world + new Vector3(3f, 0f, 0f), 9002);
        Managers.Resolve<MRoadBuilder>()!.BuildNewRoad(a, b);
        var road = a.ConnectedRoads[0];
        var clicks = 0;
        using var _ = road.OnClicked.Subscribe(_ => clicks++);
        t.Run(1.1);

        map.DragScreen(ground, ground + new Vector2(29f, 0f), moves: 1);
        Assert.Equal(1, clicks);

        // The movement before the drag threshold counts too.
        map.DragScreen(map.ScreenOf(road.Transform), map.ScreenOf(road.Transform) + new Vector2(29f, 0f), moves: 29);
        Assert.Equal(2, clicks);

        var start = map.Camera.CamTrans.Position;
        // Exactly 30 pixels already counts as a pan: the click count stays at 2 and the camera has
        // moved instead.
        map.DragScreen(map.ScreenOf(road.Transform), map.ScreenOf(road.Transform) + new Vector2(30f, 0f), moves: 1);
        Assert.Equal(2, clicks);
        Assert.NotEqual(start.X, map.Camera.CamTrans.Position.X);

        // The finger travels 40 pixels out and back to where it went down, and the click still
        // comes. What decides is the distance between press and release, not the farthest point
        // reached.
        var there = map.ScreenOf(road.Transform);
        t.Host.Input.PointerDown(there);
        t.Step();
        t.Host.Input.PointerMove(there + new Vector2(40f, 0f));
        t.Step();
        t.Host.Input.PointerMove(there);
        t.Step();
        t.Host.Input.PointerUp(there);
        t.Step();
        Assert.Equal(3, clicks);
    }

    [Fact]
    public void A_press_on_a_locked_area_reaches_the_input_catcher_so_the_map_pans()
    {
        using var t = new TestHost(fakeServices: true);
        var camera = new MapDriver(t).Launch().Camera;
        var blockers = Engine.Physics.LayerMask.Of(Halvern.Scenes.MapLayers.Areas);
        var hits = new List<Engine.Input.RaycastHit>();
        var found = false;
        // Scans the screen on a 50 pixel grid and stops at the first point that qualifies. One
        // such point is enough, because other interface elements may cover parts of a locked area.
        for (var y = 100; y < 1900 && !found; y += 50)
        {
            for (var x = 50; x < 1050 && !found; x += 50)
            {
                var world = camera.MainCamera!.ScreenToWorldPoint(new Vector3(x, y, 20f));
                // Points with no collider of the area layer under them say nothing about locked
                // areas and are passed over.
                if (t.Host.Physics.OverlapPoint(new Vector2(world.X, world.Y), blockers) == null)
                {
                    continue;
                }

                hits.Clear();
                t.Host.EventSystem.RaycastAll(new Vector2(x, y), hits);
                // The catcher has to be the first hit; further down the list it would not be the
                // one to receive the press.
                found = hits.Count > 0 && hits[0].Target.Name == "InputCatcher";
            }
        }

        Assert.True(found, "no locked area on the screen takes its presses to the input catcher");
    }

    [Fact]
    public void The_continent_limits_and_bounds_apply_only_once_the_entry_flight_has_ended()
    {
        using var t = new TestHost(fakeServices: true);
        var map = new MapDriver(t);
        // The start is driven by hand up to a named step so that the limits can be read while the
        // entry flight is still running; they are the selection's until it ends.
        t.StartGame();
        t.RunUntilStep("10_continent_gameplay_started", maxSeconds: 15);
        var camera = map.Camera;
        var selection = camera._minMaxContinentSelectZoomSize;
        Assert.Equal(selection, camera.MinMaxZoomSize);
        Assert.Equal(camera._continentSelectCameraBoundsRect, camera.CameraBoundsRect);
        t.Run(0.1);
        t.Step();
        var first = map.Continent;
        Assert.Equal(first.MinMaxZoomSize, camera.MinMaxZoomSize);

        var second = FindOther(first);
        camera.SetCameraParamsAndZoomToContinent(second, new Vector2(second.CameraBoundsRect.X, second.CameraBoundsRect.Y), true);
        // The flight ends between 3.4 and 3.6 seconds. Just before that the first continent's
        // limits still hold and the camera is controlled; just after it limits, bounds and zoom
        // are the second's and control is given back.
        t.Run(3.4);
        Assert.Equal(first.MinMaxZoomSize, camera.MinMaxZoomSize);
        Assert.True(camera.CameraIsControlled);
        t.Run(0.2);
        Assert.Equal(second.MinMaxZoomSize, camera.MinMaxZoomSize);
        Assert.Equal(second.CameraBoundsRect, camera.CameraBoundsRect);
        Assert.Equal(second.DefaultZoom, camera.CurrentZoom.Value);
        Assert.False(camera.CameraIsControlled);
    }

    [Fact]
    public void A_pan_stops_a_cancellable_move_but_not_an_uncancellable_one_which_also_refuses_new_moves()
    {
        using var t = new TestHost(fakeServices: true);
        var map = new MapDriver(t).Launch();
        var camera = map.Camera;
        var start = camera.CamTrans.Position;
        var target = new Vector2(start.X + 3f, start.Y);

        // A cancellable move leaves CameraIsControlled false, which is what lets the drag below
        // take over.
        camera.MoveSmoothlyTo(target, 1f, false, isCancellable: true);
        t.Run(0.3);
        Assert.False(camera.CameraIsControlled);
        var ground = OpenGround(t);
        // The drag is purely vertical, so it cannot itself change X. If X has not reached the
        // target after the move's full second, the drag has stopped the move.
        map.DragScreen(ground, ground + new Vector2(0f, 200f), moves: 4);
        t.Run(1);
        Assert.NotEqual(target.X, camera.CamTrans.Position.X, Precision);

        var from = camera.CamTrans.Position;
        var next = new Vector2(from.X - 3f, from.Y);
        // Without isCancellable the move takes control of the camera. Both the second move and the
        // drag that follow are ignored, and the camera lands exactly on the first target.
        camera.MoveSmoothlyTo(next, 1f, false);
        t.Run(0.3);
        Assert.True(camera.CameraIsControlled);
        camera.MoveSmoothlyTo(new Vector2(from.X, from.Y + 3f), 1f, false);
        map.DragScreen(OpenGround(t), OpenGround(t) + new Vector2(0f, 200f), moves: 4);
        t.Run(1);
        Assert.Equal(new Vector3(next, -20f), camera.CamTrans.Position);
        Assert.False(camera.CameraIsControlled);
        Assert.False(camera.CameraIsMoved);

        // A move to where the camera stands ends at once and leaves the flags alone.
        camera.MoveSmoothlyTo(next, 1f, false);
        Assert.False(camera.CameraIsMoved);
    }

    [Fact]
    public void The_zoom_drives_the_border_scale_within_0_to_14_and_the_ambience_from_loud_zoomed_in_to_silent_zoomed_out()
    {
        using var t = new TestHost(fakeServices: true);
        var map = new MapDriver(t).Launch();
        var camera = map.Camera;
        var borders = camera._borderSdfMaterial!;
        var ambience = Managers.Resolve<MSound>()!._ambienceSource!;
        var (min, max) = (camera.MinMaxZoomSize.X, camera.MinMaxZoomSize.Y);

        // 20 is beyond the scale's upper end, so the scale stops at 14, while the volume falls
        // linearly across the zoom limits: with limits of 5 and 45 it would be 1 − 15 / 40 =
        // 0.625. No step is needed, as both follow the zoom the moment it is set.
        camera.CurrentZoom.Value = 20f;
        Assert.Equal(14f, borders.GetFloat(Shader.SdfScaleProperty));
        Assert.Equal(1f - ((20f - min) / (max - min)), ambience.Volume, Precision);
        // Below the range the scale is held at 0 and the volume at 1; above the maximum zoom the
        // volume is held at 0 and does not turn negative.
        camera.CurrentZoom.Value = -1f;
        Assert.Equal(0f, borders.GetFloat(Shader.SdfScaleProperty));
        Assert.Equal(1f, ambience.Volume);
        camera.CurrentZoom.Value = max + 5f;
        Assert.Equal(0f, ambience.Volume);
    }

    [Fact]
    public void The_culling_rectangle_widens_the_view_by_its_extensions()
    {
        using var t = new TestHost(fakeServices: true);
        var camera = new MapDriver(t).Launch().Camera;
        // Aspect 2 and zoom 5 give a view reaching 10 sideways and 5 up and down. The expected
        // rectangle reaches 13 and 5.5, which is 3 and 0.5 more on each side.
        camera.MainCamera!.Aspect = 2f;
        camera.CamTrans.Position = new Vector3(0f, 0f, -20f);
        camera.CurrentZoom.Value = 5f;

        camera.CalculateCullingBounds();

        Assert.Equal(new Vector2(-13f, -5.5f), camera.CamMinCullingBound);
        Assert.Equal(new Vector2(13f, 5.5f), camera.CamMaxCullingBound);
    }

    [Fact]
    public void A_popup_that_would_stick_out_brings_the_camera_the_least_way_and_one_that_fits_leaves_it()
    {
        using var t = new TestHost(fakeServices: true);
        var camera = new MapDriver(t).Launch().Camera;
        camera.MainCamera!.Aspect = 2f;
        camera.CurrentZoom.Value = 5f;
        camera.CamTrans.Position = new Vector3(30f, 35f, -20f);
        var popup = new Popup();

        // Centred on the camera the popup spans 28 to 32, well inside the view, so no move may
        // start.
        camera.MoveSmoothlyToInGamePopup(popup, new Vector3(30f, 35f, 0f));
        Assert.False(camera.CameraIsMoved);

        // Half-width 10, a popup 4 wide and a right margin of 1: its right edge (41) meets the zone's (32 + 10 − 1).
        camera.MoveSmoothlyToInGamePopup(popup, new Vector3(39f, 35f, 0f));
        t.Run(0.6);
        Assert.Equal(32f, camera.CamTrans.Position.X, Precision);
        Assert.Equal(35f, camera.CamTrans.Position.Y, Precision);
    }

    [Fact]
    public void Entering_the_selection_and_snapping_to_a_continent_in_one_frame_still_fades_the_borders_out_fully()
    {
        using var t = new TestHost(fakeServices: true);
        var map = new MapDriver(t).Launch();
        var camera = map.Camera;
        var borders = camera._borderSdfMaterial!;

        // Both calls come before any step, so the snap meets a fade that has only just been
        // started and must not cut it short.
        camera.SetMaterialsToSelection(true);
        camera.SnapCameraToContinent(map.Continent);
        t.Run(0.5);
        // A value strictly between the ends shows that the fade is gradual and still under way;
        // 1.1 seconds after the start it must have reached 1.
        Assert.InRange(borders.GetFloat(Shader.FadeOutFactorProperty), 0.1f, 0.9f);
        t.Run(0.6);

        Assert.Equal(1f, borders.GetFloat(Shader.FadeOutFactorProperty));
        Assert.Equal(map.Continent.SelectionZoom, camera.CurrentZoom.Value);
        Assert.True(camera.IsInSelection);
        // Compared by reference, because a border drawn with a copy of the material would not
        // follow the fade the camera applies to this instance.
        Assert.Contains(map.Continent.CountryBorderSRs, r => ReferenceEquals(r.Material, borders));
    }

    [Fact]
    public void A_camera_manager_without_its_camera_says_so_and_never_registers()
    {
        using var t = new TestHost();
        new SceneObject("MCamera").AddComponent<MCamera>();
        t.Step(3);

        // The list holds exactly one message, so the three steps must not repeat the error.
        Assert.Equal(["[CameraManager]: Main camera is not assigned"], t.Messages(LogLevel.Error));
        Assert.Null(Managers.Resolve<MCamera>());
    }

    [Fact]
    public void Zoom_limits_authored_upside_down_are_swapped_with_one_error()
    {
        using var t = new TestHost();
        MCamera camera;
        // The deferral holds back the component's start-up until its camera and limits are
        // assigned, so start-up sees the upside-down pair and not empty fields.
        using (t.Host.Scenes.DeferLifecycle())
        {
            camera = new SceneObject("MCamera").AddComponent<MCamera>();
            camera._mainCamera = new SceneObject("MainCamera").AddComponent<Engine.Rendering.Camera>();
            camera._minMaxContinentSelectZoomSize = new Vector2(50f, 5f);
        }

        t.Step();

        Assert.Equal(new Vector2(5f, 50f), camera.MinMaxZoomSize);
        var error = Assert.Single(t.Messages(LogLevel.Error));
        Assert.EndsWith("The zoom limits of the continent selection have their minimum 50 above their maximum 5; they are swapped.", error);
    }

    /// <summary>
    /// Takes the first continent that is not the given instance. It throws when there is none, so
    /// the test fails with the cause and not on a null later.
    /// </summary>
    private static CContinent FindOther(CContinent first)
    {
        var all = CContinent.GetAllComponents();
        for (var i = 0; i < all.Count; i++)
        {
            if (!ReferenceEquals(all[i], first))
            {
                return all[i];
            }
        }

        throw new InvalidOperationException("Only one continent");
    }

    /// <summary>A screen point about the screen's middle that only the input catcher takes.</summary>
    internal static Vector2 OpenGround(TestHost t) => MapDriver.OpenGround(t, left: 300, right: 800, top: 500, bottom: 1500);

    /// <summary>A popup 200 of 1000 pixels wide (a fifth of the view), with 50 pixels of margin on the right.</summary>
    private sealed class Popup : IFocusablePopup
    {
        public Popup()
        {
            // The area stands for the whole view. With a view 20 world units wide, 1000 pixels
            // make 20 units, so the popup's 200 are 4 units and the margin's 50 are 1.
            var area = SceneObject.CreateUI("Area").RectTransform!;
            area.SizeDelta = new Vector2(1000f, 500f);
            PivotParent = SceneObject.CreateUI("Pivot", area).RectTransform!;
            SizeRect = SceneObject.CreateUI("Size", PivotParent).RectTransform!;
            SizeRect.SizeDelta = new Vector2(200f, 0f);
            LimitZone = SceneObject.CreateUI("Zone", area).RectTransform!;
            // Anchored to all four sides, the zone fills the area and its offsets count from the
            // area's edges; the −50 below pulls in the right edge alone.
            LimitZone.AnchorMin = Vector2.Zero;
            LimitZone.AnchorMax = Vector2.One;
            LimitZone.OffsetMin = Vector2.Zero;
            LimitZone.OffsetMax = new Vector2(-50f, 0f);
        }

        public RectTransform PivotParent { get; }

        public RectTransform SizeRect { get; }

        public RectTransform LimitZone { get; }
    }
}
