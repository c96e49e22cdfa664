/*
 * Checks that UI on a WorldCanvas is drawn by the world camera, sorted among sprites, and is not
 * hit by raycasts. A bar is placed between two sprites at the same spot, and the recorded quads
 * are compared for order, position and scale; the camera is then moved away.
 */
using System.Numerics;
using Engine.Input;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using static Engine.Tests.Rendering.WorldKit;

namespace Engine.Tests.UI;

public class WorldCanvasTests
{
    [Fact]
    public void Its_graphics_draw_through_the_world_camera_in_the_worlds_order_and_take_no_presses()
    {
        using var t = new TestHost();
        var camera = Camera();
        var under = Sprite("under", new Vector3(1, 2, 0), order: 1);
        under.Color = Color.Red;
        var over = Sprite("over", new Vector3(1, 2, 0), order: 3);
        over.Color = Color.Blue;
        var root = SceneObject.CreateUI("canvas");
        root.Transform.LocalPosition = new Vector3(1, 2, 0);
        root.RectTransform!.SizeDelta = new Vector2(2, 1);
        root.AddComponent<WorldCanvas>().SortingOrder = 2;
        var bar = SceneObject.CreateUI("bar", root.Transform);
        bar.RectTransform!.SizeDelta = new Vector2(2, 0.5f);
        var image = bar.AddComponent<Image>();
        image.Color = Color.Green;
        image.Mode = ImageMode.Filled;
        image.FillAmount = 0.5f;

        t.Step();

        var quads = Quads(t);
        Assert.Equal(new[] { Color.Red, Color.Green, Color.Blue }, quads.Select(q => q.Command.Color));
        var (fill, centre) = quads[1];
        // The bar spans x from 0 to 2. Half filled from the left it covers 0 to 1, so its centre
        // is at 0.5.
        var expected = camera.WorldToScreenPoint(new Vector3(0.5f, 2, 0));
        AssertNear(new Vector2(expected.X, expected.Y), centre);
        var m = fill.Transform * fill.View;
        // The view is 10 units high on 1920 pixels, 192 pixels a unit. The filled part is 1 by 0.5
        // units, so 192 by 96.
        Assert.Equal(1920 / 10f, m.M11, 2);
        Assert.Equal(0.5f * 1920 / 10f, m.M22, 2);

        var hits = new List<RaycastHit>();
        t.Host.Ui.Raycast(new Vector2(expected.X, expected.Y), hits);
        Assert.Empty(hits);

        camera.Transform.LocalPosition = new Vector3(100, 100, -20);
        t.Step();
        // Out of the camera's view, nothing is drawn at all.
        Assert.Empty(Quads(t));
    }
}
