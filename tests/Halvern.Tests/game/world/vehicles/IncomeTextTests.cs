/*
 * Checks the coins and texts that pop up for income, and the emojis that share their machinery.
 * Both are LCIncomeText entities in the vehicle world, but only income popups are counted, with
 * separate counts and caps for cars and planes. Tests launch the map, spawn popups directly or let
 * a car earn one, and read start and finish points from the component. Running past the end of the
 * show then proves that entities, counts and pooled objects are all given back.
 */
using System.Numerics;
using Engine.UI;
using Halvern.AppManagers;
using Halvern.Components;
using Halvern.Systems;
using Halvern.UI;
using Orlick.Core.ManagersCore;
using Orlick.Core.UI.Manager;

namespace Halvern.Tests.Game.World.Vehicles;

public sealed class IncomeTextTests
{
    [Theory]
    [InlineData(1, 1)]
    [InlineData(0, 1)]
    [InlineData(2, 0)]
    public void Each_kind_of_popup_is_held_to_its_own_cap(int carCap, int planeCap)
    {
        using var t = new TestHost(fakeServices: true);
        new MapDriver(t).Launch();
        var texts = Texts;
        texts._maxSpawnedTextCount = carCap;
        texts._maxSpawnedTextCountFromPlane = planeCap;

        for (var i = 0; i < 3; i++)
        {
            // The two kinds are spawned in turn, three of each, which exceeds every cap in the
            // data. One kind reaching its cap must not block the other, and a cap of 0 lets none
            // through.
            texts.SpawnIncomeText(Vector3.Zero, 1);
            texts.SpawnIncomeTextFromPlane(Vector3.Zero, 1);
        }

        Assert.Equal(carCap, texts.CurrentSpawnedTextCount);
        Assert.Equal(planeCap, texts.CurrentSpawnedTextCountFromPlane);
        Assert.Equal(carCap + planeCap, CarDispatchTests.World.GetPool<LCIncomeText>().Count);
    }

    [Fact]
    public void Every_popup_the_caps_allow_waits_in_the_pool_from_the_start_so_a_busy_moment_makes_none_in_play()
    {
        using var t = new TestHost(fakeServices: true);
        new MapDriver(t).Launch();
        var texts = Texts;
        var pool = Managers.Resolve<MPool>()!.IncomeTextPool!;
        // Guards the two checks below, which would hold for empty pools if the caps were zero.
        Assert.True(texts._maxSpawnedTextCount > 0 && texts._maxSpawnedTextCountFromPlane > 0);
        Assert.Equal(texts._maxSpawnedTextCount, pool.FreeCount(texts._textPopupPrefab!));
        Assert.Equal(texts._maxSpawnedTextCountFromPlane, pool.FreeCount(texts._textPopupPrefabFromPlane!));

        // A full set of plane popups is taken from those waiting.
        for (var i = 0; i < texts._maxSpawnedTextCountFromPlane; i++)
        {
            texts.SpawnIncomeTextFromPlane(Vector3.Zero, 1);
        }

        Assert.Equal(texts._maxSpawnedTextCountFromPlane, texts.CurrentSpawnedTextCountFromPlane);
        // Nothing is left waiting: the full set used up exactly the instances prepared at launch.
        Assert.Equal(0, pool.FreeCount(texts._textPopupPrefabFromPlane!));
    }

