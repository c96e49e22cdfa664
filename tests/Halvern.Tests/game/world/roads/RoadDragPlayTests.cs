/*
 * Plays the road drag on the game's own continent and cities, where RoadBuildingTests mostly
 * places its own. Each test launches the map through a MapDriver, picks two cities, drags between
 * them by screen or world position, and then reads the save data, the cities and the log. The
 * first test also quits and restarts the game to see that the road was kept.
 */
using System.Numerics;
using Engine;
using Halvern.AppManagers;
using Halvern.Components;
using Halvern.Systems;
using Halvern.UI;
using Orlick.Core.ManagersCore;
using Orlick.Core.UI;

namespace Halvern.Tests.Game.World.Roads;

/// <summary>The road gesture played on the started game, with the finger placed through the map camera.</summary>
public sealed class RoadDragPlayTests
{
    [Fact]
    public void A_drag_between_two_start_area_cities_pays_builds_the_road_raises_both_and_survives_a_restart()
    {
        using var t = new TestHost(fakeServices: true);
        var map = new MapDriver(t).Launch();
        // The pair is chosen with the system's own cast radius, so the choice depends on the same
        // width that the drag sweeps.
        var (a, b) = MapDriver.OpenNeighbours(map.Continent.StartArea!.Cities, t.Host.Scenes.FindFirst<ESRoadBuilding>()!.CircleCastSize);
        // The price is taken before the drag, while the two cities are still unconnected.
        var price = Managers.Resolve<MMeta>()!.CalculateRoadCost(a, b);
        var popup = UIM.ResolveUIEntity<UIPCostPopup>()!;

        var from = map.ScreenOf(a.Transform);
        var to = map.ScreenOf(b.Transform);
        t.Host.Input.PointerDown(from);
        t.Step();
        for (var i = 1; i <= 8; i++)
        {
            t.Host.Input.PointerMove(Vector2.Lerp(from, to, i / 8f));
            t.Step();
        }

        t.Step();
        Assert.True(popup.IsOpen.Value);
        Assert.Equal(price, popup.Cost);
        Assert.True(popup.ShowsEnough);
        Assert.Equal(UtilityCalculations.FormatDoubleShort(price), popup.CostLabel!.Text);
        Assert.True(a.Selected.Value);
        Assert.True(b.Selected.Value);

        t.Host.Input.PointerUp(to);
        t.Step(2);

        var data = map.Data.CCData;
        // The record may name the two cities in either order, so both are accepted.
        Assert.Contains(data.RoadsData, r => (r.City1 == a.UniqueID && r.City2 == b.UniqueID) || (r.City1 == b.UniqueID && r.City2 == a.UniqueID));
        var road = Assert.Single(a.ConnectedRoads);
        // Both cities must hold the very same road object, not one each.
        Assert.Same(road, Assert.Single(b.ConnectedRoads));
        Assert.NotNull(road.Lane1.SquareT);
        Assert.NotNull(road.Lane2.SquareT);
        Assert.Equal(Managers.Resolve<MConfig>()!.Core.StartMoney - price, data.Money, 6);
        Assert.Equal(1, a.Grade.Value);
        Assert.Equal(1, b.Grade.Value);
        Assert.Equal(2, data.ConnectedCitiesCount);
        Assert.False(popup.IsOpen.Value);
        Assert.False(a.Selected.Value);
        Assert.False(b.Selected.Value);

        // The ids are kept because a and b belong to the game that is about to quit; after the
        // restart the cities are new objects and have to be looked up by id.
        var ids = (a.UniqueID, b.UniqueID);
        t.Run(1);
        t.Host.Quit();
        t.Restart();
        map = new MapDriver(t).Launch();
        var again = map.Continent.CitiesById;
        // The road must come back once and be shared by both cities again, as it was before the
        // restart.
        var kept = Assert.Single(again[ids.Item1].ConnectedRoads);
        Assert.Same(kept, Assert.Single(again[ids.Item2].ConnectedRoads));
        Assert.Equal(1, again[ids.Item1].Grade.Value);
        Assert.Equal(2, map.Data.CCData.ConnectedCitiesCount);
        Assert.Empty(t.Messages(LogLevel.Exception));
    }

    [Fact]
    public void A_drag_onto_a_city_of_a_locked_area_builds_nothing()
    {
        using var t = new TestHost(fakeServices: true);
        var map = new MapDriver(t).Launch();
        var start = map.Continent.StartArea!;
        var locked = map.Continent.CitiesById.Values.Where(c => c.ParentArea != start).ToList();
        // Every start city is paired with every locked one and the closest pair is taken, which
        // gives the shortest drag across the border.
        var (a, b) = start.Cities.SelectMany(s => locked.Select(l => (s, l)))
            .MinBy(p => Vector3.Distance(p.s.Transform.Position, p.l.Transform.Position));
        var money = map.Data.CCData.Money;

        map.Drag(a.Transform.Position, b.Transform.Position, moves: 10);
        t.Step(2);

        Assert.Empty(map.Data.CCData.RoadsData);
        Assert.Empty(a.ConnectedRoads);
        Assert.Equal(0, b.Grade.Value);
        Assert.Equal(money, map.Data.CCData.Money);
        Assert.False(UIM.ResolveUIEntity<UIPCostPopup>()!.IsOpen.Value);
        var system = t.Host.Scenes.FindFirst<ESRoadBuilding>()!;
        // The blocked state can still be read after the release, and it shows that the drag was
        // refused for its path and not for lack of money.
        Assert.True(system.RoadIsBlocked);
    }

    [Fact]
    public void A_road_whose_template_the_pool_lacks_is_reported_and_not_placed()
    {
        using var t = new TestHost(fakeServices: true);
        var map = new MapDriver(t).Launch();
        var (a, b) = MapDriver.OpenNeighbours(map.Continent.StartArea!.Cities, t.Host.Scenes.FindFirst<ESRoadBuilding>()!.CircleCastSize);
        // The template name is changed after the launch and before the drag, so the game starts
        // normally and only the spawning of this road fails.
        Managers.Resolve<MConfig>()!.Core.RoadPrefab = "Lost road";

        map.DragRoad(a, b);

        Assert.Contains(t.Messages(LogLevel.Error), m => m.EndsWith("Failed to build new road! Failed to spawn road from pool!", StringComparison.Ordinal));
        Assert.Empty(a.ConnectedRoads);
        Assert.Empty(b.ConnectedRoads);
        // The failure has to end as a logged error, with neither city holding a half-made road and
        // no exception thrown on the way.
        Assert.Empty(t.Messages(LogLevel.Exception));
    }
}
