/*
 * Covers a city in a started game: saving and loading its grade, prices, taps and popups, the
 * building's upgrade animation, the upgrade notice, skins and the drawing of its circle. Most
 * tests launch through MapDriver, take the Capital or an Ordinary city of the start area, write
 * Grade directly and read the effect from the scene, the record or the vehicle world. The record
 * and a first building follow a grade at once, while popups and notices are read after a step and
 * upgrades need time to run. BuildingName computes the expected sprite from the skin's
 * configuration.
 */
using System.Numerics;
using Engine;
using Engine.Scenes;
using Halvern.AppManagers;
using Halvern.Components;
using Halvern.Configs;
using Halvern.Systems;
using Orlick.Core.ManagersCore;

namespace Halvern.Tests.Game.World.Cities;

public sealed class CityTests
{
    [Fact]
    public void A_city_saved_at_grade_3_comes_back_at_grade_3_priced_for_grade_4_and_every_change_is_written_at_once()
    {
        // Both hosts share this folder, so the second loads what the first left behind. The fresh
        // GUID keeps other runs out of it.
        var dir = Path.Combine(Path.GetTempPath(), "city-tests-" + Guid.NewGuid().ToString("N"));
        int id;
        using (var first = new TestHost(dataDirectory: dir, fakeServices: true))
        {
            var map = new MapDriver(first).Launch();
            var city = Ordinary(map);
            id = city.UniqueID;
            city.Grade.Value = 1;
            Assert.Equal(1, map.Data.CCData.CitiesData![id].Grade);
            city.Grade.Value = 3;
            Assert.Equal(3, map.Data.CCData.CitiesData![id].Grade);
            first.Host.Quit();
        }

        using (var second = new TestHost(dataDirectory: dir, fakeServices: true))
        {
            var map = new MapDriver(second).Launch();
            var city = map.Continent.CitiesById[id];
            Assert.Equal(3, city.Grade.Value);
            // The price follows the current grade, so it is read while the city is still at grade
            // 3, before the next write lowers it.
            var gradeFourPrice = city.CurrentUpgradeCost;

            // Grade 4 is past the top city level, so it costs (4 + 4) times the base; grade 2 costs 2 times.
            city.Grade.Value = 1;
            Assert.Equal(1, map.Data.CCData.CitiesData![id].Grade);
            // Eight times the base over two times the base gives the factor 4, so the base itself
            // need not be known.
            Assert.Equal(4 * city.CurrentUpgradeCost, gradeFourPrice, 6);
        }

        // Both hosts are disposed by now, so neither is still using the folder.
        Directory.Delete(dir, recursive: true);
    }

    [Fact]
    public void A_city_whose_id_the_record_lacks_stays_at_grade_0_with_an_error_and_writes_nothing()
    {
        using var t = new TestHost(fakeServices: true);
        var map = new MapDriver(t).Launch();
        // Copied to an array because the record is live: a lazy query would be read only at the
        // end and compare the record with itself.
        var entries = map.Data.CCData.CitiesData!.Select(c => c.Grade).ToArray();
        var stray = new SceneObject("Stray").AddComponent<CCity>();
        stray.UniqueID = 99999;
        // The step registers the stray city, which looks for its ID in the record; the grade is
        // changed only after that.
        t.Step();

        stray.Grade.Value = 2;
        t.Step();

        Assert.Contains(t.Messages(LogLevel.Error), m => m.Contains("City 99999 has no entry in the record of continent", StringComparison.Ordinal));
        Assert.Equal(entries, map.Data.CCData.CitiesData!.Select(c => c.Grade));
    }

    [Fact]
    public void A_tap_opens_the_upgrade_popup_only_for_a_connected_city_with_a_road_and_the_capital_s_own_for_a_capital()
    {
        using var t = new TestHost(fakeServices: true);
        var map = new MapDriver(t).Launch();
        var capital = Capital(map);
        var city = Ordinary(map);

        var popup = Orlick.Core.UI.UIM.ResolveUIEntity<Halvern.UI.UIPCityUpgradePopup>()!;
        var capitalPopup = Orlick.Core.UI.UIM.ResolveUIEntity<Halvern.UI.UIPCapitalUpgradePopup>()!;

        // Two taps that must open nothing: the first at grade 0, the second at grade 1 but with no
        // road.
        ESCityClick.OnCityClick(city);
        city.Grade.Value = 1;
        ESCityClick.OnCityClick(city);
        t.Step();
        Assert.False(popup.IsOpen.Value);
        Assert.False(capitalPopup.IsOpen.Value);

        Managers.Resolve<MRoadBuilder>()!.BuildNewRoad(capital, city);
        capital.Grade.Value = 1;
        ESCityClick.OnCityClick(city);
        t.Step();
        Assert.Same(city, popup.CurrentCity);
        // Tapping the capital opens its own popup and closes the ordinary one, and the last tap
        // does the reverse.
        ESCityClick.OnCityClick(capital);
        t.Step();
        Assert.Same(capital, capitalPopup.CurrentCity);
        Assert.True(capitalPopup.IsOpen.Value);
        Assert.False(popup.IsOpen.Value);
        t.Run(1);
        // The earlier taps call the click handler directly. This one goes through the map at the
        // city's position, so finding the city under the tap is tested too.
        map.Tap(city.Transform.Position);
        t.Step();

        Assert.True(popup.IsOpen.Value);
        Assert.Same(city, popup.CurrentCity);
        Assert.False(capitalPopup.IsOpen.Value);
    }

