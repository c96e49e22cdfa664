namespace Engine.Rendering;

/// <summary>
/// An RGBA image (or, in <see cref="TextureFormat.Alpha"/>, the alpha of a white one) kept in main
/// memory. Rows are stored from the bottom up, so pixel (x, y) uses the engine's y-up convention and
/// texture coordinates (0, 0) are the bottom-left corner. A back end uploads the pixels lazily and
/// uploads them again whenever <see cref="Version"/> changes. Once a back end has uploaded them, the
/// pixels are let go, since the graphics card holds the image: a texture that is read or repainted
/// afterwards (a glyph atlas that grows) must be created with <c>keepPixels</c>. Without a back end
/// (headless) nothing is uploaded and every texture keeps its pixels. A texture made by
/// <see cref="Painted"/> is painted when its pixels are first needed (mostly its first upload), so an image
/// that is never drawn (a screen not opened yet) takes no memory for them.
/// </summary>
public sealed class Texture
{
    /// <summary>Bytes a pixel of an RGBA texture.</summary>
    public const int BytesPerPixel = 4;

    private byte[]? _pixels;
    private Action<TexturePainter>? _paint;

    public Texture(int width, int height, string name = "", TextureFilter filter = TextureFilter.Bilinear, bool keepPixels = false, TextureFormat format = TextureFormat.Rgba)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        Width = width;
        Height = height;
        Name = name;
        Filter = filter;
        KeepPixels = keepPixels;
        Format = format;
        _pixels = new byte[width * height * PixelSize];
    }

    private Texture(int width, int height, string name, bool renderTarget)
        : this(width, height, name)
    {
        IsRenderTarget = renderTarget;
    }

    private Texture(int width, int height, string name, TextureFilter filter, Action<TexturePainter> paint)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        Width = width;
        Height = height;
        Name = name;
        Filter = filter;
        Format = TextureFormat.Rgba;
        _paint = paint;
    }

    public string Name { get; }

    public int Width { get; }

    public int Height { get; }

    public TextureFilter Filter { get; }

    public TextureFormat Format { get; }

    /// <summary>Bytes a pixel: <see cref="BytesPerPixel"/>, or one for an alpha texture.</summary>
    public int PixelSize => Format == TextureFormat.Alpha ? 1 : BytesPerPixel;

    /// <summary>
    /// Raw pixels, bottom row first: 4 bytes (R, G, B, A) per pixel, or the alpha alone in an alpha texture.
    /// Gone once uploaded, unless kept.
    /// </summary>
    public byte[] Pixels => _pixels ?? Paint() ?? throw new InvalidOperationException(
        $"Texture '{Name}' let go of its pixels once it was uploaded; create it with keepPixels to read or repaint it later.");

    /// <summary>The pixels stay in main memory after an upload, for a texture that is read or repainted later.</summary>
    public bool KeepPixels { get; }

    /// <summary>False once a back end has uploaded the texture and let its pixels go.</summary>
    public bool HasPixels => _pixels != null || _paint != null;

    /// <summary>Changes every time the pixels change; back ends re-upload when it differs from theirs.</summary>
    public int Version { get; private set; } = 1;

    /// <summary>
    /// A texture that the renderer draws into (see <see cref="IRenderer.BeginTarget"/>). Its contents
    /// live with the back end; <see cref="Pixels"/> stay as they were created.
    /// </summary>
    public bool IsRenderTarget { get; }

    /// <summary>Creates a texture that can be drawn into and then drawn like any other.</summary>
    public static Texture CreateRenderTarget(int width, int height, string name = "") => new(width, height, name, true);

    /// <summary>
    /// An RGBA texture that <paramref name="paint"/> paints, on transparent pixels, the first time its pixels
    /// are needed. It is painted once: a back end lets the pixels go after uploading them as usual.
    /// </summary>
    public static Texture Painted(int width, int height, string name, Action<TexturePainter> paint, TextureFilter filter = TextureFilter.Bilinear)
    {
        ArgumentNullException.ThrowIfNull(paint);
        return new Texture(width, height, name, filter, paint);
    }

    /// <summary>A texture of one colour.</summary>
    public static Texture Solid(int width, int height, Color color, string name = "", bool keepPixels = false)
    {
        var texture = new Texture(width, height, name, keepPixels: keepPixels);
        texture.Fill(color);
        return texture;
    }

    public Color GetPixel(int x, int y)
    {
        var i = Index(x, y);
        return Format == TextureFormat.Alpha
            ? Color.FromBytes(255, 255, 255, Pixels[i])
            : Color.FromBytes(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    /// <summary>Sets one pixel (only its alpha in an alpha texture); call <see cref="MarkChanged"/> after a batch of changes.</summary>
    public void SetPixel(int x, int y, Color color)
    {
        var i = Index(x, y);
        if (Format == TextureFormat.Alpha)
        {
            Pixels[i] = Color.ToByte(color.A);
            return;
        }

        Pixels[i] = Color.ToByte(color.R);
        Pixels[i + 1] = Color.ToByte(color.G);
        Pixels[i + 2] = Color.ToByte(color.B);
        Pixels[i + 3] = Color.ToByte(color.A);
    }

    public void Fill(Color color)
    {
        var pixels = Pixels;
        if (Format == TextureFormat.Alpha)
        {
            pixels.AsSpan().Fill(Color.ToByte(color.A));
            MarkChanged();
            return;
        }

        var r = Color.ToByte(color.R);
        var g = Color.ToByte(color.G);
        var b = Color.ToByte(color.B);
        var a = Color.ToByte(color.A);
        for (var i = 0; i < pixels.Length; i += BytesPerPixel)
        {
            pixels[i] = r;
            pixels[i + 1] = g;
            pixels[i + 2] = b;
            pixels[i + 3] = a;
        }

        MarkChanged();
    }

    /// <summary>Tells back ends that the pixels changed and must be uploaded again.</summary>
    public void MarkChanged()
    {
        _ = Pixels;
        Version++;
    }

    /// <summary>
    /// For back ends, once the pixels are on the graphics card: lets them go unless the texture keeps them.
    /// Answers whether they were let go.
    /// </summary>
    public bool ReleasePixelsAfterUpload()
    {
        if (KeepPixels || IsRenderTarget)
        {
            return false;
        }

        _pixels = null;
        _paint = null;
        return true;
    }

    private byte[]? Paint()
    {
        var paint = _paint;
        if (paint == null)
        {
            return null;
        }

        _paint = null;
        _pixels = new byte[Width * Height * PixelSize];
        paint(new TexturePainter(this));
        return _pixels;
    }

    private int Index(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
        {
            throw new ArgumentOutOfRangeException(nameof(x), $"Pixel ({x}, {y}) is outside a {Width}x{Height} texture.");
        }

        return ((y * Width) + x) * PixelSize;
    }
}
