using System.Numerics;
using Halvern.Map;

namespace Halvern.Scenes;

/// <summary>
/// The outline of a group of areas that tile without gaps: the edges that only one of them has, chained into
/// closed loops. Shared corners are authored as the very same points, so edges are matched exactly.
/// </summary>
internal static class CountryBorders
{
    public static List<Vector2[]> Loops(IEnumerable<IReadOnlyList<MapPoint>> polygons)
    {
        var edges = new List<(MapPoint From, MapPoint To)>();
        var count = new Dictionary<(MapPoint, MapPoint), int>();
        foreach (var polygon in polygons)
        {
            for (var i = 0; i < polygon.Count; i++)
            {
                var from = polygon[i];
                var to = polygon[(i + 1) % polygon.Count];
                edges.Add((from, to));
                var key = Undirected(from, to);
                count[key] = count.GetValueOrDefault(key) + 1;
            }
        }

        var outgoing = new Dictionary<MapPoint, Queue<MapPoint>>();
        foreach (var (from, to) in edges)
        {
            if (count[Undirected(from, to)] != 1)
            {
                continue;
            }

            if (!outgoing.TryGetValue(from, out var queue))
            {
                outgoing[from] = queue = new Queue<MapPoint>();
            }

            queue.Enqueue(to);
        }

        var loops = new List<Vector2[]>();
        foreach (var (from, to) in edges)
        {
            if (outgoing.TryGetValue(from, out var queue) && queue.Count > 0 && count[Undirected(from, to)] == 1)
            {
                loops.Add(Walk(from, outgoing));
            }
        }

        return loops;
    }

    // Follows unused boundary edges from the start until it comes back (or runs out, on broken input).
    private static Vector2[] Walk(MapPoint start, Dictionary<MapPoint, Queue<MapPoint>> outgoing)
    {
        var loop = new List<Vector2>();
        var at = start;
        while (outgoing.TryGetValue(at, out var queue) && queue.Count > 0)
        {
            loop.Add(new Vector2(at.X, at.Y));
            at = queue.Dequeue();
            if (at == start)
            {
                break;
            }
        }

        return loop.ToArray();
    }

    private static (MapPoint, MapPoint) Undirected(MapPoint a, MapPoint b) =>
        a.X < b.X || (a.X == b.X && a.Y < b.Y) ? (a, b) : (b, a);
}