    [Fact]
    public void A_capital_s_tap_radius_and_circle_follow_the_top_city_level_whatever_its_grade()
    {
        using var t = new TestHost(fakeServices: true);
        var map = new MapDriver(t).Launch();
        var capital = Capital(map);
        // The grade 3 radius is expected at grades 0 and 1 as well, because a capital's size does
        // not depend on its own grade.
        var expectedRadius = capital.ClickColliderRadiusGrade3;

        foreach (var grade in new[] { 0, 1 })
        {
            capital.Grade.Value = grade;
            Assert.Equal(expectedRadius, capital.ClickCollider!.Radius);
            Assert.Equal(new Vector3(1.025f), capital.WhiteCircleParent!.LocalScale);
        }

        capital.Grade.Value = 3;
        t.Run(1);
        // An ordinary city shows its star at grade 3, as the upgrade test checks; a capital at the
        // same grade does not.
        Assert.False(capital.MaxLevelStarGo!.ActiveSelf);
    }

    [Fact]
    public void A_connected_city_shows_its_first_building_then_upgrades_in_three_stages_the_next_grade_cutting_the_last()
    {
        using var t = new TestHost(fakeServices: true);
        var map = new MapDriver(t).Launch();
        var city = Ordinary(map);

        // The step from 0 to 1 plays no upgrade animation: building, scale, circle and tap radius
        // are all right before any frame has passed.
        city.Grade.Value = 1;
        Assert.Equal(BuildingName(map, city, 0), city.BuildingRenderer!.Sprite!.Name);
        Assert.Equal(new Vector3(0.775f), city.WhiteCircleParent!.LocalScale);
        Assert.Equal(Vector3.One, city.BuildingTransform!.LocalScale);
        Assert.Equal(city.ClickColliderRadiusGrade1, city.ClickCollider!.Radius);

        // Squash for 0.2 s, the new building from then on, grow for 0.35 s and settle for 0.15 s.
        city.Grade.Value = 2;
        t.Run(0.1);
        Assert.Equal(BuildingName(map, city, 0), city.BuildingRenderer.Sprite!.Name);
        Assert.True(city.BuildingTransform.LocalScale.X < 1f);
        // Now at 0.22 s, just past the squash, where the sprite changes.
        t.Run(0.12);
        Assert.Equal(BuildingName(map, city, 1), city.BuildingRenderer.Sprite!.Name);
        // For grade 2 the sum gives 0.85, and with 3 in place of 2 it gives the 1.025 seen on
        // capitals. The 0.775 of a first connection does not follow it.
        Assert.Equal(0.175f * 2 + 0.5f, city.WhiteCircleParent.LocalScale.X, 4);
        // At 0.67 s the building is still settling; at 0.72 s the stages are over, since 0.2 +
        // 0.35 + 0.15 makes 0.7 s.
        t.Run(0.45);
        Assert.NotEqual(Vector3.One, city.BuildingTransform.LocalScale);
        t.Run(0.05);
        Assert.Equal(Vector3.One, city.BuildingTransform.LocalScale);

        city.Grade.Value = 3;
        // Stops inside the squash, so the next grades arrive while an animation is running.
        t.Run(0.1);
        var cut = city.BuildingTransform.LocalScale;
        Assert.NotEqual(Vector3.One, cut);
        var shown = new HashSet<string>();
        // Down and up again within one frame, so two further changes cut into the running upgrade.
        city.Grade.Value = 2;
        city.Grade.Value = 3;
        // Notes the sprite of every frame until the upgrade is over. Only the buildings of grades
        // 2 and 3 may turn up, and the scale must end at exactly one, with nothing left over from
        // the cut animations.
        for (var i = 0; i < 50; i++)
        {
            t.Step();
            shown.Add(city.BuildingRenderer.Sprite!.Name);
        }

        Assert.Equal([BuildingName(map, city, 1), BuildingName(map, city, 2)], shown.Order());
        Assert.Equal(Vector3.One, city.BuildingTransform.LocalScale);
        Assert.True(city.MaxLevelStarGo!.ActiveSelf);
    }

