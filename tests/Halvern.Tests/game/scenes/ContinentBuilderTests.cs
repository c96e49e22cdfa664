/*
 * Builds continents from map data and compares the resulting scene objects with that data. Most
 * tests start from Fixture, which returns a new small continent on each call, so a test can damage
 * its copy before handing it to ContinentBuilder. Build yields the whole map at once, while
 * BuildCover yields only the cover and leaves the map to a later BuildMap; Facts condenses a
 * continent to a string so both stages can be compared. Two tests run the same checks over the
 * committed map files, and one tests the border outlining without a continent.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.Scenes;
using Halvern.Components;
using Halvern.Configs;
using Halvern.Map;
using Halvern.Scenes;

namespace Halvern.Tests.Game.Scenes;

public sealed class ContinentBuilderTests
{
    [Fact]
    public void A_continent_is_built_continent_over_regions_countries_areas_and_cities()
    {
        using var t = new TestHost();
        var continent = new ContinentBuilder(null, null).Build(Fixture());

        Assert.Equal(7, continent.UniqueID);
        Assert.Equal("Testland", continent.Name);
        Assert.Equal("continent_testland", continent.LocalizedName.Term);
        Assert.Equal(new Vector3(100, 50, 0), continent.Transform.Position);
        // The file's bounds, moved to the continent's place and grown where the HUD needs room to pan the plates clear of it.
        var bounds = continent.CameraBoundsRect;
        // The fixture's rect starts at (1, 1) and is 8 × 6, so with the origin (100, 50) it spans
        // x 101 to 109 and y 51 to 57. The horizontal extent must match exactly; the vertical one
        // may be larger but has to contain that span.
        Assert.Equal((101f, 8f), (bounds.X, bounds.Width));
        Assert.True(bounds.Y <= 51 && bounds.YMax >= 57, $"{bounds} does not hold the file's bounds");
        // Positions in the map data are relative to the origin: (4, 3) + (100, 50) = (104, 53).
        Assert.Equal(new Vector3(104, 53, 0), continent.SelectionCentrePosition!.Position);
        Assert.Equal(new Vector2(2, 9), continent.MinMaxZoomSize);
        // The fixture gives opacities for the opened state only, so 0.6 is a default and not a
        // value read from it.
        Assert.Equal(0.6f, continent.SWA_LockedStateBackground, 5);
        // The fixture has two countries, so the first element is 2 - 1 = 1.
        Assert.Equal((1, 1, 3, 4), (continent.CountriesCount - 1, continent.RegionsCount, continent.AreasCount, continent.CitiesCount));
        // Counts the cities that were really placed. It equals CitiesCount here because every
        // fixture city is listed by an area; the test with broken links shows the two apart.
        Assert.Equal(4, continent.ActualCitiesCount);
        Assert.Equal(7, continent.SaveDataFormat!.ContinentId);
        // The save record has one slot per area, city and region of the continent.
        Assert.Equal((3, 4, 1), (continent.SaveDataFormat.AreasData!.Length, continent.SaveDataFormat.CitiesData!.Length, continent.SaveDataFormat.RegionsData!.Length));

        var regions = continent.GetComponentsInChildren<CRegion>(includeInactive: true);
        var region = Assert.Single(regions);
        Assert.Same(continent, region.ParentContinent);
        Assert.Equal(3, region.KeysToUnlock);
        Assert.NotNull(region.UnlockButton);
        Assert.Equal([0, 1], region.ChildCountries.Select(c => c.UniqueID));
        Assert.All(region.ChildCountries, c => Assert.Same(region, c.ParentRegion));
        // The fixture stores the colour as the number 4, which has to come out as this enum value.
        Assert.Equal(CountryColors.ColorPink, region.ChildCountries[1].AreaColors);

        // Inactive objects are included because the map lies under ActiveGO, which stays switched
        // off until the continent is shown.
        var areas = continent.GetComponentsInChildren<CArea>(includeInactive: true);
        Assert.Equal([0, 1, 2], areas.Select(a => a.UniqueID));
        Assert.Same(region.ChildCountries[0], areas[0].ParentCountry);
        Assert.Same(region.ChildCountries[1], areas[2].ParentCountry);
        Assert.Equal(region.ChildCountries[0].ChildAreas, areas[..2]);
        Assert.Same(areas[1], continent.StartArea);
        // Neighbours are resolved from ids to the area objects themselves, in the order the data
        // lists them: area 1 names 0 and 2.
        Assert.Equal([areas[1]], areas[0].NeighbourAreas);
        Assert.Equal([areas[0], areas[2]], areas[1].NeighbourAreas);
        Assert.All(areas, a =>
        {
            Assert.NotNull(a.AreaUnlock);
            Assert.Single(a.AreaSprites);
            Assert.Single(a.AreaOutlineSprites);
            Assert.Equal(MapLayers.Areas, a.BlockingCollider!.SceneObject.Layer);
            // One collider point for each corner of the fixture's square polygon.
            Assert.Equal(4, a.BlockingCollider.Points.Length);
        });

        var cities = continent.GetComponentsInChildren<CCity>(includeInactive: true);
        Assert.Equal([0, 1, 2, 3], cities.Select(c => c.UniqueID));
        Assert.Equal([cities[0], cities[1]], areas[0].Cities);
        // The dictionary must hold the same instances as the hierarchy, so a lookup by id and a
        // walk through the children reach the same city.
        Assert.All(cities, c => Assert.Same(c, continent.CitiesById[c.UniqueID]));
        Assert.Same(areas[0], cities[1].ParentArea);
        Assert.True(cities[1].IsCapital);
        // City 2 is the only fixture city with a vehicle type and a set colour: the stored 1
        // becomes Train and the stored 3 becomes Purple.
        Assert.Equal(VehicleType.Train, cities[2].VehicleType);
        Assert.Equal(SpriteSetColor.Purple, cities[2].SetColor);
        // x and y are the stored (1.5, 1) plus the origin (100, 50). The data has no depth, so the
        // z of -0.2 is the builder's own.
        Assert.Equal(new Vector3(101.5f, 51, -0.2f), cities[1].Transform.Position);
        Assert.Equal(MapLayers.Cities, cities[1].ClickCollider!.SceneObject.Layer);
        // Tested at the city's world position, which shows that the collider moved along with the
        // continent's origin.
        Assert.True(cities[1].ClickCollider!.OverlapPoint(new Vector2(101.5f, 51)));
        Assert.Equal("Second", cities[1].GetComponent<CCityName>()!.NameText);
        Assert.Equal("Second", cities[1].SceneObject.Name);
    }

    [Fact]
    public void The_map_waits_under_its_cover_and_its_components_come_to_life_when_it_is_shown()
    {
        using var t = new TestHost();
        var continent = new ContinentBuilder(null, null).Build(Fixture());
        var area = continent.GetComponentInChildren<CArea>(includeInactive: true)!;

        Assert.False(continent.ActiveGO!.ActiveSelf);
        Assert.True(continent.InactiveGO!.ActiveSelf);
        Assert.Same(continent.InactiveSR!.Sprite, continent.InactiveSM!.Sprite);
        // Areas are missing from the global list while their parent object is inactive, although
        // the hierarchy already holds them. Code that walks GetAllComponents therefore sees
        // nothing of a covered continent.
        Assert.Equal(0, CArea.GetAllComponents().Count);

        // Activating the parent is all it takes to register the three areas and four cities; no
        // further build call is made.
        continent.ActiveGO.SetActive(true);
        Assert.Equal(3, CArea.GetAllComponents().Count);
        // The upgrade effect refers to the area's own fill renderer, so its emission is bound to
        // that area's shape.
        Assert.Same(area.AreaSprites[0], area.UpgradeFxs[0].EmitInside);
        Assert.Equal(4, CCity.GetAllComponents().Count);

        // The widgets' parts start hidden; the area view shows the one of each state.
        var unlock = area.AreaUnlock!;
        Assert.All(new[] { unlock.LockedGO, unlock.UnlockForMoneyGO, unlock.UnlockForFreeGO, unlock.UnlockTimerGO }, part => Assert.False(part!.ActiveSelf));
        Assert.Equal(Vector3.One, unlock.LockedDefaultScale);
        Assert.NotNull(unlock.UnlockForMoneyButton);
        Assert.NotNull(unlock.UnlockForAdButton);
        Assert.Empty(t.Messages(LogLevel.Error));
    }

    [Fact]
    public void Areas_take_their_country_colours_at_the_opened_opacity_and_countries_get_borders()
    {
        using var t = new TestHost();
        var colors = new ColorSet();
        // Only pink is supplied, the colour of country 1. Country 0 has no entry in the set, and
        // the continent must still build.
        colors.CountryColors[CountryColors.ColorPink] = new CountrySpriteColors { StateColor = Color.Red, BorderColor = Color.Blue };
        var continent = new ContinentBuilder(null, colors).Build(Fixture());
        var pink = continent.GetComponentsInChildren<CArea>(includeInactive: true)[2];

        // The fixture stores opacities as percentages: 90 becomes alpha 0.9 for the fill and 95
        // becomes 0.95 for the outline.
        Assert.Equal(Color.Red.WithAlpha(0.9f), pink.AreaSprites[0].Color);
        Assert.Equal(Color.Blue.WithAlpha(0.95f), pink.AreaOutlineSprites[0].Color);

        // Country 0's two areas share an edge: one border around both; country 1 has its own.
        Assert.Equal(2, continent.CountryBorderSRs.Length);
        // Country 0 spans two areas of width 2, so a joined border is about 4 wide. A border
        // around one area alone would be about 2 and fail the 3.9 limit.
        Assert.True(continent.CountryBorderSRs[0].Sprite!.Size.X > 3.9f);
    }

    [Fact]
    public void The_map_shares_one_white_texture_yet_each_area_is_drawn_in_its_own_shape_and_colour()
    {
        using var t = new TestHost();
        var colors = new ColorSet();
        colors.CountryColors[CountryColors.ColorBlue] = new CountrySpriteColors { StateColor = Color.Green, BorderColor = Color.Black };
        colors.CountryColors[CountryColors.ColorPink] = new CountrySpriteColors { StateColor = Color.Red, BorderColor = Color.Blue };
        var continent = new ContinentBuilder(null, colors).Build(Fixture());
        var areas = continent.GetComponentsInChildren<CArea>(includeInactive: true);
        // Gathers fills, outlines, country borders and the cover, so the shared texture is checked
        // across all four kinds of sprite.
        var sprites = areas.SelectMany(a => a.AreaSprites.Concat(a.AreaOutlineSprites)).Concat(continent.CountryBorderSRs).Append(continent.InactiveSR!).Select(r => r.Sprite!).ToList();

        var texture = sprites[0].Texture;
        Assert.All(sprites, s => Assert.Same(texture, s.Texture));
        // With a single pixel the texture cannot carry any outline, so each shape has to come from
        // the sprite's own geometry.
        Assert.Equal((1, 1), (texture.Width, texture.Height));
        // Sharing stops at the texture: no two renderers may use the same sprite object.
        Assert.Equal(sprites.Count, sprites.Distinct().Count());

        // Each fill covers its own 2 × 2 square (and the soft rim just outside it).
        Assert.All(areas, a => Assert.Equal((2 * a.UniqueID) + 1, a.AreaSprites[0].Sprite!.Bounds.Center.X, 3));

        // Drawn, the fills of the two countries keep their colours.
        continent.InactiveGO!.SetActive(false);
        // The cover draws from the same texture, so it is hidden first to keep its triangles out
        // of the tints collected below.
        continent.ActiveGO!.SetActive(true);
        var camera = new SceneObject("camera").AddComponent<Camera>();
        // Looks at the middle of the row of areas: the 6 × 2 outline has its centre at (3, 1),
        // which the origin moves to (103, 51).
        camera.Transform.LocalPosition = new Vector3(103, 51, -20);
        camera.OrthographicSize = 4;
        t.Step();
        var recorder = (RecordingRenderer)t.Host.Renderer;
        // Outlines and borders use the same texture too, but their colours differ from both fill
        // tints, so the counts below see fills only: two for country 0 and one for country 1.
        var tints = recorder.Commands.ToArray().Where(c => c.Kind == DrawCommandKind.Triangles && c.Texture == texture).Select(c => c.Color).ToList();
        Assert.Equal(2, tints.Count(c => c == Color.Green.WithAlpha(0.9f)));
        Assert.Equal(1, tints.Count(c => c == Color.Red.WithAlpha(0.9f)));
    }

    [Fact]
    public void Links_that_point_nowhere_are_left_out_with_an_error_and_the_rest_still_builds()
    {
        using var t = new TestHost();
        var data = Fixture();
        data.Countries[1].Areas.Add(9);
        data.Countries[1].Areas.Add(0);
        data.Areas[2].Neighbours.Add(5);
        // Raises no message of its own in this test, because city 3 also loses its area below and
        // is left out. The unknown type is covered by a separate test.
        data.Cities[3].VehicleType = 7;
        // The area's list decides where a city belongs. City 3 still names area 2 in its own Area
        // field, yet without this entry it counts as belonging to nothing.
        data.Areas[2].Cities.Remove(3);
        data.StartArea = 12;

        var continent = new ContinentBuilder(null, null).Build(data);

        // Compared as an ordered list, so the messages must come in this sequence: country links,
        // neighbours, unplaced cities, start area. An extra message fails the test as well.
        Assert.Equal(
            [
                "[ContinentBuilder]: Continent 7 \"Testland\": country 1 names area 9, which it does not have.",
                "[ContinentBuilder]: Continent 7 \"Testland\": country 1 names area 0, which is placed already.",
                "[ContinentBuilder]: Continent 7 \"Testland\": area 2 names neighbour 5, which it does not have.",
                "[ContinentBuilder]: Continent 7 \"Testland\": city 3 belongs to nothing and is left out.",
                "[ContinentBuilder]: Continent 7 \"Testland\": start area 12 does not exist; area 0 starts instead.",
            ],
            t.Messages(LogLevel.Error));
        // The left-out city lowers the actual count to 3, while CitiesCount keeps the 4 from the
        // data.
        Assert.Equal(3, continent.ActualCitiesCount);
        Assert.Equal(4, continent.CitiesCount);
        Assert.Equal(0, continent.StartArea!.UniqueID);
    }

    [Fact]
    public void An_unknown_vehicle_type_falls_back_to_cars()
    {
        using var t = new TestHost();
        var data = Fixture();
        data.Cities[3].VehicleType = 7;

        var continent = new ContinentBuilder(null, null).Build(data);

        // City 3 is still listed by area 2 here, so it is built and its bad type is replaced and
        // reported once.
        Assert.Equal(VehicleType.Car, continent.CitiesById[3].VehicleType);
        Assert.Equal(["[ContinentBuilder]: Continent 7 \"Testland\": city 3 has VehicleType 7, which does not exist; Car is used."], t.Messages(LogLevel.Error));
    }

    [Fact]
    public void Every_committed_continent_builds_with_its_counts_and_ids_in_place()
    {
        using var t = new TestHost();
        var builder = new ContinentBuilder(null, null);
        var parent = new SceneObject("Continents");
        foreach (var data in ContinentMapFile.LoadAll(AssetsFolder.Locate(ContinentMapFile.FolderName)))
        {
            var continent = builder.Build(data, parent.Transform);

            Assert.Equal((data.Regions.Count, data.Countries.Count, data.Areas.Count, data.Cities.Count), (continent.RegionsCount, continent.CountriesCount, continent.AreasCount, continent.CitiesCount));
            Assert.Equal(continent.CitiesCount, continent.ActualCitiesCount);
            var areas = continent.GetComponentsInChildren<CArea>(includeInactive: true);
            // Sorted ids must equal 0 to count - 1, which rules out gaps and duplicates at once.
            // Three areas with ids 0, 2 and 2 would fail even though the count is right.
            Assert.Equal(Enumerable.Range(0, continent.AreasCount), areas.Select(a => a.UniqueID).Order());
            Assert.Equal(Enumerable.Range(0, continent.RegionsCount), continent.GetComponentsInChildren<CRegion>(includeInactive: true).Select(r => r.UniqueID).Order());
            // Holds the map files to exactly one capital in each area; both none and two fail.
            Assert.All(areas, a => Assert.Single(a.Cities, c => c.IsCapital));
            // Neighbourhood has to be mutual: if area a names n, then n must name a.
            Assert.All(areas, a => Assert.All(a.NeighbourAreas, n => Assert.Contains(a, n.NeighbourAreas)));
            Assert.Same(areas.Single(a => a.UniqueID == data.StartArea), continent.StartArea);
        }

        Assert.Empty(t.Messages(LogLevel.Error));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_continent_under_its_cover_answers_from_its_file_what_its_map_answers_once_built(bool damaged)
    {
        using var t = new TestHost();
        var data = Fixture();
        if (damaged)
        {
            // Area 0 already belongs to country 0, so this second claim is one of the three
            // expected errors; the unplaced city 3 and the missing start area 12 are the others.
            data.Countries[1].Areas.Add(0);
            data.Areas[2].Cities.Remove(3);
            // Leaves area 0 without a capital. That logs no error, but it changes the capitals
            // listed in Facts.
            data.Cities[1].IsCapital = false;
            data.Cities[2].IsCapital = true;
            data.StartArea = 12;
        }

        var continent = new ContinentBuilder(null, null).BuildCover(data);
        // Copied before BuildMap runs, so the comparison at the end shows that building the map
        // neither repeats nor adds an error.
        var errors = t.Messages(LogLevel.Error).ToArray();

        Assert.False(continent.MapBuilt);
        // At this stage no area exists and CitiesById is empty, so whatever Facts reports next
        // cannot come from scene objects.
        Assert.Empty(continent.GetComponentsInChildren<CArea>(includeInactive: true));
        Assert.Empty(continent.CitiesById);
        Assert.NotNull(continent.InactiveSR!.Sprite);
        Assert.NotNull(continent.SelectionCentrePosition);
        var facts = Facts(continent);

        continent.BuildMap();

        Assert.True(continent.MapBuilt);
        Assert.Equal(damaged ? 3 : 4, continent.CitiesById.Count);
        Assert.Equal(facts, Facts(continent));
        // The damaged data asks for area 12 and falls back to area 0; the intact data keeps its
        // area 1.
        Assert.Equal(damaged ? 0 : 1, continent.StartAreaId);
        Assert.Equal(errors, t.Messages(LogLevel.Error));
        Assert.Equal(damaged ? 3 : 0, errors.Length);
    }

    [Fact]
    public void Every_committed_continent_answers_from_its_file_what_its_built_map_answers()
    {
        using var t = new TestHost();
        var builder = new ContinentBuilder(null, null);
        foreach (var data in ContinentMapFile.LoadAll(AssetsFolder.Locate(ContinentMapFile.FolderName)))
        {
            var continent = builder.BuildCover(data);
            var facts = Facts(continent);
            continent.BuildMap();

            Assert.Equal(facts, Facts(continent));
        }

        Assert.Empty(t.Messages(LogLevel.Error));
    }

    [Fact]
    public void A_group_of_areas_is_outlined_by_the_edges_only_one_of_them_has()
    {
        // left and right share the edge between (1, 0) and (1, 1), each running along it in the
        // opposite direction. That edge drops out, while apart touches neither and keeps a loop of
        // its own.
        MapPoint[] left = [new(0, 0), new(1, 0), new(1, 1), new(0, 1)];
        MapPoint[] right = [new(1, 0), new(2, 0), new(2, 1), new(1, 1)];
        MapPoint[] apart = [new(5, 5), new(6, 5), new(6, 6)];

        var loops = CountryBorders.Loops([left, right, apart]);

        Assert.Equal(2, loops.Count);
        // The loop starts at the first polygon's first point, and the ends of the removed edge
        // stay in it although they now lie on straight lines: 4 + 4 corners less the 2 shared ones
        // gives 6 points.
        Assert.Equal([new(0, 0), new(1, 0), new(2, 0), new(2, 1), new(1, 1), new(0, 1)], loops[0]);
        Assert.Equal([new(5, 5), new(6, 5), new(6, 6)], loops[1]);
    }

    // What the player's record is checked against.
    private static string Facts(CContinent c) =>
        $"{c.ActualCitiesCount} start {c.StartAreaId} in {c.StartRegionId} cities {string.Join(",", c.CityIds)} capitals "
        + string.Join(" ", c.AreaCapitals().Select(a => $"{a.AreaId}:{string.Join(",", a.CapitalIds)}"));

    // Three 2 × 2 areas in a row (two countries of one region) with four cities.
    private static ContinentMapData Fixture()
    {
        var data = new ContinentMapData
        {
            UniqueID = 7,
            Name = "Testland",
            LocalizedName = "continent_testland",
            Origin = new MapPoint(100, 50),
            MinMaxZoomSize = new MapPoint(2, 9),
            CameraBoundsRect = new MapRect(1, 1, 8, 6),
            SelectionCentrePosition = new MapPoint(4, 3),
            StartArea = 1,
            Opacities = new MapOpacities { OpenedStateBackground = 90, OpenedStateBorder = 95 },
            Outline = [new(0, 0), new(6, 0), new(6, 2), new(0, 2)],
        };
        data.Regions.Add(new RegionMapData { UniqueID = 0, KeysToUnlock = 3, Countries = [0, 1], UnlockButtonPosition = new MapPoint(3, 1) });
        data.Countries.Add(new CountryMapData { UniqueID = 0, Region = 0, AreaColors = 2, Areas = [0, 1] });
        data.Countries.Add(new CountryMapData { UniqueID = 1, Region = 0, AreaColors = 4, Areas = [2] });
        // For i = 2 this gives country 1, a square from x 4 to 6, neighbour 1, city 3 and an
        // unlock position of (5, 1.5). The neighbour lists must stay mutual, and each city may
        // appear in one area only.
        for (var i = 0; i < 3; i++)
        {
            data.Areas.Add(new AreaMapData
            {
                UniqueID = i,
                Country = i < 2 ? 0 : 1,
                Polygon = [new(2 * i, 0), new((2 * i) + 2, 0), new((2 * i) + 2, 2), new(2 * i, 2)],
                Neighbours = i switch { 0 => [1], 1 => [0, 2], _ => [1] },
                Cities = i switch { 0 => [0, 1], 1 => [2], _ => [3] },
                UnlockPosition = new MapPoint((2 * i) + 1, 1.5f),
            });
        }

        // Each city's Area has to agree with the Cities lists above. City 0 is the only one that
        // is not a capital, which leaves exactly one capital per area.
        data.Cities.Add(new CityMapData { UniqueID = 0, Area = 0, Name = "First", Position = new MapPoint(0.5f, 1) });
        data.Cities.Add(new CityMapData { UniqueID = 1, Area = 0, Name = "Second", Position = new MapPoint(1.5f, 1), IsCapital = true });
        data.Cities.Add(new CityMapData { UniqueID = 2, Area = 1, Name = "Third", Position = new MapPoint(3, 1), IsCapital = true, VehicleType = 1, SetColor = 3 });
        data.Cities.Add(new CityMapData { UniqueID = 3, Area = 2, Name = "Fourth", Position = new MapPoint(5, 1), IsCapital = true });
        return data;
    }
}
