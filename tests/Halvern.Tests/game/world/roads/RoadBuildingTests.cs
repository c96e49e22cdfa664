/*
 * Plays the road drag of ESRoadBuilding through pointer input and checks the chain, price, preview
 * lines, blocking and what is built on release. Most tests start a RoadDragFixture, place cities
 * on empty ground, press and move with Press, look at the preview, then let go with Release and
 * compare the save record with values read beforehand. Roads that must exist already are laid
 * directly through MRoadBuilder. Config flags and money have to be set before the step that uses
 * them. A few tests skip the pointer and call the system or raise its events themselves.
 */
using System.Numerics;
using Engine;
using Engine.Scenes;
using Halvern.AppManagers;
using Halvern.Components;
using Halvern.Configs;
using Halvern.Scenes;
using Halvern.UI;
using Orlick.Core.ManagersCore;
using Orlick.Core.UI;
using R3;

namespace Halvern.Tests.Game.World.Roads;

/// <summary>The road drag on cities in a row, A B C … four units apart, each pair costing 25 unless said.</summary>
public sealed class RoadBuildingTests
{
    /// <summary>
    /// Looked up on each use because every test starts a new game; it can be used only once a
    /// fixture or host is running.
    /// </summary>
    private static MRoadBuilder Builder => Managers.Resolve<MRoadBuilder>()!;

    /// <summary>
    /// With nothing built, both pairs are paid, 2 x 25 = 50, and three cities become connected.
    /// With A to B already there, only B to C is charged, 25, and only C is new.
    /// </summary>
    [Theory]
    [InlineData(false, 2, 3, 50.0)]
    [InlineData(true, 1, 1, 25.0)]
    public void A_drag_from_A_over_B_to_C_builds_the_missing_roads_and_raises_the_new_cities(bool abBuilt, int newRoads, int newlyConnected, double paid)
    {
        using var f = new RoadDragFixture();
        var (a, b, c) = Three(f);
        if (abBuilt)
        {
            Builder.BuildNewRoad(a, b);
            // BuildNewRoad leaves grades as they are, so A and B are raised by hand; otherwise the
            // drag would have more than C left to raise.
            a.Grade.Value = 1;
            b.Grade.Value = 1;
            f.Host.Step();
        }

        // The starting values are read after the setup above, so the later differences measure the
        // drag alone.
        var roadsBefore = f.Record.RoadsData.Count;
        var money = f.Record.Money;
        var connected = f.Record.ConnectedCitiesCount;
        f.Press(a, c);

        // B belongs to the chain even when its road to A exists; such a pair is left out of the
        // price, not out of the selection.
        Assert.Equal([a, b, c], f.System.Chain.ToArray());
        Assert.All(new[] { a, b, c }, city => Assert.True(city.Selected.Value));
        Assert.Equal(paid, f.System.CurrentCost);

        // Two segments; the closing line from C to C is shorter than the gap and stays hidden.
        Assert.Equal(2, f.ActiveLines());
        foreach (var line in f.System.SelectionLines.Where(l => l.SceneObject.ActiveSelf))
        {
            Assert.Equal(-5f, line.GetPosition(0).Z);
            Assert.Equal(-5f, line.GetPosition(1).Z);
            // Each end is held back 0.575 from its city's centre, so a gap of 4 leaves a line of 4
            // - 1.15 = 2.85.
            Assert.Equal(RoadDragFixture.Gap - (2 * 0.575f), Vector3.Distance(line.GetPosition(0), line.GetPosition(1)), 2);
        }

        Assert.True(f.Popup.IsOpen.Value);
        f.Release(c);

        Assert.Equal(money - paid, f.Record.Money);
        Assert.Equal(roadsBefore + newRoads, f.Record.RoadsData.Count);
        Assert.Equal(connected + newlyConnected, f.Record.ConnectedCitiesCount);
        Assert.Equal([1, 1, 1], new[] { a, b, c }.Select(city => city.Grade.Value));
        Assert.False(CheckDisconnected(b, c));
        Assert.False(CheckDisconnected(a, b));
        Assert.All(new[] { a, b, c }, city => Assert.False(city.Selected.Value));
        Assert.Equal(0, f.ActiveLines());
        Assert.False(f.Popup.IsOpen.Value);
        // The chain costs 50 at most, and only a dearer one is reported as connected in one go.
        Assert.Empty(f.Missions.ConnectedInOneGo);
    }

