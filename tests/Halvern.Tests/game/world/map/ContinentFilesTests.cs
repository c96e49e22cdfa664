/*
 * Validates the committed continent files by loading them all once and running the same structural
 * checks on each id. The checks build on each other: ids must equal list positions before links
 * can be followed by index, and areas must be simple polygons before their surfaces and shared
 * edges mean anything. PlaneGeometry supplies the geometric predicates, while the tests hold the
 * rules for links, tiling, neighbours, capitals and reachability. The loaded data is shared by the
 * tests, so they must only read it.
 */
using Halvern.Map;

namespace Halvern.Tests.Game.World.Map;

/// <summary>The continents committed under assets/continents, checked as a player's map must be.</summary>
public sealed class ContinentFilesTests
{
    /// <summary>
    /// Loaded on first use and then shared. Ids reads it to produce the theory cases, so a file
    /// that fails to load also stops those cases from being listed, and Lazy rethrows the same
    /// exception on later reads.
    /// </summary>
    private static readonly Lazy<List<ContinentMapData>> Committed = new(() => ContinentMapFile.LoadAll(AssetsFolder.Locate(ContinentMapFile.FolderName)));

    /// <summary>
    /// Supplies only the id, so each continent is a test case of its own and a new file is covered
    /// without touching the tests.
    /// </summary>
    public static TheoryData<int> Ids()
    {
        var ids = new TheoryData<int>();
        foreach (var continent in Committed.Value)
        {
            ids.Add(continent.UniqueID);
        }

        return ids;
    }

    [Fact]
    public void Every_file_loads_under_its_own_id_and_there_are_playable_continents_and_one_to_come()
    {
        var folder = AssetsFolder.Locate(ContinentMapFile.FolderName);
        var files = Directory.GetFiles(folder, "continent-*.json").Select(Path.GetFileName).Order().ToArray();
        var continents = Committed.Value;

        // Both sides are sorted as text, so it doesn't matter that a name with 10 sorts before one
        // with 2. A file whose name disagrees with the id inside it fails here.
        Assert.Equal(files, continents.Select(c => ContinentMapFile.FileName(c.UniqueID)).Order().ToArray());
        // The loaded list isn't sorted first, so this also requires LoadAll to return continents
        // in id order, from 0 without gaps.
        Assert.Equal(Enumerable.Range(0, continents.Count), continents.Select(c => c.UniqueID));
        Assert.True(continents.Count(c => !c.ComingSoon) >= 3);
        Assert.Contains(continents, c => c.ComingSoon);
    }

    [Theory]
    [MemberData(nameof(Ids))]
    public void Ids_index_the_lists_and_every_link_is_answered_by_its_other_end(int id)
    {
        var c = Continent(id);
        // These come first because the link checks below use ids directly as list indexes.
        AssertIndexed(c.Regions.Select(r => r.UniqueID));
        AssertIndexed(c.Countries.Select(r => r.UniqueID));
        AssertIndexed(c.Areas.Select(r => r.UniqueID));
        AssertIndexed(c.Cities.Select(r => r.UniqueID));

        // Each child is listed by exactly the parent it names.
        Assert.Equal(c.Countries.Select(k => k.UniqueID), c.Regions.SelectMany(r => r.Countries).Order());
        // The sorted comparison before this shows that each country is listed exactly once; this
        // one shows that the region listing it is also the one the country names. The same pair of
        // checks repeats for areas and cities.
        Assert.All(c.Regions, r => Assert.All(r.Countries, k => Assert.Equal(r.UniqueID, c.Countries[k].Region)));
        Assert.Equal(c.Areas.Select(a => a.UniqueID), c.Countries.SelectMany(k => k.Areas).Order());
        Assert.All(c.Countries, k => Assert.All(k.Areas, a => Assert.Equal(k.UniqueID, c.Areas[a].Country)));
        Assert.Equal(c.Cities.Select(a => a.UniqueID), c.Areas.SelectMany(a => a.Cities).Order());
        Assert.All(c.Areas, a => Assert.All(a.Cities, city => Assert.Equal(a.UniqueID, c.Cities[city].Area)));

        // Both bounds are inclusive. With no areas the upper bound is -1, so a continent without
        // areas fails even if it is still to come.
        Assert.InRange(c.StartArea, 0, c.Areas.Count - 1);
        Assert.All(c.Countries, k => Assert.InRange(k.AreaColors, 1, 7));
        Assert.All(c.Cities, city => Assert.False(string.IsNullOrWhiteSpace(city.Name)));
    }

