using System.Numerics;
using Color = Engine.Rendering.Color;
using Rlgl = Raylib_cs.Rlgl;

namespace Engine.Raylib;

/// <summary>
/// Geometry that changes from frame to frame (sprites, text, lines, vehicles), gathered in managed arrays
/// and sent to the card in one write per flush, one draw per run of the same texture: no call across the
/// native boundary per vertex. What is opaque is drawn without blending, which spares a software renderer
/// reading back what lies below and lets it drop what an opaque shape covers. Each flush of a frame writes
/// its own vertex array, so the card never waits for a draw it has not finished before the next write; the
/// arrays are reused from the next frame on.
/// </summary>
internal sealed unsafe class VertexBatch : IDisposable
{
    /// <summary>
    /// The most vertices one flush draws. A GL driver's scratch for a draw grows with the vertices it
    /// references; past a few thousand a software renderer takes it from the system and gives it back at
    /// every draw (page faults on every frame with thousands of vehicles), so large frames are drawn in
    /// several flushes instead.
    /// </summary>
    public const int MaxVertices = 4096;

    /// <summary>Enough for any mix of quads, strips and filled polygons (at most three indices a vertex).</summary>
    public const int MaxIndices = 3 * MaxVertices;

    private readonly GpuShaders _shaders;
    private readonly GpuVertex[] _vertices = new GpuVertex[MaxVertices];
    private readonly ushort[] _indices = new ushort[MaxIndices];
    private readonly List<GpuBuffers> _buffers = new();
    private Run[] _runs = new Run[64];
    private int _runCount;
    private int _vertexCount;
    private int _indexCount;
    private uint _texture;
    private bool _opaque;
    private int _runStart;
    private int _nextBuffer;

    public VertexBatch(GpuShaders shaders) => _shaders = shaders;

    /// <summary>From the drawing surface's pixels to clip space; set whenever the surface changes (after a flush).</summary>
    public Matrix4x4 Projection { get; set; } = Matrix4x4.Identity;

    /// <summary>The vertex arrays written so far are free again (the card is done with the last frame).</summary>
    public void Restart()
    {
        _nextBuffer = 0;
        Draws = 0;
    }

    /// <summary>
    /// Room for one draw of <paramref name="vertexCount"/> vertices (at most <see cref="MaxVertices"/>) and
    /// <paramref name="indexCount"/> indices with <paramref name="texture"/> (a key of <see cref="GpuShaders"/>),
    /// <paramref name="opaque"/> when every pixel it covers comes out fully opaque, flushing first when it
    /// would not fit; answers the index of its first vertex, which the draw's indices count from.
    /// </summary>
    public int Reserve(uint texture, bool opaque, int vertexCount, int indexCount, out Span<GpuVertex> vertices, out Span<ushort> indices)
    {
        if (_vertexCount + vertexCount > MaxVertices || _indexCount + indexCount > MaxIndices)
        {
            Flush();
        }

        if (texture != _texture || opaque != _opaque)
        {
            EndRun();
            _texture = texture;
            _opaque = opaque;
        }

        var first = _vertexCount;
        vertices = _vertices.AsSpan(_vertexCount, vertexCount);
        indices = _indices.AsSpan(_indexCount, indexCount);
        _vertexCount += vertexCount;
        _indexCount += indexCount;
        return first;
    }

    /// <summary>A quad of four corners (counter-clockwise or not) in surface pixels.</summary>
    public void Quad(uint texture, bool opaque, Vector2 a, Vector2 b, Vector2 c, Vector2 d, Rect uv, uint color)
    {
        var first = (ushort)Reserve(texture, opaque, 4, 6, out var v, out var i);
        v[0] = new GpuVertex(a, new Vector2(uv.X, uv.Y), color);
        v[1] = new GpuVertex(b, new Vector2(uv.XMax, uv.Y), color);
        v[2] = new GpuVertex(c, new Vector2(uv.XMax, uv.YMax), color);
        v[3] = new GpuVertex(d, new Vector2(uv.X, uv.YMax), color);
        i[0] = first;
        i[1] = (ushort)(first + 1);
        i[2] = (ushort)(first + 2);
        i[3] = first;
        i[4] = (ushort)(first + 2);
        i[5] = (ushort)(first + 3);
    }

    /// <summary>Draw calls made since <see cref="Restart"/>.</summary>
    public int Draws { get; private set; }

    /// <summary>Draws what was gathered since the last flush.</summary>
    public void Flush()
    {
        EndRun();
        if (_runCount > 0)
        {
            var buffers = NextBuffers();
            Rlgl.EnableVertexArray(buffers.Array);
            fixed (GpuVertex* v = _vertices)
            fixed (ushort* i = _indices)
            {
                buffers.Write(v, _vertexCount, i, _indexCount);
            }

            GpuProgram? program = null;
            for (var r = 0; r < _runCount; r++)
            {
                var run = _runs[r];
                var wanted = _shaders.For(run.Texture);
                if (wanted != program)
                {
                    program = wanted;
                    program.Use(Projection, Color.White);
                }

                GpuShaders.Blend(!run.Opaque);
                program.Draw(_shaders.Texture(run.Texture), run.First, run.Count);
                Draws++;
            }

            GpuShaders.Blend(true);

            Rlgl.DisableVertexArray();
        }

        _runCount = 0;
        _vertexCount = 0;
        _indexCount = 0;
        _runStart = 0;
    }

    public void Dispose()
    {
        foreach (var buffers in _buffers)
        {
            buffers.Unload();
        }

        _buffers.Clear();
    }

    private void EndRun()
    {
        if (_indexCount > _runStart)
        {
            if (_runCount == _runs.Length)
            {
                Array.Resize(ref _runs, _runs.Length * 2);
            }

            _runs[_runCount++] = new Run(_texture, _opaque, _runStart, _indexCount - _runStart);
        }

        _runStart = _indexCount;
    }

    // This flush's own vertex array, made when a frame first needs so many.
    private GpuBuffers NextBuffers()
    {
        if (_nextBuffer == _buffers.Count)
        {
            _buffers.Add(GpuBuffers.Create(_shaders.Textured, null, MaxVertices, null, MaxIndices, dynamic: true));
        }

        return _buffers[_nextBuffer++];
    }

    private readonly record struct Run(uint Texture, bool Opaque, int First, int Count);
}
