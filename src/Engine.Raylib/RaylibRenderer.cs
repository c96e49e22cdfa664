using System.Numerics;
using Engine.Rendering;
using BlendMode = Raylib_cs.BlendMode;
using Color = Engine.Rendering.Color;
using DrawMode = Raylib_cs.DrawMode;
using FramebufferAttachTextureType = Raylib_cs.FramebufferAttachTextureType;
using FramebufferAttachType = Raylib_cs.FramebufferAttachType;
using Image = Raylib_cs.Image;
using MatrixMode = Raylib_cs.MatrixMode;
using PixelFormat = Raylib_cs.PixelFormat;
using RenderTexture2D = Raylib_cs.RenderTexture2D;
using RL = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;
using Texture2D = Raylib_cs.Texture2D;

namespace Engine.Raylib;

/// <summary>
/// Draws through raylib's batched immediate mode. The game's screen is an off-screen target of the
/// host's screen size; at the end of each frame it is scaled into the window with letterbox bars.
/// Textures are uploaded on first use and again whenever their version changes. Vertices are
/// transformed on the CPU and the projection is y up, so the target's pixel rows and the engine's
/// texture rows agree without flipping.
/// </summary>
public sealed unsafe class RaylibRenderer : IRenderer, IDisposable
{
    private const int GlOne = 1;
    private const int GlSrcAlpha = 0x0302;
    private const int GlOneMinusSrcAlpha = 0x0303;
    private const int GlFuncAdd = 0x8006;