    /// <summary>
    /// C has a direct road to the city where the drag starts, so it is not taken as a target: no
    /// price appears and the release changes nothing. C's grade stays 0 because the road was laid
    /// through the builder, which does not raise it.
    /// </summary>
    [Fact]
    public void A_city_already_joined_to_the_start_never_becomes_the_target()
    {
        using var f = new RoadDragFixture();
        var a = f.City(Vector3.Zero);
        var c = f.City(new Vector3(RoadDragFixture.Gap, 0f, 0f));
        Builder.BuildNewRoad(a, c);
        var money = f.Record.Money;

        f.Press(a, c);
        Assert.False(f.Popup.IsOpen.Value);
        f.Release(c);

        Assert.Equal(money, f.Record.Money);
        Assert.Single(a.ConnectedRoads);
        Assert.Equal(0, c.Grade.Value);
    }

    /// <summary>
    /// Unlike a city joined directly to the start, C is joined only to B, so the chain can still
    /// reach it. Both pairs in it exist already, which makes the price 0 and keeps the popup shut.
    /// </summary>
    [Fact]
    public void A_chain_of_joined_pairs_costs_nothing_shows_no_price_and_builds_nothing_but_still_sounds()
    {
        using var f = new RoadDragFixture();
        var (a, b, c) = Three(f);
        Builder.BuildNewRoad(a, b);
        Builder.BuildNewRoad(b, c);
        var roads = f.Record.RoadsData.Count;
        var money = f.Record.Money;

        f.Press(a, c);
        Assert.Equal(0, f.System.CurrentCost);
        Assert.False(f.Popup.IsOpen.Value);
        // Clips played so far are counted here, so that the sound looked for below must come from
        // the release.
        var played = PlayedClips(f).Count;
        f.Release(c);

        Assert.Equal(money, f.Record.Money);
        Assert.Equal(roads, f.Record.RoadsData.Count);
        Assert.False(CheckDisconnected(a, b));
        // The check looks at direct roads only: A reaches C through B, yet the two still count as
        // disconnected.
        Assert.True(CheckDisconnected(a, c));
        var buildSound = Managers.Resolve<MSound>()!._soundsConfig!.Sounds[SoundTypes.RoadBuildFinished].Clip;
        Assert.Contains(PlayedClips(f).Skip(played), p => p.Clip.Name == buildSound);
    }

    /// <summary>
    /// The limit itself is not enough: 2 x 25 = 50 reports nothing, while 2 x 25.005 = 50.01
    /// reports the chain's three cities.
    /// </summary>
    [Theory]
    [InlineData(25.0, 50.0, false)]
    [InlineData(25.005, 50.01, true)]
    public void Only_a_chain_dearer_than_50_reports_its_city_count_as_connected_in_one_go(double pairCost, double total, bool reported)
    {
        using var f = new RoadDragFixture(pairCost);
        var (a, _, c) = Three(f);

        f.Press(a, c);
        // The fixture stores the price per unit as a float, so 25.005 does not come back exactly
        // and the total is compared to three decimals.
        Assert.Equal(total, f.System.CurrentCost, 3);
        f.Release(c);

        Assert.Equal(reported ? [3] : [], f.Missions.ConnectedInOneGo);
    }

