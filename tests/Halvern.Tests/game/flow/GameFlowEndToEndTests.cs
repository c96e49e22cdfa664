/*
 * Plays the started game on a host with fake services and checks what the player meets at each
 * stage. One test follows a fresh launch: it subscribes to the window and launch events as soon as
 * the UI manager exists, lets the launch steps run, and only then compares what the handlers
 * recorded. The other goes from gameplay to the continent selection and on to the next continent,
 * then restarts the host twice to see which continent the stored settings bring back. Settings
 * have to be written before the start that is meant to meet them.
 */
using Engine;
using Engine.Timing;
using Halvern.AppManagers;
using Halvern.Components;
using Halvern.Testing;
using Halvern.UI;
using Orlick.Core.ManagersCore;
using Orlick.Core.UI;
using Orlick.Core.UI.Manager;
using R3;

namespace Halvern.Tests.Game.Flow;

/// <summary>The game played from its start as the player meets it: the launch, the continent selection and the next start.</summary>
public sealed class GameFlowEndToEndTests
{
    [Fact]
    public void A_fresh_game_comes_in_through_the_empty_window_and_the_cross_fade_with_the_backdrop_and_offers_the_waiting_daily_reward_a_second_after_and_after_each_resume()
    {
        using var t = new TestHost(fakeServices: true);
        // With this flag unset the daily rewards popup would stay away, so it is stored before the
        // game starts.
        t.Settings.SetInt(nameof(MData.DailyRewardsTutorialCompleted), 1);
        t.StartGame();
        t.RunUntil(() => Managers.Resolve<UIManager>() != null, maxSeconds: 20);
        var screens = Managers.Resolve<UIManager>()!;
        var shown = new List<string>();
        // Both records start as null, so an event that never fires fails the assertions below
        // instead of passing for a plain false.
        bool? emptyStillOpenAtGameplay = null;
        (UIEntity? Window, bool Backdrop, bool Connected)? atLaunch = null;
        // The empty window's state is read inside the handler, at the moment the gameplay window
        // begins to show. Read after the launch steps, it would say nothing about whether the two
        // windows overlapped.
        using var shows = screens.UiEntityShowBegin.Subscribe(e =>
        {
            shown.Add(e.GetType().Name);
            if (e is UIWGameplay)
            {
                emptyStillOpenAtGameplay = screens.ResolveUIEntity<UIWEmptyLoading>()!.IsAtLeastPartiallyOpen.Value;
            }
        });
        using var launched = Events.GameplayLaunched.Subscribe(_ =>
            atLaunch = (screens.CurrentWindow.CurrentValue, screens.ShowedPanels.Any(static p => p is UIPAdBannerBackground), Managers.Resolve<MGameMode>()!.CurrentGameMode.Value == GameMode.ContinentGameplay));

        t.RunUntilStep("10_continent_gameplay_started", maxSeconds: 20);
        var arrival = GameTime.Time;
        t.RunUntilStep("12_game_fully_launched", maxSeconds: 2);

        var empty = shown.IndexOf(nameof(UIWEmptyLoading));
        // IndexOf gives -1 for a window that never showed. Without the first check a missing empty
        // window would count as earlier than gameplay, since -1 is below any index found.
        Assert.True(empty >= 0 && empty < shown.IndexOf(nameof(UIWGameplay)), string.Join(", ", shown));
        Assert.True(emptyStillOpenAtGameplay);
        Assert.NotNull(atLaunch);
        Assert.IsType<UIWGameplay>(atLaunch.Value.Window);
        Assert.True(atLaunch.Value.Backdrop);
        Assert.True(atLaunch.Value.Connected);

        // The reward of the first day waits from the start.
        var daily = screens.ResolveUIEntity<UIPDailyRewards>()!;
        t.RunUntil(() => daily.IsOpen.Value, maxSeconds: 2);
        // The second is counted from the tenth launch step, not from the full launch, which comes
        // later. The extra tenth leaves room for whole frames.
        Assert.InRange(GameTime.Time - arrival, 1.0, 1.1);
        var map = new MapDriver(t);
        t.Run(1);
        map.TapUi(daily._closeButton!.SceneObject.RectTransform!);
        t.Run(1);
        Assert.False(daily.IsOpen.Value);

        // A resume offers the reward again without the one-second wait: five frames are enough.
        t.Host.Pause(true);
        t.Host.Pause(false);
        t.Step(5);
        Assert.True(daily.IsOpen.Value);
        Assert.Empty(t.Messages(LogLevel.Exception));
    }

