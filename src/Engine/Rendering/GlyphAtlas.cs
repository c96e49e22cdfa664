using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// Glyph images of one font at one raster size, packed in rows onto texture pages. Glyphs are drawn
/// into the atlas the first time they are asked for; after that a lookup allocates nothing.
/// </summary>
/// <remarks>
/// A text uses a few dozen glyphs of a size, so the first page is sized to hold about that many (room for
/// four glyphs a side) and each further page is twice the last, up to <see cref="MaxPageSize"/>: every page
/// lives twice, in main memory and on the graphics card.
/// </remarks>
internal sealed class GlyphAtlas
{
    public const int MaxPageSize = 512;

    private const int MinPageSize = 64;
    private const int GlyphsPerSide = 4;
    private const int Padding = 1;

    private readonly Dictionary<int, Slot> _slots = new();
    private readonly List<Texture> _pages = new();
    private readonly string _name;
    private int _penX;
    private int _penY;
    private int _rowHeight;

    public GlyphAtlas(string name, int rasterSize)
    {
        _name = name;
        RasterSize = rasterSize;
    }

    /// <summary>The largest raster size whose glyphs always fit a page.</summary>
    public static int MaxRasterSize => 256;

    public int RasterSize { get; }

    public IReadOnlyList<Texture> Pages => _pages;

    public bool TryGet(int glyphIndex, out Slot slot) => _slots.TryGetValue(glyphIndex, out slot);

    /// <summary>
    /// Stores a glyph image given as coverage rows from the top (as the rasteriser writes them).
    /// </summary>
    public Slot Add(int glyphIndex, ReadOnlySpan<byte> coverage, int width, int height, int offsetX, int offsetY)
    {
        Slot slot;
        if (width <= 0 || height <= 0)
        {
            slot = new Slot(null, default, 0, 0, 0, 0);
        }
        else
        {
            var page = Place(width, height, out var x, out var y);
            var pixels = page.Pixels;
            var size = page.Width;
            for (var row = 0; row < height; row++)
            {
                // The atlas stores rows bottom-up; the rasteriser gives them top-down.
                var dest = (((y + height - 1 - row) * size) + x) * Texture.BytesPerPixel;
                for (var col = 0; col < width; col++)
                {
                    pixels[dest + (col * Texture.BytesPerPixel) + 3] = coverage[(row * width) + col];
                }
            }

            page.MarkChanged();
            slot = new Slot(page, new Rect((float)x / size, (float)y / size, (float)width / size, (float)height / size), width, height, offsetX, offsetY);
        }

        _slots[glyphIndex] = slot;
        return slot;
    }

    private static int FirstPageSize(int rasterSize) =>
        (int)Math.Clamp(BitOperations.RoundUpToPowerOf2((uint)Math.Max(1, rasterSize * GlyphsPerSide)), MinPageSize, MaxPageSize);

    private Texture Place(int width, int height, out int x, out int y)
    {
        var size = _pages.Count == 0 ? 0 : _pages[^1].Width;
        if (_pages.Count == 0 || _penX + width + Padding > size)
        {
            _penX = Padding;
            _penY += _rowHeight + Padding;
            _rowHeight = 0;
        }

        if (_pages.Count == 0 || _penY + height + Padding > size || width + (2 * Padding) > size)
        {
            // The next page is twice the last, and larger still while the glyph would not fit it.
            size = _pages.Count == 0 ? FirstPageSize(RasterSize) : Math.Min(size * 2, MaxPageSize);
            while (size < MaxPageSize && Math.Max(width, height) + (2 * Padding) > size)
            {
                size *= 2;
            }

            _pages.Add(NewPage(size));
            _penX = Padding;
            _penY = Padding;
            _rowHeight = 0;
        }

        x = _penX;
        y = _penY;
        _penX += width + Padding;
        _rowHeight = Math.Max(_rowHeight, height);
        return _pages[^1];
    }

    // White with zero alpha, so filtering at glyph edges blends towards white and not black. Pages keep
    // their pixels, for new glyphs are painted into them after they were first drawn.
    private Texture NewPage(int size) => Texture.Solid(size, size, new Color(1, 1, 1, 0), $"{_name} {RasterSize}px #{_pages.Count}", keepPixels: true);

    /// <summary>Where a glyph image is: its page, texture rectangle, size and offset in raster pixels (y up).</summary>
    internal readonly record struct Slot(Texture? Page, Rect Uv, int Width, int Height, int OffsetX, int OffsetY);
}
