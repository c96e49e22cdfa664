/*
 * Conversions between screen, viewport and world points are checked for an orthographic camera,
 * together with its aspect, culling rectangle, pointer rays and pixel space mode. The expected
 * numbers follow from a 1080 by 1920 screen unless a test calls SetScreenSize. MapCamera places a
 * camera whose size is half the height of its view, and AssertNear compares points within a small
 * tolerance. Cameras take their screen from the host, so each test creates the host first.
 */
using System.Numerics;
using Engine.Physics;
using Engine.Rendering;
using Engine.Scenes;

namespace Engine.Tests.Rendering;

public class CameraTests
{
    [Theory]
    [InlineData(0, 0, 5, 0)]
    [InlineData(3, -7, 5, 0)]
    [InlineData(-12.5f, 40, 50, 0)]
    [InlineData(2, 2, 8, 30)]
    public void Screen_viewport_and_world_points_round_trip(float x, float y, float size, float angle)
    {
        using var t = new TestHost();
        var camera = MapCamera(new Vector3(x, y, -20), size);
        camera.Transform.LocalAngle = angle;
        // The points lie on the camera's axis, off it at another depth, and far outside the view;
        // the last shows that conversions do not clamp to the screen.
        Vector3[] worlds = [new(x, y, 0), new(x + 3.25f, y - 1.5f, 4), new(x - 100, y + 60, 80)];

        foreach (var world in worlds)
        {
            var screen = camera.WorldToScreenPoint(world);
            AssertNear(world, camera.ScreenToWorldPoint(screen));
            AssertNear(world, camera.ViewportToWorldPoint(camera.WorldToViewportPoint(world)));
            AssertNear(camera.WorldToViewportPoint(world), camera.ScreenToViewportPoint(screen));
            AssertNear(screen, camera.ViewportToScreenPoint(camera.WorldToViewportPoint(world)));
            // The z of a screen point is its depth from the camera, which stands at z = -20.
            // Without it the way back could not restore the world z.
            Assert.Equal(world.Z + 20, screen.Z, 3);
        }
    }

    [Fact]
    public void Screen_corners_are_the_view_corners_with_the_origin_bottom_left()
    {
        using var t = new TestHost();
        var camera = MapCamera(new Vector3(10, 20, -20), 5);
        // Half the width is half the height times the aspect: 5 × 1080 / 1920 = 2.8125.
        var halfWidth = 5f * 1080 / 1920;

        // A screen point with z = 0 has no depth, so it lands on the camera's own plane at z =
        // -20.
        AssertNear(new Vector3(10 - halfWidth, 15, -20), camera.ScreenToWorldPoint(Vector3.Zero));
        AssertNear(new Vector3(10 + halfWidth, 25, -20), camera.ScreenToWorldPoint(new Vector3(1080, 1920, 0)));
        AssertNear(new Vector3(540, 960, 20), camera.WorldToScreenPoint(new Vector3(10, 20, 0)));
        Assert.Equal(Rect.FromMinMax(new Vector2(10 - halfWidth, 15), new Vector2(10 + halfWidth, 25)), camera.CullingRect);
    }

    [Fact]
    public void The_aspect_follows_the_screen_until_it_is_set()
    {
        using var t = new TestHost();
        var camera = MapCamera(new Vector3(0, 0, -20), 5);
        Assert.Equal(1080f / 1920, camera.Aspect);

        t.Host.SetScreenSize(2000, 1000);
        Assert.Equal(2f, camera.Aspect);
        // Half the height stays 5 and the aspect is now 2, so the view is 20 wide and starts at x
        // = -10.
        Assert.Equal(new Rect(-10, -5, 20, 10), camera.CullingRect);
        AssertNear(new Vector3(10, 5, -20), camera.ScreenToWorldPoint(new Vector3(2000, 1000, 0)));

        camera.Aspect = 1;
        Assert.Equal(new Rect(-5, -5, 10, 10), camera.CullingRect);
        // The set aspect narrows the view to 10 by 10, yet the screen's corner still maps to the
        // view's corner: the view fills the whole screen and is not letterboxed.
        AssertNear(new Vector3(5, 5, -20), camera.ScreenToWorldPoint(new Vector3(2000, 1000, 0)));

        camera.ResetAspect();
        Assert.Equal(2f, camera.Aspect);
    }

    [Fact]
    public void A_screen_point_ray_starts_on_the_camera_plane_and_hits_what_lies_under_the_pointer()
    {
        using var t = new TestHost();
        var camera = MapCamera(new Vector3(0, 0, -20), 5);
        var road = new SceneObject("road");
        road.Transform.LocalPosition = new Vector3(1, -2, 0.15f);
        road.AddComponent<BoxCollider>();
        var pointer = camera.WorldToScreenPoint(new Vector3(1.2f, -2.3f, 0));
        var screen = new Vector2(pointer.X, pointer.Y);

        var ray = camera.ScreenPointToRay(screen);

        AssertNear(new Vector3(1.2f, -2.3f, -20), ray.Origin);
        Assert.Equal(Vector3.UnitZ, ray.Direction);
        Assert.True(t.Host.Physics.RayCast(ray, 100, LayerMask.Everything, out var hit));
        // The road's unit box is centred at z = 0.15, so its front face is at -0.35, 19.65 from
        // the ray's start. The pointer is 0.2 and 0.3 off its centre, inside the half size of 0.5.
        Assert.Equal(19.65f, hit.Distance, 3);
    }

    [Fact]
    public void A_pixel_space_camera_maps_world_units_to_screen_pixels()
    {
        using var t = new TestHost();
        var ui = new SceneObject("ui").AddComponent<Camera>();
        ui.PixelSpace = true;

        AssertNear(new Vector3(100, 1800, 0), ui.ScreenToWorldPoint(new Vector3(100, 1800, 0)));
        AssertNear(new Vector3(540, 960, 0), ui.WorldToScreenPoint(new Vector3(540, 960, 0)));
        Assert.Equal(new Rect(0, 0, 1080, 1920), ui.CullingRect);

        t.Host.SetScreenSize(800, 600);
        // In pixel space the size follows the screen: half of the 600 pixel height.
        Assert.Equal(300, ui.OrthographicSize);
        AssertNear(new Vector3(800, 600, 0), ui.ScreenToWorldPoint(new Vector3(800, 600, 0)));
    }

    private static Camera MapCamera(Vector3 position, float size)
    {
        var camera = new SceneObject("camera").AddComponent<Camera>();
        camera.Transform.LocalPosition = position;
        camera.OrthographicSize = size;
        return camera;
    }

    /// <summary>
    /// The distance covers x, y and z together, so a wrong depth fails as surely as a wrong
    /// position.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"Expected {expected}, got {actual}");
    }
}
