/*
 * Checks what the player sees of an area: fill and outline colours, depth, the unlock widget, the
 * price button and the capital's upgrade effect. Each test launches the game through AreaPlay,
 * changes the save record, money, grade or colour scheme, and reads the scene objects that result.
 * Expected colours come from the scheme currently selected in the game's data, and AssertLook
 * compares them with an area's sprites. Some looks are animated, so those tests run the game for a
 * while before checking the final values.
 */
using Engine.Rendering;
using Halvern.AppManagers;
using Halvern.Components;
using Halvern.Configs;
using R3;
using static Halvern.Tests.Game.World.Areas.AreaPlay;

namespace Halvern.Tests.Game.World.Areas;

public sealed class AreaViewTests
{
    [Fact]
    public void Each_state_colours_its_fill_and_outline_with_the_continents_opacity_and_shows_its_widget()
    {
        using var p = new AreaPlay();
        var scheme = p.Config.Skins.ColorSchemeOf(p.Map.Data.CurrentColorSchemeId.Value);
        var continent = p.Map.Continent;

        var start = p.Area(Start);
        var country = scheme.CountryColors[start.ParentCountry!.AreaColors];
        // Opened areas take their colours from their country and their opacity from the continent;
        // the locked and hidden looks below use shared scheme colours.
        AssertLook(start, country.StateColor.WithAlpha(continent.SWA_OpenedStateBackground), country.BorderColor.WithAlpha(continent.SWA_OpenedStateBorder));
        Assert.False(start.AreaUnlock!.SceneObject.ActiveSelf);
        Assert.True(start.Cities[0].SceneObject.ActiveSelf);
        Assert.Equal(start.DefaultPosZ, start.Transform.LocalPosition.Z);

        var locked = p.Area(Neighbour);
        AssertLook(locked, scheme.LockedStateColor.WithAlpha(0.6f), scheme.LockedStateBorderColor.WithAlpha(0.8f));
        Assert.True(locked.AreaUnlock!.LockedGO!.ActiveInHierarchy);
        Assert.False(locked.AreaUnlock.UnlockForMoneyGO!.ActiveSelf);
        Assert.All(locked.Cities, c => Assert.False(c.SceneObject.ActiveSelf));
        // A locked area lies 0.5 deeper along Z than its default, where the opened one stays.
        Assert.Equal(locked.DefaultPosZ + 0.5f, locked.Transform.LocalPosition.Z);

        var hidden = p.Area(OtherRegion);
        AssertLook(hidden, scheme.LockedRegionColor.WithAlpha(0.35f), scheme.LockedRegionBorderColor.WithAlpha(0.5f));
        Assert.False(hidden.AreaUnlock!.SceneObject.ActiveSelf);
        Assert.All(hidden.Cities, c => Assert.False(c.SceneObject.ActiveSelf));

        // A new state is animated: the outline passes a thicker look on its way and ends at its colour.
        p.Record.CanUnlockNewAreasCount.Value = 1;
        Assert.True(locked.AreaUnlock.UnlockForMoneyGO.ActiveInHierarchy);
        // The offer grows in from nothing: right after the change it is at most a tenth of its
        // full size, and 1.1 s later it has reached it.
        Assert.InRange(locked.AreaUnlock.UnlockForMoneyGO.Transform.LocalScale.X, 0f, 0.1f * locked.AreaUnlock.UnlockForMoneyDefaultScale.X);
        p.T.Run(1.1);
        Assert.Equal(locked.AreaUnlock.UnlockForMoneyDefaultScale, locked.AreaUnlock.UnlockForMoneyGO.Transform.LocalScale);
        // Being on offer changes the widget but not the colours, which end the same as for a
        // locked area.
        AssertLook(locked, scheme.LockedStateColor.WithAlpha(0.6f), scheme.LockedStateBorderColor.WithAlpha(0.8f));
    }

