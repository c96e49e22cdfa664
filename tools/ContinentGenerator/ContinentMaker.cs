/*
 * Turns a ContinentSpec into a ContinentMapData. The public Make searches for a cell count whose
 * land falls into about the wanted number of areas; the private Make then derives neighbours,
 * regions, countries, outlines, cities and camera from that grid. One Random, seeded from the
 * spec, runs through the land, the corners, the grouping and the cities, so adding, dropping or
 * moving a draw changes what is drawn after it. Areas have two numberings: the order of grouping,
 * used up to SplitCountries, and the final ids, used in the data; order and newId translate
 * between them.
 */
using Halvern.Map;

namespace Halvern.Tools.ContinentGenerator;

/// <summary>
/// Makes a continent from its spec, the same one for the same seed: a blob of grid cells with jittered
/// corners as the land, areas of one to three cells, regions and countries grown over the areas'
/// neighbourhood, and cities scattered inside the areas with room for roads and labels.
/// </summary>
public static class ContinentMaker
{
    public const float CellSize = 4f;
    public const float CityMinDistance = 1.5f;
    public const float CityEdgeMargin = 0.55f;
    public const float ContinentSpacing = 220f;

    /// <summary>
    /// A corner moves at most 0.88 on each axis, so corners 4 apart in the grid stay at least 2.24
    /// apart along that axis.
    /// </summary>
    private const float Jitter = 0.22f * CellSize;
    private const float UnlockClearance = 1.1f;
    private const float PortraitAspect = 1080f / 1920f;
    /// <summary>
    /// Each entry is equally likely: one cell in 1 of 6 draws, two in 3, three in 2. The size drawn
    /// is an upper limit.
    /// </summary>
    private static readonly int[] GroupSizes = [1, 2, 2, 2, 3, 3];

    public static ContinentMapData Make(ContinentSpec spec)
    {
        // The land is grown again with more or fewer cells until its areas come near the target count.
        var cells = (int)Math.Round(spec.TargetAreas * 1.6);
        for (var attempt = 0; ; attempt++)
        {
            // Seeded anew on every attempt, so the result depends on the spec and the final cell
            // count, not on the draws of earlier attempts.
            var random = new Random(spec.Seed);
            // Leaves sea around the blob: 40 cells give ceil(6.32 × 2.2) + 4 = 18 cells a side,
            // while a disc of 40 cells has a radius of about 3.6.
            var size = (int)Math.Ceiling(Math.Sqrt(cells) * 2.2) + 4;
            var grid = new LandGrid(size, cells, random);
            var corners = JitteredCorners(size, random);
            var areaOf = new int[size, size];
            var groups = GroupCells(grid, areaOf, random);
            var miss = groups.Count - spec.TargetAreas;
            // One area more or less is close enough. The 41st attempt is taken whatever its miss,
            // which ends a search that swings around the target.
            if (Math.Abs(miss) <= 1 || attempt == 40)
            {
                return Make(spec, random, grid, corners, areaOf, groups);
            }

            // Half the miss, but at least one cell: 6 areas too many take away 3 cells, 2 too few
            // add 1.
            cells -= Math.Sign(miss) * Math.Max(1, Math.Abs(miss) / 2);
        }
    }

    /// <summary>
    /// Expects areaOf to hold, for each land cell, the index of its group in groups. PlaceCities
    /// draws on from where the grouping left random.
    /// </summary>
    private static ContinentMapData Make(ContinentSpec spec, Random random, LandGrid grid, MapPoint[,] corners, int[,] areaOf, List<List<(int X, int Y)>> groups)
    {
        var neighbours = Neighbours(grid, areaOf, groups.Count);
        var startArea = areaOf[CentralCell(grid).X, CentralCell(grid).Y];
        // About one region to 4.5 areas, but at least two: 25 areas give round(5.56) = 6.
        var regionOf = GrowRegions(neighbours, startArea, Math.Max(2, (int)Math.Round(groups.Count / 4.5)), out var regionSeeds);
        var countryOf = SplitCountries(neighbours, regionOf, regionSeeds, out var countryRegion);

        // Areas are numbered country by country so that ids follow the map's structure.
        var order = Enumerable.Range(0, groups.Count).OrderBy(a => countryOf[a]).ThenBy(a => a).ToArray();
        // order leads from new id to old, newId from old to new. With countries 1, 0, 0 for areas
        // 0, 1, 2, order is 1, 2, 0 and newId is 2, 0, 1.
        var newId = new int[groups.Count];
        for (var i = 0; i < order.Length; i++)
        {
            newId[order[i]] = i;
        }

        var data = new ContinentMapData
        {
            UniqueID = spec.UniqueID,
            Name = spec.Name,
            LocalizedName = "continent_" + spec.Name.ToLowerInvariant(),
            ComingSoon = spec.ComingSoon,
            Seed = spec.Seed,
            Origin = new MapPoint(spec.UniqueID * ContinentSpacing, 0),
            StartArea = newId[startArea],
            Outline = Round(Boundary(grid.Cells(), corners)),
        };

        // Adding in this order puts each area at the index equal to its UniqueID; the steps below
        // index data.Areas by id.
        foreach (var old in order)
        {
            data.Areas.Add(new AreaMapData
            {
                UniqueID = newId[old],
                Country = countryOf[old],
                Polygon = Round(Boundary(groups[old], corners)),
                Neighbours = neighbours[old].Select(n => newId[n]).OrderBy(n => n).ToList(),
            });
        }

        AddRegionsAndCountries(data, regionOf, regionSeeds, countryOf, countryRegion, newId);
        PlaceCities(data, groups.Select(g => g.Count).ToArray(), order, spec.TargetCities, random);
        SetCamera(data);
        return data;
    }