    /// <summary>
    /// The chain costs 50. Holding exactly 50 builds both roads and leaves 0; holding 49.99 builds
    /// neither of them, not even the first, which could have been paid for alone.
    /// </summary>
    [Theory]
    [InlineData(0.0, true)]
    [InlineData(-0.01, false)]
    public void Money_equal_to_the_price_builds_and_leaves_nothing_and_a_cent_less_builds_nothing(double spare, bool built)
    {
        using var f = new RoadDragFixture();
        var (a, b, c) = Three(f);
        f.Record.Money = 50.0 + spare;

        f.Drag(a, c);

        Assert.Equal(built ? 0.0 : 50.0 + spare, f.Record.Money, 9);
        Assert.Equal(built ? 2 : 0, f.Record.RoadsData.Count);
        Assert.Equal(built ? 1 : 0, b.Grade.Value);
    }

    /// <summary>
    /// Removing the restrictions opens water only; a locked area blocks the line with the flag on
    /// or off.
    /// </summary>
    [Theory]
    [InlineData(MapLayers.Areas, false, true)]
    [InlineData(MapLayers.Water, false, true)]
    [InlineData(MapLayers.Areas, true, true)]
    [InlineData(MapLayers.Water, true, false)]
    public void A_line_over_a_locked_area_or_water_is_drawn_blocked_and_builds_nothing(int layer, bool restrictionsRemoved, bool blocked)
    {
        using var f = new RoadDragFixture();
        Managers.Resolve<MConfig>()!.Features.EnableRoadsRestrictionsRemoval = restrictionsRemoved;
        var a = f.City(Vector3.Zero);
        var b = f.City(new Vector3(RoadDragFixture.Gap, 0f, 0f));
        // The wall stands halfway, at x = 2 of 4, thin along the row and 3 units tall across it,
        // so the line from A to B has to cross it.
        f.Wall(RoadDragFixture.Origin + new Vector3(RoadDragFixture.Gap / 2, 0f, 0f), layer);
        var colors = Managers.Resolve<MConfig>()!.Skins.ColorSchemeOf(f.Map.Data.CurrentColorSchemeId.Value);
        var money = f.Record.Money;

        f.Press(a, b);
        Assert.Equal(blocked, f.System.RoadIsBlocked);
        Assert.Equal(blocked ? colors.RoadBuildingBlockedColor : colors.RoadBuildingColor, f.LineColour());
        // A blocked line shows no price, although the player could pay for it.
        Assert.Equal(!blocked, f.Popup.IsOpen.Value);
        f.Release(b);

        Assert.Equal(blocked ? money : money - 25, f.Record.Money);
        Assert.Equal(blocked ? 0 : 1, f.Record.RoadsData.Count);
    }

    /// <summary>
    /// Here the cities between start and end are passed over, so B is neither marked nor raised.
    /// The price cannot tell the two modes apart: A to C is 8 units at 6.25, which is 50, the same
    /// as two hops of 25. The single line and the single road do.
    /// </summary>
    [Fact]
    public void With_restrictions_removed_a_drag_over_B_builds_only_A_to_C_at_that_pairs_price()
    {
        using var f = new RoadDragFixture();
        Managers.Resolve<MConfig>()!.Features.EnableRoadsRestrictionsRemoval = true;
        var (a, b, c) = Three(f);
        var money = f.Record.Money;

        f.Press(a, c);
        Assert.Equal(f.Meta.CalculateRoadCost(a, c), f.System.CurrentCost);
        Assert.Equal(1, f.ActiveLines());
        Assert.False(b.Selected.Value);
        f.Release(c);

        Assert.Equal(money - 50, f.Record.Money);
        var road = Assert.Single(f.Record.RoadsData);
        Assert.Equal((a.UniqueID, c.UniqueID), (road.City1, road.City2));
        Assert.Equal(0, b.Grade.Value);
        Assert.Equal(1, c.Grade.Value);
    }

