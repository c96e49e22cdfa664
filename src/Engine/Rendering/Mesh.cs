using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// Triangles in the x–y plane with texture coordinates and, optionally, a colour per vertex (multiplied by
/// the tint they are drawn with); <see cref="UnitQuad"/> is the one instanced drawing is made of.
/// </summary>
public sealed class Mesh
{
    private readonly Vector2[] _positions;
    private readonly Vector2[] _uvs;
    private readonly Color[] _colors;
    private readonly int[] _triangles;

    public Mesh(ReadOnlySpan<Vector2> positions, ReadOnlySpan<Vector2> uvs, ReadOnlySpan<int> triangles, string name = "")
        : this(positions, uvs, default, triangles, name)
    {
    }

    public Mesh(ReadOnlySpan<Vector2> positions, ReadOnlySpan<Vector2> uvs, ReadOnlySpan<Color> colors, ReadOnlySpan<int> triangles, string name = "")
    {
        RenderState.CheckTriangles(positions, uvs, colors, triangles);
        _positions = positions.ToArray();
        _uvs = uvs.ToArray();
        _colors = colors.ToArray();
        _triangles = triangles.ToArray();
        Name = name;
    }

    /// <summary>The square from (-0.5, -0.5) to (0.5, 0.5), texture coordinates 0..1.</summary>
    public static Mesh UnitQuad { get; } = new(
        [new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0.5f, 0.5f), new(-0.5f, 0.5f)],
        [new(0, 0), new(1, 0), new(1, 1), new(0, 1)],
        [0, 1, 2, 0, 2, 3],
        "UnitQuad");

    public string Name { get; }

    public ReadOnlySpan<Vector2> Positions => _positions;

    public ReadOnlySpan<Vector2> Uvs => _uvs;

    /// <summary>One per position, or empty (all white).</summary>
    public ReadOnlySpan<Color> Colors => _colors;

    public ReadOnlySpan<int> Triangles => _triangles;

    /// <summary>The rectangle the positions span (an empty one at the origin when there are none).</summary>
    public Rect Bounds()
    {
        var bounds = new RectBuilder();
        foreach (var p in _positions)
        {
            bounds.Add(p);
        }

        return bounds.ToRect();
    }
}
