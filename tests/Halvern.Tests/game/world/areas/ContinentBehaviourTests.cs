/*
 * Drives a started game through AreaPlay and checks what a continent does as its State changes:
 * whether its map or its silhouette shows, how the silhouette's fill and colour animate, and when
 * a capital's grade or the player's level grants rights to unlock areas. Each test builds its own
 * AreaPlay and writes State, Grade or Level directly instead of playing up to them. Animations and
 * some reactions need frames to pass, so the tests step or run game time up to chosen moments and
 * assert there. Other supplies an unplayed continent for the silhouette tests, while the rights
 * tests use the played one.
 */
using Engine.Rendering;
using Halvern.AppManagers;
using Halvern.Components;
using Orlick.Core.ManagersCore;
using static Halvern.Tests.Game.World.Areas.AreaPlay;

namespace Halvern.Tests.Game.World.Areas;

public sealed class ContinentBehaviourTests
{
    /// <summary>
    /// Tolerance for the fill height, a float that an animation brings to a share computed here by
    /// division.
    /// </summary>
    private const float Precision = 1e-3f;

    [Fact]
    public void The_played_continent_shows_its_map_and_ends_with_its_silhouette_hidden_behind_while_the_others_are_silhouettes()
    {
        using var p = new AreaPlay();
        var played = p.Map.Continent;
        Assert.Equal(ContinentState.Active, played.State.Value);
        Assert.True(played.ActiveGO!.ActiveSelf);
        Assert.False(played.InactiveGO!.ActiveSelf);
        // At Z 100 the silhouette lies behind the map. The activation test below sees it at -10
        // while it is still in front.
        Assert.Equal(100f, played.InactiveGO.Transform.LocalPosition.Z);
        Assert.True(played.CountryBordersParent!.ActiveSelf);

        var scheme = p.Config.Skins.ColorSchemeOf(p.Map.Data.CurrentColorSchemeId.Value);
        var other = Other(p);
        Assert.Equal(ContinentState.Inactive, other.State.Value);
        Assert.False(other.ActiveGO!.ActiveSelf);
        Assert.True(other.InactiveGO!.ActiveSelf);
        AssertColor(scheme.ContinentSelectionInactiveColor, other.InactiveSR!.Color);
        Assert.Equal(0f, other.ProgressFillParent!.LocalScale.Y);
    }

    [Fact]
    public void A_continent_joining_shows_its_silhouette_and_fades_it_to_the_inactive_colour_after_its_fill_empties()
    {
        using var p = new AreaPlay();
        var other = Other(p);
        var scheme = p.Config.Skins.ColorSchemeOf(p.Map.Data.CurrentColorSchemeId.Value);
        // Switching the scene object off and on makes the continent join again. The silhouette is
        // hidden and tinted by hand in between, so the asserts below pass only if joining shows it
        // and starts the fade.
        other.SceneObject.SetActive(false);
        p.T.Step(2);
        other.InactiveGO!.SetActive(false);
        other.InactiveSR!.Color = scheme.ContinentSelectionPreviewColor;

        other.SceneObject.SetActive(true);
        p.T.Step(1);

        Assert.Equal(ContinentState.Inactive, other.State.Value);
        Assert.False(other.ActiveGO!.ActiveSelf);
        Assert.True(other.InactiveGO.ActiveSelf);
        // The fade waits for the fill: the colour is untouched about 0.2 s after joining, between
        // the two colours at 0.5 s and at its goal by 0.8 s.
        p.T.Run(0.2);
        AssertColor(scheme.ContinentSelectionPreviewColor, other.InactiveSR.Color);
        p.T.Run(0.3);
        Assert.NotEqual(scheme.ContinentSelectionPreviewColor.ToHex(), other.InactiveSR.Color.ToHex());
        Assert.NotEqual(scheme.ContinentSelectionInactiveColor.ToHex(), other.InactiveSR.Color.ToHex());
        p.T.Run(0.3);
        AssertColor(scheme.ContinentSelectionInactiveColor, other.InactiveSR.Color);
    }

    [Fact]
    public void A_preview_fills_to_the_share_of_connected_cities_and_going_inactive_mid_fill_empties_from_there()
    {
        using var p = new AreaPlay();
        var other = Other(p);
        var summary = p.Map.Data.GetSimplifiedContinentData(other)!;
        // The division drops the remainder, so the share is worked out from the rounded count: 10
        // cities give 2 connected and a share of 0.2, not 0.25. The start area for the mid-fill
        // check needs a share above 0.02.
        summary.ConnectedCitiesCount = other.ActualCitiesCount / 4;
        var share = (float)summary.ConnectedCitiesCount / other.ActualCitiesCount;
        var scheme = p.Config.Skins.ColorSchemeOf(p.Map.Data.CurrentColorSchemeId.Value);

        other.State.Value = ContinentState.Preview;
        // The fill has a delay: still empty at 0.45 s, at its full share by 1.55 s. That is why
        // 0.5 + 0.25 s further down lands in the middle of a fill.
        p.T.Run(0.45);
        Assert.Equal(0f, other.ProgressFillParent!.LocalScale.Y);
        p.T.Run(1.1);
        Assert.Equal(share, other.ProgressFillParent.LocalScale.Y, Precision);
        AssertColor(scheme.ContinentSelectionPreviewColor, other.InactiveSR!.Color);
        Assert.True(other.InactiveSM!.Enabled);

        // Again, and away before the fill is done: it empties from where it stood within 0.25 s.
        other.State.Value = ContinentState.Inactive;
        // One second lets the fill empty and the colour settle, so the second preview starts from
        // zero like the first.
        p.T.Run(1);
        other.State.Value = ContinentState.Preview;
        p.T.Run(0.5 + 0.25);
        var stood = other.ProgressFillParent.LocalScale.Y;
        Assert.InRange(stood, 0.01f, share - 0.01f);
        other.State.Value = ContinentState.Inactive;
        p.T.Step(1);
        // One frame after turning back the fill may not have jumped to zero, nor to the full
        // share: it must lie between half of where it stood and that height.
        Assert.InRange(other.ProgressFillParent.LocalScale.Y, 0.5f * stood, stood);
        p.T.Run(0.3);
        Assert.Equal(0f, other.ProgressFillParent.LocalScale.Y);
        Assert.False(other.InactiveSM.Enabled);
        p.T.Run(0.6);
        AssertColor(scheme.ContinentSelectionInactiveColor, other.InactiveSR.Color);
    }

