/*
 * Plays a started game through the hint for speeding up by taps and the tutorial for merging cars,
 * and checks when the shared finger and the panels open and close and when each completion flag is
 * set. Each test builds a TutorialGame with the flags of the other tutorials stored as done, so
 * that they do not compete for the finger. Game time moves as the host is stepped or run, so the
 * order of waits and assertions is itself the schedule under test. Relaunch leaves the continent
 * and enters it again, for save data that the tutorials must meet while binding.
 */
using System.Numerics;
using Engine.Scenes;
using Halvern.AppManagers;
using Halvern.AppOperations;
using Halvern.Components;
using Halvern.Configs;
using Halvern.UI;
using Orlick.Core.Extensions;
using Orlick.Core.ManagersCore;
using Orlick.Core.OperationsCore;
using Orlick.Core.UI;

namespace Halvern.Tests.Game.Flow;

/// <summary>The on-tap speed-up and car-merge tutorials on the started game.</summary>
public sealed class MergeAndSpeedUpTutorialsTests
{
    /// <summary>
    /// The one flag left unset: AllBut stores the other seven as done, so the speed-up hint is the
    /// tutorial still to run.
    /// </summary>
    private static readonly string[] SpeedUp = [nameof(MData.OnTapSpeedUpTutorialCompleted)];

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_speed_up_hint_comes_3_s_after_the_second_road_only_when_the_switch_is_on_and_any_three_speed_ups_end_it(bool enabled)
    {
        // The switch goes through the configure callback because it has to be in the library
        // before the game starts with it.
        using var game = new TutorialGame(TutorialGame.AllBut(SpeedUp), configure: library => library.Get<FeaturesConfig>().EnableOnTapSpeedUp = enabled);
        var hint = UIM.ResolveUIEntity<UIPSpeedUpTutorText>()!;
        game.TwoRoads();
        // The runs of 2.8 s and 0.4 s bracket the three-second mark: closed at 2.8, decided by
        // 3.2.
        game.Host.Run(2.8);
        Assert.False(hint.IsOpen.Value);
        game.Host.Run(0.4);
        Assert.Equal(enabled, hint.IsOpen.Value);
        Assert.Equal(enabled, game.Finger.IsOpen.Value);
        // With the switch off, three more seconds show that the hint is not merely late, and its
        // flag stays unset.
        if (!enabled)
        {
            game.Host.Run(3);
            Assert.False(hint.IsOpen.Value);
            Assert.False(game.Data.OnTapSpeedUpTutorialCompleted.Value);
            return;
        }

        Assert.True(game.FingerOn(hint.FingerTapPoint!));

        // A booster's speed-up counts as much as a tap on the map.
        var clock = Managers.Resolve<MGameplayTime>()!;
        // Two calls in the same frame both count but leave the hint open; the third, a frame
        // later, ends it. The first arguments differ (2, 3, 2), so it is the number of calls that
        // matters.
        clock.SpeedUpForFixedTime(2f, 5f);
        clock.SpeedUpForFixedTime(3f, 5f);
        game.Host.Step();
        Assert.True(hint.IsOpen.Value);
        Assert.False(game.Data.OnTapSpeedUpTutorialCompleted.Value);
        clock.SpeedUpForFixedTime(2f, 5f);
        game.Host.Step();
        Assert.False(hint.IsOpen.Value);
        Assert.False(game.Finger.IsOpen.Value);
        Assert.True(game.Data.OnTapSpeedUpTutorialCompleted.Value);
    }

