using System.Numerics;
using Engine;
using Engine.Scenes;
using Engine.Timing;
using Halvern.AppManagers;
using Halvern.Components;
using Halvern.Systems;
using Halvern.UI;
using Orlick.Core.UI;

namespace Halvern.Tests.Game.Flow;

/// <summary>A new player's first minutes on the started game: the roads and the upgrade tutorials, driven through the input as a player would.</summary>
public sealed class TutorialPlayTests
{
    [Fact]
    public void A_fresh_install_is_shown_the_road_drag_until_it_drags_one_then_the_city_upgrade_until_it_buys_one_and_both_stay_done()
    {
        using var t = new TestHost(fakeServices: true);
        var map = new MapDriver(t).Launch();
        var finger = UIM.ResolveUIEntity<UIPTutorFinger>()!;
        var tutorial = t.Host.Scenes.FindFirst<STutorial>()!;
        var city1 = Cities().Single(c => c.UniqueID == tutorial._city1id);
        var city2 = Cities().Single(c => c.UniqueID == tutorial._city2id);
        Assert.Same(map.Continent.StartArea, city1.ParentArea);
        Assert.Same(map.Continent.StartArea, city2.ParentArea);

        // The demonstration loops: it grows on city 1, moves to city 2 in about a second, and starts again every 2.7 s of real time.
        t.RunUntil(() => finger.IsOpen.Value && Scale(finger) > 0f, maxSeconds: 4);
        var starts = new List<double>();
        var arrivals = new List<double>();
        var wasZero = false;
        var onCity2 = false;
        while (starts.Count < 4)
        {
            t.Step();
            var scale = Scale(finger);
            if (wasZero && scale > 0f)
            {
                starts.Add(GameTime.RealtimeSinceStartupAsDouble);
                Assert.True(Near(finger, map, city1), "The demonstration starts on city 1");
            }

            var arrived = Near(finger, map, city2) && scale > 0.9f;
            if (arrived && !onCity2)
            {
                arrivals.Add(GameTime.RealtimeSinceStartupAsDouble);
            }

            onCity2 = arrived;
            wasZero = scale == 0f;
        }

        Assert.True(finger.IsOpen.Value);
        for (var i = 1; i < starts.Count; i++)
        {
            Assert.InRange(starts[i] - starts[i - 1], 2.65, 2.85);
        }

        var move = arrivals.First(a => a > starts[0]) - starts[0];
        Assert.InRange(move, 1.1, 1.45);

        // The player drags the road the finger shows.
        Assert.False(t.Settings.HasKey(nameof(MData.RoadTutorialCompleted)) && t.Settings.GetInt(nameof(MData.RoadTutorialCompleted)) == 1);
        map.DragRoad(city1, city2);
        Assert.Equal(1, CPairedRoad.GetAllComponents().Count);
        t.Step(2);
        Assert.True(map.Data.RoadTutorialCompleted.Value);
        Assert.Equal(1, t.Settings.GetInt(nameof(MData.RoadTutorialCompleted)));
        t.Run(0.5);
        Assert.False(finger.IsAtLeastPartiallyOpen.Value);

        // With one road and plenty of money the upgrade tutorial still waits for a second road.
        var record = map.Data.CCData;
        record.Money = 1e6;
        t.Run(4);
        Assert.False(finger.IsAtLeastPartiallyOpen.Value);

        var third = MapDriver.OpenPairs([city2], Cities().Where(c => c != city1 && c != city2 && c.ParentArea == city1.ParentArea), t.Host.Scenes.FindFirst<ESRoadBuilding>()!.CircleCastSize).First().B;
        map.DragRoad(city2, third);
        Assert.Equal(2, CPairedRoad.GetAllComponents().Count);

        // Enough money: the finger follows the target city (city 1, not a capital) through a pan of the camera.
        t.Run(1);
        Assert.True(finger.IsOpen.Value);
        Assert.Equal(1f, Scale(finger), 1);
        Assert.True(Near(finger, map, city1));
        var camera = map.Camera.CamTrans;
        camera.Position += new Vector3(0.5f, -0.3f, 0f);
        t.Step();
        Assert.True(Near(finger, map, city1));

        // A tap on the city opens its popup and the finger moves to the buy button.
        var popup = UIM.ResolveUIEntity<UIPCityUpgradePopup>()!;
        map.Tap(city1.Transform.Position);
        t.Run(0.5);
        Assert.True(popup.IsOpen.Value);
        t.Run(1.2);
        Assert.True(finger.IsOpen.Value);
        var buy = popup.BuyButton!.SceneObject.RectTransform!;
        Assert.Equal(buy.Position.X, finger._fingerRT!.Position.X, 1);
        Assert.Equal(buy.Position.Y, finger._fingerRT.Position.Y, 1);

        map.TapUi(buy);
        t.Run(1);
        Assert.Equal(2, city1.Grade.Value);
        Assert.True(map.Data.UpgradeTutorialCompleted.Value);
        Assert.Equal(1, t.Settings.GetInt(nameof(MData.UpgradeTutorialCompleted)));
        Assert.False(popup.IsOpen.Value);
        Assert.False(UIM.ResolveUIEntity<UIPCapitalUpgradePopup>()!.IsOpen.Value);
        Assert.Empty(t.Messages(LogLevel.Exception));

        // The finger is the speed-up tutorial's now, which began 3 s after the second road: it taps beside its hint.
        var hint = UIM.ResolveUIEntity<UIPSpeedUpTutorText>()!;
        Assert.True(hint.IsOpen.Value);
        Assert.True(finger.IsOpen.Value);
        Assert.Equal(hint.FingerTapPoint!.Position.X, finger._fingerRT.Position.X, 1);
        Assert.Equal(hint.FingerTapPoint.Position.Y, finger._fingerRT.Position.Y, 1);

        // Both stay done after a restart: nothing points at the map.
        t.Restart();
        var again = new MapDriver(t).Launch();
        Assert.True(again.Data.RoadTutorialCompleted.Value);
        Assert.True(again.Data.UpgradeTutorialCompleted.Value);
        var city1Again = Cities().Single(c => c.UniqueID == tutorial._city1id);
        var fingerAgain = UIM.ResolveUIEntity<UIPTutorFinger>()!;
        for (var frame = 0; frame < 240; frame++)
        {
            t.Step();
            Assert.False(fingerAgain.IsOpen.Value && Near(fingerAgain, again, city1Again));
        }
    }

    private static List<CCity> Cities()
    {
        var all = CCity.GetAllComponents();
        var cities = new List<CCity>(all.Count);
        for (var i = 0; i < all.Count; i++)
        {
            cities.Add(all[i]);
        }

        return cities;
    }

    private static float Scale(UIPTutorFinger finger) => finger._fingerRT!.LocalScale.X;

    /// <summary>Whether the fingertip is within a few pixels of where the map camera shows the city.</summary>
    private static bool Near(UIPTutorFinger finger, MapDriver map, CCity city)
    {
        var rect = finger._fingerRT!;
        var size = ((RectTransform)rect.Parent!).Rect.Size;
        var screen = map.ScreenOf(city.Transform);
        var expected = new Vector2(screen.X / GameHost.Require.ScreenWidth * size.X, screen.Y / GameHost.Require.ScreenHeight * size.Y);
        return Vector2.Distance(expected, rect.AnchoredPosition) < 6f;
    }
}
