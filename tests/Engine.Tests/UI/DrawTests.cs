/*
 * Checks what the UI sends to the renderer: draw order, opacity, clipping, image fills, sliced and
 * rounded shapes, and the reuse of meshes. A test creates a TestHost, builds graphics with UiKit,
 * calls Step to draw a frame, then reads the recorded commands through the Commands helper.
 * Commands casts the host's renderer to RecordingRenderer, and tests that need vertices do the
 * same and slice its vertex list by a command's Start and Count. What is read belongs to the
 * latest frame, so a change shows up only after another Step.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;

namespace Engine.Tests.UI;

public class DrawTests
{
    [Fact]
    public void Canvases_draw_in_sort_order_and_objects_in_sibling_order_with_group_alpha()
    {
        using var t = new TestHost();
        // The canvas that draws last is created first, so the order seen must come from the sort
        // order and not from creation.
        var top = UiKit.Canvas("top", sortOrder: 2);
        var bottom = UiKit.Canvas("bottom", sortOrder: 1);
        Paint(UiKit.Target("b1", bottom, 0, 0, 10, 10), Color.Red);
        var group = UiKit.Box("group", top, 0, 0, 500, 500);
        group.SceneObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var inner = UiKit.Target("t1", group, 100, 200, 40, 20);
        Paint(inner, Color.Green);
        inner.SceneObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        Paint(UiKit.Target("t2", top, 0, 0, 10, 10), Color.Blue);
        var hidden = UiKit.Target("hidden", top, 0, 0, 10, 10);
        // Full transparency drops the quad altogether, which is why three colours are expected
        // below and not four.
        hidden.SceneObject.AddComponent<CanvasGroup>().Alpha = 0;
        t.Step();

        var quads = Commands(t, DrawCommandKind.Quad);
        // Nested group alphas multiply: 0.5 × 0.5 = 0.25.
        Assert.Equal(new[] { Color.Red, Color.Green with { A = 0.25f }, Color.Blue }, quads.Select(q => q.Color));
        // A quad is placed by its centre and scaled to its size: 100 + 40 / 2 = 120 and 200 + 20 /
        // 2 = 210, with width and height on the matrix diagonal.
        Assert.Equal(new Vector3(120, 210, 0), quads[1].Transform.Translation);
        Assert.Equal(40, quads[1].Transform.M11);
        Assert.Equal(20, quads[1].Transform.M22);
        Assert.Equal(Matrix4x4.Identity, quads[1].View);
    }

    [Fact]
    public void Masks_clip_with_a_scissor_that_unmaskable_graphics_escape()
    {
        using var t = new TestHost();
        var mask = UiKit.Box("mask", UiKit.Canvas(), 10, 20, 100, 50);
        mask.SceneObject.AddComponent<RectMask>();
        UiKit.Target("inside", mask, 0, 0, 300, 300);
        UiKit.Target("free", mask, 0, 0, 300, 300).SceneObject.GetComponent<Image>()!.Maskable = false;
        t.Step();

        var kinds = Commands(t).Select(c => c.Kind).ToArray();
        // The unmaskable graphic closes the mask's scissor, draws, and opens it again for siblings
        // that might follow; the last pop belongs to the mask itself. Pushes and pops must stay
        // balanced.
        Assert.Equal(
            new[] { DrawCommandKind.PushScissor, DrawCommandKind.Quad, DrawCommandKind.PopScissor, DrawCommandKind.Quad, DrawCommandKind.PushScissor, DrawCommandKind.PopScissor },
            kinds);
        var commands = Commands(t);
        Assert.Equal(new Rect(10, 20, 100, 50), commands[1].Scissor);
        // Outside the mask the scissor is the full 1080 × 1920 surface.
        Assert.Equal(new Rect(0, 0, 1080, 1920), commands[3].Scissor);
    }

    [Theory]
    [InlineData(FillMethod.Horizontal, 0, 0.25f, 25, 100)]
    [InlineData(FillMethod.Horizontal, 1, 0.5f, 50, 100)]
    [InlineData(FillMethod.Vertical, 0, 0.5f, 100, 50)]
    public void Linear_fills_draw_the_filled_part(FillMethod method, int origin, float amount, float width, float height)
    {
        using var t = new TestHost();
        var image = UiKit.Target("bar", UiKit.Canvas(), 0, 0, 100, 100).SceneObject.GetComponent<Image>()!;
        image.Mode = ImageMode.Filled;
        image.FillMethod = method;
        image.FillOrigin = origin;
        image.FillAmount = amount;
        t.Step();

        var quad = Commands(t, DrawCommandKind.Quad).Single();
        Assert.Equal(width, quad.Transform.M11, 3);
        Assert.Equal(height, quad.Transform.M22, 3);
        // Origin 1 fills from the right: at 0.5 the quad is 50 wide with its centre at 100 − 25 =
        // 75. Origin 0 keeps the left edge, so a width of 25 is centred at 12.5.
        Assert.Equal(origin == 1 ? 100 - (width / 2) : width / 2, quad.Transform.Translation.X, 3);
        // The texture is cropped in step with the fill, not squeezed into the smaller quad.
        Assert.Equal(amount, method == FillMethod.Horizontal ? quad.Uv.Width : quad.Uv.Height, 3);

        image.FillAmount = 0;
        t.Step();
        // An empty fill sends no quad at all, not one of zero size.
        Assert.Empty(Commands(t, DrawCommandKind.Quad));

        image.FillAmount = 1;
        image.TextureOffset = new Vector2(0.25f, 0.5f);
        t.Step();
        // The offset moves the texture window but keeps its size, so the window may reach past 1.
        Assert.Equal(new Rect(0.25f, 0.5f, 1, 1), Commands(t, DrawCommandKind.Quad).Single().Uv);
    }

    /// <summary>
    /// The points are x, y pairs: the fan's centre, then the rim in sweep order, with y pointing
    /// up. Half of Radial360 starts at the bottom middle (50, 0) and runs clockwise over the two
    /// left corners to (50, 100). Radial180 has its centre on the bottom edge and Radial90 in the
    /// bottom left corner, so their amounts are parts of 180 and 90 degrees.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Radial360, 0, true, 0.5f, new[] { 50f, 50f, 50f, 0f, 0f, 0f, 0f, 100f, 50f, 100f })]
    [InlineData(FillMethod.Radial360, 0, false, 0.25f, new[] { 50f, 50f, 50f, 0f, 100f, 0f, 100f, 50f })]
    [InlineData(FillMethod.Radial180, 0, true, 0.5f, new[] { 50f, 0f, 0f, 0f, 0f, 100f, 50f, 100f })]
    [InlineData(FillMethod.Radial90, 0, true, 1f, new[] { 0f, 0f, 0f, 100f, 100f, 100f, 100f, 0f })]
    public void Radial_fills_draw_a_fan_from_their_centre(FillMethod method, int origin, bool clockwise, float amount, float[] xy)
    {
        using var t = new TestHost();
        var image = UiKit.Target("dial", UiKit.Canvas(), 0, 0, 100, 100).SceneObject.GetComponent<Image>()!;
        image.Mode = ImageMode.Filled;
        image.FillMethod = method;
        image.FillOrigin = origin;
        image.FillClockwise = clockwise;
        image.FillAmount = amount;
        t.Step();

        var mesh = Commands(t, DrawCommandKind.Triangles).Single();
        var r = (RecordingRenderer)t.Host.Renderer;
        var points = r.Vertices.Slice(mesh.Start, mesh.Count).ToArray().SelectMany(v => new[] { v.Position.X, v.Position.Y }).ToArray();
        // Compared first, so that missing or surplus points fail here and the loop cannot run past
        // the end.
        Assert.Equal(xy.Length, points.Length);
        for (var i = 0; i < xy.Length; i++)
        {
            Assert.Equal(xy[i], points[i], 3);
        }

        // A fan of n points has n − 2 triangles: 5 points give 3 triangles and 9 indices.
        Assert.Equal((mesh.Count - 2) * 3, mesh.IndexCount);
    }

    [Fact]
    public void Sliced_images_keep_their_borders_and_rounded_images_stay_inside_their_rectangle()
    {
        using var t = new TestHost();
        var texture = Texture.Solid(40, 40, Color.White);
        var sprite = new Sprite(texture, new Rect(0, 0, 40, 40), new Vector2(0.5f, 0.5f), 100, new Vector4(10, 5, 10, 5));
        var sliced = UiKit.Target("sliced", UiKit.Canvas(), 0, 0, 200, 100).SceneObject.GetComponent<Image>()!;
        sliced.Sprite = sprite;
        sliced.Mode = ImageMode.Sliced;
        var rounded = UiKit.Target("rounded", UiKit.Canvas(), 0, 0, 200, 100).SceneObject.GetComponent<Image>()!;
        rounded.CornerRadius = 30;
        t.Step();

        // Only the sliced image sends Triangles; the rounded one is sent as a Mesh, so index 0 is
        // certain to be the sliced image.
        var meshes = Commands(t, DrawCommandKind.Triangles);
        var r = (RecordingRenderer)t.Host.Renderer;
        var slicedVertices = r.Vertices.Slice(meshes[0].Start, meshes[0].Count).ToArray();
        var plate = Commands(t, DrawCommandKind.Mesh).Single();
        Assert.Equal(16, slicedVertices.Length);
        // The 4 × 4 vertex grid encloses 9 cells, each of 2 triangles: 9 × 6 = 54 indices.
        Assert.Equal(54, meshes[0].IndexCount);
        // Vertices run row by row, so the first four share a Y and every fourth begins a new row.
        // Borders keep their 10 and 5 units while the middle stretches to 200 × 100.
        Assert.Equal(new[] { 0f, 10, 190, 200 }, slicedVertices.Take(4).Select(v => v.Position.X));
        Assert.Equal(new[] { 0f, 5, 95, 100 }, slicedVertices.Where((_, i) => i % 4 == 0).Select(v => v.Position.Y));
        // The texture is cut at the border as well: 10 of 40 pixels is 0.25.
        Assert.Equal(0.25f, slicedVertices[1].Uv.X, 4);
        Assert.Same(texture, meshes[0].Texture);

        var outline = plate.Mesh!.Positions.ToArray();
        Assert.All(outline, p => Assert.InRange(p.X, 0, 200.001f));
        Assert.All(outline, p => Assert.InRange(p.Y, 0, 100.001f));
        // The sharp corner must be gone, and the arc has to meet the bottom edge one radius along,
        // at (30, 0).
        Assert.DoesNotContain(outline, p => p == new Vector2(0, 0));
        Assert.Contains(outline, p => Vector2.Distance(p, new Vector2(30, 0)) < 0.01f);
    }

    [Fact]
    public void A_rounded_plate_is_drawn_as_the_same_kept_mesh_until_its_shape_changes()
    {
        using var t = new TestHost();
        var rect = UiKit.Target("plate", UiKit.Canvas(), 0, 0, 200, 100);
        var plate = rect.SceneObject.GetComponent<Image>()!;
        plate.CornerRadius = 20;
        plate.Color = Color.Green;
        t.Step();
        var first = Commands(t, DrawCommandKind.Mesh).Single();
        // The colour travels with the command, not in the mesh, which is what lets a recoloured
        // plate keep its mesh.
        Assert.Equal(Color.Green, first.Color);
        Assert.Null(first.Texture);

        // Moved, recoloured and faded, it is still the same mesh: only its transform and tint change.
        rect.AnchoredPosition += new Vector2(40, 0);
        plate.Color = Color.Red.WithAlpha(0.5f);
        t.Step();
        var moved = Commands(t, DrawCommandKind.Mesh).Single();
        // Compared by reference: an equal but rebuilt mesh would fail.
        Assert.Same(first.Mesh, moved.Mesh);
        Assert.Equal(Color.Red.WithAlpha(0.5f), moved.Color);
        Assert.NotEqual(first.Transform, moved.Transform);

        // A new size or radius is a new shape.
        rect.SizeDelta = new Vector2(300, 100);
        t.Step();
        var wider = Commands(t, DrawCommandKind.Mesh).Single().Mesh!;
        Assert.NotSame(first.Mesh, wider);
        Assert.Equal(300, wider.Bounds().Width, 3);
        // The size stays at 300 × 100 here, so the radius alone must cause the new mesh.
        plate.CornerRadius = 10;
        t.Step();
        Assert.NotSame(wider, Commands(t, DrawCommandKind.Mesh).Single().Mesh);
    }

    [Fact]
    public void Switched_off_canvases_and_effects_at_zero_draw_nothing()
    {
        using var t = new TestHost();
        var canvas = UiKit.Canvas();
        var screen = UiKit.Box("screen", canvas, 0, 0, 100, 100);
        var nested = screen.SceneObject.AddComponent<Canvas>();
        UiKit.Target("in screen", screen, 0, 0, 10, 10);
        var cover = UiKit.Target("cover", canvas, 0, 0, 10, 10);
        var effect = cover.SceneObject.AddComponent<TransitionEffect>();
        effect.Factor = 0.5f;
        t.Step();
        // The factor acts as opacity on the cover's quad, while the nested canvas draws at full
        // strength.
        Assert.Equal(new[] { 1f, 0.5f }, Commands(t, DrawCommandKind.Quad).Select(q => q.Color.A));

        // Switching off the nested canvas must also silence the graphics below it, though they
        // stay active themselves.
        nested.Enabled = false;
        effect.Factor = 0;
        t.Step();
        Assert.Empty(Commands(t, DrawCommandKind.Quad));
    }

    [Fact]
    public void A_canvas_moved_under_another_is_drawn_once_in_its_place()
    {
        using var t = new TestHost();
        var main = UiKit.Canvas("main");
        var screen = UiKit.Canvas("screen", sortOrder: 10);
        Paint(UiKit.Target("on screen", screen, 0, 0, 10, 10), Color.Red);
        Paint(UiKit.Target("on main", main, 0, 0, 10, 10), Color.Blue);
        t.Step();
        Assert.Equal(new[] { Color.Blue, Color.Red }, Commands(t, DrawCommandKind.Quad).Select(q => q.Color));

        screen.SetParent(main, keepWorld: false);
        screen.SetAsFirstSibling();
        t.Step();
        // As a child, the canvas follows sibling order, so red now comes first in spite of its
        // sort order of 10. Were it still drawn as a root as well, red would appear twice.
        Assert.Equal(new[] { Color.Red, Color.Blue }, Commands(t, DrawCommandKind.Quad).Select(q => q.Color));
        // The host lists root canvases, so a nested one has to leave the list.
        Assert.Equal(new[] { "main" }, t.Host.Ui.Canvases.Select(c => c.Name));
    }

    private static void Paint(RectTransform rect, Color color) => rect.SceneObject.GetComponent<Image>()!.Color = color;

    /// <summary>
    /// Returns a copy in drawing order. A null kind keeps all commands, which is needed where the
    /// order of different kinds matters.
    /// </summary>
    private static List<DrawCommand> Commands(TestHost t, DrawCommandKind? kind = null) =>
        ((RecordingRenderer)t.Host.Renderer).Commands.ToArray().Where(c => kind == null || c.Kind == kind).ToList();
}