    /// <summary>
    /// Makes one point for each grid crossing, hence size + 1 a side. Cells share these points, so
    /// areas that meet get the same border points, also after rounding.
    /// </summary>
    private static MapPoint[,] JitteredCorners(int size, Random random)
    {
        var corners = new MapPoint[size + 1, size + 1];
        for (var y = 0; y <= size; y++)
        {
            for (var x = 0; x <= size; x++)
            {
                var jx = (float)(((random.NextDouble() * 2) - 1) * Jitter);
                var jy = (float)(((random.NextDouble() * 2) - 1) * Jitter);
                corners[x, y] = new MapPoint((x * CellSize) + jx, (y * CellSize) + jy);
            }
        }

        return corners;
    }

    /// <summary>
    /// Writes each land cell's area number into areaOf and returns the groups, where a group's
    /// index is that number. Each start cell still free grows by random free neighbours until it
    /// reaches its drawn size or is shut in.
    /// </summary>
    private static List<List<(int X, int Y)>> GroupCells(LandGrid grid, int[,] areaOf, Random random)
    {
        for (var y = 0; y < grid.Size; y++)
        {
            for (var x = 0; x < grid.Size; x++)
            {
                // -1 means no area: the growth below finds free cells by it, and sea cells keep
                // it.
                areaOf[x, y] = -1;
            }
        }

        var cells = grid.Cells().ToList();
        // A Fisher–Yates shuffle, so that groups do not start in the row order of Cells.
        for (var i = cells.Count - 1; i > 0; i--)
        {
            var j = random.Next(i + 1);
            (cells[i], cells[j]) = (cells[j], cells[i]);
        }

        var groups = new List<List<(int X, int Y)>>();
        foreach (var start in cells)
        {
            if (areaOf[start.X, start.Y] >= 0)
            {
                continue;
            }

            var id = groups.Count;
            var group = new List<(int X, int Y)> { start };
            areaOf[start.X, start.Y] = id;
            var target = GroupSizes[random.Next(GroupSizes.Length)];
            while (group.Count < target)
            {
                var free = new List<(int X, int Y)>();
                foreach (var (x, y) in group)
                {
                    foreach (var (dx, dy) in LandGrid.Sides)
                    {
                        if (grid.IsLand(x + dx, y + dy) && areaOf[x + dx, y + dy] < 0 && !free.Contains((x + dx, y + dy)))
                        {
                            free.Add((x + dx, y + dy));
                        }
                    }
                }

                // Shut in by sea and other areas, the group stays smaller than drawn. The area
                // count therefore does not follow directly from the cell count, and Make has to
                // search.
                if (free.Count == 0)
                {
                    break;
                }

                var next = free[random.Next(free.Count)];
                areaOf[next.X, next.Y] = id;
                group.Add(next);
            }

            groups.Add(group);
        }

        return groups;
    }

    /// <summary>
    /// Collects for each area the areas across its cell edges; contact at a corner does not count.
    /// The IsLand test keeps the lookup inside the array and sea, numbered -1, out of the sets.
    /// </summary>
    private static List<HashSet<int>> Neighbours(LandGrid grid, int[,] areaOf, int count)
    {
        var result = Enumerable.Range(0, count).Select(_ => new HashSet<int>()).ToList();
        foreach (var (x, y) in grid.Cells())
        {
            foreach (var (dx, dy) in LandGrid.Sides)
            {
                if (grid.IsLand(x + dx, y + dy) && areaOf[x + dx, y + dy] != areaOf[x, y])
                {
                    result[areaOf[x, y]].Add(areaOf[x + dx, y + dy]);
                }
            }
        }

        return result;
    }

