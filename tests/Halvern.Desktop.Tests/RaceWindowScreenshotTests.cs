/*
 * Brings a race event to life in a launched game, opens its window and compares screenshot pixels
 * with the colours the lanes, name plates and background should have. The race must be activated
 * before points are tracked, and the window is opened only after that, so it shows a race under
 * way. Expected stripes come from the racers' saved places, and sample points are offsets from the
 * UI rectangles turned into pixels by UiPlacement.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Scenes;
using Halvern.AppManagers;
using Halvern.Scenes;
using Halvern.UI;
using Orlick.Core.ManagersCore;
using Orlick.Core.UI;
using Orlick.Core.UI.Manager;
using R3;

namespace Halvern.Desktop.Tests;

public class RaceWindowScreenshotTests
{
    [DisplayFact]
    public void The_race_window_shows_a_lane_per_racer_striped_by_place_with_the_player_plate_in_its_colour()
    {
        using var w = new DesktopTestWindow(fakeServices: true);
        w.UseGameFonts();
        // Written before StartGame, so the game starts with this level count already stored.
        w.Test.Settings.SetInt(nameof(MData.TotalLevelsGained), 7);
        w.Test.StartGame();
        w.RunUntil(() => w.Test.Steps.Contains("12_game_fully_launched"));
        // ActivateRace is executed only once the event waits for it.
        w.RunUntil(() => Managers.Resolve<MRaceEvent>()?.CurrentState.Value == MRaceEvent.EventState.ActivationPending);
        var race = Managers.Resolve<MRaceEvent>()!;
        race.ActivateRace.Execute(Unit.Default);
        for (var i = 0; i < 6; i++)
        {
            race.TrackPointGain.Execute(Unit.Default);
        }

        w.Test.Wait(900);
        w.Run(70);
        UIM.ShowWindowWithTransition<UIWRaceEvent>(GameScreens.CROSS_FADE);
        w.Run(240);
        var shot = w.Screenshot("race-window-lanes");

        var screens = Managers.Resolve<UIManager>()!;
        var window = screens.ResolveUIEntity<UIWRaceEvent>()!;
        Assert.True(window.IsOpen.Value);
        var racers = race.SaveData.RacersData;
        for (var i = 0; i < window._raceLanes.Count; i++)
        {
            var lane = window._raceLanes[i];
            // The stripe follows the racer's place and not the lane's index: place 3 gives the odd
            // colour, place 4 the even one, wherever the lane stands.
            var stripe = racers[i].CurrentPlace % 2 == 1 ? RaceEventScreens.OddLaneColor : RaceEventScreens.EvenLaneColor;

            // Between the name plate and the road, below the car's line.
            var back = UiPlacement.Centre(screens, lane.SceneObject.RectTransform!, new Vector2(-RaceEventScreens.LANE_WIDTH / 2 + 320, -65));
            ScreenshotAssert.Pixel(stripe, shot, back.X, back.Y);
            var plate = UiPlacement.Centre(screens, lane._namePlateImage!.RectTransform, new Vector2(-80, 32));
            // Lane 0 is expected to be the player's; the others carry the bot colour.
            ScreenshotAssert.Pixel(i == 0 ? RaceEventScreens.PlayerPlateColor : RaceEventScreens.BotPlateColor, shot, plate.X, plate.Y);
        }

        var background = UiPlacement.Centre(screens, window.SceneObject.RectTransform!, new Vector2(-510, 450));
        ScreenshotAssert.Pixel(RaceEventScreens.BackgroundColor, shot, background.X, background.Y);
    }
}
