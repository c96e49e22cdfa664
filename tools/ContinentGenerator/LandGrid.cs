/*
 * Builds the land in the constructor; afterwards it is only read, through IsLand and Cells. Grow
 * makes the blob, then FillLakes and ClosePinches repeat until neither changes anything. Both only
 * add land, so the repeat ends, and the result can hold more cells than asked for. The outermost
 * ring of cells stays sea, which FillLakes needs for its start at (0, 0).
 */
namespace Halvern.Tools.ContinentGenerator;

/// <summary>
/// The land cells of a continent on a square grid: grown as a blob from the centre, with every lake
/// filled and every corner-only contact closed, so its coast is one simple loop.
/// </summary>
internal sealed class LandGrid
{
    private readonly bool[,] _land;

    public LandGrid(int size, int cells, Random random)
    {
        Size = size;
        _land = new bool[size, size];
        Grow(cells, random);
        // The single | runs both steps on each pass. A closed pinch can shut off water or form a
        // new pinch in a row already scanned, hence the repeat.
        while (FillLakes() | ClosePinches())
        {
        }
    }

    public int Size { get; }

    /// <summary>
    /// Answers false outside the grid, so callers can ask about a neighbour without checking its
    /// range.
    /// </summary>
    public bool IsLand(int x, int y) => x >= 0 && y >= 0 && x < Size && y < Size && _land[x, y];

    public IEnumerable<(int X, int Y)> Cells()
    {
        for (var y = 0; y < Size; y++)
        {
            for (var x = 0; x < Size; x++)
            {
                if (_land[x, y])
                {
                    yield return (x, y);
                }
            }
        }
    }

    public static readonly (int X, int Y)[] Sides = [(1, 0), (0, 1), (-1, 0), (0, -1)];

    private void Grow(int cells, Random random)
    {
        var centre = Size / 2;
        var frontier = new List<(int X, int Y)> { (centre, centre) };
        var count = 0;
        var radius = Math.Sqrt(cells / Math.PI);
        while (count < cells && frontier.Count > 0)
        {
            var i = random.Next(frontier.Count);
            var (x, y) = frontier[i];
            frontier.RemoveAt(i);
            // Several land neighbours can each have added the same cell; later copies are dropped
            // here.
            if (_land[x, y])
            {
                continue;
            }

            // Cells far from the centre are taken less often, which keeps the blob roundish but ragged.
            var distance = Math.Sqrt(((x - centre) * (x - centre)) + ((y - centre) * (y - centre)));
            // For 40 cells the radius is about 3.57: a cell within 2.7 of the centre is taken at
            // once, one at distance 4 with a chance of about 0.72. A refused cell goes back to be
            // drawn again, and the floor of 0.05 lets even far ones through in time.
            if (count > 0 && random.NextDouble() > Math.Clamp(1.6 - (distance / (radius + 1)), 0.05, 1))
            {
                frontier.Add((x, y));
                continue;
            }

            _land[x, y] = true;
            count++;
            foreach (var (dx, dy) in Sides)
            {
                var nx = x + dx;
                var ny = y + dy;
                if (nx > 0 && ny > 0 && nx < Size - 1 && ny < Size - 1 && !_land[nx, ny])
                {
                    frontier.Add((nx, ny));
                }
            }
        }
    }

    /// <summary>
    /// Floods the sea by sides only and turns the water it did not reach into land, including water
    /// that meets the sea just at a corner.
    /// </summary>
    private bool FillLakes()
    {
        var sea = new bool[Size, Size];
        var stack = new Stack<(int X, int Y)>();
        stack.Push((0, 0));
        while (stack.Count > 0)
        {
            var (x, y) = stack.Pop();
            if (x < 0 || y < 0 || x >= Size || y >= Size || sea[x, y] || _land[x, y])
            {
                continue;
            }

            sea[x, y] = true;
            foreach (var (dx, dy) in Sides)
            {
                stack.Push((x + dx, y + dy));
            }
        }

        var changed = false;
        for (var y = 0; y < Size; y++)
        {
            for (var x = 0; x < Size; x++)
            {
                if (!sea[x, y] && !_land[x, y])
                {
                    _land[x, y] = true;
                    changed = true;
                }
            }
        }

        return changed;
    }

    private bool ClosePinches()
    {
        var changed = false;
        for (var y = 0; y < Size - 1; y++)
        {
            for (var x = 0; x < Size - 1; x++)
            {
                var a = _land[x, y];
                var b = _land[x + 1, y];
                var c = _land[x, y + 1];
                var d = _land[x + 1, y + 1];
                // The block's land touches only diagonally. Filling the empty cell in row y joins
                // it by sides: b when a and d are land, a when b and c are.
                if ((a && d && !b && !c) || (b && c && !a && !d))
                {
                    _land[a ? x + 1 : x, y] = true;
                    changed = true;
                }
            }
        }

        return changed;
    }
}
