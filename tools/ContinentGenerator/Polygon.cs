/*
 * Treats a polygon as a ring whose first point is not repeated: the loops start with j at the last
 * point, which brings in the closing edge. ContinentMaker tests city spots with Contains,
 * DistanceToEdges and Distance, and places unlock points and the camera with Centroid and Bounds.
 */
using Halvern.Map;

namespace Halvern.Tools.ContinentGenerator;

/// <summary>Plane geometry the generator needs: containment, distances, areas and centroids.</summary>
internal static class Polygon
{
    /// <summary>
    /// Counts the edges crossed by a ray from p towards larger x; an odd count means inside. The
    /// same &gt; on both ends counts a shared corner once and keeps level edges from dividing by
    /// zero.
    /// </summary>
    public static bool Contains(IReadOnlyList<MapPoint> polygon, MapPoint p)
    {
        var inside = false;
        for (int i = 0, j = polygon.Count - 1; i < polygon.Count; j = i++)
        {
            var a = polygon[i];
            var b = polygon[j];
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < ((b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y)) + a.X)
            {
                inside = !inside;
            }
        }

        return inside;
    }

    /// <summary>
    /// The distance is the same inside and outside, so callers need Contains as well. No points
    /// give float.MaxValue.
    /// </summary>
    public static float DistanceToEdges(IReadOnlyList<MapPoint> polygon, MapPoint p)
    {
        var best = float.MaxValue;
        for (int i = 0, j = polygon.Count - 1; i < polygon.Count; j = i++)
        {
            best = Math.Min(best, DistanceToSegment(p, polygon[j], polygon[i]));
        }

        return best;
    }

    public static float DistanceToSegment(MapPoint p, MapPoint a, MapPoint b)
    {
        var dx = b.X - a.X;
        var dy = b.Y - a.Y;
        var lengthSquared = (dx * dx) + (dy * dy);
        // t is the nearest point's place along the segment, held to its ends: for (5, 3) and a
        // segment from (0, 0) to (4, 0), 20 / 16 becomes 1. A segment of no length uses a.
        var t = lengthSquared == 0 ? 0 : Math.Clamp((((p.X - a.X) * dx) + ((p.Y - a.Y) * dy)) / lengthSquared, 0, 1);
        return Distance(p, new MapPoint(a.X + (t * dx), a.Y + (t * dy)));
    }

    public static float Distance(MapPoint a, MapPoint b) => MathF.Sqrt(((a.X - b.X) * (a.X - b.X)) + ((a.Y - b.Y) * (a.Y - b.Y)));

    /// <summary>Signed area: positive for a counter-clockwise polygon.</summary>
    public static float SignedArea(IReadOnlyList<MapPoint> polygon)
    {
        var sum = 0f;
        for (int i = 0, j = polygon.Count - 1; i < polygon.Count; j = i++)
        {
            sum += (polygon[j].X * polygon[i].Y) - (polygon[i].X * polygon[j].Y);
        }

        return sum / 2;
    }

    /// <summary>
    /// Needs an area other than zero. Either winding works, as the signs of cross and area cancel.
    /// A square from (0, 0) to (4, 4) sums cx to 192, and 192 / (6 × 16) = 2.
    /// </summary>
    public static MapPoint Centroid(IReadOnlyList<MapPoint> polygon)
    {
        var area = SignedArea(polygon);
        float cx = 0, cy = 0;
        for (int i = 0, j = polygon.Count - 1; i < polygon.Count; j = i++)
        {
            var cross = (polygon[j].X * polygon[i].Y) - (polygon[i].X * polygon[j].Y);
            cx += (polygon[j].X + polygon[i].X) * cross;
            cy += (polygon[j].Y + polygon[i].Y) * cross;
        }

        return new MapPoint(cx / (6 * area), cy / (6 * area));
    }

    /// <summary>The lower-left and upper-right corners around the points.</summary>
    public static (MapPoint Min, MapPoint Max) Bounds(IEnumerable<MapPoint> points)
    {
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var p in points)
        {
            minX = Math.Min(minX, p.X);
            minY = Math.Min(minY, p.Y);
            maxX = Math.Max(maxX, p.X);
            maxY = Math.Max(maxY, p.Y);
        }

        return (new MapPoint(minX, minY), new MapPoint(maxX, maxY));
    }
}