    [Fact]
    public void Money_exactly_at_the_cost_shows_the_affordable_button_with_the_price()
    {
        using var p = new AreaPlay();
        p.Record.CanUnlockNewAreasCount.Value = 1;
        var area = p.Area(Neighbour);
        var unlock = area.AreaUnlock!;
        // One below the cost and exactly the cost lie on either side of the limit, which shows
        // that the comparison includes equality.
        p.Record.Money = area.UnlockCost.Value - 1;
        p.T.Step(2);
        Assert.False(unlock.EnoughButtonObject!.ActiveSelf);
        Assert.True(unlock.NotEnoughButtonObject!.ActiveSelf);
        Assert.Equal(UtilityCalculations.FormatDoubleShort(area.UnlockCost.Value), unlock.EnoughCostLabel!.Text);
        // Both buttons carry the same price, so swapping them does not change the number.
        Assert.Equal(unlock.EnoughCostLabel.Text, unlock.NotEnoughCostLabel!.Text);

        p.Record.Money = area.UnlockCost.Value;
        p.T.Step(2);

        Assert.True(unlock.EnoughButtonObject.ActiveSelf);
        Assert.False(unlock.NotEnoughButtonObject.ActiveSelf);
    }

    [Fact]
    public void An_area_joining_in_its_timer_shows_the_timer_at_once_and_the_same_state_again_applies_nothing()
    {
        using var p = new AreaPlay();
        var entry = p.Entry(Neighbour);
        entry.Unlocked = true;
        entry.UnlockedAtLevel = 1;
        entry.UnlockedDate = GameClock.Now;
        var area = p.Area(Neighbour);
        // Switching the object off and on makes the area leave and join its systems again. The
        // entry was filled in beforehand without UpdateState, so the timer state must come from
        // the joining itself.
        area.SceneObject.SetActive(false);
        p.T.Step(2);
        area.SceneObject.SetActive(true);
        p.T.Step(1);

        Assert.Equal(AreaState.UnlockTimerInProgress, area.State.Value);
        Assert.True(area.AreaUnlock!.UnlockTimerGO!.ActiveInHierarchy);
        // Full size after a single step means that the widget was placed without its growing
        // animation.
        Assert.Equal(area.AreaUnlock.UnlockTimerDefaultScale, area.AreaUnlock.UnlockTimerGO.Transform.LocalScale);

        // Applying a state disposes what the previous one left in StateDisposable. The marker
        // survives the update, so the unchanged state was not applied again.
        var marker = new BooleanDisposable();
        area.StateDisposable.Add(marker);
        area.UpdateState.Execute(Unit.Default);
        p.T.Step(2);
        Assert.False(marker.IsDisposed);
    }

    [Fact]
    public void A_capitals_first_grade_plays_no_effect_and_its_second_does()
    {
        using var p = new AreaPlay();
        var area = p.Area(Start);
        var capital = MMeta.GetStateCapital(area)!;
        var fx = area.UpgradeFxs[0];

        capital.Grade.Value = 1;
        Assert.False(fx.SceneObject.ActiveSelf);

        capital.Grade.Value = 2;
        Assert.True(fx.SceneObject.ActiveSelf);
        Assert.True(fx.IsPlaying);
        // The last particle can be born at the end of the duration and live for its full lifetime,
        // so both are waited out before the object must be inactive.
        p.T.Run(fx.Duration + fx.MaxLifetime + 0.1);
        Assert.False(fx.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_scheme_without_the_countrys_colour_paints_it_white_at_the_states_opacity_with_one_error()
    {
        using var p = new AreaPlay();
        var scheme = p.Config.Skins.ColorSchemeOf(p.Map.Data.CurrentColorSchemeId.Value);
        var start = p.Area(Start);
        scheme.CountryColors.Remove(start.ParentCountry!.AreaColors);

        // Two notifications repaint the map twice without a change of scheme; the missing colour
        // must still be logged only once.
        p.Map.Data.CurrentColorSchemeId.ForceNotify();
        p.Map.Data.CurrentColorSchemeId.ForceNotify();

        AssertLook(start, Color.White.WithAlpha(p.Map.Continent.SWA_OpenedStateBackground), Color.White.WithAlpha(p.Map.Continent.SWA_OpenedStateBorder));
        Assert.Single(p.T.Messages(Engine.LogLevel.Error), m => m.Contains($"no colours of country colour {start.ParentCountry.AreaColors}", StringComparison.Ordinal));
    }

    private static void AssertLook(CArea area, Color fill, Color outline)
    {
        // Only the first fill sprite and the first outline sprite are compared, each channel
        // within the small tolerance of AssertColor.
        AssertColor(fill, area.AreaSprites[0].Color);
        AssertColor(outline, area.AreaOutlineSprites[0].Color);
    }
}
