/*
 * Checks two things shown over cities: name plates that scale in and out as the camera's zoom
 * crosses the middle of the current continent's range, and emojis that rise when a road is built.
 * The plate tests set a range, move CurrentZoom and compare the plate's scale; ShouldShowNames
 * answers at once, while the scale takes Show seconds to follow. The emoji test compares a freshly
 * registered city with settled ones and finds the emojis through EmojisOver, which matches them to
 * cities by where they started.
 */
using System.Numerics;
using Engine.Scenes;
using Halvern.AppManagers;
using Halvern.Components;
using Halvern.Systems;
using Orlick.Core.ManagersCore;

namespace Halvern.Tests.Game.World.Cities;

public sealed class CityNameAndEmojiTests
{
    /// <summary>
    /// Length in seconds of a plate's scaling. Running this long after a change brings the plate to
    /// its end, and the share of it that has passed gives the scale on the way.
    /// </summary>
    private const float Show = 0.35f;

    [Fact]
    public void With_a_zoom_range_of_4_to_12_plates_show_below_8_and_hide_at_8_and_a_crossing_mid_animation_restarts_from_where_they_stand()
    {
        using var t = new TestHost(fakeServices: true);
        var map = new MapDriver(t).Launch();
        var names = Names;
        var plate = map.Continent.StartArea!.Cities[0].GetComponent<CCityName>()!;
        var full = plate.NameDefaultScale;
        EnterContinentWithRange(map, new Vector2(4f, 12f));

        // The threshold is the middle of the range, (4 + 12) / 2 = 8, and 8 itself already counts
        // as too far out.
        map.Camera.CurrentZoom.Value = 7.99f;
        Assert.True(names.ShouldShowNames.CurrentValue);
        t.Run(Show);
        Assert.Equal(full, plate.NameGoT!.LocalScale);

        map.Camera.CurrentZoom.Value = 8f;
        Assert.False(names.ShouldShowNames.CurrentValue);
        t.Run(Show);
        Assert.Equal(Vector3.Zero, plate.NameGoT.LocalScale);

        // Halfway in, the view goes out again: the plate shrinks from the half it reached, not from full size.
        map.Camera.CurrentZoom.Value = 5f;
        t.Step(10);
        var half = plate.NameGoT.LocalScale.X;
        Assert.InRange(half, full.X * 0.4f, full.X * 0.6f);
        map.Camera.CurrentZoom.Value = 11f;
        t.Step(5);
        // The shrink starts from the scale reached but still takes the whole Show time. Five steps
        // count as six frames of progress, so 6 frames' share of Show is taken off.
        Assert.Equal(half * (1f - (6 * TestHost.Frame / Show)), plate.NameGoT.LocalScale.X, 3);
        t.Run(Show);
        Assert.Equal(Vector3.Zero, plate.NameGoT.LocalScale);
    }

    [Fact]
    public void A_new_continents_range_moves_the_threshold_and_its_first_value_only_stops_the_plates_where_they_stand()
    {
        using var t = new TestHost(fakeServices: true);
        var map = new MapDriver(t).Launch();
        var launched = map.Continent;
        var plate = launched.StartArea!.Cities[0].GetComponent<CCityName>()!;
        EnterContinentWithRange(map, new Vector2(4f, 12f));
        map.Camera.CurrentZoom.Value = 10f;
        t.Run(Show);
        map.Camera.CurrentZoom.Value = 5f;
        // Stops the growth partway, because only a plate in motion can show that the new range
        // halts it.
        t.Step(5);
        var partway = plate.NameGoT!.LocalScale;

        // On a range of 20 to 40 a size of 5 is still close: the names stay shown, and the running animations stop.
        EnterContinentWithRange(map, new Vector2(20f, 40f), launched);
        Assert.True(Names.ShouldShowNames.CurrentValue);
        t.Run(Show);
        Assert.Equal(partway, plate.NameGoT.LocalScale);

        // The middle of 20 to 40 is 30, so the names now hide there and no longer at 8.
        map.Camera.CurrentZoom.Value = 29.99f;
        Assert.True(Names.ShouldShowNames.CurrentValue);
        map.Camera.CurrentZoom.Value = 30f;
        Assert.False(Names.ShouldShowNames.CurrentValue);
    }