    /// <summary>
    /// Picks the land cell whose middle, hence the + 0.5, is nearest the middle of the grid. Ties
    /// go to the lower row, then the lower column, so the choice is repeatable.
    /// </summary>
    private static (int X, int Y) CentralCell(LandGrid grid)
    {
        var centre = grid.Size / 2.0;
        return grid.Cells().OrderBy(c => Math.Pow(c.X + 0.5 - centre, 2) + Math.Pow(c.Y + 0.5 - centre, 2)).ThenBy(c => c.Y).ThenBy(c => c.X).First();
    }

    /// <summary>Hops from <paramref name="from"/> to every area through shared edges.</summary>
    private static int[] Hops(List<HashSet<int>> neighbours, IEnumerable<int> from, Func<int, bool>? within = null)
    {
        // int.MaxValue stands for not reached. The starts get 0 without being put to within; an
        // area that within refuses keeps int.MaxValue.
        var hops = Enumerable.Repeat(int.MaxValue, neighbours.Count).ToArray();
        var queue = new Queue<int>();
        foreach (var f in from)
        {
            hops[f] = 0;
            queue.Enqueue(f);
        }

        while (queue.Count > 0)
        {
            var a = queue.Dequeue();
            foreach (var n in neighbours[a].OrderBy(n => n))
            {
                if (hops[n] == int.MaxValue && (within == null || within(n)))
                {
                    hops[n] = hops[a] + 1;
                    queue.Enqueue(n);
                }
            }
        }

        return hops;
    }

    /// <summary>Multi-source growth from spread-out seeds; seed 0 is the start area, so region 0 holds it.</summary>
    private static int[] GrowRegions(List<HashSet<int>> neighbours, int startArea, int regions, out List<int> seeds)
    {
        seeds = new List<int> { startArea };
        while (seeds.Count < regions)
        {
            // The next seed is the area farthest from the seeds so far, the lowest number among
            // equals. Hops are counted again each round because a new seed shortens them.
            var hops = Hops(neighbours, seeds);
            seeds.Add(Enumerable.Range(0, neighbours.Count).OrderByDescending(a => hops[a]).ThenBy(a => a).First());
        }

        return Grow(neighbours, seeds, _ => true);
    }

    /// <summary>
    /// Spreads breadth-first from all seeds at once, so an area goes to the seed fewest hops away,
    /// and at equal hops to the one earlier in the list. The result holds indexes into seeds, or -1
    /// where nothing arrived. An area takes the owner of a neighbour, so what one seed owns stays
    /// connected.
    /// </summary>
    private static int[] Grow(List<HashSet<int>> neighbours, List<int> seeds, Func<int, bool> within)
    {
        var owner = Enumerable.Repeat(-1, neighbours.Count).ToArray();
        var queue = new Queue<int>();
        for (var i = 0; i < seeds.Count; i++)
        {
            owner[seeds[i]] = i;
            queue.Enqueue(seeds[i]);
        }

        while (queue.Count > 0)
        {
            var a = queue.Dequeue();
            foreach (var n in neighbours[a].OrderBy(n => n))
            {
                if (owner[n] < 0 && within(n))
                {
                    owner[n] = owner[a];
                    queue.Enqueue(n);
                }
            }
        }

        return owner;
    }

    /// <summary>Regions of six or more areas become two countries, the rest one.</summary>
    private static int[] SplitCountries(List<HashSet<int>> neighbours, int[] regionOf, List<int> regionSeeds, out List<int> countryRegion)
    {
        var countryOf = new int[neighbours.Count];
        countryRegion = new List<int>();
        for (var r = 0; r < regionSeeds.Count; r++)
        {
            var region = r;
            var members = Enumerable.Range(0, neighbours.Count).Where(a => regionOf[a] == region).ToList();
            var seeds = new List<int> { regionSeeds[r] };
            if (members.Count >= 6)
            {
                // The second country starts at the member farthest from the region's seed, with
                // hops counted inside the region so that short cuts through other regions do not
                // matter.
                var hops = Hops(neighbours, seeds, a => regionOf[a] == region);
                seeds.Add(members.OrderByDescending(a => hops[a]).ThenBy(a => a).First());
            }

            var owner = Grow(neighbours, seeds, a => regionOf[a] == region);
            var first = countryRegion.Count;
            foreach (var a in members)
            {
                // owner is 0 or 1 here, and first moves it past the countries already numbered: if
                // region 0 made countries 0 and 1, region 1 starts at 2. Regions are connected, so
                // the growth reaches every member and -1 does not occur.
                countryOf[a] = first + owner[a];
            }

            // One entry per country, so the index in this list is the country id and its length is
            // the next free id.
            countryRegion.AddRange(seeds.Select(_ => r));
        }

        return countryOf;
    }