    [Theory]
    [MemberData(nameof(Ids))]
    public void Areas_are_simple_counter_clockwise_polygons_that_tile_the_land_without_overlapping(int id)
    {
        var c = Continent(id);
        Assert.True(PlaneGeometry.SignedArea(c.Outline) > 0);
        foreach (var area in c.Areas)
        {
            var p = area.Polygon;
            Assert.True(p.Count >= 3, $"area {area.UniqueID} has {p.Count} corners");
            Assert.True(PlaneGeometry.SignedArea(p) > 0, $"area {area.UniqueID} is not counter-clockwise");
            for (var i = 0; i < p.Count; i++)
            {
                // The modulo closes the ring, so the last corner is also compared with the first.
                Assert.NotEqual(p[i], p[(i + 1) % p.Count]);
                // Starts two further on because neighbouring edges share a corner. With four
                // corners, edge 0 is compared only with edge 2, and edge 1 only with edge 3.
                for (var j = i + 2; j < p.Count; j++)
                {
                    // The first and last edges meet at corner 0, so they are neighbours too. Their
                    // starting corners were already compared by the wrapped check above.
                    if (i == 0 && j == p.Count - 1)
                    {
                        continue;
                    }

                    Assert.False(PlaneGeometry.CrossProperly(p[i], p[i + 1], p[j], p[(j + 1) % p.Count]), $"area {area.UniqueID} crosses itself");
                    // CrossProperly ignores touching ends, so a ring that pinches itself at a
                    // repeated corner has to be caught separately.
                    Assert.NotEqual(p[i], p[j]);
                }
            }

            Assert.All(p, corner => Assert.True(PlaneGeometry.OnOrInside(c.Outline, corner), $"area {area.UniqueID} reaches into the sea"));
        }

        for (var a = 0; a < c.Areas.Count; a++)
        {
            for (var b = a + 1; b < c.Areas.Count; b++)
            {
                var pa = c.Areas[a].Polygon;
                var pb = c.Areas[b].Polygon;
                // A cheap rejection that spares distant pairs the comparison of every edge with
                // every other.
                if (!PlaneGeometry.BoundsOverlap(pa, pb))
                {
                    continue;
                }

                // Corners and edges are both needed: an area lying wholly within another crosses
                // no edge, and two areas can cross like a plus sign with no corner inside the
                // other.
                Assert.DoesNotContain(pa, corner => PlaneGeometry.StrictlyInside(pb, corner));
                Assert.DoesNotContain(pb, corner => PlaneGeometry.StrictlyInside(pa, corner));
                for (var i = 0; i < pa.Count; i++)
                {
                    for (var j = 0; j < pb.Count; j++)
                    {
                        Assert.False(PlaneGeometry.CrossProperly(pa[i], pa[(i + 1) % pa.Count], pb[j], pb[(j + 1) % pb.Count]), $"areas {a} and {b} overlap");
                    }
                }
            }
        }

        // Without overlaps, areas whose surfaces add up to the land's leave no gap either.
        var land = PlaneGeometry.SignedArea(c.Outline);
        // The tolerance scales with the land: a surface of 500 allows a difference of 0.05.
        Assert.Equal(land, c.Areas.Sum(a => PlaneGeometry.SignedArea(a.Polygon)), land * 1e-4);
    }

    [Theory]
    [MemberData(nameof(Ids))]
    public void Neighbours_are_exactly_the_areas_that_share_an_edge(int id)
    {
        var c = Continent(id);
        // Maps each undirected edge to the areas that have it. Two areas meet under one key only
        // if both end corners are equal, so a border split by an extra corner on one side isn't
        // recognised as shared.
        var owners = new Dictionary<(MapPoint, MapPoint), List<int>>();
        foreach (var area in c.Areas)
        {
            foreach (var edge in PlaneGeometry.Edges(area.Polygon))
            {
                if (!owners.TryGetValue(edge, out var list))
                {
                    owners[edge] = list = new List<int>();
                }

                list.Add(area.UniqueID);
            }
        }

        Assert.All(owners, o => Assert.InRange(o.Value.Count, 1, 2));
        foreach (var area in c.Areas)
        {
            // Owners 3 and 7 of one edge give 7 for area 3. Distinct is needed because two areas
            // may share several edges.
            var sharing = owners.Values.Where(o => o.Count == 2 && o.Contains(area.UniqueID)).SelectMany(o => o).Where(a => a != area.UniqueID).Distinct().Order();
            Assert.Equal(sharing, area.Neighbours.Order());
            Assert.Equal(area.Neighbours.Count, area.Neighbours.Distinct().Count());
        }
    }

    [Theory]
    [MemberData(nameof(Ids))]
    public void Every_city_stands_inside_its_area_and_every_area_has_one_capital(int id)
    {
        var c = Continent(id);
        foreach (var city in c.Cities)
        {
            // StrictlyInside also keeps a small margin, so a city on the border fails.
            Assert.True(PlaneGeometry.StrictlyInside(c.Areas[city.Area].Polygon, city.Position), $"city {city.UniqueID} is outside area {city.Area}");
        }

        // Single fails on no capital as well as on two.
        Assert.All(c.Areas, a => Assert.Single(a.Cities, city => c.Cities[city].IsCapital));
    }

    [Theory]
    [MemberData(nameof(Ids))]
    public void Every_area_can_be_reached_from_the_start_area(int id)
    {
        var c = Continent(id);
        var reached = new HashSet<int> { c.StartArea };
        var queue = new Queue<int>(reached);
        while (queue.TryDequeue(out var area))
        {
            foreach (var next in c.Areas[area].Neighbours)
            {
                // Add returns false for an area already reached, so each one is queued once and
                // the walk ends even though neighbours point back at each other.
                if (reached.Add(next))
                {
                    queue.Enqueue(next);
                }
            }
        }

        Assert.Equal(c.Areas.Count, reached.Count);
    }

    private static ContinentMapData Continent(int id) => Committed.Value.Single(c => c.UniqueID == id);

    /// <summary>
    /// The order counts as well as the values: 0, 1, 2 passes, while 0, 2, 1 and 0, 1, 3 fail.
    /// </summary>
    private static void AssertIndexed(IEnumerable<int> ids) => Assert.Equal(Enumerable.Range(0, ids.Count()), ids);
}
