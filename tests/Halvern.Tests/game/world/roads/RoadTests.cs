/*
 * Checks how the road builder joins two cities: where the two lanes lie, how they grow in, what is
 * recorded and reported, and how a road goes back to its pool. A test starts a host and launches
 * the map first, because the managers it resolves come from that launch. It then makes bare cities
 * with City, calls the builder and steps time: lane end points are read after one step, the
 * finished quads only after more than a second. AssertLane compares the quad on the road object
 * with the matrix held for drawing in the vehicle world, so the two cannot drift apart unnoticed.
 */
using System.Numerics;
using Engine;
using Engine.Scenes;
using Halvern.AppManagers;
using Halvern.Components;
using Halvern.Tests.Game.State;
using Orlick.Core.ManagersCore;
using R3;

namespace Halvern.Tests.Game.World.Roads;

public sealed class RoadTests
{
    /// <summary>
    /// Being a float, this selects the Assert.Equal overload with an absolute tolerance; an int in
    /// the same place would mean a number of decimals.
    /// </summary>
    private const float Precision = 1e-4f;

    [Theory]
    [InlineData(1f)]
    [InlineData(2f)]
    public void A_road_lays_its_two_lanes_to_the_right_of_their_way_pulled_in_from_the_cities(float scale)
    {
        using var t = new TestHost(fakeServices: true);
        var map = new MapDriver(t).Launch();
        // Set before the build, since the offset, pull and width expected below are all multiples
        // of it.
        map.Continent.ObjectsScale = scale;
        // The cities sit at depth -0.2 while the lanes are expected at 0.15. The vertical road has
        // cities at depth 0 and the same lane depth, so a lane does not take its depth from its
        // city.
        var a = City("A", new Vector3(0f, 0f, -0.2f), 9001);
        var b = City("B", new Vector3(10f, 0f, -0.2f), 9002);

        Builder.BuildNewRoad(a, b);
        var road = Assert.Single(a.ConnectedRoads);
        t.Step();

        // At scale 2 the offset is 0.18 and the pull 0.16, so lane 1 runs from x 0.16 to x 9.84 at
        // y -0.18.
        var offset = 0.09f * scale;
        var pull = 0.08f * scale;
        var width = 0.08f * scale;
        AssertNear(new Vector3(pull, -offset, 0.15f), road.Lane1.StartPos);
        AssertNear(new Vector3(10f - pull, -offset, 0.15f), road.Lane1.EndPos);
        // Lane 2 heads back towards A, so its start is at B's end, and the right of its way is the
        // positive y side.
        AssertNear(new Vector3(10f - pull, offset, 0.15f), road.Lane2.StartPos);
        AssertNear(new Vector3(pull, offset, 0.15f), road.Lane2.EndPos);
        Assert.Equal(Managers.Resolve<MMeta>()!.CalculateTripMoney(a, b), road.TripIncome);

        // Growth takes a second, so 1.1 s leaves the quads at full size: 9.84 long at scale 1 and
        // 9.68 at scale 2. Lane 2 points along negative x, hence its angle of pi.
        t.Run(1.1);
        var length = 10f - (2 * pull);
        AssertLane(road.Lane1, new Vector3(5f, -offset, 0.15f), length, width, 0f);
        AssertLane(road.Lane2, new Vector3(5f, offset, 0.15f), length, width, MathF.PI);
        Assert.Same(road, b.ConnectedRoads[0]);
    }

    [Fact]
    public void A_vertical_road_has_its_first_lane_on_the_right_and_grows_in_over_a_second()
    {
        using var t = new TestHost(fakeServices: true);
        new MapDriver(t).Launch();
        var a = City("A", Vector3.Zero, 9001);
        var b = City("B", new Vector3(0f, 10f, 0f), 9002);

        Builder.BuildNewRoad(a, b);
        var road = a.ConnectedRoads[0];
        t.Step();
        // Heading up the y axis, the right-hand side is positive x, so the first lane lies at 0.09
        // and the returning one at -0.09.
        Assert.Equal(0.09f, road.Lane1.StartPos.X, Precision);
        Assert.Equal(-0.09f, road.Lane2.StartPos.X, Precision);

        // Half way the quad is growing from the lane's start and is wider than it will be.
        t.Run(0.5);
        var quad = road.Lane1.SquareT!;
        // Both ranges leave out the finished size of 9.84 by 0.08, so a quad that skipped the
        // animation fails here. The start stays fixed at y 0.08 while the length grows, which
        // keeps the centre below its final y of 5.
        Assert.InRange(quad.LocalScale.X, 0.5f, 9.8f);
        Assert.InRange(quad.LocalScale.Y, 0.081f, 0.2f);
        Assert.True(quad.Position.Y < 5f);

        t.Run(0.6);
        AssertLane(road.Lane1, new Vector3(0.09f, 5f, 0.15f), 9.84f, 0.08f, MathF.PI / 2);
    }