    [Fact]
    public void The_continents_button_saves_and_previews_the_played_continent_and_the_next_cards_go_flies_to_its_continent_which_the_next_start_launches()
    {
        using var t = new TestHost(fakeServices: true);
        t.Settings.SetInt(nameof(MData.TotalLevelsGained), 20);
        var map = new MapDriver(t).Launch();
        var screens = Managers.Resolve<UIManager>()!;
        var level = screens.ResolveUIEntity<UIPLevelPanel>()!;
        t.RunUntil(() => screens.CurrentWindow.CurrentValue is UIWGameplay && level.IsOpen.Value, maxSeconds: 10);
        var played = map.Continent;

        // At this level the race is offered by the launch popups first; the player closes the offer.
        var race = screens.ResolveUIEntity<UIPRaceEventActivationPopup>()!;
        t.RunUntil(() => race.IsOpen.Value, maxSeconds: 10);
        t.Run(1);
        map.TapUi(race._closeButton!.SceneObject.RectTransform!);
        t.Run(1);

        var key = MData.ContinentKey(played.UniqueID);
        // A minute passes before the stored text is read and no time is run between that read and
        // the tap, so the difference found below comes from a save made on the way to the
        // selection.
        t.Wait(60);
        var storedBefore = t.Settings.GetString(key);
        map.TapUi(level._continentSelectButton!.SceneObject.RectTransform!);
        var selection = screens.ResolveUIEntity<UIWContinentSelection>()!;
        t.RunUntil(() => screens.CurrentWindow.CurrentValue is UIWContinentSelection && selection.IsOpen.Value, maxSeconds: 5);
        Assert.NotEqual(storedBefore, t.Settings.GetString(key));
        Assert.Equal(ContinentState.Preview, played.State.Value);
        Assert.True(map.Camera.IsInSelection);
        t.Run(1.5);

        var meta = Managers.Resolve<MMeta>()!;
        // The selection's panels are indexed in the same order as AllContinents, so one index
        // serves both. The played continent must not be the last one, or index + 1 runs past the
        // end.
        var index = Array.IndexOf(meta.AllContinents, played);
        var next = meta.AllContinents[index + 1];
        map.TapUi(selection._rightButton!.SceneObject.RectTransform!);
        t.Run(1.5);
        Assert.Equal(ContinentState.Preview, next.State.Value);

        map.TapUi(selection.ContinentPanels[index + 1].GoButton!.SceneObject.RectTransform!);
        t.RunUntil(() => map.Camera.CameraIsMoved, maxSeconds: 1);
        // The flight is timed from the first frame the camera reports moving until it stops, about
        // 3.5 seconds. The check two seconds in shows that gameplay stays closed during the
        // flight.
        var flightStart = GameTime.Time;
        t.Run(2);
        Assert.False(screens.ResolveUIEntity<UIWGameplay>()!.IsOpen.Value);
        t.RunUntil(() => !map.Camera.CameraIsMoved, maxSeconds: 5);
        Assert.InRange(GameTime.Time - flightStart, 3.4, 3.6);
        t.RunUntil(() => screens.CurrentWindow.CurrentValue is UIWGameplay && level.IsOpen.Value, maxSeconds: 2);
        Assert.Same(next, meta.CurrentContinent.Value);
        Assert.Equal(next.MinMaxZoomSize, map.Camera.MinMaxZoomSize);
        t.Settings.Save();

        t.Restart();
        // The restart builds a new game, so the driver is made again and the continents are
        // compared by id; the earlier test step could still compare by reference.
        map = new MapDriver(t).Launch();
        Assert.Equal(next.UniqueID, map.Continent.UniqueID);
        // The id 77 is expected to match no continent. The launch then logs an error, opens the
        // configured start continent and overwrites the stored choice with it.
        t.Settings.SetInt(nameof(MData.LastSelectedContinent), 77);
        t.Settings.Save();

        // A stored continent that is not on the map gives way to the start continent.
        t.Restart();
        map = new MapDriver(t).Launch();
        var start = Managers.Resolve<MConfig>()!.Core.StartContinentId;
        Assert.Equal(start, map.Continent.UniqueID);
        Assert.Equal(start, map.Data.LastSelectedContinent.Value);
        Assert.Contains("<b>[OnGameLaunchOperation]:</b> No continent with target ID was found!", t.Messages(LogLevel.Error));
        Assert.Empty(t.Messages(LogLevel.Exception));
    }
}
