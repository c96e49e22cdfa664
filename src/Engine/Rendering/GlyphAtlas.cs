namespace Engine.Rendering;

/// <summary>
/// Glyph images of one font at every raster size it is drawn at, packed onto shared texture pages in
/// shelves (rows). Glyphs are drawn into the atlas the first time they are asked for; after that a lookup
/// allocates nothing.
/// </summary>
/// <remarks>
/// Every page lives twice, in main memory and on the graphics card (as the alpha of white, a byte a pixel
/// here), and a game draws its texts at a few dozen sizes with a few dozen glyphs each (a scaled text at
/// every size it passes), so sizes share pages: a shelf holds glyphs of any size whose line fits it without
/// wasting more than a quarter of its height. The first page is small and each further page is twice the
/// last, up to <see cref="MaxPageSize"/>.
/// </remarks>
internal sealed class GlyphAtlas
{
    public const int MaxPageSize = 512;

    private const int FirstPageSize = 128;
    private const int Padding = 1;

    private readonly Dictionary<(int RasterSize, int GlyphIndex), Slot> _slots = new();
    private readonly List<Page> _pages = new();
    private readonly string _name;
    private readonly float _lineHeightPerPixel;

    /// <param name="name">The font's name, for the pages' names.</param>
    /// <param name="lineHeightPerPixel">The height from the font's lowest descent to its highest ascent at one pixel per em.</param>
    public GlyphAtlas(string name, float lineHeightPerPixel)
    {
        _name = name;
        _lineHeightPerPixel = lineHeightPerPixel;
    }

    /// <summary>The largest raster size whose glyphs always fit a page.</summary>
    public static int MaxRasterSize => 256;

    public bool TryGet(int rasterSize, int glyphIndex, out Slot slot) => _slots.TryGetValue((rasterSize, glyphIndex), out slot);

    /// <summary>
    /// Stores a glyph image given as coverage rows from the top (as the rasteriser writes them).
    /// </summary>
    public Slot Add(int rasterSize, int glyphIndex, ReadOnlySpan<byte> coverage, int width, int height, int offsetX, int offsetY)
    {
        Slot slot;
        if (width <= 0 || height <= 0)
        {
            slot = new Slot(null, default, 0, 0, 0, 0);
        }
        else
        {
            var page = Place(width, height, LineHeight(rasterSize), out var x, out var y);
            var pixels = page.Pixels;
            var size = page.Width;
            for (var row = 0; row < height; row++)
            {
                // The atlas stores rows bottom-up; the rasteriser gives them top-down.
                coverage.Slice(row * width, width).CopyTo(pixels.AsSpan(((y + height - 1 - row) * size) + x));
            }

            page.MarkChanged();
            slot = new Slot(page, new Rect((float)x / size, (float)y / size, (float)width / size, (float)height / size), width, height, offsetX, offsetY);
        }

        _slots[(rasterSize, glyphIndex)] = slot;
        return slot;
    }

    // Tall enough for every glyph of the size, whose boxes round outwards by a pixel at each end.
    private int LineHeight(int rasterSize) => (int)MathF.Ceiling(_lineHeightPerPixel * rasterSize) + 2;

    private Texture Place(int width, int height, int lineHeight, out int x, out int y)
    {
        var shelfHeight = Math.Max(height, lineHeight);
        var tallest = shelfHeight + (shelfHeight / 4);
        foreach (var page in _pages)
        {
            foreach (var shelf in page.Shelves)
            {
                if (shelf.Height >= height && shelf.Height <= tallest && shelf.PenX + width + Padding <= page.Size)
                {
                    return Put(page, shelf, width, out x, out y);
                }
            }
        }

        foreach (var page in _pages)
        {
            if (page.NextShelfY + shelfHeight + Padding <= page.Size && width + (2 * Padding) <= page.Size)
            {
                return Put(page, page.AddShelf(shelfHeight), width, out x, out y);
            }
        }

        // The next page is twice the last, and larger still while the glyph would not fit it.
        var size = _pages.Count == 0 ? FirstPageSize : Math.Min(_pages[^1].Size * 2, MaxPageSize);
        while (size < MaxPageSize && Math.Max(width, shelfHeight) + (2 * Padding) > size)
        {
            size *= 2;
        }

        // Coverage alone, of white, so filtering at glyph edges blends towards white and not black. Pages keep
        // their pixels, for new glyphs are painted into them after they were first drawn.
        var added = new Page(new Texture(size, size, $"{_name} glyphs #{_pages.Count}", keepPixels: true, format: TextureFormat.Alpha));
        _pages.Add(added);
        return Put(added, added.AddShelf(shelfHeight), width, out x, out y);
    }

    private static Texture Put(Page page, Shelf shelf, int width, out int x, out int y)
    {
        x = shelf.PenX;
        y = shelf.Y;
        shelf.PenX += width + Padding;
        return page.Texture;
    }

    /// <summary>Where a glyph image is: its page, texture rectangle, size and offset in raster pixels (y up).</summary>
    internal readonly record struct Slot(Texture? Page, Rect Uv, int Width, int Height, int OffsetX, int OffsetY);

    private sealed class Page(Texture texture)
    {
        public Texture Texture { get; } = texture;

        public int Size => Texture.Width;

        public List<Shelf> Shelves { get; } = new();

        public int NextShelfY { get; private set; } = Padding;

        public Shelf AddShelf(int height)
        {
            var shelf = new Shelf(NextShelfY, height);
            Shelves.Add(shelf);
            NextShelfY += height + Padding;
            return shelf;
        }
    }

    private sealed class Shelf(int y, int height)
    {
        public int Y { get; } = y;

        public int Height { get; } = height;

        public int PenX { get; set; } = Padding;
    }
}