    [Fact]
    public void Saved_roads_are_placed_at_once_and_a_second_despawn_of_a_road_changes_nothing()
    {
        using var t = new TestHost(fakeServices: true);
        var map = new MapDriver(t).Launch();
        var cities = map.Continent.StartArea!.Cities;
        // The first record joins two real cities. The second names an id that no city is expected
        // to have; the single road on cities[1] further down shows that such a record adds
        // nothing.
        map.Data.CCData.RoadsData.Add(new RoadSaveData(1, cities[0].UniqueID, cities[1].UniqueID));
        map.Data.CCData.RoadsData.Add(new RoadSaveData(1, cities[1].UniqueID, 99999));

        Builder.BuildExistingContinentRoads(map.Continent);
        t.Step();

        var road = Assert.Single(cities[0].ConnectedRoads);
        Assert.False(road.AnimateBuilding);
        // After one step the quad already spans the whole lane, which a growing road would reach
        // only after a second.
        Assert.Equal(Vector3.Distance(road.Lane1.StartPos, road.Lane1.EndPos), road.Lane1.SquareT!.LocalScale.X, Precision);
        Assert.Single(cities[1].ConnectedRoads);

        var pool = Managers.Resolve<MPool>()!.RoadsPool!;
        road.Despawn.Execute(Unit.Default);
        // Executed again before a frame passes, when the road has already been handed back.
        road.Despawn.Execute(Unit.Default);
        t.Step();
        Assert.False(road.SceneObject.ActiveSelf);
        Assert.False(pool.IsSpawned(road.Transform));
        // One free instance rather than two: a road returned twice could later be handed out to
        // two users at once.
        Assert.Equal(1, pool.FreeCount(Managers.Resolve<MPool>()!.Templates.Find("Road")!));
        Assert.DoesNotContain(t.Messages(LogLevel.Warning), m => m.Contains("already despawned", StringComparison.Ordinal));
        // The lane's drawing data is an entity in the vehicle world, apart from the pooled object,
        // so its end is checked separately.
        Assert.False(Managers.Resolve<MVehicleWorld>()!.World!.IsAlive(road.Lane1.ViewEntity));
    }

    [Fact]
    public void A_road_despawned_while_it_grows_stops_growing_and_returns_to_its_pool()
    {
        using var t = new TestHost(fakeServices: true);
        new MapDriver(t).Launch();
        var a = City("A", Vector3.Zero, 9001);
        var b = City("B", new Vector3(10f, 0f, 0f), 9002);
        Builder.BuildNewRoad(a, b);
        var road = a.ConnectedRoads[0];
        t.Run(0.4);
        // Taken at 0.4 s, in mid-growth. The further second run below would complete a growth
        // still in progress, so an unchanged scale proves that it stopped.
        var grown = road.Lane1.SquareT!.LocalScale;

        road.Despawn.Execute(Unit.Default);
        t.Run(1);

        Assert.Equal(grown, road.Lane1.SquareT!.LocalScale);
        Assert.False(Managers.Resolve<MPool>()!.RoadsPool!.IsSpawned(road.Transform));
    }

    [Fact]
    public void A_pair_already_recorded_in_either_order_is_refused_with_both_messages()
    {
        using var t = new TestHost(fakeServices: true);
        new MapDriver(t).Launch();
        var a = City("A", Vector3.Zero, 9001);
        var b = City("B", new Vector3(3f, 0f, 0f), 9002);
        Builder.BuildNewRoad(a, b);

        Builder.BuildNewRoad(a, b);
        Builder.BuildNewRoad(b, a);

        Assert.Single(Managers.Resolve<MData>()!.CCData.RoadsData);
        Assert.Single(a.ConnectedRoads);
        // Both lines end with the pair in its stored order, 9001 before 9002, although the last
        // call names the cities the other way round.
        Assert.Equal(2, t.Messages(LogLevel.Info).Count(m => m.EndsWith("roadData: 1-9001-9002", StringComparison.Ordinal)));
        var errors = t.Messages(LogLevel.Error);
        Assert.Contains("<b>[MRoadBuilder]:</b> Failed to build new road! RoadSaveData data for 'A -> B' already exist!", errors);
        Assert.Contains("<b>[MRoadBuilder]:</b> Failed to build new road! RoadSaveData data for 'B -> A' already exist!", errors);
    }

