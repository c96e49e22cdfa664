/*
 * Checks the popup that offers a race: how it words the race length, when it opens and closes by
 * itself, and what its activate button sets off. The wording tests call the popup's static
 * formatter under a chosen language. The others start a RaceGame on a TestHost with fake services,
 * then act through the saved data, the race's commands or taps. They step or run the host before
 * reading the outcome, because the popup reacts as frames are simulated.
 */
using Halvern.AppManagers;
using Halvern.Testing;
using Halvern.Tests.Game.Features.Race;
using Halvern.UI;
using Orlick.Core.UI;
using R3;
using static Halvern.AppManagers.MRaceEvent.EventState;

namespace Halvern.Tests.Game.UI.Features.Race;

public sealed class RaceActivationPopupTests
{
    /// <summary>
    /// The cases pin how units are chosen and cut off. 5430 seconds reads as 1 h 30 m with the last
    /// 30 seconds dropped, 3659 stays at 1 hour because 59 seconds make no full minute, and 7200
    /// leaves out its zero minutes.
    /// </summary>
    [Theory]
    [InlineData(3600, "1 hour")]
    [InlineData(3659, "1 hour")]
    [InlineData(7200, "2 hours")]
    [InlineData(5400, "1 h  30 m")]
    [InlineData(5430, "1 h  30 m")]
    [InlineData(1800, "30 minutes")]
    [InlineData(60, "1 minutes")]
    [InlineData(45, "45 seconds")]
    [InlineData(0, "0 seconds")]
    public void The_race_length_reads_in_its_largest_units(int seconds, string text) =>
        Assert.Equal(text, FormatIn("English", seconds));

    [Theory]
    [InlineData("Deutsch", 3600, "1 Stunde")]
    [InlineData("Deutsch", 5400, "1 Std.  30 Min.")]
    [InlineData("Français", 7200, "2 heures")]
    [InlineData("Français", 45, "45 secondes")]
    public void The_race_length_reads_in_the_language_shown(string language, int seconds, string text) =>
        Assert.Equal(text, FormatIn(language, seconds));

    /// <summary>
    /// The formatter takes just the seconds, so the language reaches it through the host's
    /// localization. The texts are loaded before the language is picked, and the result is computed
    /// before the host is disposed on return.
    /// </summary>
    private static string FormatIn(string language, int seconds)
    {
        using var host = new TestHost();
        host.Host.Localization.Load(AssetsFolder.Locate(GameLanguage.FolderName));
        host.Host.Localization.SetLanguage(language);
        return UIPRaceEventActivationPopup.FormatRaceDuration(seconds);
    }

    [Theory]
    [InlineData(3600, "1 hour")]
    [InlineData(5400, "1 h  30 m")]
    public void The_popup_states_the_race_length_of_the_remote_values(int duration, string text)
    {
        using var t = new TestHost(fakeServices: true);
        var game = new RaceGame(t, raceDuration: duration).Start();

        Assert.Equal(text, game.Popup._raceDurationText!.Text);
    }

    [Fact]
    public void The_event_offers_itself_in_gameplay_when_it_becomes_pending_and_after_a_restart_the_launch_popups_offer_it_a_second_after_arrival()
    {
        using var t = new TestHost(fakeServices: true);
        // Six levels is one short of the race's level: the popup must still be closed here, and
        // the write of 7 below opens it within one step.
        var game = new RaceGame(t, levelsGained: 6).Start();
        Assert.False(game.Popup.IsOpen.Value);

        game.Data.TotalLevelsGained.Value = 7;
        t.Step();
        Assert.True(game.Popup.IsOpen.Value);

        // The race does not offer itself again after a restart; the launch popups do, a second after arrival.
        t.Restart();
        t.StartGame();
        t.RunUntilStep("10_continent_gameplay_started", maxSeconds: 20);
        // The wait is counted from the gameplay launch step: closed after 0.9 s, open after 0.9 +
        // 0.2 = 1.1 s. The state is checked too, since the pending event has to survive the
        // restart for the popup to have anything to offer.
        t.Run(0.9);
        Assert.Equal(ActivationPending, game.State);
        Assert.False(game.Popup.IsOpen.Value);
        t.Run(0.2);
        Assert.True(game.Popup.IsOpen.Value);
    }

