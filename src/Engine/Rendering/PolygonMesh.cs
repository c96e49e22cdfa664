using System.Numerics;
using System.Runtime.InteropServices;

namespace Engine.Rendering;

/// <summary>
/// Meshes of polygons given in world units, drawn at their object's origin: filled (ear clipping, so concave
/// outlines work) or as a closed outline of a width. Each edge fades to transparent over a soft rim, which
/// stands in for the anti-aliasing of a painted texture. A mesh keeps a few vertices per corner where a
/// texture of the same outline would keep every pixel of its bounds.
/// </summary>
public static class PolygonMesh
{
    // How far a sharp corner's rim may reach, in rim widths, before it is cut short.
    private const float MiterLimit = 4f;

    /// <summary>The filled polygon; its rim of <paramref name="softness"/> lies just outside the points.</summary>
    public static Mesh Fill(ReadOnlySpan<Vector2> points, float softness, string name = "Polygon")
    {
        var ring = Clean(points);
        if (!Usable(ring, name))
        {
            return new Mesh([], [], [], name);
        }

        var n = ring.Length;
        var normals = MiterNormals(ring);
        var positions = new Vector2[2 * n];
        var colors = new Color[2 * n];
        for (var i = 0; i < n; i++)
        {
            positions[i] = ring[i];
            colors[i] = Color.White;
            positions[n + i] = ring[i] + (normals[i] * Math.Max(0f, softness));
            colors[n + i] = Color.White.WithAlpha(0f);
        }

        var triangles = new List<int>(((n - 2) + (2 * n)) * 3);
        EarClip(ring, triangles);
        Band(triangles, 0, n, n);
        return new Mesh(positions, default, colors, CollectionsMarshal.AsSpan(triangles), name);
    }

    /// <summary>The closed outline, <paramref name="width"/> world units wide and centred on the points, with a rim of <paramref name="softness"/> on both sides.</summary>
    public static Mesh Outline(ReadOnlySpan<Vector2> points, float width, float softness, string name = "PolygonOutline")
    {
        var ring = Clean(points);
        if (!Usable(ring, name))
        {
            return new Mesh([], [], [], name);
        }

        var half = Math.Max(0f, width) * 0.5f;
        var soft = Math.Max(0f, softness);
        ReadOnlySpan<float> offsets = [-(half + soft), -half, half, half + soft];
        ReadOnlySpan<float> alphas = [0f, 1f, 1f, 0f];
        var n = ring.Length;
        var normals = MiterNormals(ring);
        var positions = new Vector2[offsets.Length * n];
        var colors = new Color[offsets.Length * n];
        for (var row = 0; row < offsets.Length; row++)
        {
            for (var i = 0; i < n; i++)
            {
                positions[(row * n) + i] = ring[i] + (normals[i] * offsets[row]);
                colors[(row * n) + i] = Color.White.WithAlpha(alphas[row]);
            }
        }

        var triangles = new List<int>((offsets.Length - 1) * n * 6);
        for (var row = 0; row + 1 < offsets.Length; row++)
        {
            Band(triangles, row * n, (row + 1) * n, n);
        }

        return new Mesh(positions, default, colors, CollectionsMarshal.AsSpan(triangles), name);
    }

    private static bool Usable(Vector2[] ring, string name)
    {
        if (ring.Length >= 3)
        {
            return true;
        }

        Log.Error($"[PolygonMesh]: Polygon '{name}' has {ring.Length} distinct points; at least 3 are needed.");
        return false;
    }

    // The points without repeats in a row (nor a last point that closes onto the first).
    private static Vector2[] Clean(ReadOnlySpan<Vector2> points)
    {
        var ring = new List<Vector2>(points.Length);
        foreach (var p in points)
        {
            if (ring.Count == 0 || ring[^1] != p)
            {
                ring.Add(p);
            }
        }

        while (ring.Count > 1 && ring[^1] == ring[0])
        {
            ring.RemoveAt(ring.Count - 1);
        }

        return ring.ToArray();
    }

