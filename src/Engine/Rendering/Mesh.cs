using System.Numerics;

namespace Engine.Rendering;

/// <summary>Triangles in the x–y plane with texture coordinates; <see cref="UnitQuad"/> is the one instanced drawing is made of.</summary>
public sealed class Mesh
{
    private readonly Vector2[] _positions;
    private readonly Vector2[] _uvs;
    private readonly int[] _triangles;

    public Mesh(ReadOnlySpan<Vector2> positions, ReadOnlySpan<Vector2> uvs, ReadOnlySpan<int> triangles, string name = "")
    {
        RenderState.CheckTriangles(positions, uvs, default, triangles);
        _positions = positions.ToArray();
        _uvs = uvs.ToArray();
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

    public ReadOnlySpan<int> Triangles => _triangles;
}
