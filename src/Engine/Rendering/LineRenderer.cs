/*
 * Turns a list of points into a ribbon of triangles, two vertices per point, one on each side of
 * the line. Draw measures the flat length, then walks the points again to set width, colour and
 * texture position from the distance covered, and hands the mesh to the renderer. Reserve sizes
 * the vertex and index arrays together and fills the indices in advance, so Draw rewrites only
 * vertex data. Lengths, widths and normals are worked out in the points' own space, using x and y
 * only.
 */
using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// A strip through its points, its width running from <see cref="StartWidth"/> to <see cref="EndWidth"/>
/// and its colour from <see cref="StartColor"/> to <see cref="EndColor"/> along its length. The material's
/// main texture runs along the strip (<see cref="TextureMode"/>); tiling a dash texture draws a dashed line.
/// The strip's buffers are kept, so redrawing allocates nothing.
/// </summary>
public sealed class LineRenderer : WorldRenderable
{
    /// <summary>
    /// Compared with plain lengths in Draw and with squared lengths in Normal; Direction squares it
    /// first, so there it is a length again.
    /// </summary>
    private const float ZeroLength = 1e-6f;

    private Vector3[] _points = new Vector3[2];
    private Vector2[] _vertices = Array.Empty<Vector2>();
    private Vector2[] _uvs = Array.Empty<Vector2>();
    private Color[] _colors = Array.Empty<Color>();
    private int[] _indices = Array.Empty<int>();
    /// <summary>
    /// Points in use; _points may be longer, and entries past this count are stale.
    /// </summary>
    private int _count;

    public float StartWidth { get; set; } = 0.1f;

    public float EndWidth { get; set; } = 0.1f;

    public Color StartColor { get; set; } = Color.White;

    public Color EndColor { get; set; } = Color.White;

    /// <summary>Points are in world space (else in the object's local space).</summary>
    public bool UseWorldSpace { get; set; } = true;

    public LineTextureMode TextureMode { get; set; } = LineTextureMode.Stretch;

    /// <summary>How many points the line has; growing adds points at the origin.</summary>
    public int PositionCount
    {
        get => _count;
        set
        {
            var count = Math.Max(0, value);
            if (count > _points.Length)
            {
                Array.Resize(ref _points, Math.Max(count, _points.Length * 2));
            }

            // Slots left from a longer line still hold old points, so shrinking and growing again
            // must reset them.
            for (var i = _count; i < count; i++)
            {
                _points[i] = Vector3.Zero;
            }

            _count = count;
        }
    }

    /// <summary>Sets one colour for the whole line.</summary>
    public void SetColor(Color color)
    {
        StartColor = color;
        EndColor = color;
    }

    public override Rect WorldBounds
    {
        get
        {
            // Half the wider end's width, so the padding covers the strip's half width at each
            // point whichever end is wider.
            var pad = Math.Max(StartWidth, EndWidth) * (Material?.LineWidthScale ?? 1f) * 0.5f;
            var bounds = new RectBuilder();
            for (var i = 0; i < _count; i++)
            {
                var p = WorldPoint(i);
                bounds.Add(new Vector2(p.X, p.Y), pad);
            }

            var at = Transform.Position;
            return bounds.ToRect(new Vector2(at.X, at.Y));
        }
    }

    internal override Vector3 SortPoint => _count == 0 ? Transform.Position : WorldPoint(0);

    /// <summary>
    /// A negative index cast to uint becomes a huge number, so one comparison rejects both ends of
    /// the range.
    /// </summary>
    public Vector3 GetPosition(int index) => (uint)index < (uint)_count ? _points[index] : throw new ArgumentOutOfRangeException(nameof(index));

    public void SetPosition(int index, Vector3 position)
    {
        if ((uint)index >= (uint)_count)
        {
            throw new ArgumentOutOfRangeException(nameof(index));
        }

        _points[index] = position;
    }

    public void SetPositions(ReadOnlySpan<Vector3> positions)
    {
        // Setting the count first makes the array large enough for the copy.
        PositionCount = positions.Length;
        positions.CopyTo(_points);
    }

