using System.Numerics;
using Engine.Rendering;
using BlendMode = Raylib_cs.BlendMode;
using Color = Engine.Rendering.Color;
using PixelFormat = Raylib_cs.PixelFormat;
using RenderTexture2D = Raylib_cs.RenderTexture2D;
using RL = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;

namespace Engine.Raylib;

/// <summary>
/// Draws into the window at the window's own resolution: the game's screen (the 1080×1920 layout) is mapped
/// into it by a letterbox transform applied after the view, so the rest of the engine sees a screen of the
/// host's size. Geometry that changes goes through one vertex batch, meshes stay uploaded
/// (<see cref="MeshStore"/>), and textures are uploaded on first use and again whenever their version
/// changes: a steady frame makes no call into raylib per vertex. Everything is drawn y up, so render targets
/// and the engine's texture rows agree without flipping. <see cref="Capture"/> asks for frames to be kept
/// for <see cref="CaptureScreen"/>, at the window's size or drawn at the screen's full size.
/// </summary>
public sealed unsafe class RaylibRenderer : IRenderer, IDisposable
{
    private const int GlOne = 1;
    private const int GlSrcAlpha = 0x0302;
    private const int GlOneMinusSrcAlpha = 0x0303;
    private const int GlFuncAdd = 0x8006;

