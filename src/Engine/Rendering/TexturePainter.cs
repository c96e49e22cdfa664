/*
 * Rasterises shapes in two steps: a fill or stroke method gathers how much of each pixel it covers
 * in a shared buffer, then Blend composites the colour over the target and zeroes the buffer.
 * Circles, rings and rounded rectangles describe themselves to Shape as a signed distance,
 * polygons are scanned in sub-rows, and strokes measure the distance to each segment. The buffer
 * and the crossing list are reused between calls, so calls on one painter must not overlap in
 * time. Whatever a method covers must lie inside the rectangle it blends, or the leftover shows up
 * in a later shape.
 */
using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// Paints anti-aliased shapes into a CPU texture, in pixel coordinates with the origin at the bottom-left
/// corner and y up (pixel (x, y) covers [x, x + 1) × [y, y + 1)). Each shape is blended over what is
/// there. Call <see cref="Texture.MarkChanged"/> (or let the factory do it) when done.
/// </summary>
public sealed class TexturePainter
{
    /// <summary>
    /// Vertical coverage of a polygon comes in quarter steps, while the horizontal part is computed
    /// exactly by AddSpan.
    /// </summary>
    private const int SubRows = 4;

    private readonly Texture _target;
    /// <summary>
    /// One value per target pixel, in the same bottom-up row order as the pixels; zero between
    /// shapes.
    /// </summary>
    private readonly float[] _coverage;
    private readonly List<float> _crossings = new();

    public TexturePainter(Texture target)
    {
        _target = target ?? throw new ArgumentNullException(nameof(target));
        // Blend writes four bytes per pixel, which would run past the end of a one-byte alpha
        // texture.
        if (target.Format != TextureFormat.Rgba)
        {
            throw new ArgumentException($"Texture '{target.Name}' holds alpha alone; shapes are painted in colour into RGBA textures.", nameof(target));
        }

        _coverage = new float[target.Width * target.Height];
    }

    public Texture Target => _target;

    public void FillCircle(Vector2 center, float radius, Color color) =>
        Shape(Around(center, radius), color, p => Vector2.Distance(p, center) - radius);

    /// <summary>A ring whose outer edge has <paramref name="outerRadius"/>.</summary>
    public void FillRing(Vector2 center, float outerRadius, float thickness, Color color)
    {
        // The band is measured from its centre line: outer radius 10 and thickness 4 give a middle
        // of 8, so a point 7 from the centre yields |7 - 8| - 2 = -1, inside.
        var middle = outerRadius - (thickness * 0.5f);
        Shape(Around(center, outerRadius), color, p => MathF.Abs(Vector2.Distance(p, center) - middle) - (thickness * 0.5f));
    }

    public void FillRoundedRectangle(Rect rect, float radius, Color color)
    {
        radius = Math.Clamp(radius, 0f, Math.Min(rect.Width, rect.Height) * 0.5f);
        var center = rect.Center;
        // Half extents of the rectangle spanned by the corner centres. For 20x10 with radius 3 it
        // is (7, 2): the centre gets -2 - 3 = -5, and the sharp corner gets |(3, 3)| - 3 = 1.24,
        // outside.
        var inner = (rect.Size * 0.5f) - new Vector2(radius);
        Shape(rect, color, p =>
        {
            var q = Vector2.Abs(p - center) - inner;
            return Vector2.Max(q, Vector2.Zero).Length() + Math.Min(Math.Max(q.X, q.Y), 0f) - radius;
        });
    }

    /// <summary>A filled outline (even-odd, so concave outlines and holes work).</summary>
    public void FillPolygon(ReadOnlySpan<Vector2> points, Color color)
    {
        if (points.Length < 3)
        {
            return;
        }

        var (x0, y0, x1, y1) = Clip(BoundsOf(points, 0));
        for (var y = y0; y < y1; y++)
        {
            for (var s = 0; s < SubRows; s++)
            {
                // Samples at the middle of each sub-row: 0.125, 0.375, 0.625 and 0.875 above the
                // pixel's bottom edge.
                Crossings(points, y + ((s + 0.5f) / SubRows));
                // Sorted crossings taken in pairs are the inside spans, which gives the even-odd
                // rule.
                for (var i = 0; i + 1 < _crossings.Count; i += 2)
                {
                    AddSpan(y, _crossings[i], _crossings[i + 1], 1f / SubRows, x0, x1);
                }
            }
        }

        Blend(x0, y0, x1, y1, color);
    }

    /// <summary>A line of <paramref name="width"/> pixels through the points, round at its joints and ends.</summary>
    public void StrokePolyline(ReadOnlySpan<Vector2> points, float width, Color color, bool closed)
    {
        // Written as a negation so that a NaN width is rejected too.
        if (points.Length < 2 || !(width > 0))
        {
            return;
        }

        var half = width * 0.5f;
        // Padded like each segment below, so the blended area contains all the coverage they
        // leave.
        var (x0, y0, x1, y1) = Clip(BoundsOf(points, half + 1));
        var segments = closed ? points.Length : points.Length - 1;
        for (var i = 0; i < segments; i++)
        {
            var a = points[i];
            // The modulo matters only when closed, where the last segment runs back to the first
            // point.
            var b = points[(i + 1) % points.Length];
            var (sx0, sy0, sx1, sy1) = Clip(Rect.FromMinMax(Vector2.Min(a, b) - new Vector2(half + 1), Vector2.Max(a, b) + new Vector2(half + 1)));
            for (var y = sy0; y < sy1; y++)
            {
                for (var x = sx0; x < sx1; x++)
                {
                    var d = MathF.Sqrt(DistanceSquaredToSegment(new Vector2(x + 0.5f, y + 0.5f), a, b)) - half;
                    Cover(x, y, Math.Clamp(0.5f - d, 0f, 1f));
                }
            }
        }

        Blend(x0, y0, x1, y1, color);
    }

