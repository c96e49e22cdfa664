/*
 * Checks the way from gameplay to the continent selection and back into a continent. The helper
 * Open runs the operation that changes the mode and waits for the window, so whatever should
 * affect the opening is set before it is called: the last selected continent, the roads and the
 * stored summaries. The tests then compare the saved continent data, the State of the continents,
 * and the window's strip, arrows and cards. ContinentPanels and AllContinents share one order, so
 * an index found in one is used in the other.
 */
using Engine;
using Engine.Scenes;
using Halvern.AppManagers;
using Halvern.AppOperations;
using Halvern.Components;
using Halvern.Scenes;
using Halvern.UI;
using Orlick.Core.Extensions;
using Orlick.Core.ManagersCore;
using Orlick.Core.OperationsCore;
using R3;

namespace Halvern.Tests.Game.UI.Hud;

/// <summary>Leaving gameplay for the continent selection, and the selection window's pages, cards and go buttons.</summary>
public sealed class ContinentSelectionTests
{
    [Fact]
    public void Opening_the_selection_recounts_and_saves_the_connected_cities_ends_gameplay_and_previews_the_played_continent()
    {
        using var game = new HudGame();
        game.ConnectedPair();
        var played = game.Map.Continent;
        var data = game.Data;
        // A count that cannot be right is planted, so the correct number below can only come from
        // a recount.
        data.CCData.ConnectedCitiesCount = 999;
        // A city counts as connected when it is active and enabled and has at least one road.
        var connected = played.CitiesById.Values.Count(c => c.IsActiveAndEnabled && c.ConnectedRoads.Count > 0);
        var finished = 0;
        using var _ = Events.ContinentGameplayFinished.Subscribe(_ => finished++);

        var selection = Open(game);

        // The connected pair gives at least two such cities, so the comparison below cannot pass
        // on an empty count of 0.
        Assert.True(connected >= 2);
        Assert.Equal(connected, data.CCData.ConnectedCitiesCount);
        // The count in memory is spoiled and the continent loaded again. Getting the right number
        // back shows that it was saved and not just changed in memory.
        data.CCData.ConnectedCitiesCount = -1;
        data.LoadContinentData(played);
        Assert.Equal(connected, data.CCData.ConnectedCitiesCount);
        Assert.Equal(1, finished);
        Assert.Equal(GameMode.ContinentSelection, Managers.Resolve<MGameMode>()!.CurrentGameMode.Value);
        Assert.Equal(ContinentState.Preview, played.State.Value);
        Assert.All(game.Meta.AllContinents.Where(c => !ReferenceEquals(c, played)), c => Assert.Equal(ContinentState.Inactive, c.State.Value));
        Assert.Same(selection, game.Screens.CurrentWindow.CurrentValue);
        Assert.False(data.CCData.Completed);
    }

    [Fact]
    public void A_continent_whose_every_city_has_a_road_is_completed_when_the_selection_opens()
    {
        using var game = new HudGame();
        // The areas are unlocked first, so that the roads below can take in cities from the whole
        // continent.
        game.Map.UnlockAllAreas();
        var cities = game.Map.Continent.CitiesById.Values.ToList();
        var roads = Managers.Resolve<MRoadBuilder>()!;
        // The roads form a chain: four cities would get 0-1, 1-2 and 2-3. That leaves no city
        // without a road, with one road fewer than there are cities.
        for (var i = 1; i < cities.Count; i++)
        {
            roads.BuildNewRoad(cities[i - 1], cities[i]);
        }

        game.Host.Step(2);
        Open(game);

        Assert.True(game.Data.CCData.Completed);
    }

    /// <summary>
    /// 77 belongs to no continent, so the window falls back to page 0; the other two rows open on
    /// the page of their continent.
    /// </summary>
    [Theory]
    [InlineData(2, 2)]
    [InlineData(1, 1)]
    [InlineData(77, 0)]
    public void The_window_opens_on_the_page_of_the_last_selected_continent_or_the_first_page(int lastSelected, int page)
    {
        using var game = new HudGame();
        game.Data.LastSelectedContinent.Value = lastSelected;

        var selection = Open(game);

        Assert.Equal(page, selection.CurrentIndex.CurrentValue);
        // The strip moves left by one Page for each index, so page 2 rests at -2 * Page. The
        // position is compared to one decimal place.
        Assert.Equal(-page * (Page), selection._continentContentRt!.AnchoredPosition.X, 1);
        Assert.Equal(page > 0, selection._leftButton!.SceneObject.ActiveSelf);
        // The right arrow shows in all three rows because none of their pages is the last one.
        Assert.True(selection._rightButton!.SceneObject.ActiveSelf);
        Assert.All(selection._indexIndicators, (dot, i) => Assert.Equal(i == page, dot._selectedPart!.ActiveSelf));
    }

