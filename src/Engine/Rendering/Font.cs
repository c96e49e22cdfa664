using System.Numerics;
using System.Text;
using StbTrueTypeSharp;

namespace Engine.Rendering;

/// <summary>
/// A TrueType font. Metrics come straight from the font file, so text lays out the same headless and
/// on screen. Sizes are em sizes in the units of the draw space (pixels on the UI). Glyph images are
/// rasterised on first use at the raster size a draw needs, into atlas textures that all sizes share,
/// and drawn as quads.
/// </summary>
public sealed unsafe class Font
{
    private readonly byte[] _data;
    private readonly StbTrueType.stbtt_fontinfo _info = new();
    private readonly float _emScale;
    private readonly int _ascent;
    private readonly int _descent;
    private readonly int _lineGap;
    private readonly Dictionary<int, GlyphMetrics> _metrics = new();
    private readonly GlyphAtlas _atlas;
    private byte[] _scratch = new byte[64 * 64];

    /// <summary>Reads a font from the bytes of a TrueType file; throws <see cref="InvalidDataException"/> for anything else.</summary>
    public Font(ReadOnlySpan<byte> fileBytes, string name)
    {
        Name = name;

        // The rasteriser keeps a pointer into the data, so it lives on the pinned heap for good.
        _data = GC.AllocateUninitializedArray<byte>(fileBytes.Length, pinned: true);
        fileBytes.CopyTo(_data);
        var damage = FontFileCheck.Check(_data, out var hidden);
        if (damage != null)
        {
            throw new InvalidDataException($"'{name}' is not a sound TrueType font: {damage}.");
        }

        if (hidden != null)
        {
            Log.Warning($"Font '{name}': its damaged '{hidden}' table is left out; text is not kerned by it.");
        }

        int ascent, descent, lineGap;
        fixed (byte* p = _data)
        {
            if (StbTrueType.stbtt_InitFont(_info, p, 0) == 0)
            {
                throw new InvalidDataException($"'{name}' is not a TrueType font.");
            }
        }

        StbTrueType.stbtt_GetFontVMetrics(_info, &ascent, &descent, &lineGap);
        _ascent = ascent;
        _descent = descent;
        _lineGap = lineGap;
        _emScale = StbTrueType.stbtt_ScaleForMappingEmToPixels(_info, 1f);
        _atlas = new GlyphAtlas(name, (ascent - descent) * _emScale);
    }

    public string Name { get; }

    /// <summary>Loads a font file; throws <see cref="IOException"/> or <see cref="InvalidDataException"/> when it cannot.</summary>
    public static Font Load(string path) => new(File.ReadAllBytes(path), Path.GetFileNameWithoutExtension(path));

    /// <summary>Loads a font file, or logs why it cannot and returns null.</summary>
    public static Font? TryLoad(string path)
    {
        try
        {
            return Load(path);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Error($"Font '{path}' could not be loaded: {e.Message}");
            return null;
        }
    }

    /// <summary>Height above the baseline of the tallest letters.</summary>
    public float Ascent(float size) => _ascent * _emScale * size;

    /// <summary>Depth below the baseline, as a negative number (y up).</summary>
    public float Descent(float size) => _descent * _emScale * size;

    /// <summary>Distance between the baselines of two lines.</summary>
    public float LineHeight(float size) => (_ascent - _descent + _lineGap) * _emScale * size;

    /// <summary>Whether the font has its own glyph for the character (otherwise a placeholder is drawn).</summary>
    public bool HasGlyph(int codepoint) => Metrics(codepoint).GlyphIndex != 0;

    /// <summary>How far the pen moves after the character.</summary>
    public float Advance(int codepoint, float size) => Metrics(codepoint).Advance * _emScale * size;

    /// <summary>Extra pen movement between two characters (usually negative or zero).</summary>
    public float Kerning(int left, int right, float size) =>
        StbTrueType.stbtt_GetGlyphKernAdvance(_info, Metrics(left).GlyphIndex, Metrics(right).GlyphIndex) * _emScale * size;

    /// <summary>Width of one line of text, kerning included.</summary>
    public float MeasureWidth(ReadOnlySpan<char> text, float size)
    {
        var width = 0f;
        var previous = -1;
        foreach (var rune in text.EnumerateRunes())
        {
            var c = rune.Value;
            if (previous >= 0)
            {
                width += Kerning(previous, c, size);
            }

            width += Advance(c, size);
            previous = c;
        }

        return width;
    }