    [Fact]
    public void A_city_whose_plate_is_inactive_at_creation_never_shows_it()
    {
        using var t = new TestHost(fakeServices: true);
        var map = new MapDriver(t).Launch();
        CCityName name;
        // Holds back the component's start until NameGoT is set and the plate is inactive, so that
        // it finds both when it is created.
        using (t.Host.Scenes.DeferLifecycle())
        {
            var city = new SceneObject("Nameless");
            var plate = new SceneObject("Name", city.Transform);
            plate.Transform.LocalScale = new Vector3(0.3f);
            plate.SetActive(false);
            name = city.AddComponent<CCityName>();
            name.NameGoT = plate.Transform;
        }

        t.Step(2);
        // Visits both ends of the zoom range, where a normal plate would grow and then shrink.
        // This one must keep its scale of 0.3 both times.
        map.Camera.CurrentZoom.Value = map.Continent.MinMaxZoomSize.X;
        t.Run(Show);
        map.Camera.CurrentZoom.Value = map.Continent.MinMaxZoomSize.Y;
        t.Run(Show);

        Assert.False(name.HasName);
        Assert.False(name.NameGoT!.SceneObject.ActiveSelf);
        Assert.Equal(new Vector3(0.3f), name.NameGoT.LocalScale);
    }

    [Fact]
    public void A_road_within_a_fifth_of_a_second_of_a_citys_registration_raises_no_emoji_there_and_a_later_one_raises_one_over_each_city_half_a_second_on()
    {
        using var t = new TestHost(fakeServices: true);
        var map = new MapDriver(t).Launch();
        var cities = map.Continent.StartArea!.Cities;
        var (fresh, settled, third) = (cities[0], cities[1], cities[2]);
        var builder = Managers.Resolve<MRoadBuilder>()!;
        // Switching the city off and on registers it anew, so it is about a frame old when the
        // road is built, while the other cities have been there since the launch.
        fresh.SceneObject.SetActive(false);
        t.Step();
        fresh.SceneObject.SetActive(true);
        t.Step();

        builder.BuildNewRoad(fresh, settled);
        // One frame short of the half second no emoji is up yet; two steps later one is, over the
        // settled city alone.
        t.Run(0.5 - TestHost.Frame);
        Assert.Empty(EmojisOver(fresh, settled));
        t.Step(2);
        Assert.Equal([settled.UniqueID], EmojisOver(fresh, settled));

        t.Run(2);
        builder.BuildNewRoad(fresh, third);
        t.Run(0.5 + TestHost.Frame);
        // EmojisOver returns IDs in the order of the entities, so they are sorted here. The
        // expected pair relies on the first city having the lower ID.
        Assert.Equal([fresh.UniqueID, third.UniqueID], EmojisOver(fresh, third).Order());
    }

    private static ESCityName Names => Engine.GameHost.Require.Scenes.FindFirst<ESCityName>()!;

    /// <summary>Makes a continent the current one with the given zoom range: by default one other than the launched one.</summary>
    private static void EnterContinentWithRange(MapDriver map, Vector2 range, CContinent? continent = null)
    {
        var meta = Managers.Resolve<MMeta>()!;
        var target = continent ?? meta.AllContinents.First(c => !ReferenceEquals(c, map.Continent));
        // The range is set before the continent becomes current, so that whatever reacts to the
        // change already reads the new range.
        target.MinMaxZoomSize = range;
        meta.CurrentContinent.Value = target;
    }

    /// <summary>The cities, among those given, over which an emoji is rising now.</summary>
    private static IEnumerable<int> EmojisOver(params CCity[] cities)
    {
        var world = Managers.Resolve<MVehicleWorld>()!.World!;
        var emojis = Managers.Resolve<MEmojis>()!;
        var texts = world.GetPool<LCIncomeText>();
        var found = new List<int>();
        foreach (var entity in world.Filter<LCIncomeText>().Build().Entities)
        {
            var text = texts.Get(entity);
            // Income texts without a sprite, or with one that is no positive emoji, are passed
            // over.
            if (text.SR?.Sprite is { } sprite && emojis._positiveEmojisSprites.Contains(sprite))
            {
                // Compares the start position because the emoji moves as it rises. It began at the
                // city's position plus the spawn offset, and 0.01 allows for float error. Two
                // emojis over one city would list its ID twice.
                var city = cities.FirstOrDefault(c => Vector2.Distance(new Vector2(c.Transform.Position.X, c.Transform.Position.Y) + emojis._spawnPosOffset, new Vector2(text.StartPos.X, text.StartPos.Y)) < 0.01f);
                if (city != null)
                {
                    found.Add(city.UniqueID);
                }
            }
        }

        return found;
    }
}