    private static readonly Vector2[] QuadCorners = [new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0.5f, 0.5f), new(-0.5f, 0.5f)];
    private static readonly Rect FullUv = new(0, 0, 1, 1);

    private readonly RenderState _state = new();
    private readonly TextureStore _textures = new();
    private GpuShaders? _shaders;
    private VertexBatch? _batch;
    private MeshStore? _meshes;
    private RenderTexture2D _screen;
    private bool _hasScreen;
    private Surface _frameSurface;
    private Surface _surface;
    private Matrix4x4 _toSurface = Matrix4x4.Identity;
    private ScreenCapture _frameCapture;
    private ScreenCapture _lastCapture;
    private Texture? _windowPicture;
    private int _meshDraws;

    public int Width => _state.Width;

    public int Height => _state.Height;

    public Matrix4x4 View => _state.View;

    /// <summary>Where the last frame was shown in the window (for mapping the mouse).</summary>
    public Letterbox Letterbox { get; private set; } = Letterbox.Fit(1, 1, 1, 1);

    /// <summary>How frames from the next one on are drawn and kept (<see cref="ScreenCapture.None"/> unless asked).</summary>
    public ScreenCapture Capture { get; set; }

    /// <summary>Meshes uploaded to the card now.</summary>
    public int UploadedMeshes => _meshes?.Count ?? 0;

    /// <summary>What the last frame cost the card: draw calls, and the meshes and textures it uploaded.</summary>
    public FrameDrawing LastFrame { get; private set; }

    private VertexBatch Batch => _batch ??= new VertexBatch(Shaders);

    private GpuShaders Shaders => _shaders ??= new GpuShaders();

    private MeshStore Meshes => _meshes ??= new MeshStore(Shaders);

    public void SetScreenSize(int width, int height) => _state.SetScreenSize(width, height);

    public void BeginFrame(Color clear)
    {
        _state.BeginFrame();
        _frameCapture = Capture;
        _meshDraws = 0;
        _textures.Uploads = 0;
        Letterbox = Letterbox.Fit(RL.GetScreenWidth(), RL.GetScreenHeight(), _state.ScreenWidth, _state.ScreenHeight);
        Batch.Restart();
        RL.BeginDrawing();
        if (_frameCapture == ScreenCapture.FullSize)
        {
            EnsureScreen();
            _frameSurface = new Surface(_screen.Id, _screen.Texture.Width, _screen.Texture.Height, Matrix4x4.Identity, null);
        }
        else
        {
            ReleaseScreen();
            _frameSurface = WindowSurface(out var bars);
            if (bars)
            {
                Bind(_frameSurface with { Clip = null });
                ClearSurface(Color.Black);
            }
        }

        Bind(_frameSurface);
        ClearSurface(clear);
    }

    public void EndFrame()
    {
        _state.EndFrame();
        Batch.Flush();
        if (_frameCapture == ScreenCapture.FullSize)
        {
            Present();
        }
        else if (_frameCapture == ScreenCapture.WindowSize)
        {
            ReadWindow();
        }

        _lastCapture = _frameCapture;
        Rlgl.DisableScissorTest();
        RL.EndDrawing();
        LastFrame = new FrameDrawing(Batch.Draws + _meshDraws, Meshes.Uploads + _textures.Uploads);
        Meshes.EndFrame();
    }

    public void SetView(in Matrix4x4 view)
    {
        _state.SetView(view);
        _toSurface = view * _surface.Map;
    }

    public void DrawQuad(Texture? texture, Rect uv, in Matrix4x4 transform, Color tint)
    {
        _state.CheckDrawing();
        if (!(tint.A > 0))
        {
            return;
        }

        var sampled = _textures.Sample(texture);
        var color = tint * sampled.Texel;
        EmitQuad(sampled.Key, sampled.Opaque && Opaque(color), transform * _toSurface, uv, GpuVertex.Pack(color));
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
        if (!(tint.A > 0) || indices.IsEmpty)
        {
            return;
        }

        var sampled = _textures.Sample(texture);
        tint *= sampled.Texel;
        var opaque = sampled.Opaque && Opaque(tint) && Opaque(colors);
        var m = transform * _toSurface;
        if (positions.Length > VertexBatch.MaxVertices || indices.Length > VertexBatch.MaxIndices)
        {
            // More than one flush holds: triangle by triangle, each with its own corners.
            for (var t = 0; t < indices.Length; t += 3)
            {
                EmitTriangle(sampled.Key, opaque, positions, uvs, colors, indices.Slice(t, 3), m, tint);
            }

            return;
        }

        EmitTriangles(sampled.Key, opaque, positions, uvs, colors, indices, m, tint);
    }

    public void DrawMesh(Mesh mesh, Texture? texture, in Matrix4x4 transform, Color tint)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        _state.CheckDrawing();
        if (!(tint.A > 0))
        {
            return;
        }

        var sampled = _textures.Sample(texture);
        var color = tint * sampled.Texel;
        if (!Meshes.TryGet(mesh, out var buffers, out var count, out var opaqueCount))
        {
            DrawTriangles(texture, mesh.Positions, mesh.Uvs, mesh.Colors, mesh.Triangles, transform, tint);
            return;
        }

        Batch.Flush();
        var program = Shaders.For(sampled.Key);
        var id = Shaders.Texture(sampled.Key);
        program.Use(Flat(transform * _toSurface) * Batch.Projection, color);
        Rlgl.EnableVertexArray(buffers.Array);
        if (sampled.Opaque && Opaque(color) && opaqueCount > 0)
        {
            GpuShaders.Blend(false);
            program.Draw(id, 0, opaqueCount);
            GpuShaders.Blend(true);
            _meshDraws++;
        }
        else
        {
            opaqueCount = 0;
        }

        if (count > opaqueCount)
        {
            program.Draw(id, opaqueCount, count - opaqueCount);
            _meshDraws++;
        }

        Rlgl.DisableVertexArray();
    }

    public void Clear(Color color)
    {
        _state.CheckDrawing();
        Batch.Flush();
        ClearSurface(color);
    }

    public void DrawLine(Vector2 from, Vector2 to, float width, Color color)
    {
        _state.CheckDrawing();
        var along = to - from;
        var length = along.Length();
        if (length <= 0 || !(width > 0) || !(color.A > 0))
        {
            return;
        }

        var normal = new Vector2(-along.Y, along.X) * (width * 0.5f / length);
        var m = _toSurface;
        Batch.Quad(
            GpuShaders.Plain,
            Opaque(color),
            Vector2.Transform(from - normal, m),
            Vector2.Transform(to - normal, m),
            Vector2.Transform(to + normal, m),
            Vector2.Transform(from + normal, m),
            default,
            GpuVertex.Pack(color));
    }

    public void DrawQuadsInstanced(Texture? texture, Rect uv, ReadOnlySpan<Matrix4x4> transforms, ReadOnlySpan<Color> colors)
    {
        _state.CheckDrawing();
        RenderState.CheckInstances(transforms, colors);
        var sampled = _textures.Sample(texture);
        var plain = GpuVertex.Pack(sampled.Texel);
        var plainOpaque = sampled.Opaque && Opaque(sampled.Texel);
        for (var i = 0; i < transforms.Length; i++)
        {
            if (colors.IsEmpty)
            {
                EmitQuad(sampled.Key, plainOpaque, transforms[i] * _toSurface, uv, plain);
            }
            else if (colors[i].A > 0)
            {
                var color = colors[i] * sampled.Texel;
                EmitQuad(sampled.Key, sampled.Opaque && Opaque(color), transforms[i] * _toSurface, uv, GpuVertex.Pack(color));
            }
        }
    }

    public void PushScissor(Rect pixels)
    {
        Batch.Flush();
        _state.PushScissor(pixels);
        ApplyClip();
    }

    public void PopScissor()
    {
        _state.PopScissor();
        Batch.Flush();
        ApplyClip();
    }

    public void BeginTarget(Texture target, Color clear)
    {
        _state.BeginTarget(target);
        Batch.Flush();
        var t = _textures.Target(target);
        Bind(new Surface(t.Id, t.Texture.Width, t.Texture.Height, Matrix4x4.Identity, null));
        ClearSurface(clear);
    }

    public void EndTarget()
    {
        _state.EndTarget();
        Batch.Flush();
        if (_state.InFrame)
        {
            Bind(_frameSurface);
        }
        else
        {
            Rlgl.DisableFramebuffer();
            Batch.Restart();
        }
    }

    /// <summary>
    /// The last frame as a picture (bottom row first, like every engine texture): at the screen's size when
    /// it was drawn with <see cref="ScreenCapture.FullSize"/>, at the window's with <see cref="ScreenCapture.WindowSize"/>.
    /// </summary>
    public Texture CaptureScreen()
    {
        if (_lastCapture == ScreenCapture.WindowSize && _windowPicture != null)
        {
            var copy = new Texture(_windowPicture.Width, _windowPicture.Height, "screenshot");
            _windowPicture.Pixels.CopyTo(copy.Pixels, 0);
            copy.MarkChanged();
            return copy;
        }

        if (_lastCapture != ScreenCapture.FullSize || !_hasScreen)
        {
            throw new InvalidOperationException("No frame was kept: set Capture before the frames to be captured are drawn.");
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
        _textures.Dispose();
        _batch?.Dispose();
        _meshes?.Dispose();
        _shaders?.Dispose();
        ReleaseScreen();
    }

    private static void ClearSurface(Color c)
    {
        Rlgl.ClearColor(Color.ToByte(c.R), Color.ToByte(c.G), Color.ToByte(c.B), Color.ToByte(c.A));
        Rlgl.ClearScreenBuffers();
    }

    // The window's drawing area with the screen letterboxed into it; bars when the screen leaves some over.
    private Surface WindowSurface(out bool bars)
    {
        var width = RL.GetRenderWidth();
        var height = RL.GetRenderHeight();
        var box = Letterbox.Fit(width, height, _state.ScreenWidth, _state.ScreenHeight);
        var area = box.WindowArea;
        bars = area.X >= 0.5f || area.Y >= 0.5f;
        return new Surface(0, width, height, box.ScreenToWindow, bars ? area : null);
    }

    private void Bind(Surface surface)
    {
        _surface = surface;
        if (surface.Framebuffer == 0)
        {
            Rlgl.DisableFramebuffer();
        }
        else
        {
            Rlgl.EnableFramebuffer(surface.Framebuffer);
        }

        Rlgl.Viewport(0, 0, surface.Width, surface.Height);
        Batch.Projection = Matrix4x4.CreateOrthographicOffCenter(0, surface.Width, 0, surface.Height, -1, 1);
        _toSurface = _state.View * surface.Map;
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();

        // Colour blends by the source's alpha; alpha itself only grows, so what is drawn over an opaque
        // screen stays opaque (plain alpha blending would thin it out). Raylib sends blend factors to the
        // card only when the mode it remembers changes, and raylib itself may have set others on the card
        // meanwhile, so the mode goes through plain alpha to be set afresh.
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Rlgl.SetBlendMode(BlendMode.CustomSeparate);
        ApplyClip();
    }

    // The clip in force (in the target's pixels) as surface pixels, within the surface's own clip.
    private void ApplyClip()
    {
        Rect? clip = _surface.Clip;
        if (_state.HasScissor)
        {
            var mapped = MapRect(_state.Scissor, _surface.Map);
            clip = clip is { } own ? Intersect(mapped, own) : mapped;
        }

        if (clip is not { } c)
        {
            Rlgl.DisableScissorTest();
            return;
        }

        var x0 = (int)MathF.Floor(c.X);
        var y0 = (int)MathF.Floor(c.Y);
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x0, y0, Math.Max(0, (int)MathF.Ceiling(c.XMax) - x0), Math.Max(0, (int)MathF.Ceiling(c.YMax) - y0));
    }

    // The x–y part of a matrix, as the batch applies it on the processor: depth plays no part in drawing.
    private static Matrix4x4 Flat(in Matrix4x4 m) => new(m.M11, m.M12, 0, 0, m.M21, m.M22, 0, 0, 0, 0, 1, 0, m.M41, m.M42, 0, 1);

    private static Rect MapRect(Rect r, in Matrix4x4 m)
    {
        var a = Vector2.Transform(r.Min, m);
        var b = Vector2.Transform(r.Max, m);
        return Rect.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b));
    }

    private static Rect Intersect(Rect a, Rect b)
    {
        var min = Vector2.Max(a.Min, b.Min);
        var max = Vector2.Min(a.Max, b.Max);
        return Rect.FromMinMax(min, Vector2.Max(min, max));
    }

    private static bool Opaque(Color c) => Color.ToByte(c.A) == 255;

    private static bool Opaque(ReadOnlySpan<Color> colors)
    {
        foreach (var c in colors)
        {
            if (!Opaque(c))
            {
                return false;
            }
        }

        return true;
    }

    private void EmitQuad(uint texture, bool opaque, in Matrix4x4 m, Rect uv, uint color) =>
        Batch.Quad(
            texture,
            opaque,
            Vector2.Transform(QuadCorners[0], m),
            Vector2.Transform(QuadCorners[1], m),
            Vector2.Transform(QuadCorners[2], m),
            Vector2.Transform(QuadCorners[3], m),
            uv,
            color);

    // All of the positions, and the indices counted from where they land in the batch.
    private void EmitTriangles(uint texture, bool opaque, ReadOnlySpan<Vector2> positions, ReadOnlySpan<Vector2> uvs, ReadOnlySpan<Color> colors, ReadOnlySpan<int> indices, in Matrix4x4 m, Color tint)
    {
        var first = Batch.Reserve(texture, opaque, positions.Length, indices.Length, out var vertices, out var batchIndices);
        var plain = GpuVertex.Pack(tint);
        for (var i = 0; i < positions.Length; i++)
        {
            vertices[i] = new GpuVertex(Vector2.Transform(positions[i], m), uvs.IsEmpty ? Vector2.Zero : uvs[i], colors.IsEmpty ? plain : GpuVertex.Pack(colors[i] * tint));
        }

        for (var i = 0; i < indices.Length; i++)
        {
            batchIndices[i] = (ushort)(first + indices[i]);
        }
    }

    // One triangle of a mesh too large for the batch, with its own three corners.
    private void EmitTriangle(uint texture, bool opaque, ReadOnlySpan<Vector2> positions, ReadOnlySpan<Vector2> uvs, ReadOnlySpan<Color> colors, ReadOnlySpan<int> corners, in Matrix4x4 m, Color tint)
    {
        var first = Batch.Reserve(texture, opaque, 3, 3, out var vertices, out var indices);
        for (var k = 0; k < 3; k++)
        {
            var i = corners[k];
            vertices[k] = new GpuVertex(Vector2.Transform(positions[i], m), uvs.IsEmpty ? Vector2.Zero : uvs[i], GpuVertex.Pack(colors.IsEmpty ? tint : colors[i] * tint));
            indices[k] = (ushort)(first + k);
        }
    }

    private void EnsureScreen()
    {
        if (_hasScreen && _screen.Texture.Width == _state.ScreenWidth && _screen.Texture.Height == _state.ScreenHeight)
        {
            return;
        }

        ReleaseScreen();
        _screen = TextureStore.LoadColorTarget(_state.ScreenWidth, _state.ScreenHeight);
        _hasScreen = true;
    }

    private void ReleaseScreen()
    {
        if (_hasScreen)
        {
            RL.UnloadRenderTexture(_screen);
            _hasScreen = false;
        }
    }

    // The full-size screen, scaled into the window between its bars.
    private void Present()
    {
        var window = WindowSurface(out _);
        Bind(window with { Clip = null });
        ClearSurface(Color.Black);
        var m = Matrix4x4.CreateScale(_screen.Texture.Width, _screen.Texture.Height, 1f)
            * Matrix4x4.CreateTranslation(_screen.Texture.Width * 0.5f, _screen.Texture.Height * 0.5f, 0f)
            * window.Map;
        EmitQuad(_screen.Texture.Id, true, m, FullUv, GpuVertex.Pack(Color.White));
        Batch.Flush();
    }

    // The letterboxed part of the window, read back before it is shown (the window's rows come top first).
    private void ReadWindow()
    {
        var width = RL.GetRenderWidth();
        var height = RL.GetRenderHeight();
        var area = Letterbox.Fit(width, height, _state.ScreenWidth, _state.ScreenHeight).WindowArea;
        var x0 = Math.Clamp((int)MathF.Round(area.X), 0, width - 1);
        var y0 = Math.Clamp((int)MathF.Round(area.Y), 0, height - 1);
        var w = Math.Clamp((int)MathF.Round(area.Width), 1, width - x0);
        var h = Math.Clamp((int)MathF.Round(area.Height), 1, height - y0);
        if (_windowPicture == null || _windowPicture.Width != w || _windowPicture.Height != h)
        {
            _windowPicture = new Texture(w, h, "window", keepPixels: true);
        }

        var data = Rlgl.ReadScreenPixels(width, height);
        if (data == null)
        {
            Log.Error("[RaylibRenderer]: The window could not be read back; the last picture is kept.");
            return;
        }

        var rows = new ReadOnlySpan<byte>(data, width * height * 4);
        var pixels = _windowPicture.Pixels;
        var rowBytes = w * 4;
        for (var y = 0; y < h; y++)
        {
            // Row y from the bottom of the screen area is row (height - 1 - y0 - y) from the window's top.
            rows.Slice((((height - 1 - y0 - y) * width) + x0) * 4, rowBytes).CopyTo(pixels.AsSpan(y * rowBytes, rowBytes));
        }

        RL.MemFree(data);
        _windowPicture.MarkChanged();
    }

    /// <summary>What is drawn into: a framebuffer (0 for the window) of a size, the map from target pixels to its pixels, and the clip it keeps to.</summary>
    private readonly record struct Surface(uint Framebuffer, int Width, int Height, Matrix4x4 Map, Rect? Clip);
}
