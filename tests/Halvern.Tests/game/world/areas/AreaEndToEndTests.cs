using Engine;
using Engine.Timing;
using Halvern.AppManagers;
using Halvern.Components;
using Orlick.Core.ManagersCore;
using static Halvern.Tests.Game.World.Areas.AreaPlay;

namespace Halvern.Tests.Game.World.Areas;

public sealed class AreaEndToEndTests
{
    /// <summary>
    /// Roads are laid through the road builder with the grade the connection gives, as a drag between
    /// the two cities does once road dragging is in the game.
    /// </summary>
    private static void Connect(CCity from, CCity to)
    {
        Managers.Resolve<MRoadBuilder>()!.BuildNewRoad(from, to);
        foreach (var city in new[] { from, to })
        {
            if (city.Grade.Value == 0)
            {
                city.Grade.Value = 1;
                Managers.Resolve<MData>()!.CCData.ConnectedCitiesCount++;
            }
        }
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

        // Connecting every city of it gives one key.
        var keys = p.Record.Keys;
        Connect(p.Area(Start).Cities[0], area.Cities[0]);
        for (var i = 1; i < area.Cities.Count; i++)
        {
            Connect(area.Cities[i - 1], area.Cities[i]);
        }

        p.T.Step(2);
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