    private static readonly Vector2[] QuadCorners = [new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0.5f, 0.5f), new(-0.5f, 0.5f)];

    private readonly RenderState _state = new();
    private readonly Dictionary<Texture, Uploaded> _textures = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Texture, RenderTexture2D> _targets = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<Texture> _lostTextures = new(ReferenceEqualityComparer.Instance);
    private RenderTexture2D _screen;
    private bool _hasScreen;
    private byte[] _greyAlpha = [];

    public int Width => _state.Width;

    public int Height => _state.Height;

    public Matrix4x4 View => _state.View;

    /// <summary>Where the last frame was shown in the window (for mapping the mouse).</summary>
    public Letterbox Letterbox { get; private set; } = Letterbox.Fit(1, 1, 1, 1);

    public void SetScreenSize(int width, int height) => _state.SetScreenSize(width, height);

    public void BeginFrame(Color clear)
    {
        _state.BeginFrame();
        EnsureScreen();
        BindTarget(_screen, clear);
    }

    public void EndFrame()
    {
        _state.EndFrame();
        Rlgl.DisableScissorTest();
        RL.EndTextureMode();
        Present();
    }

    public void SetView(in Matrix4x4 view) => _state.SetView(view);

    public void DrawQuad(Texture? texture, Rect uv, in Matrix4x4 transform, Color tint)
    {
        _state.CheckDrawing();
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(TextureId(texture));
        Rlgl.Begin(DrawMode.Quads);
        EmitQuad(transform * _state.View, uv, tint);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    public void DrawTriangles(
        Texture? texture,
        ReadOnlySpan<Vector2> positions,
        ReadOnlySpan<Vector2> uvs,
        ReadOnlySpan<Color> colors,
        ReadOnlySpan<int> indices,
        in Matrix4x4 transform,
        Color tint)
    {
        _state.CheckDrawing();
        RenderState.CheckTriangles(positions, uvs, colors, indices);
        var m = transform * _state.View;
        // Triangles go out as quads whose last corner repeats: a change of raylib's draw mode would
        // drop the bound texture, and every other draw here is in quads.
        Rlgl.CheckRenderBatchLimit(Math.Min(indices.Length / 3 * 4, 4096));
        Rlgl.SetTexture(TextureId(texture));
        Rlgl.Begin(DrawMode.Quads);
        for (var t = 0; t < indices.Length; t += 3)
        {
            for (var corner = 0; corner < 4; corner++)
            {
                var i = indices[t + Math.Min(corner, 2)];
                SetColor(colors.IsEmpty ? tint : colors[i] * tint);
                var uv = uvs.IsEmpty ? Vector2.Zero : uvs[i];
                Rlgl.TexCoord2f(uv.X, uv.Y);
                var p = Vector2.Transform(positions[i], m);
                Rlgl.Vertex2f(p.X, p.Y);
            }
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    public void DrawLine(Vector2 from, Vector2 to, float width, Color color)
    {
        _state.CheckDrawing();
        var along = to - from;
        var length = along.Length();
        if (length <= 0 || !(width > 0))
        {
            return;
        }

        var normal = new Vector2(-along.Y, along.X) * (width * 0.5f / length);
        var view = _state.View;
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(TextureId(null));
        Rlgl.Begin(DrawMode.Quads);
        SetColor(color);
        Vertex(Vector2.Transform(from - normal, view), Vector2.Zero);
        Vertex(Vector2.Transform(to - normal, view), Vector2.Zero);
        Vertex(Vector2.Transform(to + normal, view), Vector2.Zero);
        Vertex(Vector2.Transform(from + normal, view), Vector2.Zero);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    public void DrawQuadsInstanced(Texture? texture, Rect uv, ReadOnlySpan<Matrix4x4> transforms, ReadOnlySpan<Color> colors)
    {
        _state.CheckDrawing();
        RenderState.CheckInstances(transforms, colors);
        var view = _state.View;
        Rlgl.CheckRenderBatchLimit(transforms.Length * 4);
        Rlgl.SetTexture(TextureId(texture));
        Rlgl.Begin(DrawMode.Quads);
        for (var i = 0; i < transforms.Length; i++)
        {
            EmitQuad(transforms[i] * view, uv, colors.IsEmpty ? Color.White : colors[i]);
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    public void PushScissor(Rect pixels)
    {
        Rlgl.DrawRenderBatchActive();
        ApplyScissor(_state.PushScissor(pixels));
    }

    public void PopScissor()
    {
        _state.PopScissor();
        Rlgl.DrawRenderBatchActive();
        RestoreScissor();
    }

    public void BeginTarget(Texture target, Color clear)
    {
        _state.BeginTarget(target);
        Rlgl.DisableScissorTest();
        if (_state.InFrame)
        {
            RL.EndTextureMode();
        }

        BindTarget(Target(target), clear);
    }

    public void EndTarget()
    {
        _state.EndTarget();
        RL.EndTextureMode();
        if (_state.InFrame)
        {
            BindTarget(_screen, null);
            RestoreScissor();
        }
    }

    /// <summary>The last frame's screen as an image (bottom row first, like every engine texture).</summary>
    public Texture CaptureScreen()
    {
        if (!_hasScreen)
        {
            throw new InvalidOperationException("Nothing has been drawn yet.");
        }

        var texture = new Texture(_screen.Texture.Width, _screen.Texture.Height, "screenshot");
        var data = (byte*)Rlgl.ReadTexturePixels(_screen.Texture.Id, texture.Width, texture.Height, PixelFormat.UncompressedR8G8B8A8);
        if (data == null)
        {
            throw new InvalidOperationException("The screen could not be read back.");
        }

        new ReadOnlySpan<byte>(data, texture.Pixels.Length).CopyTo(texture.Pixels);
        RL.MemFree(data);
        texture.MarkChanged();
        return texture;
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
        if (_hasScreen)
        {
            RL.UnloadRenderTexture(_screen);
            _hasScreen = false;
        }
    }

    private static void SetColor(Color c) => Rlgl.Color4ub(Color.ToByte(c.R), Color.ToByte(c.G), Color.ToByte(c.B), Color.ToByte(c.A));

    private static void Vertex(Vector2 p, Vector2 uv)
    {
        Rlgl.TexCoord2f(uv.X, uv.Y);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    private static void EmitQuad(in Matrix4x4 m, Rect uv, Color tint)
    {
        SetColor(tint);
        Vertex(Vector2.Transform(QuadCorners[0], m), new Vector2(uv.X, uv.Y));
        Vertex(Vector2.Transform(QuadCorners[1], m), new Vector2(uv.XMax, uv.Y));
        Vertex(Vector2.Transform(QuadCorners[2], m), new Vector2(uv.XMax, uv.YMax));
        Vertex(Vector2.Transform(QuadCorners[3], m), new Vector2(uv.X, uv.YMax));
    }

    private static void ApplyScissor(Rect clip)
    {
        Rlgl.EnableScissorTest();
        Rlgl.Scissor((int)MathF.Floor(clip.X), (int)MathF.Floor(clip.Y), (int)MathF.Ceiling(clip.Width), (int)MathF.Ceiling(clip.Height));
    }

    // Raylib sets up a y-down projection for every target; the engine draws y up.
    private static void BindTarget(RenderTexture2D target, Color? clear)
    {
        RL.BeginTextureMode(target);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, target.Texture.Width, 0, target.Texture.Height, -1, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();

        // Colour blends by the source's alpha; alpha itself only grows, so what is drawn over an
        // opaque screen stays opaque (plain alpha blending would thin it out).
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Rlgl.SetBlendMode(BlendMode.CustomSeparate);
        if (clear is { } c)
        {
            RL.ClearBackground(new Raylib_cs.Color(Color.ToByte(c.R), Color.ToByte(c.G), Color.ToByte(c.B), Color.ToByte(c.A)));
        }
    }

    // Drawing is 2D with the depth test off, so a target is a colour texture only: raylib's own render
    // textures add a depth buffer as large again (8 MB more for the 1080x1920 screen).
    private static RenderTexture2D LoadColorTarget(int width, int height)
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

    private void RestoreScissor()
    {
        if (_state.HasScissor)
        {
            ApplyScissor(_state.Scissor);
        }
        else
        {
            Rlgl.DisableScissorTest();
        }
    }

    private void EnsureScreen()
    {
        if (_hasScreen && _screen.Texture.Width == _state.ScreenWidth && _screen.Texture.Height == _state.ScreenHeight)
        {
            return;
        }

        if (_hasScreen)
        {
            RL.UnloadRenderTexture(_screen);
        }

        _screen = LoadColorTarget(_state.ScreenWidth, _state.ScreenHeight);
        _hasScreen = true;
    }

    private void Present()
    {
        Letterbox = Letterbox.Fit(RL.GetScreenWidth(), RL.GetScreenHeight(), _screen.Texture.Width, _screen.Texture.Height);
        var min = Letterbox.Offset;
        var max = min + Letterbox.Size;
        RL.BeginDrawing();
        RL.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.SetTexture(_screen.Texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);

        // The window is y down; the screen target's first row is its bottom.
        Vertex(min, new Vector2(0, 1));
        Vertex(new Vector2(min.X, max.Y), Vector2.Zero);
        Vertex(max, new Vector2(1, 0));
        Vertex(new Vector2(max.X, min.Y), Vector2.One);
        Rlgl.End();
        Rlgl.SetTexture(0);
        RL.EndDrawing();
    }

    private uint TextureId(Texture? texture)
    {
        if (texture == null)
        {
            return Rlgl.GetTextureIdDefault();
        }

        if (texture.IsRenderTarget)
        {
            return Target(texture).Texture.Id;
        }

        if (_textures.TryGetValue(texture, out var uploaded))
        {
            if (uploaded.Version != texture.Version)
            {
                fixed (byte* p = UploadPixels(texture))
                {
                    RL.UpdateTexture(uploaded.Texture, p);
                }

                _textures[texture] = uploaded with { Version = texture.Version };
            }

            return uploaded.Texture.Id;
        }

        if (!texture.HasPixels)
        {
            // Uploaded by another renderer, which let its pixels go: there is nothing to upload here.
            if (_lostTextures.Add(texture))
            {
                Log.Error($"[RaylibRenderer]: Texture '{texture.Name}' has no pixels left to upload (another window let them go); it is drawn blank.");
            }

            return Rlgl.GetTextureIdDefault();
        }

        Texture2D gpu;
        fixed (byte* p = UploadPixels(texture))
        {
            var format = texture.Format == TextureFormat.Alpha ? PixelFormat.UncompressedGrayAlpha : PixelFormat.UncompressedR8G8B8A8;
            gpu = RL.LoadTextureFromImage(new Image { Data = p, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = format });
        }

        RL.SetTextureFilter(gpu, texture.Filter == TextureFilter.Point ? Raylib_cs.TextureFilter.Point : Raylib_cs.TextureFilter.Bilinear);
        _textures[texture] = new Uploaded(gpu, texture.Version);

        // The graphics card holds the image now; only textures that are read or repainted keep a copy.
        texture.ReleasePixelsAfterUpload();
        return gpu.Id;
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

    private RenderTexture2D Target(Texture texture)
    {
        if (!_targets.TryGetValue(texture, out var target))
        {
            target = LoadColorTarget(texture.Width, texture.Height);
            _targets[texture] = target;
        }

        return target;
    }

    private readonly record struct Uploaded(Texture2D Texture, int Version);
}
