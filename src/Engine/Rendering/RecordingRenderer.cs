/*
 * Each draw call first passes the order checks of the shared render state, then appends one
 * command holding the view and scissor in force at that moment. Vertices, indices and instances go
 * into side buffers that the whole frame shares, and the command stores the start and count of its
 * own range. Beginning a frame empties these buffers; ending one leaves them readable. A target
 * opened between frames therefore adds its commands after those of the last frame, and the next
 * frame start wipes them.
 */
using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// A renderer that draws nothing and records every call of the current frame, for tests and headless
/// runs. Its buffers are kept between frames, so steady frames allocate nothing.
/// </summary>
public sealed class RecordingRenderer : IRenderer
{
    private readonly RenderState _state = new();
    private readonly GrowBuffer<DrawCommand> _commands = new(256);
    private readonly GrowBuffer<RecordedVertex> _vertices = new(1024);
    private readonly GrowBuffer<int> _indices = new(1024);
    private readonly GrowBuffer<Matrix4x4> _instances = new(1024);
    private readonly GrowBuffer<Color> _instanceColors = new(1024);

    public RecordingRenderer(int width = 1080, int height = 1920) => _state.SetScreenSize(width, height);

    /// <summary>
    /// While a target is bound this is the target's width, otherwise the screen's, which the state
    /// keeps at 1 or more.
    /// </summary>
    public int Width => _state.Width;

    public int Height => _state.Height;

    public Matrix4x4 View => _state.View;

    /// <summary>Frames begun so far.</summary>
    public int FrameCount { get; private set; }

    /// <summary>Clear colour of the current (or last) frame.</summary>
    public Color ClearColor { get; private set; }

    /// <summary>The calls of the current (or last) frame, in order.</summary>
    public ReadOnlySpan<DrawCommand> Commands => _commands.Span;

    /// <summary>Vertices of the triangle draws; a command's <see cref="DrawCommand.Start"/> indexes here.</summary>
    public ReadOnlySpan<RecordedVertex> Vertices => _vertices.Span;

    /// <summary>Triangle indices, relative to their command's first vertex.</summary>
    public ReadOnlySpan<int> Indices => _indices.Span;

    /// <summary>Transforms of instanced quads; a command's <see cref="DrawCommand.Start"/> indexes here.</summary>
    public ReadOnlySpan<Matrix4x4> Instances => _instances.Span;

    /// <summary>Colours of instanced quads, parallel to <see cref="Instances"/>.</summary>
    public ReadOnlySpan<Color> InstanceColors => _instanceColors.Span;

    public void SetScreenSize(int width, int height) => _state.SetScreenSize(width, height);

    public void BeginFrame(Color clear)
    {
        // Goes first because it throws when a frame is already open, which leaves that frame's
        // records and the frame count untouched.
        _state.BeginFrame();
        FrameCount++;
        ClearColor = clear;
        _commands.Clear();
        _vertices.Clear();
        _indices.Clear();
        _instances.Clear();
        _instanceColors.Clear();
    }

    public void EndFrame() => _state.EndFrame();

    public void SetView(in Matrix4x4 view) => _state.SetView(view);

    public void DrawQuad(Texture? texture, Rect uv, in Matrix4x4 transform, Color tint)
    {
        _state.CheckDrawing();
        Record(DrawCommandKind.Quad, texture, uv, transform, tint);
    }

    /// <summary>
    /// Indices are stored as given, not shifted to the shared buffer. If a first draw adds 3
    /// vertices, a second one gets start 3, and its index 2 means vertex 3 + 2 = 5.
    /// </summary>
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
        // Must precede the appends, so that a rejected draw leaves no stray vertices or indices
        // behind.
        RenderState.CheckTriangles(positions, uvs, colors, indices);
        var start = _vertices.Count;
        for (var i = 0; i < positions.Length; i++)
        {
            _vertices.Add(new RecordedVertex(positions[i], uvs.IsEmpty ? default : uvs[i], colors.IsEmpty ? Color.White : colors[i]));
        }

