/*
 * Answers the questions the map checks ask about polygons given as corner lists, where the last
 * corner joins the first without being repeated. Crossing tests rest on the sign of Orientation,
 * while the inside tests combine an even-odd count with the distance to the nearest edge, so
 * points close to a border are treated by tolerance. The methods keep no state and leave their
 * input unchanged.
 */
using Halvern.Map;

namespace Halvern.Tests.Game.World.Map;

/// <summary>The plane geometry the map checks need, in doubles with a small tolerance for authored rounding.</summary>
internal static class PlaneGeometry
{
    /// <summary>
    /// Used on two scales: directly against the cross products in CrossProperly, and times ten,
    /// 0.001, as a distance from an edge.
    /// </summary>
    public const double Epsilon = 1e-4;

    /// <summary>Signed area: positive for a counter-clockwise polygon.</summary>
    public static double SignedArea(IReadOnlyList<MapPoint> polygon)
    {
        var sum = 0.0;
        // j trails i and starts at the last corner, so the closing edge is included. The unit
        // square (0,0), (1,0), (1,1), (0,1) sums to 2 and yields 1.
        for (int i = 0, j = polygon.Count - 1; i < polygon.Count; j = i++)
        {
            sum += ((double)polygon[j].X * polygon[i].Y) - ((double)polygon[i].X * polygon[j].Y);
        }

        return sum / 2;
    }

    /// <summary>Whether the segments cross at a point inside both (touching ends and collinear overlaps do not count).</summary>
    public static bool CrossProperly(MapPoint a, MapPoint b, MapPoint c, MapPoint d)
    {
        // A proper crossing needs a and b on opposite sides of line cd, and c and d on opposite
        // sides of line ab. Values within the tolerance count as neither side, which excludes
        // touching ends and collinear segments.
        var d1 = Orientation(c, d, a);
        var d2 = Orientation(c, d, b);
        var d3 = Orientation(a, b, c);
        var d4 = Orientation(a, b, d);
        return ((d1 > Epsilon && d2 < -Epsilon) || (d1 < -Epsilon && d2 > Epsilon))
            && ((d3 > Epsilon && d4 < -Epsilon) || (d3 < -Epsilon && d4 > Epsilon));
    }

    /// <summary>Inside and farther than the tolerance from every edge.</summary>
    public static bool StrictlyInside(IReadOnlyList<MapPoint> polygon, MapPoint p) =>
        Contains(polygon, p) && DistanceToEdges(polygon, p) > Epsilon * 10;

    public static bool OnOrInside(IReadOnlyList<MapPoint> polygon, MapPoint p) =>
        Contains(polygon, p) || DistanceToEdges(polygon, p) <= Epsilon * 10;

    public static bool Contains(IReadOnlyList<MapPoint> polygon, MapPoint p)
    {
        var inside = false;
        for (int i = 0, j = polygon.Count - 1; i < polygon.Count; j = i++)
        {
            var a = polygon[i];
            var b = polygon[j];
            // Counts the edges crossed by a ray towards larger X. The uneven comparison counts a
            // corner at the ray's height once for a boundary passing through it, and skips
            // horizontal edges, so the division never has a zero divisor.
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < ((double)(b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y)) + a.X)
            {
                inside = !inside;
            }
        }

        return inside;
    }

    public static double DistanceToEdges(IReadOnlyList<MapPoint> polygon, MapPoint p)
    {
        // A polygon without corners keeps this value, so it is far from every point.
        var best = double.MaxValue;
        for (int i = 0, j = polygon.Count - 1; i < polygon.Count; j = i++)
        {
            best = Math.Min(best, DistanceToSegment(p, polygon[j], polygon[i]));
        }

        return best;
    }

    /// <summary>The polygon's edges without direction, for finding the edges two polygons share.</summary>
    public static IEnumerable<(MapPoint, MapPoint)> Edges(IReadOnlyList<MapPoint> polygon)
    {
        for (var i = 0; i < polygon.Count; i++)
        {
            var a = polygon[i];
            var b = polygon[(i + 1) % polygon.Count];
            // The lesser end goes first, by X and then by Y, so (2,0) to (0,0) and its reverse
            // both give ((0,0), (2,0)).
            yield return a.X < b.X || (a.X == b.X && a.Y < b.Y) ? (a, b) : (b, a);
        }
    }

    /// <summary>
    /// Boxes that merely touch count as overlapping. Both polygons need at least one corner, since
    /// Min and Max throw on an empty sequence.
    /// </summary>
    public static bool BoundsOverlap(IReadOnlyList<MapPoint> a, IReadOnlyList<MapPoint> b) =>
        a.Min(p => p.X) <= b.Max(p => p.X) && b.Min(p => p.X) <= a.Max(p => p.X)
        && a.Min(p => p.Y) <= b.Max(p => p.Y) && b.Min(p => p.Y) <= a.Max(p => p.Y);

    /// <summary>
    /// Twice the signed area of the triangle: positive when c lies to the left of the line from a
    /// to b, zero when the three are collinear.
    /// </summary>
    private static double Orientation(MapPoint a, MapPoint b, MapPoint c) =>
        (((double)b.X - a.X) * ((double)c.Y - a.Y)) - (((double)b.Y - a.Y) * ((double)c.X - a.X));

    private static double DistanceToSegment(MapPoint p, MapPoint a, MapPoint b)
    {
        double dx = b.X - a.X, dy = b.Y - a.Y;
        var lengthSquared = (dx * dx) + (dy * dy);
        // Projects p onto the segment and clamps to its ends. A segment of zero length uses t = 0,
        // which avoids dividing by zero and measures the distance to a.
        var t = lengthSquared == 0 ? 0 : Math.Clamp((((p.X - a.X) * dx) + ((p.Y - a.Y) * dy)) / lengthSquared, 0, 1);
        double ex = a.X + (t * dx) - p.X, ey = a.Y + (t * dy) - p.Y;
        return Math.Sqrt((ex * ex) + (ey * ey));
    }
}
