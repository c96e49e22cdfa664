/*
 * Drives the started game's popups and windows by key presses and taps, and checks the resulting
 * state both in the interface and in the managers behind it. The settings test continues over a
 * restart of the same host, which separates saved values from those held in memory. The continent
 * test walks from gameplay to the selection window and back, following the state of two
 * neighbouring continents. OpenSettings and UIPLevel resolve their screens at the time of the
 * call, so they also work after a restart.
 */
using Engine;
using Engine.Input;
using Halvern.AppManagers;
using Halvern.Components;
using Halvern.Testing;
using Halvern.UI;
using Orlick.Core.ManagersCore;
using Orlick.Core.UI.Manager;

namespace Halvern.Tests.Game.UI.Hud;

/// <summary>The back key, the settings and the continent selection played on the started game through its input.</summary>
public sealed class HudPopupsPlayTests
{
    [Fact]
    public void Escape_on_the_gameplay_window_opens_the_exit_popup_and_a_second_escape_closes_it()
    {
        using var game = new HudGame();
        var exit = game.Screens.ResolveUIEntity<UIPExitPopup>()!;

        game.Host.Host.Input.Key(Keys.Escape);
        game.Host.Run(0.5);
        Assert.True(exit.IsOpen.Value);
        // The open flag and the list of shown panels are checked separately, as a popup could
        // report itself open without being listed, or be listed twice.
        Assert.Single(game.Screens.ShowedPanels, p => p is UIPExitPopup);

        game.Host.Host.Input.Key(Keys.Escape);
        game.Host.Run(0.5);
        Assert.False(exit.IsOpen.Value);
        Assert.DoesNotContain(game.Screens.ShowedPanels, p => p is UIPExitPopup);

        // A third press shows that closing left the popup reusable and that the key acts as a
        // toggle, not as a one-time pair.
        game.Host.Host.Input.Key(Keys.Escape);
        game.Host.Run(0.5);
        Assert.True(exit.IsOpen.Value);
        Assert.Empty(game.Host.Messages(LogLevel.Exception));
    }

    [Fact]
    public void The_settings_switches_change_the_player_data_the_mute_and_the_language_and_survive_a_restart()
    {
        // The culture stays en-US across the restart below, so German found afterwards comes from
        // the player's saved choice and not from the system language.
        using var culture = new CultureScope("en-US");
        using var t = new TestHost(fakeServices: true);
        var map = new MapDriver(t).Launch();
        var popup = OpenSettings(t, map);
        var data = map.Data;
        Assert.True(data.SoundEnabled.Value);
        // The starting value is read, not assumed; the later checks expect its opposite, whichever
        // it was.
        var vibration = data.VibrationEnabled.Value;
        Assert.Equal("English", popup._currentLanguage!.Text);

        map.TapUi(popup.SoundButton!.SceneObject.RectTransform!);
        map.TapUi(popup.VibrationButton!.SceneObject.RectTransform!);
        map.TapUi(popup.NextLanguageButton!.SceneObject.RectTransform!);
        t.Step();
        Assert.False(data.SoundEnabled.Value);
        Assert.Equal(!vibration, data.VibrationEnabled.Value);
        // The player data and the sound source are checked apart: a switch that only stored the
        // flag would pass the first check and leave the sound playing.
        Assert.True(Managers.Resolve<MSound>()!._soundSource!.Mute);
        Assert.Equal("Deutsch", t.Host.Localization.CurrentLanguage.CurrentValue);
        Assert.Equal("Deutsch", popup._currentLanguage.Text);
        // The title belongs to the popup that was open during the switch, so its text must be
        // rewritten in place, without a reopening.
        Assert.Equal("Einstellungen", popup.SceneObject.Transform.Find("Card")!.Find("Title")!.SceneObject.GetComponent<Engine.UI.Label>()!.Text);

        t.Restart();
        // A new driver is made and the managers are resolved again after the restart, so that the
        // checks read the restarted game and not objects held from the first run.
        var again = new MapDriver(t).Launch();
        Assert.False(again.Data.SoundEnabled.Value);
        Assert.Equal(!vibration, again.Data.VibrationEnabled.Value);
        Assert.True(Managers.Resolve<MSound>()!._soundSource!.Mute);
        Assert.Equal("Deutsch", t.Host.Localization.CurrentLanguage.CurrentValue);
        var reopened = OpenSettings(t, again);
        Assert.Equal("Deutsch", reopened._currentLanguage!.Text);
        // The icon has to match the loaded value on opening; no press has touched the sound button
        // since the restart.
        Assert.Same(reopened._soundDisabledIconSprite, reopened._soundIcon!.Sprite);
        Assert.Empty(t.Messages(LogLevel.Exception));
    }