    /// <summary>
    /// The glyph of a character at a size. <paramref name="pixelsPerUnit"/> is how many target pixels one
    /// unit of the draw space covers; it picks the raster size so glyphs stay sharp under any view.
    /// </summary>
    public Glyph GetGlyph(int codepoint, float size, float pixelsPerUnit = 1f)
    {
        var metrics = Metrics(codepoint);
        var advance = metrics.Advance * _emScale * size;
        var pixels = size * pixelsPerUnit;
        if (!(pixels > 0) || !float.IsFinite(pixels))
        {
            return new Glyph(null, default, Vector2.Zero, Vector2.Zero, advance);
        }

        var rasterSize = Math.Clamp((int)MathF.Ceiling(pixels), 1, GlyphAtlas.MaxRasterSize);
        if (!_atlas.TryGet(rasterSize, metrics.GlyphIndex, out var slot))
        {
            slot = Rasterise(rasterSize, metrics.GlyphIndex);
        }

        var k = size / rasterSize;
        return new Glyph(slot.Page, slot.Uv, new Vector2(slot.OffsetX, slot.OffsetY) * k, new Vector2(slot.Width, slot.Height) * k, advance);
    }

    /// <summary>
    /// Draws text starting at a point on its baseline; a line break starts the next line one line
    /// height lower. Layout beyond that (wrapping, alignment) belongs to the caller.
    /// </summary>
    public void DrawText(IRenderer renderer, ReadOnlySpan<char> text, Vector2 baseline, float size, Color color)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        var view = renderer.View;
        var pixelsPerUnit = new Vector2(view.M11, view.M12).Length();
        var pen = baseline;
        var previous = -1;
        foreach (var rune in text.EnumerateRunes())
        {
            var c = rune.Value;
            if (c == '\n')
            {
                pen = new Vector2(baseline.X, pen.Y - LineHeight(size));
                previous = -1;
                continue;
            }

            if (previous >= 0)
            {
                pen.X += Kerning(previous, c, size);
            }

            var glyph = GetGlyph(c, size, pixelsPerUnit);
            if (glyph.IsVisible)
            {
                var centre = pen + glyph.Offset + (glyph.Size * 0.5f);
                var transform = Matrix4x4.CreateScale(glyph.Size.X, glyph.Size.Y, 1f) * Matrix4x4.CreateTranslation(centre.X, centre.Y, 0f);
                renderer.DrawQuad(glyph.Atlas, glyph.Uv, transform, color);
            }

            pen.X += glyph.Advance;
            previous = c;
        }
    }

    private GlyphMetrics Metrics(int codepoint)
    {
        if (!_metrics.TryGetValue(codepoint, out var metrics))
        {
            int advance, bearing;
            var index = StbTrueType.stbtt_FindGlyphIndex(_info, codepoint);
            StbTrueType.stbtt_GetGlyphHMetrics(_info, index, &advance, &bearing);
            metrics = new GlyphMetrics(index, advance);
            _metrics[codepoint] = metrics;
        }

        return metrics;
    }

    private GlyphAtlas.Slot Rasterise(int rasterSize, int glyphIndex)
    {
        var scale = _emScale * rasterSize;
        int x0, y0, x1, y1;
        StbTrueType.stbtt_GetGlyphBitmapBox(_info, glyphIndex, scale, scale, &x0, &y0, &x1, &y1);
        var width = x1 - x0;
        var height = y1 - y0;
        if (width <= 0 || height <= 0 || StbTrueType.stbtt_IsGlyphEmpty(_info, glyphIndex) != 0)
        {
            return _atlas.Add(rasterSize, glyphIndex, default, 0, 0, 0, 0);
        }

        if (_scratch.Length < width * height)
        {
            _scratch = new byte[width * height];
        }

        fixed (byte* output = _scratch)
        {
            StbTrueType.stbtt_MakeGlyphBitmap(_info, output, width, height, width, scale, scale, glyphIndex);
        }

        // The box is y-down from the baseline; the engine is y-up, so the image's bottom is at -y1.
        return _atlas.Add(rasterSize, glyphIndex, _scratch.AsSpan(0, width * height), width, height, x0, -y1);
    }

    private readonly record struct GlyphMetrics(int GlyphIndex, int Advance);
}