    // Positive for counter-clockwise points.
    private static float Winding(Vector2[] ring)
    {
        var area = 0f;
        for (int i = 0, j = ring.Length - 1; i < ring.Length; j = i++)
        {
            area += (ring[j].X * ring[i].Y) - (ring[i].X * ring[j].Y);
        }

        return area >= 0 ? 1f : -1f;
    }

    /// <summary>At each corner, the outward direction whose length keeps both edges' offsets parallel to them.</summary>
    private static Vector2[] MiterNormals(Vector2[] ring)
    {
        var sign = Winding(ring);
        var n = ring.Length;
        var normals = new Vector2[n];
        for (var i = 0; i < n; i++)
        {
            var before = Outward(ring[(i + n - 1) % n], ring[i], sign);
            var after = Outward(ring[i], ring[(i + 1) % n], sign);
            var sum = before + after;
            var miter = sum.LengthSquared() > 1e-6f ? Vector2.Normalize(sum) : after;
            normals[i] = miter / Math.Max(Vector2.Dot(miter, after), 1f / MiterLimit);
        }

        return normals;
    }

    private static Vector2 Outward(Vector2 from, Vector2 to, float sign)
    {
        var d = Vector2.Normalize(to - from);
        return new Vector2(d.Y, -d.X) * sign;
    }

    // Two triangles per edge between two rings of the same corners.
    private static void Band(List<int> triangles, int inner, int outer, int n)
    {
        for (var i = 0; i < n; i++)
        {
            var j = (i + 1) % n;
            triangles.AddRange([inner + i, inner + j, outer + j, inner + i, outer + j, outer + i]);
        }
    }

    private static void EarClip(Vector2[] ring, List<int> triangles)
    {
        var sign = Winding(ring);
        var left = new List<int>(ring.Length);
        for (var i = 0; i < ring.Length; i++)
        {
            left.Add(i);
        }

        // Of the ears, the one whose cut is shortest goes first: long, thin triangles across a large shape
        // cost a software renderer every tile and pixel block they cross, though they cover little.
        while (left.Count > 3)
        {
            var count = left.Count;
            var ear = -1;
            var shortest = float.MaxValue;
            for (var k = 0; k < count; k++)
            {
                var (before, after) = (left[(k + count - 1) % count], left[(k + 1) % count]);
                var cut = Vector2.DistanceSquared(ring[before], ring[after]);
                if (cut < shortest && IsEar(ring, left, before, left[k], after, sign))
                {
                    ear = k;
                    shortest = cut;
                }
            }

            if (ear < 0)
            {
                // Only a self-crossing outline has no ear: the rest is fanned so that it still shows.
                for (var k = 1; k + 1 < count; k++)
                {
                    triangles.AddRange([left[0], left[k], left[k + 1]]);
                }

                return;
            }

            triangles.AddRange([left[(ear + count - 1) % count], left[ear], left[(ear + 1) % count]]);
            left.RemoveAt(ear);
        }

        triangles.AddRange([left[0], left[1], left[2]]);
    }

    private static bool IsEar(Vector2[] ring, List<int> left, int a, int b, int c, float sign)
    {
        var pa = ring[a];
        var pb = ring[b];
        var pc = ring[c];
        if (Cross(pb - pa, pc - pb) * sign <= 0)
        {
            return false;
        }

        foreach (var i in left)
        {
            if (i != a && i != b && i != c && Inside(ring[i], pa, pb, pc, sign))
            {
                return false;
            }
        }

        return true;
    }

    private static bool Inside(Vector2 p, Vector2 a, Vector2 b, Vector2 c, float sign) =>
        Cross(b - a, p - a) * sign > 0 && Cross(c - b, p - b) * sign > 0 && Cross(a - c, p - c) * sign > 0;

    private static float Cross(Vector2 u, Vector2 v) => (u.X * v.Y) - (u.Y * v.X);
}
