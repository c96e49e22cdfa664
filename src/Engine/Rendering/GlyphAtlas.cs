namespace Engine.Rendering;

/// <summary>
/// Glyph images of one font at one raster size, packed in rows onto texture pages. Glyphs are drawn
/// into the atlas the first time they are asked for; after that a lookup allocates nothing.
/// </summary>
internal sealed class GlyphAtlas
{
    private const int PageSize = 512;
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
            for (var row = 0; row < height; row++)
            {
                // The atlas stores rows bottom-up; the rasteriser gives them top-down.
                var dest = (((y + height - 1 - row) * PageSize) + x) * Texture.BytesPerPixel;
                for (var col = 0; col < width; col++)
                {
                    pixels[dest + (col * Texture.BytesPerPixel) + 3] = coverage[(row * width) + col];
                }
            }

            page.MarkChanged();
            slot = new Slot(page, new Rect((float)x / PageSize, (float)y / PageSize, (float)width / PageSize, (float)height / PageSize), width, height, offsetX, offsetY);
        }

        _slots[glyphIndex] = slot;
        return slot;
    }

    private Texture Place(int width, int height, out int x, out int y)
    {
        if (_pages.Count == 0 || _penX + width + Padding > PageSize)
        {
            _penX = Padding;
            _penY += _rowHeight + Padding;
            _rowHeight = 0;
        }

        if (_pages.Count == 0 || _penY + height + Padding > PageSize)
        {
            _pages.Add(NewPage());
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
    private Texture NewPage() => Texture.Solid(PageSize, PageSize, new Color(1, 1, 1, 0), $"{_name} {RasterSize}px #{_pages.Count}", keepPixels: true);

    /// <summary>Where a glyph image is: its page, texture rectangle, size and offset in raster pixels (y up).</summary>
    internal readonly record struct Slot(Texture? Page, Rect Uv, int Width, int Height, int OffsetX, int OffsetY);
}
