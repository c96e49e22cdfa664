using Engine.Rendering;
using Color = Engine.Rendering.Color;
using FramebufferAttachTextureType = Raylib_cs.FramebufferAttachTextureType;
using FramebufferAttachType = Raylib_cs.FramebufferAttachType;
using Image = Raylib_cs.Image;
using PixelFormat = Raylib_cs.PixelFormat;
using RenderTexture2D = Raylib_cs.RenderTexture2D;
using RL = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;
using Texture2D = Raylib_cs.Texture2D;

namespace Engine.Raylib;

/// <summary>
/// The engine's textures on the card: uploaded on first use and again whenever their version changes,
/// render targets made as drawing targets, and for each what a draw samples from it.
/// </summary>
internal sealed unsafe class TextureStore : IDisposable
{
    private readonly Dictionary<Texture, Uploaded> _textures = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Texture, RenderTexture2D> _targets = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<Texture> _lostTextures = new(ReferenceEqualityComparer.Instance);
    private byte[] _greyAlpha = [];

    /// <summary>Textures uploaded since it was last set to 0.</summary>
    public int Uploads { get; set; }

    /// <summary>
    /// A drawing target of a colour texture only: drawing is 2D with the depth test off, and raylib's own
    /// render textures add a depth buffer as large again.
    /// </summary>
    public static RenderTexture2D LoadColorTarget(int width, int height)
    {
        var framebuffer = Rlgl.LoadFramebuffer();
        var color = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        Rlgl.FramebufferAttach(framebuffer, color, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        if (!Rlgl.FramebufferComplete(framebuffer))
        {
            Log.Error($"[RaylibRenderer]: A {width}x{height} drawing target could not be made; what is drawn into it is lost.");
        }

        var target = new RenderTexture2D
        {
            Id = framebuffer,
            Texture = new Texture2D { Id = color, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
        };
        RL.SetTextureFilter(target.Texture, Raylib_cs.TextureFilter.Bilinear);
        return target;
    }

    /// <summary>
    /// What a draw samples, as a key of the shaders, and whether all of it is opaque (uploading the texture
    /// when it is new or changed). A texture of one texel is that colour everywhere: it is drawn as plain
    /// colour, the texel folded into the tint (the map's shapes are all drawn so).
    /// </summary>
    public Sampled Sample(Texture? texture)
    {
        if (texture == null)
        {
            return new Sampled(GpuShaders.Plain, Color.White, true);
        }

        if (texture.IsRenderTarget)
        {
            return new Sampled(Target(texture).Texture.Id, Color.White, false);
        }

        var uploaded = Upload(texture);
        return uploaded.Texel is { } texel
            ? new Sampled(GpuShaders.Plain, texel, true)
            : new Sampled(uploaded.Texture.Id, Color.White, uploaded.Opaque);
    }

    /// <summary>The drawing target standing for a render-target texture, made on first use.</summary>
    public RenderTexture2D Target(Texture texture)
    {
        if (!_targets.TryGetValue(texture, out var target))
        {
            target = LoadColorTarget(texture.Width, texture.Height);
            _targets[texture] = target;
        }

        return target;
    }

    public void Dispose()
    {
        foreach (var uploaded in _textures.Values)
        {
            RL.UnloadTexture(uploaded.Texture);
        }

        foreach (var target in _targets.Values)
        {
            RL.UnloadRenderTexture(target);
        }

        _textures.Clear();
        _targets.Clear();
    }

    private Uploaded Upload(Texture texture)
    {
        if (_textures.TryGetValue(texture, out var uploaded))
        {
            if (uploaded.Version != texture.Version)
            {
                var (texel, opaque) = (Texel(texture), Opaque(texture));
                fixed (byte* p = UploadPixels(texture))
                {
                    RL.UpdateTexture(uploaded.Texture, p);
                }

                uploaded = uploaded with { Version = texture.Version, Texel = texel, Opaque = opaque };
                Uploads++;
                _textures[texture] = uploaded;
            }

            return uploaded;
        }

        if (!texture.HasPixels)
        {
            // Uploaded by another renderer, which let its pixels go: there is nothing to upload here.
            if (_lostTextures.Add(texture))
            {
                Log.Error($"[RaylibRenderer]: Texture '{texture.Name}' has no pixels left to upload (another window let them go); it is drawn blank.");
            }

            return new Uploaded(new Texture2D { Id = Rlgl.GetTextureIdDefault() }, texture.Version, null, false);
        }

        Texture2D gpu;
        fixed (byte* p = UploadPixels(texture))
        {
            var format = texture.Format == TextureFormat.Alpha ? PixelFormat.UncompressedGrayAlpha : PixelFormat.UncompressedR8G8B8A8;
            gpu = RL.LoadTextureFromImage(new Image { Data = p, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = format });
        }

        RL.SetTextureFilter(gpu, texture.Filter == TextureFilter.Point ? Raylib_cs.TextureFilter.Point : Raylib_cs.TextureFilter.Bilinear);
        uploaded = new Uploaded(gpu, texture.Version, Texel(texture), Opaque(texture));
        Uploads++;
        _textures[texture] = uploaded;

        // The graphics card holds the image now; only textures that are read or repainted keep a copy.
        texture.ReleasePixelsAfterUpload();
        return uploaded;
    }

    private static Color? Texel(Texture texture) => texture.Width == 1 && texture.Height == 1 ? texture.GetPixel(0, 0) : null;

    // Whether every pixel's alpha is full (most images have soft edges: the first clear pixel ends the look).
    private static bool Opaque(Texture texture)
    {
        var pixels = texture.Pixels;
        var step = texture.PixelSize;
        for (var i = step - 1; i < pixels.Length; i += step)
        {
            if (pixels[i] != 255)
            {
                return false;
            }
        }

        return true;
    }

    // An alpha texture goes up as grey and alpha, its grey white: two bytes a pixel on the card, sampled
    // as white with the texture's alpha like the RGBA image it stands for.
    private byte[] UploadPixels(Texture texture)
    {
        if (texture.Format != TextureFormat.Alpha)
        {
            return texture.Pixels;
        }

        var alpha = texture.Pixels;
        if (_greyAlpha.Length < alpha.Length * 2)
        {
            _greyAlpha = new byte[alpha.Length * 2];
        }

        for (var i = 0; i < alpha.Length; i++)
        {
            _greyAlpha[2 * i] = 255;
            _greyAlpha[(2 * i) + 1] = alpha[i];
        }

        return _greyAlpha;
    }

    /// <summary>A texture on the card, the version it holds, its colour when it is a single texel, and whether it is opaque all over.</summary>
    private readonly record struct Uploaded(Texture2D Texture, int Version, Color? Texel, bool Opaque);

    /// <summary>What a draw samples (a key of <see cref="GpuShaders"/>), the colour folded into its tint, and whether the texture is opaque.</summary>
    public readonly record struct Sampled(uint Key, Color Texel, bool Opaque);
}