    /// <summary>
    /// Clamping t to the segment makes the ends round; a zero-length segment measures from its
    /// single point and so paints a dot.
    /// </summary>
    private static float DistanceSquaredToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var lengthSquared = ab.LengthSquared();
        var t = lengthSquared > 0 ? Math.Clamp(Vector2.Dot(p - a, ab) / lengthSquared, 0f, 1f) : 0f;
        return Vector2.DistanceSquared(p, a + (ab * t));
    }

    private static Rect Around(Vector2 center, float radius) => new(center.X - radius, center.Y - radius, radius * 2, radius * 2);

    private static Rect BoundsOf(ReadOnlySpan<Vector2> points, float pad)
    {
        var bounds = new RectBuilder();
        foreach (var p in points)
        {
            bounds.Add(p, pad);
        }

        return bounds.ToRect();
    }

    /// <summary>Fills a shape given by its signed distance in pixels (negative inside).</summary>
    private void Shape(Rect bounds, Color color, Func<Vector2, float> distance)
    {
        // One pixel wider than the shape, because the edge ramp reaches half a pixel beyond
        // distance 0.
        var (x0, y0, x1, y1) = Clip(new Rect(bounds.X - 1, bounds.Y - 1, bounds.Width + 2, bounds.Height + 2));
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                // Coverage at the pixel centre falls from 1 at distance -0.5 through 0.5 on the
                // edge to 0 at 0.5.
                Cover(x, y, Math.Clamp(0.5f - distance(new Vector2(x + 0.5f, y + 0.5f)), 0f, 1f));
            }
        }

        Blend(x0, y0, x1, y1, color);
    }

    /// <summary>
    /// Gives a half-open pixel range inside the texture; a shape wholly outside gets an empty one,
    /// so its loops do nothing.
    /// </summary>
    private (int X0, int Y0, int X1, int Y1) Clip(Rect r) => (
        Math.Clamp((int)MathF.Floor(r.X), 0, _target.Width),
        Math.Clamp((int)MathF.Floor(r.Y), 0, _target.Height),
        Math.Clamp((int)MathF.Ceiling(r.XMax), 0, _target.Width),
        Math.Clamp((int)MathF.Ceiling(r.YMax), 0, _target.Height));

    private void Crossings(ReadOnlySpan<Vector2> points, float y)
    {
        _crossings.Clear();
        for (int i = 0, j = points.Length - 1; i < points.Length; j = i++)
        {
            var a = points[i];
            var b = points[j];
            // The one-sided test counts a vertex lying exactly on the row consistently for both
            // its edges, keeping the crossings even in number. It also skips horizontal edges, so
            // the division below never has a zero divisor.
            if ((a.Y > y) != (b.Y > y))
            {
                _crossings.Add(a.X + ((y - a.Y) * (b.X - a.X) / (b.Y - a.Y)));
            }
        }

        _crossings.Sort();
    }

    /// <summary>Adds the coverage of [from, to) on one sub-row to the pixels of row <paramref name="y"/>.</summary>
    private void AddSpan(int y, float from, float to, float weight, int x0, int x1)
    {
        from = Math.Clamp(from, x0, x1);
        to = Math.Clamp(to, x0, x1);
        var first = (int)MathF.Floor(from);
        // The end may equal x1, which is outside the range. A span from 2.25 to 4.5 with weight
        // 0.25 adds 0.1875, 0.25 and 0.125 to pixels 2, 3 and 4.
        var last = Math.Min((int)MathF.Floor(to), x1 - 1);
        for (var x = first; x <= last; x++)
        {
            var covered = Math.Min(to, x + 1) - Math.Max(from, x);
            if (covered > 0)
            {
                _coverage[(y * _target.Width) + x] += covered * weight;
            }
        }
    }

    private void Cover(int x, int y, float coverage)
    {
        ref var c = ref _coverage[(y * _target.Width) + x];
        // Takes the larger value instead of adding, so overlapping segments do not darken a
        // translucent line at its joints.
        c = Math.Max(c, coverage);
    }

    /// <summary>Blends the colour over the pixels by the gathered coverage, then forgets the coverage.</summary>
    private void Blend(int x0, int y0, int x1, int y1, Color color)
    {
        var pixels = _target.Pixels;
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                ref var coverage = ref _coverage[(y * _target.Width) + x];
                var a = Math.Min(coverage, 1f) * color.A;
                // Cleared before the early exit, so a fully transparent colour leaves nothing
                // behind either.
                coverage = 0;
                if (a <= 0)
                {
                    continue;
                }

                var i = ((y * _target.Width) + x) * Texture.BytesPerPixel;
                var da = pixels[i + 3] / 255f;
                // Source-over with colours not premultiplied by alpha. The skip above keeps outA
                // over 0, so Mix can divide by it: 0.5 over an empty pixel gives alpha 0.5 and the
                // unchanged source colour.
                var outA = a + (da * (1 - a));
                pixels[i] = Mix(color.R, pixels[i], a, da, outA);
                pixels[i + 1] = Mix(color.G, pixels[i + 1], a, da, outA);
                pixels[i + 2] = Mix(color.B, pixels[i + 2], a, da, outA);
                pixels[i + 3] = Color.ToByte(outA);
            }
        }
    }

    private static byte Mix(float source, byte destination, float a, float da, float outA) =>
        Color.ToByte(((source * a) + (destination / 255f * da * (1 - a))) / outA);
}