    [Fact]
    public void The_car_merge_tutorial_waits_for_the_booster_s_own_then_leads_from_the_bar_to_the_buy_button_and_demonstrates_the_drag_until_a_merge()
    {
        // The booster ends its own tutorial at the second level gained: merging unlocks a level earlier here, so the wait shows.
        using var game = new TutorialGame(
            TutorialGame.AllBut(nameof(MData.CarMergeTutorialCompleted), nameof(MData.SpeedBoosterTutorialCompleted)),
            configure: library => library.Get<CoreConfig>().CarsMergeUnlockLevel = 1,
            levelsGained: 1);
        var mergeButton = game.Bar.CarsMergeButtonRt!;
        // The finger may be open here for the booster's own tutorial, so the check is not that it
        // stays closed but that in none of the 180 frames it is on the merge button.
        for (var frame = 0; frame < 180; frame++)
        {
            game.Host.Step();
            Assert.False(game.Finger.IsOpen.Value && game.FingerOn(mergeButton));
        }

        // Setting the flag by hand stands for the end of the booster's tutorial and releases the
        // wait; 1.2 s gives the finger time to arrive.
        game.Data.SpeedBoosterTutorialCompleted.Value = true;
        game.Host.Run(1.2);
        Assert.True(game.Finger.IsOpen.Value);
        Assert.True(game.FingerOn(mergeButton));

        // In the popup: the buy button, then, with a second car on the board, the drag from the second car to the first.
        game.Data.CCData.Money = 1e9;
        game.Map.TapUi(mergeButton);
        var popup = UIM.ResolveUIEntity<UIPVehiclesMerge>()!;
        game.Host.RunUntil(() => popup.IsOpen.Value, maxSeconds: 2);
        game.Host.Run(1.2);
        var buy = popup.SpawnButton!.SceneObject.RectTransform!;
        Assert.True(game.FingerOn(buy));
        // The request for the planes' tab is refused while the tutorial runs, so the cars' tab
        // stays. The same call succeeds at the end of the test.
        popup.TryToSelectTab(VehicleType.Plane);
        Assert.Equal(VehicleType.Car, popup.CurrentTabType);
        // Counted before the first purchase, since it decides whether one or two are needed for a
        // pair: a board with 0 cars has 1 after the first tap and needs the second, a board with 1
        // already has 2.
        var boardCars = popup.MergeCars.Count;
        game.Map.TapUi(buy);
        game.Host.Run(0.4);
        if (boardCars == 0)
        {
            game.Map.TapUi(buy);
            game.Host.Run(0.4);
        }

        Assert.True(popup.MergeCars.Count >= 2);
        // Index 0 is the drag's target and index 1 the car to drag. Both references are kept for
        // the real merge at the end, after the popup has been closed and reopened.
        var target = popup.MergeCars[0];
        var dragged = popup.MergeCars[1];
        // Two waits in this order prove the direction of the demonstration: the finger is first on
        // the second car, then on the first.
        game.Host.RunUntil(() => game.Finger.IsOpen.Value && game.FingerOn(dragged.SceneObject.RectTransform!), maxSeconds: 2);
        game.Host.RunUntil(() => game.FingerOn(target.SceneObject.RectTransform!), maxSeconds: 2);

        // A drag that does not merge: the finger goes while the player drags and is back half a second after.
        var tab = popup.CarsTab!;
        // A cell is free when no car's BoardPosIndex names it. First throws on a full board, so
        // the test depends on at least one free cell.
        var empty = Enumerable.Range(0, tab.Cells.Count).First(cell => tab.MergeVehicles.All(v => v.BoardPosIndex != cell));
        var input = game.Host.Host.Input;
        var from = MapDriver.ScreenOfUi(dragged.SceneObject.RectTransform!);
        var to = MapDriver.ScreenOfUi(tab.Cells[empty]);
        input.PointerDown(from);
        game.Host.Step();
        // Eight moves, one frame apart, each an eighth of the way: i = 4 is halfway and i = 8
        // lands on the free cell. The pointer is still down after the loop, which is what the next
        // assertion needs.
        for (var i = 1; i <= 8; i++)
        {
            input.PointerMove(Vector2.Lerp(from, to, i / 8f));
            game.Host.Step();
        }

        Assert.False(game.Finger.IsOpen.Value);
        input.PointerUp(to);
        game.Host.Step();
        // A level still at 0 confirms that the drop merged nothing, so the tutorial has to go on.
        Assert.Equal(0, game.Data.CCData.CarsCurrentLevel);
        // Closed at 0.45 s after the release frame and open at 0.6 s brackets the half second.
        game.Host.Run(0.45);
        Assert.False(game.Finger.IsOpen.Value);
        game.Host.Run(0.15);
        Assert.True(game.Finger.IsOpen.Value);

        // Closed between two rounds, while the demonstration has the finger faded out: the bar's button gets a finger that shows.
        game.Host.RunUntil(() => game.Finger.IsOpen.Value && game.Finger._fingerImage1!.Color.A == 0f, maxSeconds: 4);
        popup.Hide(true).RunParallel();
        game.Host.Run(1.2);
        Assert.True(game.Finger.IsOpen.Value);
        Assert.True(game.FingerOn(mergeButton));
        // Being open and in place is not enough: images that kept the zero alpha from the moment
        // of closing would leave the finger invisible, so both are checked for full opacity.
        Assert.Equal(1f, game.Finger._fingerImage1!.Color.A);
        Assert.Equal(1f, game.Finger._fingerImage2!.Color.A);
        game.Map.TapUi(mergeButton);
        game.Host.RunUntil(() => popup.IsOpen.Value, maxSeconds: 2);
        game.Host.Run(1);

        // The merge ends it, and the planes' tab opens up.
        game.Map.DragScreen(MapDriver.ScreenOfUi(dragged.SceneObject.RectTransform!), MapDriver.ScreenOfUi(target.SceneObject.RectTransform!), moves: 8);
        game.Host.Step(2);
        Assert.True(game.Data.CCData.CarsCurrentLevel > 0);
        Assert.True(game.Data.CarMergeTutorialCompleted.Value);
        Assert.False(game.Finger.IsOpen.Value);
        popup.TryToSelectTab(VehicleType.Plane);
        Assert.Equal(VehicleType.Plane, popup.CurrentTabType);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Cars_merged_where_the_tutorial_could_not_run_still_set_its_flag(bool mergedBeforeBinding)
    {
        // Starting with as many levels gained as the configured unlock level makes merging
        // available from the start.
        using var game = new TutorialGame(TutorialGame.AllBut(nameof(MData.CarMergeTutorialCompleted)), levelsGained: TutorialGame.Core.CarsMergeUnlockLevel);
        game.Host.RunUntil(() => game.Finger.IsOpen.Value, maxSeconds: 3);
        var record = game.Data.CCData;
        // Emptying each cell first gives both cases a known board, whatever the first run left
        // there.
        Array.Fill(record.CarsMergeFieldState!, ContinentSaveData.EMPTY_MERGE_CELL);
        if (mergedBeforeBinding)
        {
            // A level above 0 is the trace of a merge already made, so binding alone has to set
            // the flag.
            record.CarsCurrentLevel = 1;
        }
        else
        {
            // Two cars bought unmerged: the tutorial stays bound without pointing.
            record.CarsMergeFieldState![0] = 0;
            // Equal values in both cells make a pair that can merge, and the spawned count below
            // is kept in step with the two cars.
            record.CarsMergeFieldState[1] = 0;
            record.CarsMergeSpawnedCount = 2;
        }

        // The record was changed under a running game; entering the continent again makes the
        // tutorials bind to the new values.
        Relaunch(game);
        if (mergedBeforeBinding)
        {
            Assert.True(game.Data.CarMergeTutorialCompleted.Value);
            return;
        }

        Assert.False(game.Data.CarMergeTutorialCompleted.Value);
        UIM.ShowPanel<UIPVehiclesMerge>().RunParallel();
        var popup = UIM.ResolveUIEntity<UIPVehiclesMerge>()!;
        game.Host.RunUntil(() => popup.IsOpen.Value, maxSeconds: 2);
        game.Host.Run(1);
        Assert.False(game.Finger.IsOpen.Value);
        var cars = popup.MergeCars;
        // Dragging the second car onto the first raises the level from 0 to 1, and the flag
        // follows although the finger did not lead the player here.
        game.Map.DragScreen(MapDriver.ScreenOfUi(cars[1].SceneObject.RectTransform!), MapDriver.ScreenOfUi(cars[0].SceneObject.RectTransform!), moves: 8);
        game.Host.Step(2);
        Assert.Equal(1, game.Data.CCData.CarsCurrentLevel);
        Assert.True(game.Data.CarMergeTutorialCompleted.Value);
    }

    /// <summary>Back to continent selection and into the same continent again: the tutorials bind anew.</summary>
    private static void Relaunch(TutorialGame game)
    {
        // Taken before the selection opens, because the launch afterwards needs it as its
        // argument. Each operation is run to completion before the next step, and the last 1.5 s
        // leave time for the tutorials to bind.
        var continent = game.Meta.CurrentContinent.Value!;
        var selection = Operations.Run<OpenContinentSelectionModeOperation>();
        game.Host.RunUntil(() => selection.IsCompleted, maxSeconds: 5);
        var launch = Operations.Run<LaunchContinentGameplayOperation>(new LaunchContinentGameplayOperationArgs(continent, false));
        game.Host.RunUntil(() => launch.IsCompleted, maxSeconds: 10);
        game.Host.Run(1.5);
    }
}
