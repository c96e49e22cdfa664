using System.Numerics;
using Engine.Rendering;
using Engine.Scenes;

namespace Engine.UI;

/// <summary>
/// What a graphic draws with: the renderer, the opacity inherited from canvas groups and effects, and
/// scratch buffers for meshes, so drawing allocates nothing.
/// </summary>
internal sealed class UiDrawContext
{
    public static readonly Rect FullUv = new(0, 0, 1, 1);

    private Vector2[] _positions = new Vector2[64];
    private Vector2[] _uvs = new Vector2[64];
    private int[] _indices = new int[192];

    public IRenderer Renderer { get; set; } = null!;

    /// <summary>Maps UI world points of the canvas being drawn to target pixels.</summary>
    public Matrix4x4 View { get; set; } = Matrix4x4.Identity;

    /// <summary>Opacity multiplier of the graphic being drawn.</summary>
    public float Alpha { get; set; } = 1f;

    public int VertexCount { get; private set; }

    public int IndexCount { get; private set; }

    public Color Tint(Color color) => color with { A = color.A * Alpha };

    /// <summary>A quad covering <paramref name="local"/> of the rectangle's local space.</summary>
    public void Quad(RectTransform rect, Rect local, Texture? texture, Rect uv, Color color)
    {
        if (local.Width <= 0 || local.Height <= 0)
        {
            return;
        }

        var center = local.Center;
        var transform = Matrix4x4.CreateScale(local.Width, local.Height, 1f) * Matrix4x4.CreateTranslation(center.X, center.Y, 0f) * rect.LocalToWorld;
        Renderer.DrawQuad(texture, uv, transform, Tint(color));
    }

    /// <summary>A kept mesh in the rectangle's local space.</summary>
    public void Mesh(RectTransform rect, Mesh mesh, Texture? texture, Color color) =>
        Renderer.DrawMesh(mesh, texture, rect.LocalToWorld, Tint(color));

    public void BeginMesh()
    {
        VertexCount = 0;
        IndexCount = 0;
    }

    /// <summary>Adds a vertex whose texture coordinate maps <paramref name="position"/> from <paramref name="bounds"/> onto <paramref name="uv"/>.</summary>
    public int Vertex(Vector2 position, Rect bounds, Rect uv)
    {
        var u = bounds.Width > 0 ? (position.X - bounds.X) / bounds.Width : 0;
        var v = bounds.Height > 0 ? (position.Y - bounds.Y) / bounds.Height : 0;
        return Vertex(position, new Vector2(uv.X + (u * uv.Width), uv.Y + (v * uv.Height)));
    }

    public int Vertex(Vector2 position, Vector2 uv)
    {
        if (VertexCount == _positions.Length)
        {
            Array.Resize(ref _positions, _positions.Length * 2);
            Array.Resize(ref _uvs, _uvs.Length * 2);
        }

        _positions[VertexCount] = position;
        _uvs[VertexCount] = uv;
        return VertexCount++;
    }

    public void Triangle(int a, int b, int c)
    {
        if (IndexCount + 3 > _indices.Length)
        {
            Array.Resize(ref _indices, _indices.Length * 2);
        }

        _indices[IndexCount++] = a;
        _indices[IndexCount++] = b;
        _indices[IndexCount++] = c;
    }

    /// <summary>Triangles from the first vertex to every following pair (a convex polygon).</summary>
    public void Fan(int first)
    {
        for (var i = first + 1; i + 1 < VertexCount; i++)
        {
            Triangle(first, i, i + 1);
        }
    }

    public void EndMesh(RectTransform rect, Texture? texture, Color color)
    {
        if (IndexCount == 0)
        {
            return;
        }

        Renderer.DrawTriangles(
            texture,
            _positions.AsSpan(0, VertexCount),
            _uvs.AsSpan(0, VertexCount),
            ReadOnlySpan<Color>.Empty,
            _indices.AsSpan(0, IndexCount),
            rect.LocalToWorld,
            Tint(color));
    }
}
