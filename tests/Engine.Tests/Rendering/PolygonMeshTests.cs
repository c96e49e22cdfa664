/*
 * Checks that polygons become meshes with the right shape, soft rim and bounds, and that a sprite
 * made from such a mesh is drawn as that mesh. The shape tests measure the triangles themselves:
 * Area sums them and Covered asks whether a point lies in one of them, so they do not depend on
 * how the polygon was cut up. The sprite test goes through a host and reads the recorded draw.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Scenes;
using static Engine.Tests.Rendering.WorldKit;

namespace Engine.Tests.Rendering;

public class PolygonMeshTests
{
    // A "U": concave, so a fan from one corner would cover its gap.
    private static readonly Vector2[] U = [new(0, 0), new(3, 0), new(3, 3), new(2, 3), new(2, 1), new(1, 1), new(1, 3), new(0, 3)];

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_filled_polygon_covers_exactly_its_inside_whichever_way_it_winds(bool clockwise)
    {
        // LINQ's Reverse leaves the shared array as it is and gives the same outline in the other
        // direction.
        var points = clockwise ? U.Reverse().ToArray() : U;
        var mesh = PolygonMesh.Fill(points, 0.05f);

        // The 3 × 3 square less the 1 × 2 gap is 7. Overlapping triangles would count twice, so
        // the sum also shows that there is no overlap.
        Assert.Equal(7, Area(mesh, solidOnly: true), 3);
        Assert.True(Covered(mesh, new Vector2(0.5f, 2f)));
        Assert.True(Covered(mesh, new Vector2(2.5f, 0.5f)));
        // This point is in the gap between the arms, 0.5 from either side and so well clear of the
        // rim.
        Assert.False(Covered(mesh, new Vector2(1.5f, 2f)));

        // The soft rim lies just outside the points and fades out.
        Assert.Equal(new Rect(-0.05f, -0.05f, 3.1f, 3.1f), Rounded(mesh.Bounds()));
        // The last vertex belongs to the outer edge of the rim.
        Assert.Equal(0f, mesh.Colors[^1].A);
    }

    [Fact]
    public void An_outline_is_its_width_wide_around_the_points_with_a_rim_on_both_sides()
    {
        var square = new Vector2[] { new(0, 0), new(2, 0), new(2, 2), new(0, 2) };
        var mesh = PolygonMesh.Outline(square, 0.2f, 0.05f);

        // Half the width, 0.1, plus the rim of 0.05 reaches 0.15 beyond the points on each side: 2
        // + 2 × 0.15 = 2.3.
        Assert.Equal(new Rect(-0.15f, -0.15f, 2.3f, 2.3f), Rounded(mesh.Bounds()));
        // The perimeter of 8 times the width, which is also 2.2² − 1.8² = 1.6 with the corners
        // counted properly.
        Assert.Equal(8 * 0.2f, Area(mesh, solidOnly: true), 3);
        Assert.False(Covered(mesh, new Vector2(1, 1)));
        Assert.True(Covered(mesh, new Vector2(1, 0)));
        // The vertices come in four rings of four, one per corner: clear rim, two opaque edges,
        // clear rim.
        Assert.Equal([0f, 1f, 1f, 0f], new[] { 0, 4, 8, 12 }.Select(i => mesh.Colors[i].A));
    }

    [Fact]
    public void Fewer_than_three_distinct_points_give_an_empty_mesh_and_an_error()
    {
        using var t = new TestHost();
        // The doubled neighbour and the repeated closing point both fall away, which leaves two
        // points. The caller still gets a mesh, only without triangles.
        var mesh = PolygonMesh.Fill([new(1, 1), new(2, 2), new(2, 2), new(1, 1)], 0.1f, "line");

        Assert.Equal(0, mesh.Triangles.Length);
        Assert.True(t.Logs.Contains("[PolygonMesh]: Polygon 'line' has 2 distinct points; at least 3 are needed.", LogLevel.Error));
    }

    [Fact]
    public void A_mesh_sprite_has_the_mesh_bounds_and_is_drawn_as_its_triangles_in_the_renderer_colour()
    {
        using var t = new TestHost();
        Camera(size: 5, at: new Vector2(1, 1));
        var texture = Texture.Solid(1, 1, Color.White);
        // A rim of 0 keeps the mesh bounds equal to those of the points, so the size is exactly 3
        // × 3.
        var sprite = new Sprite(texture, PolygonMesh.Fill(U, 0f), "u");
        var renderer = new SceneObject("u").AddComponent<SpriteRenderer>();
        renderer.Sprite = sprite;
        renderer.Color = Color.Red;

        Assert.Equal(new Vector2(3, 3), sprite.Size);
        Assert.Equal(new Rect(0, 0, 3, 3), sprite.Bounds);
        t.Step();

        var commands = Recorder(t).Commands.ToArray();
        var draw = Assert.Single(commands, c => c.Kind == DrawCommandKind.Mesh);
        Assert.Same(texture, draw.Texture);
        Assert.Equal(Color.Red, draw.Color);
        Assert.Same(sprite.Mesh, draw.Mesh);
        Assert.Equal(sprite.Mesh!.Triangles.Length, draw.IndexCount);

        // The next frame draws the same kept mesh: nothing is built again.
        t.Step();
        Assert.Same(sprite.Mesh, Assert.Single(Recorder(t).Commands.ToArray(), c => c.Kind == DrawCommandKind.Mesh).Mesh);
    }

    /// <summary>
    /// Rect comparison is exact, so float noise is rounded away before bounds are compared.
    /// </summary>
    private static Rect Rounded(Rect r) => new(MathF.Round(r.X, 3), MathF.Round(r.Y, 3), MathF.Round(r.Width, 3), MathF.Round(r.Height, 3));

    // Triangles whose corners are all opaque make the solid part; the rest is the fading rim.
    private static float Area(Mesh mesh, bool solidOnly)
    {
        var area = 0f;
        var p = mesh.Positions;
        var tris = mesh.Triangles;
        for (var i = 0; i < tris.Length; i += 3)
        {
            if (solidOnly && (mesh.Colors[tris[i]].A < 1 || mesh.Colors[tris[i + 1]].A < 1 || mesh.Colors[tris[i + 2]].A < 1))
            {
                continue;
            }

            var a = p[tris[i]];
            var b = p[tris[i + 1]];
            var c = p[tris[i + 2]];
            // Half the cross product of two sides is the area; the absolute value makes winding
            // irrelevant. Corners (0, 0), (2, 0), (0, 2) give |4 − 0| / 2 = 2.
            area += MathF.Abs(((b.X - a.X) * (c.Y - a.Y)) - ((c.X - a.X) * (b.Y - a.Y))) / 2;
        }

        return area;
    }

    /// <summary>
    /// Tests every triangle, the rim's included, and counts a point on an edge as covered.
    /// </summary>
    private static bool Covered(Mesh mesh, Vector2 q)
    {
        var p = mesh.Positions;
        var tris = mesh.Triangles;
        for (var i = 0; i < tris.Length; i += 3)
        {
            var a = p[tris[i]];
            var b = p[tris[i + 1]];
            var c = p[tris[i + 2]];
            var d1 = Cross(b - a, q - a);
            var d2 = Cross(c - b, q - b);
            var d3 = Cross(a - c, q - c);
            // A point is inside when it lies on the same side of all three edges, whichever way
            // the triangle winds. For (0, 0), (2, 0), (0, 2) and q = (0.5, 0.5) the values are 1,
            // 2 and 1, so it is covered.
            if ((d1 >= 0 && d2 >= 0 && d3 >= 0) || (d1 <= 0 && d2 <= 0 && d3 <= 0))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Positive when v points to the left of u with y up: (1, 0) and (0, 1) give 1.
    /// </summary>
    private static float Cross(Vector2 u, Vector2 v) => (u.X * v.Y) - (u.Y * v.X);
}
