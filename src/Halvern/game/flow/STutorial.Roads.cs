/*
 * Shows how to build a road by dragging the finger between two cities, starting one second after
 * binding. The start method picks the cities, loops the drag and, separately, checks each frame
 * for a road. The first one found clears the shared stage set, which ends the loop, and stores the
 * flag that the upgrade and speed-up tutorials wait for.
 */
using Halvern.Components;
using Orlick.Core.Extensions;
using Orlick.Utilities;
using R3;

namespace Halvern.Systems;

/// <summary>The roads-connection tutorial: a looping drag from one city to another until the first road exists.</summary>
public sealed partial class STutorial
{
    private static readonly TimeSpan RoadsDemoDelay = TimeSpan.FromSeconds(1);

    private void BindRoadsConnectionTutorial()
    {
        if (_mData!.RoadTutorialCompleted.Value || _uipFinger == null)
        {
            return;
        }

        var tutorStageDisposable = NewStage();
        Observable.Timer(RoadsDemoDelay)
            .Subscribe((System: this, Stage: tutorStageDisposable), static (_, s) => s.System.StartRoadsConnectionTutorial(s.Stage))
            .AddTo(tutorStageDisposable);
    }

    private void StartRoadsConnectionTutorial(CompositeDisposable tutorStageDisposable)
    {
        // A failed pick skips only the drag: the watch below is set up either way, so a road still
        // completes the tutorial.
        if (!PickDemoCities(out var city1, out var city2))
        {
            LogError("Fewer than two cities on the map; the road is not demonstrated");
        }
        else
        {
            var finger = _uipFinger!;
            var from = city1.Transform;
            var to = city2.Transform;
            // The timed steps of a round add up to 0.35 + 1 + 0.35 + 1 = 2.7 s. Scaling to zero
            // first keeps the jump back to the starting city out of sight.
            RoutineChain.Loop(
                    finger.Scale(0f, 0f),
                    RoutineChain.Instant(() => ShowFinger()),
                    finger.Move(from, 0f, movingTarget: true),
                    RoutineChain.Together(finger.MoveFromTo(from, from, 0.35f), finger.Scale(1f, 0.35f)),
                    finger.MoveFromTo(from, to, 1f),
                    RoutineChain.Together(finger.MoveFromTo(to, to, 0.35f), finger.Scale(0f, 0.35f)),
                    finger.Delay(1f))
                .Subscribe()
                .AddTo(tutorStageDisposable);
        }

        // Any road ends it, whichever cities it joins.
        FirstFrameWhen(static () => RoadsCount > 0)
            .Subscribe((System: this, Stage: tutorStageDisposable), static (_, s) =>
            {
                // The loop shows the finger again each round, so it is stopped before the finger
                // is hidden.
                s.Stage.Clear();
                s.System.HideFinger();
                s.System._mData!.RoadTutorialCompleted.Value = true;
            })
            .AddTo(tutorStageDisposable);
    }

    /// <summary>The cities of the scene's ids, else the first two of the active list.</summary>
    private bool PickDemoCities(out CCity city1, out CCity city2)
    {
        var cities = CCity.GetAllComponents();
        CCity? first = null;
        CCity? second = null;
        for (var i = 0; i < cities.Count; i++)
        {
            var city = cities[i];
            if (first == null && city.UniqueID == _city1id)
            {
                first = city;
            }

            if (second == null && city.UniqueID == _city2id)
            {
                second = city;
            }
        }

        // One missing id discards both matches: with only the first city found, at index 3, the
        // drag still runs from index 0 to index 1.
        if (first == null || second == null)
        {
            if (cities.Count < 2)
            {
                // Both cities are null here despite their types, so a caller must check the result
                // before using them.
                city1 = city2 = null!;
                return false;
            }

            first = cities[0];
            second = cities[1];
        }

        city1 = first;
        city2 = second;
        return true;
    }
}