    internal override void Draw(IRenderer renderer, Color light)
    {
        if (_count < 2)
        {
            return;
        }

        var total = 0f;
        for (var i = 1; i < _count; i++)
        {
            total += Vector2.Distance(Flat(_points[i - 1]), Flat(_points[i]));
        }

        // Coincident points would otherwise lead to a division by zero at along / total.
        if (total <= ZeroLength)
        {
            return;
        }

        Reserve(_count);
        var widthScale = Material?.LineWidthScale ?? 1f;
        var uv = Material?.MainTextureRect ?? new Rect(0, 0, 1, 1);
        var along = 0f;
        for (var i = 0; i < _count; i++)
        {
            var p = Flat(_points[i]);
            if (i > 0)
            {
                along += Vector2.Distance(Flat(_points[i - 1]), p);
            }

            var t = along / total;
            // Half the width goes to each side of the point; the first vertex of a pair lies to
            // the left of the direction of travel.
            var normal = Normal(i) * (float.Lerp(StartWidth, EndWidth, t) * widthScale * 0.5f);
            _vertices[2 * i] = p + normal;
            _vertices[(2 * i) + 1] = p - normal;
            var u = uv.X + ((TextureMode == LineTextureMode.Tile ? along : t) * uv.Width);
            _uvs[2 * i] = new Vector2(u, uv.Y + uv.Height);
            _uvs[(2 * i) + 1] = new Vector2(u, uv.Y);
            var color = Shade(Color.Lerp(StartColor, EndColor, t), light);
            _colors[2 * i] = color;
            _colors[(2 * i) + 1] = color;
        }

        // World points already hold their final x and y, so only depth is added, taken from the
        // first point for the whole strip; local points get the object's full transform.
        var transform = UseWorldSpace ? Matrix4x4.CreateTranslation(0, 0, _points[0].Z) : Transform.LocalToWorld;
        // The slices matter because the arrays can be longer than this line needs: 3 points use 6
        // vertices and 12 indices. The tint is white as the colours are already in the vertices.
        renderer.DrawTriangles(Material?.MainTexture, _vertices.AsSpan(0, 2 * _count), _uvs.AsSpan(0, 2 * _count), _colors.AsSpan(0, 2 * _count), _indices.AsSpan(0, 6 * (_count - 1)), transform, Color.White);
    }

    private static Vector2 Flat(Vector3 p) => new(p.X, p.Y);

    private Vector3 WorldPoint(int index) => UseWorldSpace ? _points[index] : Transform.TransformPoint(_points[index]);

    /// <summary>The unit normal at a point: across the mean of the segments that meet there.</summary>
    private Vector2 Normal(int index)
    {
        var before = index > 0 ? Direction(index - 1, index) : Vector2.Zero;
        var after = index < _count - 1 ? Direction(index, index + 1) : Vector2.Zero;
        var tangent = before + after;
        // The two directions cancel where the line doubles back on itself, and both are zero among
        // coincident points. The outgoing segment is then preferred, next the incoming one, and
        // finally the x axis, so the normal always has a direction.
        if (tangent.LengthSquared() <= ZeroLength)
        {
            tangent = after.LengthSquared() > 0 ? after : before;
        }

        tangent = tangent.LengthSquared() > 0 ? Vector2.Normalize(tangent) : Vector2.UnitX;
        return new Vector2(-tangent.Y, tangent.X);
    }

    private Vector2 Direction(int from, int to)
    {
        var d = Flat(_points[to]) - Flat(_points[from]);
        return d.LengthSquared() > ZeroLength * ZeroLength ? Vector2.Normalize(d) : Vector2.Zero;
    }

    private void Reserve(int points)
    {
        // A shorter line can reuse the arrays as they are, for its indices are a prefix of those
        // already filled in.
        if (_vertices.Length >= 2 * points)
        {
            return;
        }

        // The old vertex count is twice the old capacity in points, so this at least doubles it:
        // growing from 3 points to 4 gives max(4, 6) = 6.
        var capacity = Math.Max(points, _vertices.Length);
        _vertices = new Vector2[2 * capacity];
        _uvs = new Vector2[2 * capacity];
        _colors = new Color[2 * capacity];
        _indices = new int[6 * capacity];
        for (var i = 0; i < capacity - 1; i++)
        {
            // Segment i joins vertex pairs i and i + 1 with two triangles sharing the diagonal
            // from v to v + 3; segment 1 gives 2, 3, 5 and 2, 5, 4.
            var v = 2 * i;
            _indices[(6 * i) + 0] = v;
            _indices[(6 * i) + 1] = v + 1;
            _indices[(6 * i) + 2] = v + 3;
            _indices[(6 * i) + 3] = v;
            _indices[(6 * i) + 4] = v + 3;
            _indices[(6 * i) + 5] = v + 2;
        }
    }
}