        var indexStart = _indices.Count;
        _indices.AddRange(indices);
        _commands.Add(new DrawCommand(DrawCommandKind.Triangles, texture, default, transform, _state.View, tint, default, default, 0, _state.Scissor, start, positions.Length, indexStart, indices.Length));
    }

    /// <summary>
    /// Stores a reference to the mesh and leaves the vertex and index buffers alone, so both starts
    /// are 0 and only the counts are filled in. The indices need no check here because the mesh
    /// constructor has already made it.
    /// </summary>
    public void DrawMesh(Mesh mesh, Texture? texture, in Matrix4x4 transform, Color tint)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        _state.CheckDrawing();
        _commands.Add(new DrawCommand(DrawCommandKind.Mesh, texture, default, transform, _state.View, tint, default, default, 0, _state.Scissor, 0, mesh.Positions.Length, 0, mesh.Triangles.Length, mesh));
    }

    public void Clear(Color color)
    {
        _state.CheckDrawing();
        Record(DrawCommandKind.Clear, null, default, Matrix4x4.Identity, color);
    }

    public void DrawLine(Vector2 from, Vector2 to, float width, Color color)
    {
        _state.CheckDrawing();
        _commands.Add(new DrawCommand(DrawCommandKind.Line, null, default, Matrix4x4.Identity, _state.View, color, from, to, width, _state.Scissor, 0, 0, 0, 0));
    }

    public void DrawQuadsInstanced(Texture? texture, Rect uv, ReadOnlySpan<Matrix4x4> transforms, ReadOnlySpan<Color> colors)
    {
        _state.CheckDrawing();
        RenderState.CheckInstances(transforms, colors);
        var start = _instances.Count;
        _instances.AddRange(transforms);
        // White is filled in for missing colours so that the colour buffer stays as long as the
        // instance buffer and one start serves both.
        if (colors.IsEmpty)
        {
            for (var i = 0; i < transforms.Length; i++)
            {
                _instanceColors.Add(Color.White);
            }
        }
        else
        {
            _instanceColors.AddRange(colors);
        }

        _commands.Add(new DrawCommand(DrawCommandKind.QuadsInstanced, texture, uv, Matrix4x4.Identity, _state.View, Color.White, default, default, 0, _state.Scissor, start, transforms.Length, 0, 0));
    }

    public void PushScissor(Rect pixels)
    {
        // The command keeps the clip the state returns, not the rectangle asked for. On a 1080
        // wide screen, a push at x 1000 with width 200 is recorded with width 80.
        var clip = _state.PushScissor(pixels);
        _commands.Add(new DrawCommand(DrawCommandKind.PushScissor, null, default, Matrix4x4.Identity, _state.View, default, default, default, 0, clip, 0, 0, 0, 0));
    }

    public void PopScissor()
    {
        // Popping before recording makes the command carry the clip that applies again afterwards.
        _state.PopScissor();
        _commands.Add(new DrawCommand(DrawCommandKind.PopScissor, null, default, Matrix4x4.Identity, _state.View, default, default, default, 0, _state.Scissor, 0, 0, 0, 0));
    }

    public void BeginTarget(Texture target, Color clear)
    {
        // Binding comes first, so the command already shows the identity view and the whole target
        // as its scissor.
        _state.BeginTarget(target);
        Record(DrawCommandKind.BeginTarget, target, default, Matrix4x4.Identity, clear);
    }

    public void EndTarget()
    {
        // Read before the state unbinds it, since the target is null afterwards. The command then
        // holds the restored outer view and scissor.
        var target = _state.Target;
        _state.EndTarget();
        Record(DrawCommandKind.EndTarget, target, default, Matrix4x4.Identity, default);
    }

    /// <summary>How many calls of a kind the current frame holds.</summary>
    public int Count(DrawCommandKind kind)
    {
        var n = 0;
        foreach (ref readonly var c in _commands.Span)
        {
            n += c.Kind == kind ? 1 : 0;
        }

        return n;
    }

    /// <summary>
    /// Reads view and scissor at the time of the call, so callers change the state before they
    /// record.
    /// </summary>
    private void Record(DrawCommandKind kind, Texture? texture, Rect uv, in Matrix4x4 transform, Color color) =>
        _commands.Add(new DrawCommand(kind, texture, uv, transform, _state.View, color, default, default, 0, _state.Scissor, 0, 0, 0, 0));
}
