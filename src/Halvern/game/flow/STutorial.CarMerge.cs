/*
 * Leads the player through the first merge by moving the finger as the merge popup opens and
 * closes. BindCarMergeTutorial sets up the completion handling and the start condition; from then
 * on OnMergePopupOpenChanged chooses the step: the bar's button while the popup is closed, the buy
 * button or the drag while it is open. The steps pass one MergeRun along, whose sets hold their
 * subscriptions. Setting CarMergeTutorialCompleted, from whichever place, clears those sets and
 * hides the finger.
 */
using System.Numerics;
using Engine.Scenes;
using Halvern.UI;
using Orlick.Core.Extensions;
using Orlick.Utilities;
using R3;

namespace Halvern.Systems;

/// <summary>
/// The car-merge tutorial: from the bottom bar's merge button into the merge popup, to its buy button, then a
/// looping drag of one car onto another until a merge has raised the continent's car level.
/// </summary>
public sealed partial class STutorial
{
    private void BindCarMergeTutorial()
    {
        var data = _mData!;
        if (data.CarMergeTutorialCompleted.Value || _uipFinger == null || _uipBottomPanels == null || _uipVehiclesMerge == null)
        {
            return;
        }

        // Cars merged before the tutorial could run (or without it) still count: the plane tab must not stay locked.
        if (data.CCData.CarsCurrentLevel > 0)
        {
            data.CarMergeTutorialCompleted.Value = true;
            return;
        }

        // Merge, taken from NewStage, spans the whole binding. UpgradeButton holds the start
        // condition and the bar's pulse until the popup opens, and TutorStage holds the current
        // step inside the popup.
        var run = new MergeRun(NewStage(), new CompositeDisposable(), new CompositeDisposable());
        data.CarMergeTutorialCompleted
            .Where(static done => done)
            .Take(1)
            .Subscribe((System: this, Run: run), static (_, s) =>
            {
                s.Run.UpgradeButton.Clear();
                s.Run.TutorStage.Clear();
                s.Run.Merge.Clear();
                s.System.HideFinger();
            })
            .AddTo(run.Merge);
        // Completes the tutorial on a merge made at any point of it, even before the finger has
        // appeared.
        _mMissions?.CarsMerged
            .Where(data, static (_, d) => d.CCData.CarsCurrentLevel > 0)
            .Take(1)
            .Subscribe(data, static (_, d) => d.CarMergeTutorialCompleted.Value = true)
            .AddTo(run.Merge);
        // Fires once, when the level, the open bar and the finished booster tutorial first hold
        // together; a later closing of the bar does not rearm it.
        Observable.CombineLatest(
                data.TotalLevelsGained.Select(_mConfig!.Core.CarsMergeUnlockLevel, static (levels, unlock) => levels >= unlock),
                _uipBottomPanels.IsOpen,
                data.SpeedBoosterTutorialCompleted,
                static (unlocked, barOpen, boosterDone) => unlocked && barOpen && boosterDone)
            .Where(static ready => ready)
            .Take(1)
            .Subscribe((System: this, Run: run), static (_, s) =>
            {
                var d = s.System._mData!;
                // Checked again here because the wait may have been long: a player who has bought
                // a car in the meantime is not shown the first steps.
                if (!d.CarMergeTutorialCompleted.Value && d.CCData.CarsMergeSpawnedCount <= 0)
                {
                    s.System.HideFinger();
                    s.System.StartCarMergeTutorial(s.Run);
                }
            })
            .AddTo(run.UpgradeButton, run.Merge);
    }

    private void StartCarMergeTutorial(MergeRun run)
    {
        // The current state arrives on subscribing, so a closed popup puts the finger on the bar's
        // button straight away.
        _uipVehiclesMerge!.IsOpen
            .Subscribe((System: this, Run: run), static (open, s) => s.System.OnMergePopupOpenChanged(open, s.Run))
            .AddTo(run.Merge);
    }

    private void OnMergePopupOpenChanged(bool open, MergeRun run)
    {
        HideFinger();
        var data = _mData!;
        if (!open)
        {
            if (!data.CarMergeTutorialCompleted.Value)
            {
                // Closing the popup before a merge sends the player back to the first step.
                ActivateUpgradeButtonTutor(run);
            }

            return;
        }

        if (data.CarMergeTutorialCompleted.Value)
        {
            return;
        }

        run.UpgradeButton.Clear();
        var spawned = data.CCData.CarsMergeSpawnedCount;
        var popup = _uipVehiclesMerge!;
        if (spawned == 0)
        {
            ActivateCarMergeSpawnTutor(run);
            popup.SpawnButton?.Clicked
                .Take(1)
                .Subscribe((System: this, Run: run), static (_, s) => s.System.ActivateCarMergeMergeTutor(s.Run))
                .AddTo(run.Merge, popup.ShowtimeDisposables, run.TutorStage);
        }
        else if (spawned == 1 && data.CCData.CarsCurrentLevel == 0)
        {
            // Reached, for example, when the popup was closed after the first purchase and opened
            // again: the buy step is over, so the wait for a second car resumes.
            ActivateCarMergeMergeTutor(run);
        }
    }

    private void ActivateUpgradeButtonTutor(MergeRun run)
    {
        HideFinger();
        if (_uipBottomPanels!.CarsMergeButtonRt is { } button)
        {
            TapPulse(button, 0.7f, PulseFollow.AfterLeadIn).AddTo(run.UpgradeButton, run.Merge, _uipBottomPanels.ShowtimeDisposables);
        }
    }