    [Fact]
    public void A_second_finger_hides_the_preview_and_a_release_while_it_is_down_builds_nothing()
    {
        using var f = new RoadDragFixture();
        var (a, _, c) = Three(f);
        var input = f.Host.Host.Input;
        var money = f.Record.Money;
        var elsewhere = new Vector2(100f, 100f);

        f.Press(a, c);
        Assert.Equal(2, f.ActiveLines());
        input.PointerDown(elsewhere, 1);
        f.Host.Step();
        // The preview is brought up to date by pointer moves, so the finger is nudged two pixels
        // to give the drag an event while the second one is down.
        input.PointerMove(f.Screen(c) + new Vector2(2f, 0f));
        f.Host.Step();
        Assert.Equal(0, f.ActiveLines());

        // Lifted first, the second finger gives the preview back at the next move.
        input.PointerUp(elsewhere, 1);
        f.Host.Step();
        input.PointerMove(f.Screen(c));
        f.Host.Step();
        Assert.Equal(2, f.ActiveLines());

        // The second finger has to be down again before the first is lifted, and is itself lifted
        // only afterwards, since the release is what must be ignored.
        input.PointerDown(elsewhere, 1);
        f.Host.Step();
        f.Release(c);
        input.PointerUp(elsewhere, 1);
        f.Host.Step();

        Assert.Equal(money, f.Record.Money);
        Assert.Empty(f.Record.RoadsData);
    }

    [Fact]
    public void A_chain_of_more_cities_than_lines_is_logged_and_cut_to_one_fewer_than_the_lines()
    {
        using var f = new RoadDragFixture();
        // The casts fill a fixed array of 16 hits, so 17 cities in line report 16.
        var cities = Enumerable.Range(0, 17).Select(i => f.City(new Vector3(i * 0.5f, 0f, 0f))).ToArray();

        f.Press(cities[0], cities[^1]);

        var lines = f.System.SelectionLines.Count;
        Assert.Equal(16, lines);
        // Sixteen cities reported against sixteen lines already trips the limit, and the chain
        // keeps 15. Those need 14 segments and one closing line, which fits.
        Assert.Equal(cities.Take(lines - 1), f.System.Chain.ToArray());
        Assert.Contains(f.Host.Messages(LogLevel.Error), m => m.EndsWith("! -> 16", StringComparison.Ordinal));
        f.Release(cities[^1]);
        // Fifteen cities in a chain have 14 pairs, hence two fewer roads than lines.
        Assert.Equal(lines - 2, f.Record.RoadsData.Count);
    }

    [Fact]
    public void A_continent_of_scale_2_doubles_the_widths_gap_and_radius_and_halves_the_tiling()
    {
        using var f = new RoadDragFixture();
        var lines = f.System.SelectionLines;
        // Width and tiling are read first because the call below overwrites them on the same
        // lines.
        var width = lines[0].StartWidth;
        var tiling = lines[0].Material!.MainTextureScale.X;

        f.System.ApplyContinentScale(2f);

        // The offset of 0.575 at scale 1 becomes 1.15. The tiling goes the other way, by half, so
        // that the pattern grows along with the wider line.
        Assert.Equal(1.15f, f.System.LineOffset, 5);
        Assert.Equal(0.3f, f.System.CircleCastSize, 5);
        Assert.All(lines, l => Assert.Equal(2 * width, l.StartWidth, 5));
        Assert.All(lines, l => Assert.Equal(2 * width, l.EndWidth, 5));
        Assert.Equal(new Vector2(tiling / 2, 1f), lines[0].Material!.MainTextureScale);
    }