    [Fact]
    public void New_roads_report_to_the_missions_with_each_city_s_road_count_including_the_new_one()
    {
        using var t = new TestHost(fakeServices: true);
        new MapDriver(t).Launch();
        // Opened after the launch and before the first build. Being declared after the host, it is
        // also disposed before it.
        using var missions = MissionsProbe.OfGame();
        var hub = City("Hub", Vector3.Zero, 9001);
        var others = Enumerable.Range(0, 3).Select(i => City("C" + i, new Vector3(3f, i, 0f), 9002 + i)).ToList();

        foreach (var other in others)
        {
            Builder.BuildNewRoad(hub, other);
        }

        Assert.Equal(3, missions.RoadsBuilt);
        // Each build reports two counts, the hub's and then the other city's: 1 and 1, then 2 and
        // 1, then 3 and 1.
        Assert.Equal([1, 1, 2, 1, 3, 1], missions.CityRoadCounts);
    }

    [Fact]
    public void An_object_road_without_its_record_entry_gets_the_entry_and_the_report_but_no_second_object()
    {
        using var t = new TestHost(fakeServices: true);
        var map = new MapDriver(t).Launch();
        using var missions = MissionsProbe.OfGame();
        var a = City("A", Vector3.Zero, 9001);
        var b = City("B", new Vector3(3f, 0f, 0f), 9002);
        Builder.BuildNewRoad(a, b);
        // Clears only the saved record and leaves the road object standing, so the two disagree
        // when the same pair is built again.
        map.Data.CCData.RoadsData.Clear();

        Builder.BuildNewRoad(a, b);

        Assert.Single(map.Data.CCData.RoadsData);
        Assert.Single(a.ConnectedRoads);
        Assert.Equal(2, missions.RoadsBuilt);
    }

    [Fact]
    public void A_road_template_name_the_library_lacks_is_logged_once_and_places_nothing()
    {
        using var t = new TestHost(fakeServices: true);
        new MapDriver(t).Launch();
        Managers.Resolve<MConfig>()!.Core.RoadPrefab = "Bridge";
        var a = City("A", Vector3.Zero, 9001);
        var b = City("B", new Vector3(3f, 0f, 0f), 9002);
        var c = City("C", new Vector3(6f, 0f, 0f), 9003);

        Builder.BuildNewRoad(a, b);
        // A second failing build, so that the single message expected below shows the error is not
        // repeated per road.
        Builder.BuildNewRoad(b, c);

        Assert.Empty(a.ConnectedRoads);
        Assert.Equal(["[Templates]: No template named 'Bridge'; nothing is placed."], t.Messages(LogLevel.Error).Where(m => m.Contains("Bridge", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Resolved on each use, so it follows the host of the running test instead of holding on to an
    /// earlier one.
    /// </summary>
    private static MRoadBuilder Builder => Managers.Resolve<MRoadBuilder>()!;

    /// <summary>A city off the map's systems (its object stays inactive), only a position and an id for the roads.</summary>
    internal static CCity City(string name, Vector3 at, int id)
    {
        var o = new SceneObject(name);
        // Deactivated before the component is added, so the city is never attached to an active
        // object.
        o.SetActive(false);
        o.Transform.Position = at;
        var city = o.AddComponent<CCity>();
        city.UniqueID = id;
        return city;
    }

    private static void AssertLane(RoadLane lane, Vector3 middle, float length, float width, float angle)
    {
        var quad = lane.SquareT!;
        AssertNear(middle, quad.Position);
        Assert.Equal(length, quad.LocalScale.X, Precision);
        Assert.Equal(width, quad.LocalScale.Y, Precision);
        // System.Numerics multiplies row vectors, so the product applies from left to right: size,
        // then turn, then move. With the translation earlier, the turn would swing the middle
        // around the origin.
        var expected = Matrix4x4.CreateScale(length, width, 1f) * Matrix4x4.CreateRotationZ(angle) * Matrix4x4.CreateTranslation(middle);
        var view = Managers.Resolve<MVehicleWorld>()!.World!.GetPool<LCRoadView>().Get(lane.ViewEntity);
        Assert.True(view.ShouldDraw);
        // Compared cell by cell, because matrix equality is exact and the rotation leaves small
        // rounding errors.
        for (var i = 0; i < 4; i++)
        {
            for (var j = 0; j < 4; j++)
            {
                Assert.Equal(expected[i, j], view.TRSMatrix[i, j], Precision);
            }
        }
    }

    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.Equal(expected.X, actual.X, Precision);
        Assert.Equal(expected.Y, actual.Y, Precision);
        Assert.Equal(expected.Z, actual.Z, Precision);
    }
}