    /// <summary>
    /// Needs data.Areas filled first. regionSeeds holds old area numbers, so newId has to translate
    /// them before they index the data.
    /// </summary>
    private static void AddRegionsAndCountries(ContinentMapData data, int[] regionOf, List<int> regionSeeds, int[] countryOf, List<int> countryRegion, int[] newId)
    {
        for (var r = 0; r < regionSeeds.Count; r++)
        {
            var seedPolygon = data.Areas[newId[regionSeeds[r]]].Polygon;
            var centre = Polygon.Centroid(seedPolygon);
            // The start region needs no keys, regions 1 and 2 need one, 3 and 4 two, and so on.
            // The button goes 1.5 above the centroid of the region's seed area.
            data.Regions.Add(new RegionMapData
            {
                UniqueID = r,
                KeysToUnlock = r == 0 ? 0 : 1 + ((r - 1) / 2),
                Countries = Enumerable.Range(0, countryRegion.Count).Where(c => countryRegion[c] == r).ToList(),
                UnlockButtonPosition = RoundPoint(new MapPoint(centre.X, centre.Y + 1.5f)),
            });
        }

        for (var c = 0; c < countryRegion.Count; c++)
        {
            data.Countries.Add(new CountryMapData
            {
                UniqueID = c,
                Region = countryRegion[c],
                Areas = data.Areas.Where(a => a.Country == c).Select(a => a.UniqueID).ToList(),
            });
        }

        // Neighbouring countries get different colours where the seven allow it.
        foreach (var country in data.Countries)
        {
            var taken = new HashSet<int>();
            foreach (var area in country.Areas)
            {
                foreach (var n in data.Areas[area].Neighbours)
                {
                    var other = data.Areas[n].Country;
                    // Colours are given in id order, so only countries with a lower id have theirs
                    // yet; the test also passes over the country itself.
                    if (other < country.UniqueID)
                    {
                        taken.Add(data.Countries[other].AreaColors);
                    }
                }
            }

            // Tries the colours 1 to 7 from a start that moves with the id: country 8 tries 2
            // first and 1 last. If the neighbours hold all seven, it gets 1.
            country.AreaColors = Enumerable.Range(0, 7).Select(i => ((country.UniqueID + i) % 7) + 1).FirstOrDefault(c => !taken.Contains(c), 1);
        }
    }

    private static void PlaceCities(ContinentMapData data, int[] cellsOfOldArea, int[] order, int targetCities, Random random)
    {
        var totalCells = cellsOfOldArea.Sum();
        var names = new CityNames(random);
        // Spans all areas, so the minimum distance between cities also holds across borders.
        var placed = new List<MapPoint>();
        var carry = 0.0;
        for (var id = 0; id < data.Areas.Count; id++)
        {
            var area = data.Areas[id];
            // The share follows the area's cells, and carry hands on the rounding. With 36 cities
            // on 16 cells, a one-cell area has 2.25, takes 2 and leaves 0.25; a three-cell area
            // after it has 6.75 + 0.25 = 7. Raising a share to the minimum of 2 makes carry
            // negative, which lowers later quotas.
            var exact = (targetCities * (double)cellsOfOldArea[order[id]] / totalCells) + carry;
            var quota = Math.Max(2, (int)Math.Round(exact));
            carry = exact - quota;

            area.UnlockPosition = RoundPoint(Polygon.Centroid(area.Polygon));
            var points = new List<MapPoint>();
            var (min, max) = Polygon.Bounds(area.Polygon);
            // Random points in the bounding box are tried until enough pass. After 400 tries the
            // area keeps what it has, so quota is an upper limit, and carry does not count the
            // shortfall.
            for (var attempt = 0; attempt < 400 && points.Count < quota; attempt++)
            {
                // Rounded before the tests, so the stored position is the very one that passed
                // them.
                var p = RoundPoint(new MapPoint(
                    min.X + (float)(random.NextDouble() * (max.X - min.X)),
                    min.Y + (float)(random.NextDouble() * (max.Y - min.Y))));
                if (Polygon.Contains(area.Polygon, p)
                    && Polygon.DistanceToEdges(area.Polygon, p) >= CityEdgeMargin
                    && Polygon.Distance(p, area.UnlockPosition) >= UnlockClearance
                    && placed.All(q => Polygon.Distance(p, q) >= CityMinDistance))
                {
                    points.Add(p);
                    placed.Add(p);
                }
            }

            // The capital is the city nearest the area's middle, listed first.
            var centre = area.UnlockPosition;
            points = points.OrderBy(p => Polygon.Distance(p, centre)).ToList();
            for (var i = 0; i < points.Count; i++)
            {
                // The id is the city's index in data.Cities and runs on from area to area.
                var city = new CityMapData
                {
                    UniqueID = data.Cities.Count,
                    Area = id,
                    Name = names.Next(),
                    Position = points[i],
                    IsCapital = i == 0,
                    SetColor = random.Next(5),
                    SpriteSetNum = random.Next(3),
                };
                data.Cities.Add(city);
                area.Cities.Add(city.UniqueID);
            }
        }
    }