    [Fact]
    public void An_ad_starting_mid_drag_cancels_it_without_paying_or_building()
    {
        using var f = new RoadDragFixture();
        var (a, b, c) = Three(f);
        var money = f.Record.Money;

        f.Press(a, c);
        Assert.True(f.Popup.IsOpen.Value);
        // The ad event is raised directly, with the pointer still held down, so the drag has to be
        // dropped without a release.
        f.Ads.AdStarted.Execute(AdType.Rewarded);
        f.Host.Step();

        Assert.Equal(0, f.ActiveLines());
        Assert.False(f.Popup.IsOpen.Value);
        Assert.All(new[] { a, b, c }, city => Assert.False(city.Selected.Value));
        // The finger still has to come up after the cancel, and this late release must find no
        // chain to pay for.
        f.Release(c);
        Assert.Equal(money, f.Record.Money);
        Assert.Empty(f.Record.RoadsData);
        Assert.All(new[] { a, b, c }, city => Assert.Equal(0, city.Grade.Value));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_mark_of_a_city_whose_upgrade_popup_is_open_stays_when_the_preview_goes(bool capitalPopup)
    {
        using var f = new RoadDragFixture();
        var (a, b, c) = Three(f);
        // A finished drag leaves all three cities built and unmarked, so B's mark below can come
        // only from opening the popup for it.
        f.Drag(a, c);
        UpgradePopup popup = capitalPopup ? UIM.ResolveUIEntity<UIPCapitalUpgradePopup>()! : UIM.ResolveUIEntity<UIPCityUpgradePopup>()!;
        popup.ShowPopupForCity(b);
        f.Host.Step();
        // A and C are marked by hand, giving TurnOffSelection something to clear next to the city
        // it must spare.
        a.Selected.Value = true;
        c.Selected.Value = true;

        f.System.TurnOffSelection();

        Assert.True(b.Selected.Value);
        Assert.False(a.Selected.Value);
        Assert.False(c.Selected.Value);
    }

    [Fact]
    public void A_drag_over_cities_sends_enter_before_the_drag_and_end_drag_before_exit()
    {
        using var f = new RoadDragFixture();
        var a = f.City(Vector3.Zero);
        var b = f.City(new Vector3(RoadDragFixture.Gap, 0f, 0f));
        var seen = new List<string>();
        using var d = new CompositeDisposable(
            a.GetComponent<CDraggable>()!.OnDragged.Subscribe(_ => seen.Add("drag")),
            a.GetComponent<CDraggable>()!.OnDragEnded.Subscribe(_ => seen.Add("end")),
            b.GetComponent<CHoverable>()!.OnMouseEnter.Subscribe(_ => seen.Add("enter B")),
            b.GetComponent<CHoverable>()!.OnMouseExit.Subscribe(_ => seen.Add("exit B")));

        // A finger, not the mouse: a lifted finger leaves the city it was on.
        const int finger = 3;
        var input = f.Host.Host.Input;
        input.PointerDown(f.Screen(a), finger);
        f.Host.Step();
        for (var i = 1; i <= 8; i++)
        {
            input.PointerMove(Vector2.Lerp(f.Screen(a), f.Screen(b), i / 8f), finger);
            f.Host.Step();
        }

        input.PointerUp(f.Screen(b), finger);
        f.Host.Step();

        var enter = seen.IndexOf("enter B");
        // An index above 0 means that a drag event was sent before B was reached; the entry right
        // after the enter must be the drag of that same move, so its handler already sees B as
        // hovered.
        Assert.True(enter > 0);
        Assert.Equal("drag", seen[enter + 1]);
        // The drag ends while B is still hovered; with the order reversed, an end handler relying
        // on the hovered city would find none.
        Assert.Equal(["end", "exit B"], seen.TakeLast(2));
    }

    [Fact]
    public void A_continent_switched_inactive_returns_each_of_its_roads_to_the_pool_once()
    {
        using var t = new TestHost(fakeServices: true);
        var map = new MapDriver(t).Launch();
        var cities = map.Continent.StartArea!.Cities.Take(3).ToArray();
        Builder.BuildNewRoad(cities[0], cities[1]);
        // The middle city holds both roads and each road hangs on two cities, so a clean-up going
        // city by city could meet the same road twice.
        Builder.BuildNewRoad(cities[1], cities[2]);
        t.Step();
        var pool = Managers.Resolve<MPool>()!.RoadsPool!;
        var spawned = pool.SpawnedCount;

        map.Continent.ActiveGO!.SetActive(false);
        t.Step(2);

        // Exactly two fewer are spawned; a road returned twice or forgotten would show here or as
        // a logged exception.
        Assert.Equal(spawned - 2, pool.SpawnedCount);
        Assert.All(cities, c => Assert.Empty(c.ConnectedRoads));
        Assert.Empty(t.Messages(LogLevel.Exception));
    }

    [Fact]
    public void An_unknown_colour_scheme_draws_in_the_default_schemes_colour_with_one_error()
    {
        using var f = new RoadDragFixture();
        var skins = Managers.Resolve<MConfig>()!.Skins;
        var a = f.City(Vector3.Zero);
        var b = f.City(new Vector3(RoadDragFixture.Gap, 0f, 0f));
        var errors = f.Host.Messages(LogLevel.Error).Length;

        f.Map.Data.CurrentColorSchemeId.Value = 999;
        f.Press(a, b);
        // Three more moves make the colour be needed again, to show that the error is not repeated
        // with each move.
        f.MoveTo(f.Screen(b), f.Screen(b) + new Vector2(3f, 0f), 3);

        Assert.Equal(skins.ColorSchemes[skins.ColorSchemesDefaultSkin].RoadBuildingColor, f.LineColour());
        // Only errors logged since the count above are searched, and those naming ESCityView are
        // left out because the city views report the unknown scheme on their own.
        Assert.Single(f.Host.Messages(LogLevel.Error).Skip(errors), m => m.Contains("999", StringComparison.Ordinal) && !m.Contains("ESCityView", StringComparison.Ordinal));
        f.Release(b);
    }

    [Fact]
    public void Fewer_than_two_selection_lines_is_an_error_at_enable()
    {
        using var f = new RoadDragFixture();
        var o = new SceneObject("Broken road building");
        // The only line is attached before the component is added, because the lines are counted
        // when the component is enabled.
        new SceneObject("Only line", o.Transform).AddComponent<Engine.Rendering.LineRenderer>();
        o.AddComponent<Halvern.Systems.ESRoadBuilding>();
        f.Host.Step(3);

        Assert.Contains(f.Host.Messages(LogLevel.Error), m => m.Contains("1 selection lines; at least 2 are needed", StringComparison.Ordinal));
    }

    [Fact]
    public void A_drag_event_with_the_price_showing_allocates_nothing()
    {
        using var f = new RoadDragFixture();
        var (a, _, c) = Three(f);
        var drag = a.GetComponent<CDraggable>()!;
        Engine.Input.UiEvent? last = null;
        using var capture = drag.OnDragged.Subscribe(e => last = e);
        f.Press(a, c);
        Assert.True(f.Popup.IsOpen.Value);
        // The capturing subscription is removed before measuring, so that only the game's own
        // handlers run in the loops.
        capture.Dispose();

        // Warm-up rounds: compiling and first-time growth of buffers happen here and not in the
        // measured loop.
        for (var i = 0; i < 20; i++)
        {
            drag.OnDragged.Execute(last!);
        }

        // The counter covers this thread only, and the event is raised directly, so the cost of
        // input and frame steps stays out of the figure.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 200; i++)
        {
            drag.OnDragged.Execute(last!);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Shows that the handlers still hold the full chain after the repeated events, so the zero
        // was not reached by dropping the drag.
        Assert.Equal(3, f.System.Chain.Length);
        f.Release(c);
    }

    /// <summary>
    /// Places three cities from left to right at x = 0, 4 and 8 from the fixture's origin.
    /// </summary>
    private static (CCity A, CCity B, CCity C) Three(RoadDragFixture f)
    {
        var row = f.Row(3);
        return (row[0], row[1], row[2]);
    }

    private static bool CheckDisconnected(CCity a, CCity b) => Halvern.Systems.ESRoadBuilding.CheckIfDisconnected(a, b);

    /// <summary>
    /// The history keeps growing during a test, so callers note its length first and skip that many
    /// entries; the cast needs a host that records its audio.
    /// </summary>
    private static IReadOnlyList<Engine.Audio.AudioPlay> PlayedClips(RoadDragFixture f) => ((Engine.Audio.RecordingAudioOutput)f.Host.Host.Audio).History;
}