    [Fact]
    public void A_plane_popup_starts_nearer_the_camera_and_rises_further_and_every_popup_goes_back_to_its_pool()
    {
        using var t = new TestHost(fakeServices: true);
        new MapDriver(t).Launch();
        var texts = Texts;
        texts.SpawnIncomeText(new Vector3(1f, 2f, 0f), 1);
        texts.SpawnIncomeTextFromPlane(new Vector3(1f, 2f, 0f), 1);
        var pool = CarDispatchTests.World.GetPool<LCIncomeText>();
        // Collected before time runs, so the values can still be read once the entities are gone.
        var records = CarDispatchTests.World.Filter<LCIncomeText>().Build().Entities.ToArray().Select(e => pool.Get(e)).ToList();

        var car = records.Single(r => !r.FromPlane);
        var plane = records.Single(r => r.FromPlane);
        // From a spawn depth of 0 the car popup starts at z -9 and the plane popup at -9.5.
        Assert.Equal(new Vector3(1f + texts._spawnPosOffset.X, 2f + texts._spawnPosOffset.Y, -9f), car.StartPos);
        Assert.Equal(car.StartPos + new Vector3(0f, 0.5f, 0f), car.FinishPos);
        Assert.Equal(-9.5f, plane.StartPos.Z);
        Assert.Equal(0.75f, plane.FinishPos.Y - plane.StartPos.Y, 5);

        // Longer than a popup is shown, so both must have ended by now.
        t.Run(1.2);
        Assert.Equal(0, pool.Count);
        Assert.Equal(0, texts.CurrentSpawnedTextCount + texts.CurrentSpawnedTextCountFromPlane);
        Assert.False(car.TextT!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Emojis_take_no_count_so_the_car_cap_keeps_working_after_they_end()
    {
        using var t = new TestHost(fakeServices: true);
        new MapDriver(t).Launch();
        var texts = Texts;
        texts._maxSpawnedTextCount = 2;
        texts.SpawnIncomeText(Vector3.Zero, 1);
        texts.SpawnIncomeText(Vector3.Zero, 1);
        for (var i = 0; i < 3; i++)
        {
            Emojis.SpawnPositiveEmoji(Vector3.Zero);
        }

        Assert.Equal(2, texts.CurrentSpawnedTextCount);
        // Two counted car popups plus three emojis make five entities, while the car count stays
        // at 2.
        Assert.Equal(5, CarDispatchTests.World.GetPool<LCIncomeText>().Count);
        t.Run(1.2);
        Assert.Equal(0, texts.CurrentSpawnedTextCount);

        // Had each ending emoji lowered the count, it would stand at 2 - 5 = -3 and all four of
        // these would pass the cap of 2.
        for (var i = 0; i < 4; i++)
        {
            texts.SpawnIncomeText(Vector3.Zero, 1);
        }

        Assert.Equal(2, texts.CurrentSpawnedTextCount);
    }

    [Fact]
    public void An_emoji_at_depth_0_starts_at_minus_7_and_ends_half_a_unit_higher_after_its_show()
    {
        using var t = new TestHost(fakeServices: true);
        new MapDriver(t).Launch();
        var emojis = Emojis;
        emojis.SpawnPositiveEmoji(new Vector3(3f, 4f, 0f));
        var world = CarDispatchTests.World;
        // No road exists, so no car earns anything and the emoji is the only entity here.
        var entity = world.Filter<LCIncomeText>().Build().Entities[0];
        var emoji = world.GetPool<LCIncomeText>().Get(entity);

        Assert.Equal(new Vector3(3f + emojis._spawnPosOffset.X, 4f + emojis._spawnPosOffset.Y, -7f), emoji.StartPos);
        // The test accepts any sprite of the positive set, so it does not depend on which one is
        // picked.
        Assert.Contains(emoji.SR!.Sprite!, emojis._positiveEmojisSprites);
        Assert.False(emoji.Counted);

        // Stops half a frame short of 1.1 s: the emoji still exists and has practically reached
        // its full height. The next step crosses the end and removes the entity.
        t.Run(1.1 - (TestHost.Frame / 2));
        Assert.Equal(emoji.StartPos.Y + 0.5f, emoji.TextT!.Position.Y, 3);
        t.Step();
        Assert.False(world.IsAlive(entity));
    }

    [Fact]
    public void A_car_s_income_coin_is_the_money_counter_s_coin_and_at_its_largest_leaves_most_of_its_city_in_sight()
    {
        using var t = new TestHost(fakeServices: true);
        var map = new MapDriver(t).Launch();
        // Capitals are left out here and plane popups are skipped below, so the coin measured is
        // one earned by a car.
        var cities = map.Continent.StartArea!.Cities.Where(c => !c.IsCapital).ToList();
        var (city, other) = MapDriver.OpenNeighbours(cities, t.Host.Scenes.FindFirst<ESRoadBuilding>()!.CircleCastSize);
        map.DragRoad(city, other);
        var world = CarDispatchTests.World;
        var pool = world.GetPool<LCIncomeText>();
        var offset = Texts._spawnPosOffset;
        // Finds the city a popup belongs to by undoing nothing but the spawn offset: the popup
        // must start within 0.01 of the city's position plus that offset, in x and y. Gives null
        // when neither city matches.
        CCity? At(LCIncomeText text) => new[] { city, other }.FirstOrDefault(c => Vector2.Distance(new Vector2(c.Transform.Position.X, c.Transform.Position.Y) + offset, new Vector2(text.StartPos.X, text.StartPos.Y)) < 0.01f);
        // The cast to a nullable int makes "none found" come out as null; a plain int would give
        // 0, which could be mistaken for an entity.
        int? Rising() => world.Filter<LCIncomeText>().Build().Entities.ToArray().Cast<int?>().FirstOrDefault(e => !pool.Get(e!.Value).FromPlane && At(pool.Get(e.Value)) != null);
        t.RunUntil(() => Rising() != null, maxSeconds: 60);

        var entity = Rising()!.Value;
        var popup = pool.Get(entity);
        var under = At(popup)!;
        var counterCoin = Managers.Resolve<UIManager>()!.ResolveUIEntity<UIPCountersPanel>()!._moneyIconRt!.SceneObject.GetComponent<Image>()!.Sprite!.Texture;
        var coin = popup.SR!.Sprite!.Texture;
        Assert.Equal(counterCoin.Name, coin.Name);
        // Sample points are fractions of the width and height, so the same spots are compared even
        // if the two textures differ in size.
        foreach (var (x, y) in new[] { (0.5f, 0.5f), (0.5f, 0.12f), (0.2f, 0.5f), (0.35f, 0.7f), (0.02f, 0.02f) })
        {
            Assert.Equal(counterCoin.GetPixel((int)(x * counterCoin.Width), (int)(y * counterCoin.Height)), coin.GetPixel((int)(x * coin.Width), (int)(y * coin.Height)));
        }

        var circle = under.WhiteCircleSR!.WorldBounds;
        var (largest, hidden) = (0f, 0f);
        // An entity id can be reused, so the loop also ends when the entry under this id shows a
        // different text object.
        while (world.IsAlive(entity) && ReferenceEquals(pool.Get(entity).TextT, popup.TextT))
        {
            var scale = popup.TextT!.LocalScale.X;
            // The hidden share is kept only for the largest scale seen so far: the overlap divided
            // by the area of the city circle's bounds.
            if (scale > largest)
            {
                (largest, hidden) = (scale, Overlap(popup.SR.WorldBounds, circle) / (circle.Width * circle.Height));
            }

            t.Step();
        }

        // Without this check, a coin that never grew would leave both values at 0 and pass the
        // next assertion for nothing.
        Assert.True(largest > 1f, $"the coin never reached its full size ({largest})");
        Assert.True(hidden < 0.1f, $"at its largest the coin hides {hidden:P0} of {under.Name}");
    }

    /// <summary>
    /// Area shared by two rectangles. Each side is held at zero or above, since for rectangles
    /// apart on both axes two negative sides would multiply to a positive area. Spans 0 to 2 and 1
    /// to 3 share 1; spans 0 to 1 and 2 to 3 give -1, taken as 0.
    /// </summary>
    private static float Overlap(Engine.Rect a, Engine.Rect b) =>
        MathF.Max(0, MathF.Min(a.XMax, b.XMax) - MathF.Max(a.X, b.X)) * MathF.Max(0, MathF.Min(a.YMax, b.YMax) - MathF.Max(a.Y, b.Y));

    private static MIncomeText Texts => Managers.Resolve<MIncomeText>()!;

    private static MEmojis Emojis => Managers.Resolve<MEmojis>()!;
}