    [Fact]
    public void Paging_to_the_last_continent_glides_the_strip_previews_it_and_hides_the_right_arrow()
    {
        using var game = new HudGame();
        var selection = Open(game);
        var all = game.Meta.AllContinents;
        var strip = selection._continentContentRt!;

        // The loop relies on the window opening at page 0. The states change as soon as the arrow
        // is tapped, while the strip is still on its way.
        for (var i = 1; i < all.Length; i++)
        {
            game.Map.TapUi(selection._rightButton!.SceneObject.RectTransform!);
            Assert.Equal(ContinentState.Inactive, all[i - 1].State.Value);
            Assert.Equal(ContinentState.Preview, all[i].State.Value);
            // Right after the tap the strip must be more than one unit away from both pages, for i
            // = 1 between -Page + 1 and -1. That tells a glide from a jump; the full distance is
            // checked 1.5 seconds later.
            Assert.InRange(strip.AnchoredPosition.X, (-i * Page) + 1, (-(i - 1) * Page) - 1);
            game.Host.Run(1.5);
            Assert.Equal(-i * Page, strip.AnchoredPosition.X, 0);
        }

        Assert.Equal(all.Length - 1, selection.CurrentIndex.CurrentValue);
        Assert.False(selection._rightButton!.SceneObject.ActiveSelf);
        Assert.True(selection._leftButton!.SceneObject.ActiveSelf);
        Assert.Equal(ContinentState.Preview, all[^1].State.Value);
    }

    /// <summary>
    /// Two of three is 66.67 percent and is cut to 66%, not rounded to 67%. Four of three still
    /// fills the bar to 1 and counts as completed. None of none stays at 0% and is not completed,
    /// although its two counts are equal.
    /// </summary>
    [Theory]
    [InlineData(3, 2, UIEContinentPanel.PanelState.NotCompleted, "66%", 2f / 3)]
    [InlineData(3, 3, UIEContinentPanel.PanelState.Completed, null, 1f)]
    [InlineData(3, 4, UIEContinentPanel.PanelState.Completed, null, 1f)]
    [InlineData(0, 0, UIEContinentPanel.PanelState.NotCompleted, "0%", 0f)]
    public void A_card_shows_the_share_of_connected_cities_truncated_and_a_continent_without_cities_has_none(int cities, int connected, UIEContinentPanel.PanelState state, string? percent, float fill)
    {
        using var game = new HudGame();
        var continent = game.Meta.AllContinents[1];
        // The map is built first so that CitiesById has cities to keep. The dictionary is then
        // replaced by one with just the wanted number of them, under the keys 0, 1, 2.
        continent.BuildMap();
        var kept = continent.CitiesById.Values.Take(cities).ToList();
        continent.CitiesById = new CitiesByIdDictionary();
        for (var i = 0; i < kept.Count; i++)
        {
            continent.CitiesById.Add(i, kept[i]);
        }

        game.Data.GetSimplifiedContinentData(continent)!.ConnectedCitiesCount = connected;
        var card = Open(game).ContinentPanels[1];
        // The card is assigned by hand after the opening, so what is checked comes from the
        // shortened dictionary and the count set above.
        card.AssignToContinent(continent, new CompositeDisposable());

        Assert.Equal(state, card.State);
        Assert.Equal(fill, card._progressPIFill!.FillAmount, 4);
        // The percentage and the completed icon exclude each other: a null percent in the row
        // means that the icon is expected instead.
        Assert.Equal(percent != null, card._progressTextGO!.ActiveSelf);
        Assert.Equal(percent == null, card._completedIconGO!.ActiveSelf);
        if (percent != null)
        {
            Assert.Equal(percent, card._progressText!.Text);
        }

        Assert.True(card._goButtonGO!.ActiveSelf);
        // The row without cities is the critical one here, since a share of zero cities must not
        // end in a logged exception.
        Assert.Empty(game.Host.Messages(LogLevel.Exception));
    }

    [Fact]
    public void A_coming_soon_continent_shows_its_name_greyed_an_empty_bar_and_nothing_to_play()
    {
        using var game = new HudGame();
        // Single throws unless exactly one continent is marked as coming soon, so the test depends
        // on that set-up of the game.
        var soon = game.Meta.AllContinents.Single(c => c.ComingSoon);
        var card = Open(game).ContinentPanels[Array.IndexOf(game.Meta.AllContinents, soon)];

        Assert.Equal(UIEContinentPanel.PanelState.ComingSoon, card.State);
        Assert.Equal(soon.LocalizedName.Text, card._nameText!.Text);
        Assert.Equal(card._nameTextComingSoonColor, card._nameText.Color);
        Assert.Equal(card._progressPIBackComingSoonColor, card._progressPIBack!.Color);
        Assert.Equal("0%", card._progressText!.Text);
        Assert.Equal(0f, card._progressPIFill!.FillAmount);
        Assert.True(card._comingSoonPart!.ActiveSelf);
        Assert.False(card._goButtonGO!.ActiveSelf);
        Assert.False(card._levelPart!.ActiveSelf);
        Assert.False(card._moneyPart!.ActiveSelf);
    }

