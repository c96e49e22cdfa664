/*
 * Font loading, measuring, rasterising and drawing are checked against a real font file. Tests of
 * metrics, kerning and text share the static Regular font, while tests that look at atlas pages
 * load their own, because a page's content depends on every glyph requested before. The damage
 * tests patch a copy of the file's bytes: FontTable finds a table's directory record, TableStart
 * follows it to the data, and Put16 and Put32 overwrite fields in the big-endian order of
 * TrueType. The log is then read to see why a font was refused.
 */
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
        // With no line gap, a line is just ascent minus descent; the descent is negative, so
        // subtracting it adds its depth.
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
        // The pair's kerning is added once between the two advances, and being negative it makes
        // the text narrower than its letters.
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
        // The version rises when the atlas image changes, so an equal version after the second
        // request shows that nothing was drawn again.
        var version = atlas.Version;
        var again = font.GetGlyph('g', 24);
        Assert.Equal(first, again);
        Assert.Equal(version, atlas.Version);

        // 'g' hangs below the baseline; its image holds opaque coverage.
        Assert.True(first.Offset.Y < 0);
        // Uv is a fraction of the atlas, so it is multiplied by the page size to get pixels. The
        // middle column of 'g' is then scanned from the image's first row to its last.
        var x = (int)((first.Uv.X + (first.Uv.Width / 2)) * atlas.Width);
        var opaque = 0;
        for (var y = (int)(first.Uv.Y * atlas.Height); y < (int)(first.Uv.YMax * atlas.Height); y++)
        {
            opaque += atlas.GetPixel(x, y).A > 0.5f ? 1 : 0;
        }

        Assert.True(opaque > 0);
        Assert.True(font.GetGlyph('h', 24).Atlas == atlas);
        // A new glyph on the same page must change the version, or a copy of the texture kept
        // elsewhere could not be known to be stale.
        Assert.True(atlas.Version > version);
    }

    /// <summary>
    /// Each row loads a fresh font, so 'W' is the first glyph on its first page. Sizes up to 100
    /// fit the 128 page; 150 needs 256, and 256 needs 512, as the glyph does not fit a page of its
    /// own raster size.
    /// </summary>
    [Theory]
    [InlineData(6, 128)]
    [InlineData(42, 128)]
    [InlineData(100, 128)]
    [InlineData(150, 256)]
    [InlineData(256, 512)]
    public void A_fonts_first_page_is_small_unless_its_first_glyph_needs_more(int rasterSize, int pageSize)
    {
        var atlas = Font.Load(RegularPath).GetGlyph('W', rasterSize).Atlas!;
        Assert.Equal((pageSize, pageSize), (atlas.Width, atlas.Height));
    }

    [Fact]
    public void Sizes_share_pages_full_pages_are_followed_by_larger_ones_and_every_glyph_keeps_its_own_image()
    {
        var font = Font.Load(RegularPath);
        Assert.True(font.GetGlyph('a', 40).Atlas == font.GetGlyph('a', 41).Atlas);

        // The printable ASCII at thirteen sizes, as a text scaled through them draws it: a page holds two sizes.
        const int sizes = 13;
        // Sizes 30 to 42 times the 94 characters from '!' to '~' make 1222 requests, enough to
        // fill several pages.
        var glyphs = Enumerable.Range(30, sizes)
            .SelectMany(size => Enumerable.Range(0x21, 94).Select(c => font.GetGlyph(c, size)))
            .Where(g => g.IsVisible).ToList();

        var pages = glyphs.Select(g => g.Atlas!).Distinct().ToList();
        // Pages come in the order their glyphs were first met: 128, 256, 512, and from then on 512
        // each, so growth stops there.
        Assert.Equal([128, 256, 512], pages.Select(p => p.Width).Take(3));
        Assert.All(pages.Skip(3), p => Assert.Equal(512, p.Width));
        // The upper bound is 13 / 2 = 6 in whole numbers; a page for each size would give 13.
        Assert.InRange(pages.Count, 4, sizes / 2);
        foreach (var page in pages)
        {
            var rects = glyphs.Where(g => g.Atlas == page).Select(g => PixelRect(g, page)).Distinct().ToList();
            foreach (var (x, y, w, h) in rects)
            {
                // At least one pixel stays free on every side of the page, so an image never
                // touches the edge.
                Assert.True(x >= 1 && y >= 1 && x + w < page.Width && y + h < page.Height, $"({x}, {y}, {w}, {h}) leaves its page");
                Assert.True(Enumerable.Range(y, h).Any(row => Enumerable.Range(x, w).Any(col => page.GetPixel(col, row).A > 0.5f)), "a glyph image is empty");
            }

            for (var i = 0; i < rects.Count; i++)
            {
                // Starting at i + 1 compares each pair once and never a rectangle with itself.
                for (var j = i + 1; j < rects.Count; j++)
                {
                    Assert.False(Overlap(rects[i], rects[j]), $"{rects[i]} and {rects[j]} overlap");
                }
            }
        }
    }

    [Fact]
    public void Glyphs_keep_their_size_in_draw_units_whatever_the_raster_size()
    {
        var font = Font.Load(RegularPath);
        // Half a unit at 100 pixels per unit is rastered at 50 pixels, like the coarse glyph. Its
        // size and advance must come back in units, a hundredth of the other's.
        var sharp = font.GetGlyph('M', 0.5f, pixelsPerUnit: 100f);
        var coarse = font.GetGlyph('M', 50f);
        Assert.Equal(coarse.Size.X / 100f, sharp.Size.X, 2);
        Assert.Equal(coarse.Advance / 100f, sharp.Advance, 4);
        // A space has no image but still moves the pen.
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

        // The space and the line break draw nothing, which leaves H, i, y, o, u, o, k. Index 5 is
        // thus the 'o' that opens the second line.
        Assert.Equal(7, r.Count(DrawCommandKind.Quad));
        var h = r.Commands[0];
        var i = r.Commands[1];
        Assert.True(i.Transform.Translation.X > h.Transform.Translation.X);
        Assert.Equal(Color.Red, h.Color);
        var o = r.Commands[5];
        // At size 20 a line is about 23.3 high. The margin of 15 leaves room for the different
        // offsets of the two glyphs, and y runs up, so the next line is lower.
        Assert.True(o.Transform.Translation.Y < h.Transform.Translation.Y - 15);
        Assert.True(o.Transform.Translation.X < i.Transform.Translation.X);
    }

    /// <summary>
    /// The products are rounded, not cut off, since a fraction such as 17 / 128 times the page size
    /// may fall just below the whole pixel in other cases.
    /// </summary>
    private static (int X, int Y, int W, int H) PixelRect(Glyph glyph, Texture page) =>
        ((int)MathF.Round(glyph.Uv.X * page.Width), (int)MathF.Round(glyph.Uv.Y * page.Height),
            (int)MathF.Round(glyph.Uv.Width * page.Width), (int)MathF.Round(glyph.Uv.Height * page.Height));

    /// <summary>
    /// Edges that only touch do not count: a rectangle from 0 with width 10 and one starting at 10
    /// are apart, because 10 &lt; 10 is false.
    /// </summary>
    private static bool Overlap((int X, int Y, int W, int H) a, (int X, int Y, int W, int H) b) =>
        a.X < b.X + b.W && b.X < a.X + a.W && a.Y < b.Y + b.H && b.Y < a.Y + a.H;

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
        // The constructor throws where TryLoad logs and returns null, so callers of the
        // constructor must handle the failure themselves.
        Assert.Throws<InvalidDataException>(() => new Font(new byte[3], "tiny"));
    }

    /// <summary>
    /// Each row names one kind of damage, applied in the switch, and the exact reason the log must
    /// give. The last row falls to the default branch.
    /// </summary>
    [Theory]
    [InlineData("truncated", "the table directory runs past the end of the file")]
    [InlineData("cut short", "table 'glyf' lies beyond the end of the file")]
    [InlineData("table offset", "table 'glyf' lies beyond the end of the file")]
    [InlineData("loca", "a glyph lies outside the glyf table")]
    [InlineData("glyph points", "a glyph lies outside the glyf table")]
    [InlineData("metrics", "the hmtx table does not cover the glyphs")]
    [InlineData("cmap", "the cmap table points outside itself")]
    [InlineData("no head", "a table the font needs (head, hhea, hmtx, cmap) is missing")]
    public void A_damaged_font_is_refused_before_the_rasteriser_reads_it(string damage, string reason)
    {
        var bytes = File.ReadAllBytes(RegularPath);
        switch (damage)
        {
            case "truncated":
                // Forty bytes hold the 12 byte header, one 16 byte record and only part of the
                // next.
                bytes = bytes[..40];
                break;
            case "cut short":
                bytes = bytes[..(bytes.Length / 2)];
                break;
            case "table offset":
                // A directory record holds tag, checksum, offset and length, four bytes each, so
                // the offset is at 8. The table now starts ten bytes before the end of the file
                // and runs past it.
                Put32(bytes, FontTable(bytes, "glyf") + 8, (uint)bytes.Length - 10);
                break;
            case "loca":
                // The first glyph's end far past the glyf table, read as short or as long offsets.
                Put32(bytes, TableStart(bytes, "loca") + 4, 0x7FFF_FFF0);
                // Both writes hit entry 1, at byte 2 for short offsets and byte 4 for long ones,
                // and they do not overlap. Read as short, 0xFFFF stands for 131070, as such
                // offsets are stored halved.
                Put16(bytes, TableStart(bytes, "loca") + 2, 0xFFFF);
                break;
            case "glyph points":
                // The first glyph with contours claims a last point far beyond its data.
                var glyph = FirstOutlinedGlyph(bytes);
                // Ten bytes of glyph header come before the list of contour ends. The glyph has
                // one contour, so this first entry is also its last point, now 65520.
                Put16(bytes, glyph + 10, 0xFFF0);
                break;
            case "metrics":
                // Offset 34 of hhea is the number of full metrics in hmtx; zero leaves no advance
                // for the glyphs to use.
                Put16(bytes, TableStart(bytes, "hhea") + 34, 0);
                break;
            case "cmap":
                // The first encoding record follows the 4 byte cmap header, and its offset to the
                // subtable sits 4 bytes in, at 8.
                Put32(bytes, TableStart(bytes, "cmap") + 8, 0x00FF_FFFF);
                break;
            default:
                // Changing the tag's first letter hides the table from a search by name while its
                // data stays intact.
                bytes[FontTable(bytes, "head")] = (byte)'x';
                break;
        }

        using var t = new TestHost();
        var path = Path.Combine(t.Host.DataDirectory, "damaged.ttf");
        File.WriteAllBytes(path, bytes);
        Assert.Null(Font.TryLoad(path));
        // Single demands exactly one error, so damage must not be reported twice or cause a second
        // failure.
        var error = Assert.Single(t.Logs.Entries, e => e.Level == LogLevel.Error);
        Assert.Equal($"Font '{path}' could not be loaded: 'damaged' is not a sound TrueType font: {reason}.", error.Message);
    }

    [Fact]
    public void A_font_with_damaged_kerning_loads_without_it()
    {
        var bytes = File.ReadAllBytes(RegularPath);
        // Offset 8 of the GPOS header points to the lookup list, which now lies 65535 bytes from
        // the table's start.
        Put16(bytes, TableStart(bytes, "GPOS") + 8, 0xFFFF);
        using var t = new TestHost();
        var font = new Font(bytes, "unkerned");
        Assert.Equal(1, t.Logs.Count("Font 'unkerned': its damaged 'GPOS' table is left out; text is not kerned by it.", LogLevel.Warning));
        Assert.True(font.Advance('A', 32) > 0);
        // The value is left open, as only the damaged table is dropped; the call just has to
        // return without failing.
        _ = font.Kerning('A', 'V', 32);
        Assert.True(font.GetGlyph('A', 32).IsVisible);
    }

    [Fact]
    public void The_authored_fonts_pass_the_check_whole()
    {
        using var t = new TestHost();
        foreach (var file in Directory.GetFiles(Path.GetDirectoryName(RegularPath)!, "*.ttf"))
        {
            Assert.NotNull(Font.TryLoad(file));
        }

        // Warnings count too, so a font whose kerning table was left out would fail here although
        // it loads.
        Assert.DoesNotContain(t.Logs.Entries, e => e.Level >= LogLevel.Warning);
    }

    /// <summary>
    /// The result is the position of the directory record, not of the table. The table count is at
    /// byte 4 and the 16 byte records begin at 12, so record 2 is at 44. A missing tag throws,
    /// which keeps a test from patching the wrong bytes.
    /// </summary>
    private static int FontTable(byte[] font, string tag)
    {
        int count = System.Buffers.Binary.BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(4));
        for (var i = 0; i < count; i++)
        {
            var record = 12 + (16 * i);
            if (System.Text.Encoding.ASCII.GetString(font, record, 4) == tag)
            {
                return record;
            }
        }

        throw new InvalidOperationException(tag);
    }

    private static int TableStart(byte[] font, string tag) => (int)System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(FontTable(font, tag) + 8));

    private static int FirstOutlinedGlyph(byte[] font)
    {
        var glyf = TableStart(font, "glyf");
        var loca = TableStart(font, "loca");
        // Byte 50 of head tells the format of loca: zero means 16-bit offsets stored halved,
        // otherwise they are 32-bit and stored whole.
        var longOffsets = System.Buffers.Binary.BinaryPrimitives.ReadInt16BigEndian(font.AsSpan(TableStart(font, "head") + 50)) != 0;
        // The loop has no upper limit and relies on the font having a glyph of a single contour.
        for (var g = 0; ; g++)
        {
            var start = longOffsets
                ? (int)System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(loca + (4 * g)))
                : System.Buffers.Binary.BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(loca + (2 * g))) * 2;
            var end = longOffsets
                ? (int)System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(loca + (4 * (g + 1))))
                : System.Buffers.Binary.BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(loca + (2 * (g + 1)))) * 2;
            // Equal offsets mark a glyph without data, such as a space. Exactly one contour is
            // asked for because the caller patches the first contour's end as the last point;
            // composite glyphs have a negative count and are passed over.
            if (end > start && System.Buffers.Binary.BinaryPrimitives.ReadInt16BigEndian(font.AsSpan(glyf + start)) == 1)
            {
                return glyf + start;
            }
        }
    }

    private static void Put32(byte[] bytes, int at, uint value) => System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(at), value);

    /// <summary>
    /// The value is an int so that constants need no cast at the call; only its low 16 bits are
    /// written.
    /// </summary>
    private static void Put16(byte[] bytes, int at, int value) => System.Buffers.Binary.BinaryPrimitives.WriteUInt16BigEndian(bytes.AsSpan(at), (ushort)value);
}
