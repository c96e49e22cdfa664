/*
 * Checks where the tutorial finger points, when it hides and what completes the roads and upgrade
 * tutorials, using real drags and taps on the map. Each test starts a TutorialGame with just one
 * tutorial left open, brings the map and the money into the state it needs, then reads the
 * finger's target and scale. The finger moves in real time, so its durations are measured with the
 * real-time clock. Money and city grades are set directly, and the game has to run for a moment
 * before the finger follows.
 */
using Engine.Timing;
using Halvern.AppManagers;
using Halvern.Components;
using Halvern.UI;
using Orlick.Core.Extensions;
using Orlick.Core.UI;

namespace Halvern.Tests.Game.Flow;

/// <summary>The roads-connection and cities-upgrade tutorials on the started game.</summary>
public sealed class MapTutorialsTests
{
    /// <summary>
    /// Names the completion flag that stays unset, so that its tutorial is the one left to run.
    /// </summary>
    private static readonly string[] Road = [nameof(MData.RoadTutorialCompleted)];
    private static readonly string[] Upgrade = [nameof(MData.UpgradeTutorialCompleted)];

    [Fact]
    public void Ids_that_match_no_city_demonstrate_between_the_first_two_cities_and_a_road_between_two_others_completes_it()
    {
        // The value -7 is expected to match no city, which makes the tutorial fall back to the
        // first two cities of the list.
        using var game = new TutorialGame(TutorialGame.AllBut(Road), tutorial: system => system._city1id = system._city2id = -7);
        var cities = TutorialGame.Cities();
        game.Host.RunUntil(() => game.Finger.IsOpen.Value && game.Scale > 0f, maxSeconds: 4);
        Assert.True(game.FingerOn(cities[0]));
        game.Host.RunUntil(() => game.FingerOn(cities[1]) && game.Scale > 0.9f, maxSeconds: 3);

        // The first two cities are left out so that the road is not the demonstrated one;
        // completion must not depend on following the finger.
        var others = cities.Skip(2).Where(c => c.ParentArea == game.Map.Continent.StartArea).ToList();
        var (a, b) = MapDriver.OpenPairs(others, others, game.RoadBuilding.CircleCastSize).First();
        game.Map.DragRoad(a, b);
        game.Host.Step(2);
        Assert.True(game.Data.RoadTutorialCompleted.Value);
        game.Host.Run(0.5);
        Assert.False(game.Finger.IsAtLeastPartiallyOpen.Value);
    }

    [Fact]
    public void Money_just_short_of_twice_the_base_cost_shrinks_the_finger_away_and_reaching_it_grows_it_back_on_the_city()
    {
        using var game = new TutorialGame(TutorialGame.AllBut(Upgrade));
        var (first, _, _) = game.TwoRoads();

        // Frozen game time keeps the traffic from earning meanwhile; the finger keeps its real time.
        GameTime.TimeScale = 0f;
        try
        {
            var twice = 2f * game.Config.Core.CostToUpgradeCity;
            // The limit is inclusive: with a base cost of 100 the finger shows at exactly 200 and
            // leaves at 199.5.
            game.Data.CCData.Money = twice;
            game.Host.Run(1);
            Assert.True(game.Finger.IsOpen.Value);
            Assert.True(game.FingerOn(first));
            // The finger may be in the middle of a press here, so a range of scales is accepted.
            Assert.InRange(game.Scale, 0.74f, 1f);

            game.Data.CCData.Money = twice - 0.5;
            var start = GameTime.RealtimeSinceStartupAsDouble;
            game.Host.RunUntil(() => !game.Finger.IsOpen.Value, maxSeconds: 2);
            // The finger takes half a second to shrink, measured in real time because game time
            // stands still here.
            Assert.Equal(0.5, GameTime.RealtimeSinceStartupAsDouble - start, 0.05);
            Assert.Equal(0f, game.Scale);

            game.Data.CCData.Money = twice;
            game.Host.Step(2);
            Assert.True(game.Finger.IsOpen.Value);
            game.Host.Run(0.5);
            Assert.Equal(1f, game.Scale, 2);
            Assert.True(game.FingerOn(first));
        }
        finally
        {
            // The time scale is shared by the whole process, so it is restored even when an
            // assertion fails; otherwise later tests would run with stopped time.
            GameTime.TimeScale = 1f;
        }
    }

    [Fact]
    public void With_no_connected_city_to_point_at_it_logs_so_and_shows_nothing()
    {
        using var game = new TutorialGame(TutorialGame.AllBut(Upgrade));
        game.TwoRoads();
        // Without money the finger goes away first, and 0.7 seconds outlast its half-second
        // shrink. The grades can then be cleared before the money returns and a new target is
        // looked for.
        game.Data.CCData.Money = 0;
        game.Host.Run(0.7);
        foreach (var city in TutorialGame.Cities())
        {
            // A city with grade 0 counts as not connected, so none is left to point at.
            city.Grade.Value = 0;
        }

        game.Data.CCData.Money = 1e6;
        game.Host.Run(1);
        Assert.Contains(game.Host.Messages(Engine.LogLevel.Error), m => m.Contains("Could not find any connected city", StringComparison.Ordinal));
        Assert.Equal(0f, game.Scale);
        Assert.Empty(game.Host.Messages(Engine.LogLevel.Exception));
    }