    [Fact]
    public void A_capital_grants_one_right_when_it_first_reaches_the_threshold()
    {
        using var p = new AreaPlay();
        var capital = MMeta.GetStateCapital(p.Area(Start))!;
        var rights = p.Record.CanUnlockNewAreasCount;
        capital.Grade.Value = 1;
        Assert.Equal(0, rights.Value);

        // The threshold is grade 2. The right is there as soon as the grade is written, with no
        // frame stepped in between.
        capital.Grade.Value = 2;
        Assert.Equal(1, rights.Value);
        capital.Grade.Value = 3;
        Assert.Equal(1, rights.Value);
        // Falling below the threshold and reaching it again grants a second right, so it is the
        // upward crossing that counts; going from 2 to 3 above crossed nothing.
        capital.Grade.Value = 1;
        capital.Grade.Value = 2;
        Assert.Equal(2, rights.Value);
    }

    [Fact]
    public void A_capital_already_at_the_threshold_when_the_continent_is_activated_grants_nothing()
    {
        using var p = new AreaPlay();
        var played = p.Map.Continent;
        MMeta.GetStateCapital(p.Area(Start))!.Grade.Value = 2;
        // Reaching grade 2 on the active continent grants a right by itself, so the count is
        // cleared before the continent is left and activated again.
        p.Record.CanUnlockNewAreasCount.Value = 0;
        played.State.Value = ContinentState.Inactive;
        p.T.Run(1);
        played.State.Value = ContinentState.Active;
        p.T.Run(1.1);

        // The grade was already 2 at activation, so a rise to 3 is no crossing and the count must
        // stay at 0.
        MMeta.GetStateCapital(p.Area(Start))!.Grade.Value = 3;

        Assert.Equal(0, p.Record.CanUnlockNewAreasCount.Value);
    }

    [Fact]
    public void With_level_unlocking_two_levels_at_once_grant_two_rights()
    {
        using var p = new AreaPlay();
        var played = p.Map.Continent;
        p.Config.Core.UseCapitalLevelForStateUnlock = false;
        // The continent is left and entered again after the switch, so that its activation runs
        // with level unlocking already chosen.
        played.State.Value = ContinentState.Inactive;
        p.T.Step(2);
        played.State.Value = ContinentState.Active;
        p.T.Step(2);
        var meta = Managers.Resolve<MMeta>()!;

        // Both levels arrive in one write. Rights go by the number of levels gained, so the
        // expected count is 2, where one right per change would give 1.
        p.Record.Level += 2;
        p.T.Step(2);

        Assert.Equal(p.Record.Level, meta.CCLevelRx.Value);
        Assert.Equal(2, p.Record.CanUnlockNewAreasCount.Value);
    }

    [Fact]
    public void Activation_rebuilds_the_saved_roads_one_frame_later_and_hides_the_silhouette_behind_the_map_after_a_second()
    {
        using var p = new AreaPlay();
        var cities = p.Area(Start).Cities;
        // The IDs are kept because the restart builds new city objects; afterwards the two cities
        // are looked up again in CitiesById.
        var (first, second) = (cities[0].UniqueID, cities[1].UniqueID);
        Managers.Resolve<MRoadBuilder>()!.BuildNewRoad(cities[0], cities[1]);
        p.Map.Data.SaveContinentData();
        p.T.Host.Settings.Save();
        p.T.Restart();

        p.T.StartGame();
        // The wait has to end on the very frame the continent turns active, because the roads are
        // still missing only then; two steps later they are back.
        p.T.RunUntil(() => Managers.Resolve<MMeta>()?.CurrentContinent.Value?.State.Value == ContinentState.Active, maxSeconds: 15);
        var city = p.Map.Continent.CitiesById[first];
        Assert.Empty(city.ConnectedRoads);
        p.T.Step(2);

        var road = Assert.Single(city.ConnectedRoads);
        Assert.Contains(p.Map.Continent.CitiesById[second].ConnectedRoads, r => ReferenceEquals(r, road));

        // The silhouette stays in front while the fill empties and the colour fades, then hides behind the map.
        var silhouette = p.Map.Continent.InactiveGO!;
        p.T.Run(0.85);
        Assert.True(silhouette.ActiveSelf);
        Assert.Equal(-10f, silhouette.Transform.LocalPosition.Z);
        p.T.Run(0.2);
        Assert.False(silhouette.ActiveSelf);
        Assert.Equal(100f, silhouette.Transform.LocalPosition.Z);
    }

    /// <summary>
    /// Takes the first continent that is neither the played one nor marked ComingSoon, and throws
    /// if there is none.
    /// </summary>
    private static CContinent Other(AreaPlay p) => Managers.Resolve<MMeta>()!.AllContinents.First(c => !ReferenceEquals(c, p.Map.Continent) && !c.ComingSoon);
}