    [Fact]
    public void The_upgrade_notice_shows_only_below_the_top_grade_when_the_money_covers_the_price()
    {
        using var t = new TestHost(fakeServices: true);
        var map = new MapDriver(t).Launch();
        var city = Ordinary(map);
        var notice = city.UpgradeAvailableNotificationGo!;
        // Enough money to cover the price, so the grade alone decides until the money is taken
        // away below.
        map.Data.CCData.Money = 1e12;

        t.Step(2);
        Assert.False(notice.ActiveSelf);
        city.Grade.Value = 1;
        t.Step(2);
        Assert.True(notice.ActiveSelf);
        city.Grade.Value = 3;
        t.Step(2);
        Assert.False(notice.ActiveSelf);
        // Back at a grade where the notice showed before, so only the missing money can hide it
        // now.
        city.Grade.Value = 1;
        map.Data.CCData.Money = 0;
        t.Step(2);
        Assert.False(notice.ActiveSelf);
    }

    [Fact]
    public void Another_city_skin_shows_the_building_of_the_grade_in_that_skin_at_once()
    {
        using var t = new TestHost(fakeServices: true);
        var map = new MapDriver(t).Launch();
        var city = Ordinary(map);
        city.Grade.Value = 1;

        // No frame is stepped after this, so the sprite has to change with the write itself.
        // BuildingName reads the same skin ID, and the prefix check below makes sure that the gold
        // set was really used.
        map.Data.CurrentCitySkinId.Value = (int)CitiesSkinId.CitySkinGold;

        Assert.Equal(BuildingName(map, city, 0), city.BuildingRenderer!.Sprite!.Name);
        Assert.StartsWith("city_gold_", city.BuildingRenderer.Sprite.Name, StringComparison.Ordinal);
    }

    [Fact]
    public void City_circles_are_drawn_by_instancing_from_their_view_entity_in_the_road_colour()
    {
        using var t = new TestHost(fakeServices: true);
        var map = new MapDriver(t).Launch();
        var city = Ordinary(map);
        t.Step();

        var world = Managers.Resolve<MVehicleWorld>()!.World!;
        var view = world.GetPool<LCCityView>().Get(city.ViewEntity);
        Assert.True(view.ShouldDraw);
        Assert.Equal(city.WhiteCircleT!.Position, view.WorldPosition);
        // The city's own sprite renderer must be off, or the circle would be drawn a second time
        // beside the instanced one.
        Assert.False(city.WhiteCircleSR!.Enabled);
        var recorder = (Engine.Rendering.RecordingRenderer)t.Host.Renderer;
        Assert.Contains(recorder.Commands.ToArray(), c => c.Kind == Engine.Rendering.DrawCommandKind.QuadsInstanced);
    }

    [Fact]
    public void A_stored_skin_or_colour_scheme_that_does_not_exist_shows_the_defaults_with_one_error_each()
    {
        using var t = new TestHost(fakeServices: true);
        var map = new MapDriver(t).Launch();
        var city = Ordinary(map);
        // A connected city has a building to show, and the fallback skin is read from its sprite.
        city.Grade.Value = 1;

        map.Data.CurrentCitySkinId.Value = 4242;
        map.Data.CurrentColorSchemeId.Value = 4343;
        t.Step(2);

        Assert.StartsWith("city_default_", city.BuildingRenderer!.Sprite!.Name, StringComparison.Ordinal);
        var skins = Managers.Resolve<MConfig>()!.Skins;
        Assert.Equal(skins.ColorSchemes[skins.ColorSchemesDefaultSkin].WaterColor, map.Camera.MainCamera!.BackgroundColor);
        // The whole list of matching messages is compared, so a missing ID may be reported only
        // once, however many cities ask for that skin.
        Assert.Equal(["[SkinsConfig]: No city skin 4242; CitySkinDefault is shown."], t.Messages(LogLevel.Error).Where(m => m.Contains("4242", StringComparison.Ordinal)));
        Assert.Equal(["[SkinsConfig]: No colour scheme 4343; ColorSchemeDefault is shown."], t.Messages(LogLevel.Error).Where(m => m.Contains("4343", StringComparison.Ordinal)));
    }

    private static CCity Capital(MapDriver map) => map.Continent.StartArea!.Cities.First(c => c.IsCapital);

    private static CCity Ordinary(MapDriver map) => map.Continent.StartArea!.Cities.First(c => !c.IsCapital);

    private static string BuildingName(MapDriver map, CCity city, int index)
    {
        var skin = Managers.Resolve<MConfig>()!.Skins.CitySkinOf(map.Data.CurrentCitySkinId.Value)!;
        // The city's set number is wrapped to the variations the skin has: with 3 variations, set
        // 5 uses 5 % 3 = 2. The index is the grade less one, so grade 1 shows building 0.
        var count = skin.GetVariationsCount();
        return skin.GetCityGradeSprite(city.SetColor, city.SpriteSetNum % count, index)!;
    }
}
