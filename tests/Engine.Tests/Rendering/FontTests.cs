using System.Numerics;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public class FontTests
{
    public static readonly string RegularPath = Path.Combine(AppContext.BaseDirectory, "assets", "fonts", "DejaVuSans.ttf");

    private static readonly Font Regular = Font.Load(RegularPath);

    [Fact]
    public void Metrics_come_from_the_font_file_and_scale_with_the_size()
    {
        // DejaVu Sans: 2048 units per em, ascent 1901, descent -483, no line gap, 'A' advances 1401.
        Assert.Equal(1901f / 2048 * 100, Regular.Ascent(100), 3);
        Assert.Equal(-483f / 2048 * 100, Regular.Descent(100), 3);
        Assert.Equal(Regular.Ascent(50) - Regular.Descent(50), Regular.LineHeight(50), 3);
        Assert.Equal(1401f / 2048 * 40, Regular.Advance('A', 40), 3);
        Assert.Equal(2 * Regular.Advance('W', 10), Regular.Advance('W', 20), 3);
        Assert.True(Regular.Advance('W', 10) > Regular.Advance('i', 10));
    }

    [Fact]
    public void Kerning_tightens_pairs_and_measuring_includes_it()
    {
        var kern = Regular.Kerning('A', 'V', 32);
        Assert.True(kern < 0, $"kerning A-V was {kern}");
        Assert.Equal(0f, Regular.Kerning('H', 'H', 32));
        Assert.Equal(Regular.Advance('A', 32) + kern + Regular.Advance('V', 32), Regular.MeasureWidth("AV", 32), 3);
        Assert.Equal(0f, Regular.MeasureWidth("", 32));
    }

    [Fact]
    public void Glyphs_are_rasterised_once_into_an_atlas_texture()
    {
        var font = Font.Load(RegularPath);
        var first = font.GetGlyph('g', 24);
        Assert.True(first.IsVisible);
        var atlas = first.Atlas!;
        var version = atlas.Version;
        var again = font.GetGlyph('g', 24);
        Assert.Equal(first, again);
        Assert.Equal(version, atlas.Version);

        // 'g' hangs below the baseline; its image holds opaque coverage.
        Assert.True(first.Offset.Y < 0);
        var x = (int)((first.Uv.X + (first.Uv.Width / 2)) * atlas.Width);
        var opaque = 0;
        for (var y = (int)(first.Uv.Y * atlas.Height); y < (int)(first.Uv.YMax * atlas.Height); y++)
        {
            opaque += atlas.GetPixel(x, y).A > 0.5f ? 1 : 0;
        }

        Assert.True(opaque > 0);
        Assert.True(font.GetGlyph('h', 24).Atlas == atlas);
        Assert.True(atlas.Version > version);
    }

    [Fact]
    public void Glyphs_keep_their_size_in_draw_units_whatever_the_raster_size()
    {
        var font = Font.Load(RegularPath);
        var sharp = font.GetGlyph('M', 0.5f, pixelsPerUnit: 100f);
        var coarse = font.GetGlyph('M', 50f);
        Assert.Equal(coarse.Size.X / 100f, sharp.Size.X, 2);
        Assert.Equal(coarse.Advance / 100f, sharp.Advance, 4);
        Assert.False(font.GetGlyph(' ', 20).IsVisible);
        Assert.True(font.GetGlyph(' ', 20).Advance > 0);
    }

    [Fact]
    public void Text_is_drawn_as_one_quad_per_visible_glyph_along_the_baseline()
    {
        var r = new RecordingRenderer();
        r.BeginFrame(Color.Black);
        Regular.DrawText(r, "Hi you\nok", new Vector2(10, 100), 20, Color.Red);
        r.EndFrame();

        Assert.Equal(7, r.Count(DrawCommandKind.Quad));
        var h = r.Commands[0];
        var i = r.Commands[1];
        Assert.True(i.Transform.Translation.X > h.Transform.Translation.X);
        Assert.Equal(Color.Red, h.Color);
        var o = r.Commands[5];
        Assert.True(o.Transform.Translation.Y < h.Transform.Translation.Y - 15);
        Assert.True(o.Transform.Translation.X < i.Transform.Translation.X);
    }

    [Fact]
    public void A_missing_or_broken_font_file_is_logged_and_gives_no_font()
    {
        using var t = new TestHost();
        var missing = Path.Combine(t.Host.DataDirectory, "none.ttf");
        Assert.Null(Font.TryLoad(missing));
        var broken = Path.Combine(t.Host.DataDirectory, "broken.ttf");
        File.WriteAllBytes(broken, new byte[100]);
        Assert.Null(Font.TryLoad(broken));
        Assert.Equal(2, t.Logs.Count("could not be loaded", LogLevel.Error));
        Assert.Throws<InvalidDataException>(() => new Font(new byte[3], "tiny"));
    }
}