    [Fact]
    public void The_target_passes_over_a_configured_capital_whose_popup_only_hides_the_finger_until_it_closes()
    {
        using var game = new TutorialGame(TutorialGame.AllBut(Upgrade));
        var area = game.Map.Continent.StartArea!;
        var capital = area.Cities.Single(c => c.IsCapital);
        // Naming the capital as the first tutorial city would make it the target, were capitals
        // not passed over.
        game.Tutorial._city1id = capital.UniqueID;
        var cities = TutorialGame.Cities();
        var towns = cities.Where(c => !c.IsCapital && c.ParentArea == area).ToList();
        var near = MapDriver.OpenPairs([capital], towns, game.RoadBuilding.CircleCastSize).First().B;
        game.Map.DragRoad(capital, near);
        // The second road runs on from the first town, so two towns besides the capital are
        // connected and can be the target.
        var next = MapDriver.OpenPairs([near], towns.Where(c => c != near), game.RoadBuilding.CircleCastSize).First().B;
        game.Map.DragRoad(near, next);
        game.Data.CCData.Money = 1e6;
        game.Host.Run(1.5);
        // The expected target is worked out separately from the tutorial: the first city in list
        // order that is connected and not a capital.
        var target = TutorialGame.Cities().First(c => c.Grade.Value > 0 && !c.IsCapital);
        Assert.True(game.Finger.IsOpen.Value);
        Assert.True(game.FingerOn(target));

        game.Map.Tap(capital.Transform.Position);
        game.Host.Run(0.5);
        var capitalPopup = UIM.ResolveUIEntity<UIPCapitalUpgradePopup>()!;
        Assert.True(capitalPopup.IsOpen.Value);
        Assert.False(game.Finger.IsOpen.Value);
        // A further second is longer than the finger needs to come back elsewhere, so it really
        // stays hidden while this popup is open.
        game.Host.Run(1);
        Assert.False(game.Finger.IsOpen.Value);

        capitalPopup.Hide(true).RunParallel();
        game.Host.Run(1);
        Assert.True(game.Finger.IsOpen.Value);
        Assert.True(game.FingerOn(target));
    }

    [Fact]
    public void In_the_city_popup_the_finger_presses_the_buy_button_every_1_2_s_and_closing_it_unbought_starts_over_a_frame_later()
    {
        using var game = new TutorialGame(TutorialGame.AllBut(Upgrade));
        var (first, _, _) = game.TwoRoads();
        game.Data.CCData.Money = 1e6;
        game.Host.Run(1);
        game.Map.Tap(first.Transform.Position);
        var popup = UIM.ResolveUIEntity<UIPCityUpgradePopup>()!;
        game.Host.RunUntil(() => popup.IsOpen.Value, maxSeconds: 1);
        var buy = popup.BuyButton!.SceneObject.RectTransform!;

        // The lead-in, the growth, then a press every 1.2 s of real time.
        game.Host.RunUntil(() => game.Finger.IsOpen.Value && game.Scale == 1f, maxSeconds: 2);
        var presses = new List<double>();
        var previous = game.Scale;
        var falling = false;
        for (var frame = 0; frame < 360; frame++)
        {
            game.Host.Step();
            var scale = game.Scale;
            // Only the first falling frame of a press is recorded. For scales 1, 0.95, 0.9, 0.95
            // that is one entry, at 0.95, because falling is already true at 0.9.
            if (scale < previous && !falling)
            {
                presses.Add(GameTime.RealtimeSinceStartupAsDouble);
            }

            falling = scale < previous;
            previous = scale;
            Assert.True(game.Finger.IsOpen.Value && game.FingerOn(buy));
        }

        // Three presses give at least two gaps to compare; with fewer than two the loop below
        // would check nothing.
        Assert.True(presses.Count >= 3);
        for (var i = 1; i < presses.Count; i++)
        {
            Assert.Equal(1.2, presses[i] - presses[i - 1], 0.05);
        }

        popup.Hide(true).RunParallel();
        game.Host.Step();
        // The finger is gone one frame after the close and back on the city within 0.6 seconds.
        // Nothing was bought, so the tutorial stays open.
        Assert.False(game.Finger.IsOpen.Value);
        game.Host.Run(0.6);
        Assert.True(game.Finger.IsOpen.Value);
        Assert.True(game.FingerOn(first));
        Assert.False(game.Data.UpgradeTutorialCompleted.Value);
    }
}