    private void ActivateCarMergeSpawnTutor(MergeRun run)
    {
        HideFinger();
        var popup = _uipVehiclesMerge!;
        if (popup.SpawnButton?.SceneObject.RectTransform is { } button)
        {
            TapPulse(button, 0.5f, PulseFollow.PlacedAfterLeadIn).AddTo(run.Merge, run.TutorStage, popup.ShowtimeDisposables);
        }
    }

    /// <summary>Waits for a second car on the board; the first one bought leaves the finger where the pulse left it.</summary>
    private void ActivateCarMergeMergeTutor(MergeRun run)
    {
        // Ends the buy button's pulse and the click subscription that may have led here. It has to
        // come before the wait below, which joins the same set and would otherwise be cleared with
        // them.
        run.TutorStage.Clear();
        var popup = _uipVehiclesMerge!;
        // The leading value tests the board at once, and EveryUpdate then tests it frame by frame.
        // With one car the count is 1 and the wait goes on; the second makes it 2 and starts the
        // drag.
        Observable.Return(Unit.Default)
            .Concat(Observable.EveryUpdate())
            .Where(popup, static (_, p) => p.MergeCars.Count > 1)
            .Take(1)
            .Subscribe((System: this, Run: run), static (_, s) => s.System.StartCarMergeMergeTutor(s.Run))
            .AddTo(run.Merge, run.TutorStage, popup.ShowtimeDisposables);
    }

    private void StartCarMergeMergeTutor(MergeRun run)
    {
        var popup = _uipVehiclesMerge!;
        // Needs at least two cars, which the wait guarantees. The pair is fixed here, so cars
        // bought later do not change the demonstration.
        var target = popup.MergeCars[0];
        var dragged = popup.MergeCars[1];
        // The loop gets a set of its own so that a drag can stop it while the drag subscriptions
        // in TutorStage live on.
        var drag = new DragDemo(target, dragged, new CompositeDisposable());
        ShowCarMergeDragAnimation(run, drag);
        foreach (var car in (ReadOnlySpan<UIEMergeVehicle>)[target, dragged])
        {
            // The finger gives way as soon as the player takes hold of either car.
            car.BeginDrag
                .Subscribe((System: this, Drag: drag), static (_, s) =>
                {
                    s.Drag.Disposable.Clear();
                    s.System.HideFinger();
                })
                .AddTo(run.TutorStage, run.Merge, popup.ShowtimeDisposables);
            car.EndDrag
                .Subscribe((System: this, Run: run, Drag: drag), static (_, s) =>
                {
                    var d = s.System._mData!;
                    // A level still at 0 means the drop merged nothing, so the demonstration
                    // starts over; from level 1 on the tutorial is complete.
                    if (d.CCData.CarsCurrentLevel == 0)
                    {
                        s.System.ShowCarMergeDragAnimation(s.Run, s.Drag);
                        return;
                    }

                    d.CarMergeTutorialCompleted.Value = true;
                    s.Run.TutorStage.Clear();
                    s.System.HideFinger();
                })
                .AddTo(run.TutorStage, run.Merge, popup.ShowtimeDisposables);
        }
    }

    /// <summary>Over and over: the finger appears on the car to drag, presses, carries it onto the other car and lets go.</summary>
    private void ShowCarMergeDragAnimation(MergeRun run, DragDemo drag)
    {
        // Stops an earlier loop first, or two would move the same finger.
        drag.Disposable.Clear();
        HideFinger();
        var finger = _uipFinger!;
        // The finger is made transparent before ShowFinger and stays so until it has jumped to the
        // car, so the jump is not seen. Positions are passed as functions and read again on later
        // passes, which follows cars that have moved. The times of one pass add up to 2.7: 0.5 +
        // 0.25 + 0.25 + 0.35 + 1 + 0.35, with the last scale and fade running together.
        RoutineChain.Loop(
                finger.Delay(0.5f),
                RoutineChain.Together(finger.Fade(0f, 0f), finger.Scale(1f, 0f)),
                RoutineChain.Instant(() => ShowFinger(opaque: false)),
                finger.Move(() => PositionOf(drag.Target), () => PositionOf(drag.Dragged), 0f),
                finger.Fade(1f, 0.25f),
                finger.Delay(0.25f),
                finger.Scale(0.75f, 0.35f),
                finger.Move(() => PositionOf(drag.Dragged), () => PositionOf(drag.Target), 1f),
                RoutineChain.Together(finger.Scale(1f, 0.35f), finger.Fade(0f, 0.35f)))
            .Subscribe()
            .AddTo(drag.Disposable, run.TutorStage, run.Merge, _uipVehiclesMerge!.ShowtimeDisposables);
    }

    private static Vector2 PositionOf(Component car)
    {
        var position = car.Transform.Position;
        return new Vector2(position.X, position.Y);
    }

    /// <summary>The stage sets of one binding of the car-merge tutorial.</summary>
    private sealed record MergeRun(CompositeDisposable Merge, CompositeDisposable UpgradeButton, CompositeDisposable TutorStage);

    /// <summary>The two cars of a drag demonstration and the set that holds its loop.</summary>
    private sealed record DragDemo(UIEMergeVehicle Target, UIEMergeVehicle Dragged, CompositeDisposable Disposable);
}
