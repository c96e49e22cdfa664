/*
 * Checks the geometry that line renderers and world texts hand to the renderer. Each test sets up
 * a component, steps the host so that a frame is recorded, and compares the recorded vertices or
 * glyph quads with values worked out by hand or from the font. A line is recorded as one triangle
 * strip with two vertices per point, so vertices 2n and 2n + 1 belong to point n.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Scenes;
using static Engine.Tests.Rendering.WorldKit;

namespace Engine.Tests.Rendering;

public class LineAndTextTests
{
    [Fact]
    public void A_line_is_a_strip_whose_width_and_colour_run_from_start_to_end()
    {
        using var t = new TestHost();
        Camera();
        var line = new SceneObject("line").AddComponent<LineRenderer>();
        line.SetPositions([new(0, 0, -5), new(2, 0, -5), new(2, 2, -5)]);
        line.StartWidth = 0.2f;
        line.EndWidth = 0.6f;
        line.StartColor = Color.Red;
        line.EndColor = Color.Blue;

        t.Step();

        var strip = Assert.Single(Recorder(t).Commands.ToArray(), c => c.Kind == DrawCommandKind.Triangles);
        // Three points give 3 × 2 vertices, and two segments of two triangles each give 2 × 6
        // indices.
        Assert.Equal(6, strip.Count);
        Assert.Equal(12, strip.IndexCount);
        // Vertices are two-dimensional, so the depth shared by the points travels in the
        // transform.
        Assert.Equal(-5, strip.Transform.M43);
        var v = Recorder(t).Vertices.Slice(strip.Start, strip.Count);
        // Half the start width lies on each side of the first point, at right angles to the line,
        // with the left side first.
        AssertNear(new Vector2(0, 0.1f), v[0].Position);
        AssertNear(new Vector2(0, -0.1f), v[1].Position);
        // The line ends going up, so its left is towards negative x, and half of 0.6 puts the
        // vertex at (1.7, 2).
        AssertNear(new Vector2(2, 2) + new Vector2(-0.3f, 0), v[4].Position);
        Assert.Equal(Color.Red, v[0].Color);
        Assert.Equal(Color.Blue, v[5].Color);
        // The corner is 2 units along a line of 4, so it gets the even mix of both colours.
        Assert.Equal(Color.Lerp(Color.Red, Color.Blue, 0.5f), v[2].Color);
    }

    [Fact]
    public void A_tiled_texture_repeats_once_per_world_unit_times_the_material_tiling()
    {
        using var t = new TestHost();
        Camera();
        var dashes = new Material(Shader.Sprite) { MainTexture = Texture.Solid(8, 2, Color.White), MainTextureScale = new Vector2(2, 1) };
        var line = new SceneObject("dashed").AddComponent<LineRenderer>();
        line.Material = dashes;
        line.TextureMode = LineTextureMode.Tile;
        line.SetPositions([new(-3, 0, 0), new(0, 0, 0), new(3, 0, 0)]);

        t.Step();
        var strip = Assert.Single(Recorder(t).Commands.ToArray(), c => c.Kind == DrawCommandKind.Triangles);
        var v = Recorder(t).Vertices.Slice(strip.Start, strip.Count);
        Assert.Same(dashes.MainTexture, strip.Texture);
        // The middle point is 3 units along, times the tiling of 2, which gives 6; the end is at 6
        // × 2 = 12. Both vertices of a point share their U.
        Assert.Equal([0f, 0f, 6f, 6f, 12f, 12f], v.ToArray().Select(x => x.Uv.X));

        line.TextureMode = LineTextureMode.Stretch;
        t.Step();
        strip = Assert.Single(Recorder(t).Commands.ToArray(), c => c.Kind == DrawCommandKind.Triangles);
        // Stretching runs U from 0 to 1 over the whole line whatever its length, so only the
        // tiling of 2 is left at the end.
        Assert.Equal(2f, Recorder(t).Vertices[strip.Start + 4].Uv.X);
    }

    [Fact]
    public void A_border_line_grows_with_the_zoom_scale_and_fades_out()
    {
        using var t = new TestHost();
        Camera();
        var border = new Material(Shader.ContinentBorder);
        border.SetFloat(Shader.SdfScaleProperty, 4);
        border.SetFloat(Shader.FadeOutFactorProperty, 0.5f);
        var line = new SceneObject("border").AddComponent<LineRenderer>();
        line.Material = border;
        line.SetPositions([new(0, 0, 0), new(1, 0, 0)]);

        t.Step();

        var v = Recorder(t).Vertices;
        // The line's width is not set here, so the expected half-width of 0.2 rests on the default
        // width as well as on the scale of 4.
        AssertNear(new Vector2(0, 0.2f), v[0].Position);
        // The fade is already in the vertex colours when the line reaches the renderer.
        Assert.Equal(0.5f, v[0].Color.A);
    }

    [Fact]
    public void World_text_lays_out_from_the_font_and_is_placed_by_its_pivot()
    {
        using var t = new TestHost();
        var camera = Camera();
        var font = Font.Load(FontTests.RegularPath);
        var label = new SceneObject("cost").AddComponent<WorldText>();
        label.Transform.LocalPosition = new Vector3(1, 1, 0);
        label.Font = font;
        label.FontSize = 0.5f;
        label.Text = "1.5k";

        var width = font.MeasureWidth("1.5k", 0.5f);
        var height = font.Ascent(0.5f) - font.Descent(0.5f);
        // No frame has run yet, so the bounds have to be laid out when they are read. The pivot is
        // still the default, which centres the text on (1, 1).
        Assert.Equal(new Rect(1 - (width / 2), 1 - (height / 2), width, height), label.WorldBounds);

        t.Step();
        var glyphs = Quads(t);
        Assert.Equal(4, glyphs.Count);
        Assert.All(glyphs, g => Assert.Equal(Color.White, g.Command.Color));
        var left = camera.WorldToScreenPoint(new Vector3(1 - (width / 2), 1, 0)).X;
        var right = camera.WorldToScreenPoint(new Vector3(1 + (width / 2), 1, 0)).X;
        Assert.All(glyphs, g => Assert.InRange(g.Center.X, left, right));

        label.Pivot = new Vector2(0, 0);
        label.Text = "ab\nc";
        // A pivot of (0, 0) puts the lower left corner of the text on the object's position.
        Assert.Equal(1f, label.WorldBounds.X, 4);
        Assert.Equal(1f, label.WorldBounds.Y, 4);
        // A second line adds one line height to the ascent-to-descent height of a single line.
        Assert.Equal(height + font.LineHeight(0.5f), label.WorldBounds.Height, 4);
    }
}