    private static void SetCamera(ContinentMapData data)
    {
        var (min, max) = Polygon.Bounds(data.Outline);
        var halfHeight = (max.Y - min.Y) / 2;
        var halfWidth = (max.X - min.X) / 2;
        // Half the height a portrait view needs to hold the whole outline. With half-width 20 and
        // half-height 25, the width decides: 20 / 0.5625 = 35.56, so the largest zoom is 39.56 and
        // the selection zoom 40.89.
        var fit = Math.Max(halfHeight, halfWidth / PortraitAspect);
        data.CameraBoundsRect = new MapRect(min.X - CellSize, min.Y - CellSize, max.X - min.X + (2 * CellSize), max.Y - min.Y + (2 * CellSize));
        data.MinMaxZoomSize = new MapPoint(3f, MathF.Round(fit + CellSize, 2));
        data.DefaultZoom = 7f;
        data.SelectionCentrePosition = RoundPoint(new MapPoint((min.X + max.X) / 2, (min.Y + max.Y) / 2));
        data.SelectionZoom = MathF.Round(fit * 1.15f, 2);
    }

    /// <summary>The outline of a set of cells, counter-clockwise: the cell edges that no other cell of the set shares.</summary>
    private static List<MapPoint> Boundary(IEnumerable<(int X, int Y)> cells, MapPoint[,] corners)
    {
        var edges = new Dictionary<(int, int), (int, int)>();
        var set = new HashSet<((int, int), (int, int))>();
        foreach (var (x, y) in cells)
        {
            (int, int)[] loop = [(x, y), (x + 1, y), (x + 1, y + 1), (x, y + 1)];
            for (var i = 0; i < 4; i++)
            {
                var from = loop[i];
                var to = loop[(i + 1) % 4];
                // Each cell is walked counter-clockwise, so two neighbours pass their common edge
                // in opposite directions and the second removes what the first added. Cells (0, 0)
                // and (1, 0) cancel the edge between (1, 0) and (1, 1) and leave six.
                if (!set.Remove((to, from)))
                {
                    set.Add((from, to));
                }
            }
        }

        foreach (var (from, to) in set)
        {
            // On a simple outline one edge starts at each corner. A second start means two cells
            // meet only there, and the walk below could not tell which way to go.
            if (!edges.TryAdd(from, to))
            {
                throw new InvalidOperationException("The cells touch at a corner only; their outline is not simple.");
            }
        }

        // The smallest corner, by x and then y, so the outline begins at the same point whatever
        // order the set has.
        var start = edges.Keys.Min();
        var result = new List<MapPoint>();
        var at = start;
        do
        {
            result.Add(corners[at.Item1, at.Item2]);
            at = edges[at];
        }
        while (at != start && result.Count <= edges.Count);

        // The walk follows one loop only. Edges left over belong to a hole or a separate piece.
        if (result.Count != edges.Count)
        {
            throw new InvalidOperationException("The cells do not form one piece without holes.");
        }

        return result;
    }

    private static List<MapPoint> Round(List<MapPoint> points) => points.Select(RoundPoint).ToList();

    private static MapPoint RoundPoint(MapPoint p) => new(MathF.Round(p.X, 2), MathF.Round(p.Y, 2));
}