    [Fact]
    public void The_continents_button_opens_the_selection_a_page_to_the_right_and_go_play_that_continent_with_the_hud_back()
    {
        using var t = new TestHost(fakeServices: true);
        // Written to the settings before the launch, so the game starts with 20 gained levels
        // instead of being raised to them while running.
        t.Settings.SetInt(nameof(MData.TotalLevelsGained), 20);
        var map = new MapDriver(t).Launch();
        var screens = Managers.Resolve<UIManager>()!;
        t.RunUntil(() => screens.CurrentWindow.CurrentValue is UIWGameplay && UIPLevel(screens).IsOpen.Value, maxSeconds: 10);
        var played = map.Continent;
        Assert.Equal(played.UniqueID, map.Data.LastSelectedContinent.Value);

        // At this level the race is offered first; the player closes the offer.
        var race = screens.ResolveUIEntity<UIPRaceEventActivationPopup>()!;
        t.RunUntil(() => race.IsOpen.Value, maxSeconds: 10);
        // The second before and after the tap lets the offer's animations pass, so that the close
        // button, and then the continent button under the offer, can be hit.
        t.Run(1);
        map.TapUi(race._closeButton!.SceneObject.RectTransform!);
        t.Run(1);
        map.TapUi(UIPLevel(screens)._continentSelectButton!.SceneObject.RectTransform!);
        var selection = screens.ResolveUIEntity<UIWContinentSelection>()!;
        t.RunUntil(() => screens.CurrentWindow.CurrentValue is UIWContinentSelection && selection.IsOpen.Value, maxSeconds: 5);
        t.Run(1.5);
        var meta = Managers.Resolve<MMeta>()!;
        var index = Array.IndexOf(meta.AllContinents, played);
        // The selection opens on the continent being played, not on the first page.
        Assert.Equal(index, selection.CurrentIndex.CurrentValue);
        Assert.Equal(ContinentState.Preview, played.State.Value);
        Assert.Equal(GameMode.ContinentSelection, Managers.Resolve<MGameMode>()!.CurrentGameMode.Value);

        map.TapUi(selection._rightButton!.SceneObject.RectTransform!);
        t.Run(1.5);
        // One page to the right means the next entry of AllContinents, so the played continent
        // must not be the last one in that array.
        var next = meta.AllContinents[index + 1];
        Assert.Equal(index + 1, selection.CurrentIndex.CurrentValue);
        // Only the state of the page in view is Preview: the continent just left falls to Inactive
        // as its neighbour takes over.
        Assert.Equal(ContinentState.Inactive, played.State.Value);
        Assert.Equal(ContinentState.Preview, next.State.Value);

        // The panels are indexed in the same order as AllContinents, so index + 1 picks the button
        // of the continent now in view.
        map.TapUi(selection.ContinentPanels[index + 1].GoButton!.SceneObject.RectTransform!);
        t.RunUntil(() => screens.CurrentWindow.CurrentValue is UIWGameplay && UIPLevel(screens).IsOpen.Value, maxSeconds: 10);
        t.Run(4);
        Assert.Equal(ContinentState.Active, next.State.Value);
        Assert.Equal(ContinentState.Inactive, played.State.Value);
        // The choice has to arrive in the saved data as well as in the running game; the check of
        // CurrentContinent below covers the latter.
        Assert.Equal(next.UniqueID, map.Data.LastSelectedContinent.Value);
        Assert.Same(next, meta.CurrentContinent.Value);
        Assert.Equal(GameMode.ContinentGameplay, Managers.Resolve<MGameMode>()!.CurrentGameMode.Value);
        Assert.True(screens.ResolveUIEntity<UIPCountersPanel>()!.IsOpen.Value);
        Assert.False(selection.IsOpen.Value);
        Assert.Empty(t.Messages(LogLevel.Exception));
    }

    private static UIPLevelPanel UIPLevel(UIManager screens) => screens.ResolveUIEntity<UIPLevelPanel>()!;

    private static UIPSettingsPopUp OpenSettings(TestHost t, MapDriver map)
    {
        var screens = Managers.Resolve<UIManager>()!;
        var button = screens.ResolveUIEntity<UIPSettingsButton>()!;
        // Needs a launched game. The button can be open before the gameplay window is current, so
        // both are awaited, and the further 1.5 seconds let the entry animations end before the
        // tap.
        t.RunUntil(() => screens.CurrentWindow.CurrentValue is UIWGameplay && button.IsOpen.Value, maxSeconds: 10);
        t.Run(1.5);
        map.TapUi(button.Button!.SceneObject.RectTransform!);
        var popup = screens.ResolveUIEntity<UIPSettingsPopUp>()!;
        t.RunUntil(() => popup.IsOpen.Value, maxSeconds: 2);
        t.Run(0.5);
        return popup;
    }
}