    [Fact]
    public void With_every_offer_skipped_a_new_pending_event_does_not_show_its_popup()
    {
        using var t = new TestHost(fakeServices: true);
        var game = new RaceGame(t, levelsGained: 6).Start();
        // Set before the seventh level is gained, because the offer is made at that change. The
        // event still becomes pending; the flag holds back the popup, not the state.
        Orlick.Core.ManagersCore.Managers.Resolve<MConfig>()!.Dev.SkipAllOffers = true;

        game.Data.TotalLevelsGained.Value = 7;
        t.Run(1);

        Assert.Equal(ActivationPending, game.State);
        Assert.False(game.Popup.IsOpen.Value);
    }

    [Fact]
    public void The_popup_closes_as_soon_as_the_event_stops_pending_and_shown_when_it_is_not_it_closes_at_once()
    {
        using var t = new TestHost(fakeServices: true);
        // With its default levels the started game already has a pending event, which the popup
        // needs in order to stay open.
        var game = new RaceGame(t).Start();
        UIM.ShowPanel<UIPRaceEventActivationPopup>(true);
        t.Step();
        Assert.True(game.Popup.IsOpen.Value);

        game.Race.ActivateRace.Execute(Unit.Default);
        t.Step();
        Assert.False(game.Popup.IsOpen.Value);

        UIM.ShowPanel<UIPRaceEventActivationPopup>(true);
        t.Step(2);
        Assert.False(game.Popup.IsOpen.Value);
    }

    [Fact]
    public void While_the_popup_is_open_the_pending_time_stands_still_and_the_event_cannot_time_out()
    {
        using var t = new TestHost(fakeServices: true);
        var game = new RaceGame(t).Start();
        UIM.ShowPanel<UIPRaceEventActivationPopup>(true);
        t.Step();
        // Read with the popup already open, so the 600 seconds below must leave it exactly equal.
        // The further 90000 seconds (25 hours) outlast the pending time, as the ending after the
        // close shows.
        var left = game.Race.ActivationPendingTimeLeft.Value;

        game.Pass(600);
        Assert.Equal(left, game.Race.ActivationPendingTimeLeft.Value);
        game.Pass(90000);
        Assert.Equal(ActivationPending, game.State);
        Assert.True(game.Popup.IsOpen.Value);

        // Closed, the next check finds the time over: the event ends.
        game.Tap(game.Popup._closeButton!);
        t.Run(1.1);
        Assert.Equal(NotInProgress, game.State);
        // An offer that ran out counts as one started event, although the race was never
        // activated.
        Assert.Equal(1, game.Record.EventStartedCount);
    }

    [Fact]
    public void Activating_starts_the_race_hides_the_popup_once_then_cross_fades_to_the_race_window()
    {
        using var t = new TestHost(fakeServices: true);
        var game = new RaceGame(t).Start();
        UIM.ShowPanel<UIPRaceEventActivationPopup>(true);
        t.Step();
        var hides = 0;
        var order = new List<string>();
        // Subscribed after the popup has opened and before the tap, so the lists hold what the
        // press causes. Activation also ends the pending state, which closes the popup by itself,
        // so the count guards against a second hide.
        using var _ = game.Screens.UiEntityHideBegin.Where(e => e is UIPRaceEventActivationPopup).Subscribe(_ => { hides++; order.Add("popup hidden"); });
        using var __ = game.Screens.UiEntityShowBegin.Where(e => e is UIWRaceEvent).Subscribe(_ => order.Add("window shown"));

        game.Tap(game.Popup._activateButton!);
        t.Run(1.5);

        Assert.Equal(RaceActive, game.State);
        Assert.Equal(1, hides);
        Assert.Equal(["popup hidden", "window shown"], order);
        Assert.True(game.Window.IsOpen.Value);
        Assert.Same(game.Window, game.Screens.CurrentWindow.CurrentValue);
    }
}
