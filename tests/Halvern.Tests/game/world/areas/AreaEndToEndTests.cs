using Engine;
using Engine.Timing;
using Halvern.AppManagers;
using Halvern.Components;
using Halvern.Systems;
using Orlick.Core.ManagersCore;
using static Halvern.Tests.Game.World.Areas.AreaPlay;

namespace Halvern.Tests.Game.World.Areas;

public sealed class AreaEndToEndTests
{
    /// <summary>A road dragged by finger between two cities, with the camera over their middle as the player pans it.</summary>
    private static void DragRoad(AreaPlay p, CCity from, CCity to)
    {
        p.Map.DragRoad(from, to);
        Assert.Contains(from.ConnectedRoads, r => r.ConnectedCities.Value is { } pair && (ReferenceEquals(pair.First, to) || ReferenceEquals(pair.Second, to)));
    }

    [Fact]
    public void A_fresh_game_reveals_its_map_then_an_area_is_bought_skipped_connected_for_a_key_and_a_region_opened_with_it()
    {
        using var p = new AreaPlay(launch: false);
        p.T.StartGame();
        p.T.RunUntilStep("10_continent_gameplay_started", maxSeconds: 15);
        var launched = GameTime.RealtimeSinceStartupAsDouble;
        var continent = p.Map.Continent;
        p.T.RunUntil(() => !continent.InactiveGO!.ActiveSelf, maxSeconds: 2);
        Assert.InRange(GameTime.RealtimeSinceStartupAsDouble - launched, 0, 1.0);
        Assert.Equal(AreaState.Unlocked, p.Area(Start).State.Value);
        p.T.RunUntil(() => !p.Map.Camera.CameraIsControlled && !p.Map.Camera.CameraIsMoved, maxSeconds: 5);

        // Money and a right to unlock: the neighbour offers itself for its cost.
        var area = p.Area(Neighbour);
        p.Record.CanUnlockNewAreasCount.Value = 1;
        p.T.Step(2);
        var cost = area.UnlockCost.Value;
        p.Record.Money = cost + 50;
        p.T.Step(2);
        p.Tap(area.AreaUnlock!.UnlockForMoneyButton);
        p.T.Step(2);
        Assert.Equal(50, p.Record.Money, 6);
        Assert.Equal(AreaState.UnlockTimerInProgress, area.State.Value);
        Assert.Equal("00:10", area.AreaUnlock.UnlockTimerText!.Text);
        Assert.Equal(10, p.Config.Core.StateUnlockTimerDurationFixedOnLevels[0]);

        // Its first level skips for free; it opens to roads.
        p.Tap(area.AreaUnlock.SkipUnlockTimerButton);
        Assert.Equal(AreaState.Unlocked, area.State.Value);
        Assert.False(area.BlockingCollider!.Enabled);
        Assert.All(area.Cities, c => Assert.True(c.SceneObject.ActiveInHierarchy));

        // A drag into it now builds; connecting every city of it by drags gives one key.
        p.Record.Money = 1e9;
        var castRadius = p.T.Host.Scenes.FindFirst<ESRoadBuilding>()!.CircleCastSize;
        var keys = p.Record.Keys;
        var connected = new List<CCity>(p.Area(Start).Cities);
        var waiting = new List<CCity>(area.Cities);
        while (waiting.Count > 0)
        {
            var (from, to) = MapDriver.OpenPairs(connected, waiting, castRadius).First();
            DragRoad(p, from, to);
            Assert.Equal(1, to.Grade.Value);
            Assert.Equal(keys, p.Record.Keys);
            waiting.Remove(to);
            connected.Add(to);
        }

        // The one key flies to its counter and is added when the flight ends.
        p.T.Run(0.8);
        Assert.Equal(keys + 1, p.Record.Keys);

        // The key opens the one-key region, whose areas are then free.
        var region = p.Region(1);
        Assert.Equal(1, region.KeysToUnlock);
        p.Tap(region.UnlockButton!.UnlockForMoneyButton);
        Assert.True(region.Unlocked.Value);
        Assert.Equal(keys, p.Record.Keys);
        Assert.All(region.ChildCountries.SelectMany(c => c.ChildAreas), a => Assert.Equal(AreaState.CanUnlockForFree, a.State.Value));
        Assert.Empty(p.T.Messages(LogLevel.Exception));
    }
}