    [Fact]
    public void Go_launches_only_while_its_continent_is_previewed_and_only_once_after_which_the_window_takes_no_more_input()
    {
        using var game = new HudGame();
        var played = game.Map.Continent;
        var selection = Open(game);
        var card = selection.ContinentPanels[selection.CurrentIndex.CurrentValue];
        var go = card.GoButton!.SceneObject.RectTransform!;
        var started = 0;
        using var _ = Events.ContinentGameplayStarted.Subscribe(_ => started++);

        // The state is changed by hand while the card stays on screen. Its button can still be
        // tapped, but the launch depends on the continent being in preview.
        played.State.Value = ContinentState.Inactive;
        game.Map.TapUi(go);
        game.Host.Run(0.5);
        Assert.Equal(0, started);
        Assert.Equal(GameMode.ContinentSelection, Managers.Resolve<MGameMode>()!.CurrentGameMode.Value);

        played.State.Value = ContinentState.Preview;
        // Three taps follow one another: the first launches, the second must not launch again, and
        // the arrow must not turn the page during the change to gameplay.
        game.Map.TapUi(go);
        game.Map.TapUi(go);
        game.Map.TapUi(selection._rightButton!.SceneObject.RectTransform!);
        game.Host.RunUntil(() => game.Screens.CurrentWindow.CurrentValue is UIWGameplay, maxSeconds: 10);
        // Four more seconds run after the gameplay window is current, so that a late second launch
        // would still be counted.
        game.Host.Run(4);
        Assert.Equal(1, started);
        Assert.Equal(ContinentState.Active, played.State.Value);
        Assert.Equal(Array.IndexOf(game.Meta.AllContinents, played), selection.CurrentIndex.CurrentValue);
    }

    [Fact]
    public void The_back_key_in_the_selection_asks_whether_to_quit()
    {
        using var game = new HudGame();
        Open(game);

        game.Host.Host.Input.Key(Engine.Input.Keys.Escape);
        game.Host.Run(0.3);

        // The key opens the question over the window; the selection itself remains the current
        // window until it is answered.
        Assert.True(game.Screens.ResolveUIEntity<UIPExitPopup>()!.IsOpen.Value);
        Assert.IsType<UIWContinentSelection>(game.Screens.CurrentWindow.CurrentValue);
    }

    [Fact]
    public void The_offline_marks_follow_each_continents_own_summary_and_the_first_level_never_shows_one()
    {
        using var game = new HudGame();
        game.Data.UpgradeTutorialCompleted.Value = true;
        var all = game.Meta.AllContinents;
        var away = GameClock.Now.AddDays(-1);
        // Both continents were last active a day ago and differ in their level alone. Level 3 gets
        // the mark, and level 0, the first one, gets none in spite of the same absence.
        foreach (var (continent, level) in new[] { (all[1], 3), (all[2], 0) })
        {
            var summary = game.Data.GetSimplifiedContinentData(continent)!;
            (summary.Level, summary.LastActiveTime) = (level, away);
        }

        var selection = Open(game);

        Assert.True(selection.ContinentPanels[1]._hasOfflineIncomeIndicatorGO!.ActiveSelf);
        Assert.False(selection.ContinentPanels[2]._hasOfflineIncomeIndicatorGO!.ActiveSelf);
    }

    /// <summary>
    /// The distance the strip travels from one card to the next, made of the card's width and the
    /// gap after it.
    /// </summary>
    private const float Page = HudPopupScreens.CARD_WIDTH + HudPopupScreens.CARD_SPACING;

    /// <summary>
    /// RunParallel does not wait for the operation, so frames run until the window is both current
    /// and open, for at most five seconds. Another 1.2 seconds follow before the caller reads
    /// positions or taps.
    /// </summary>
    private static UIWContinentSelection Open(HudGame game)
    {
        Operations.Run<OpenContinentSelectionModeOperation>().RunParallel();
        var selection = game.Screens.ResolveUIEntity<UIWContinentSelection>()!;
        game.Host.RunUntil(() => game.Screens.CurrentWindow.CurrentValue is UIWContinentSelection && selection.IsOpen.Value, maxSeconds: 5);
        game.Host.Run(1.2);
        return selection;
    }
}
