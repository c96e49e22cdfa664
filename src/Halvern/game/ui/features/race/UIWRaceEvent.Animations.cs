/*
 * Plays the timed sequence that follows a show of the race window. Animate runs its stages one
 * after another and skips each stage whose flag, set by DetectChanges or OnShowBegin, is false.
 * MoveCars and ReorderLanes blend between start and end values that SetupInProgressPart stored for
 * each lane, so that setup must have run first. ShowResults then swaps the views that OnShowBegin
 * had reset.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.Timing;
using Engine.UI;
using Halvern.Utilities.AnimationCurves;
using Orlick.Core.Extensions;
using Orlick.Utilities;

namespace Halvern.UI;

/// <summary>What a show animates, on scaled time: the cars and scores, the lanes changing places, then the results.</summary>
public sealed partial class UIWRaceEvent
{
    private float _carsMoveTotal;

    /// <summary>Runs to its end even when the window starts to hide meanwhile.</summary>
    private async Task Animate()
    {
        if (_hasProgressChanges)
        {
            DrawStartDelays();
            // DrawStartDelays has to come first, because it sets both the length of this run and
            // the offsets that MoveCars subtracts.
            CorCol.LerpValue01(_carsMoveTotal, MoveCars, SetCarsToCurrent).RunOn(this);
            await Wait(_carsMoveTotal);
        }

        if (_hasPlacesChanges)
        {
            CorCol.LerpValue01(_lanesOrderChangeDuration, ReorderLanes).RunOn(this);
            // With the default 0.75 the medals start after 0.5 seconds, while the lanes still have
            // 0.25 to go; the second wait of 0.25 then completes the 0.75.
            await Wait(Math.Max(0f, _lanesOrderChangeDuration - 0.25f));
            var racers = SaveData!.RacersData;
            for (var i = 0; i < _raceLanes.Count && i < racers.Length; i++)
            {
                _raceLanes[i].SmoothShowMedalIfNeeded(racers[i].CurrentPlace);
            }

            await Wait(Math.Max(0f, _lanesOrderChangeDuration - 0.5f));
        }

        if (_isRaceFinished)
        {
            await Wait(_beforeTransitionToFinishedDelay);
            ShowResults();
        }
    }

    private static Task Wait(float seconds) => GameTask.Delay(seconds, TimeKind.Scaled);

    /// <summary>Each car starts after its own random delay, the first at once.</summary>
    private void DrawStartDelays()
    {
        var smallest = float.MaxValue;
        for (var i = 0; i < _racersMovementRandomTimeOffsets.Count; i++)
        {
            // A lane that MoveCars skips draws a delay too, so the earliest start may fall to a
            // car that stays still.
            _racersMovementRandomTimeOffsets[i] = GameRandom.Range(0f, _carsMovementRandomTimeOffset);
            smallest = Math.Min(smallest, _racersMovementRandomTimeOffsets[i]);
        }

        var largest = 0f;
        for (var i = 0; i < _racersMovementRandomTimeOffsets.Count; i++)
        {
            _racersMovementRandomTimeOffsets[i] -= smallest;
            largest = Math.Max(largest, _racersMovementRandomTimeOffsets[i]);
        }

        // Delays of 0.3, 0.1 and 0.25 become 0.2, 0 and 0.15; with a duration of 0.75 the total is
        // 0.95 seconds, enough for the latest car to complete its drive.
        _carsMoveTotal = largest + _carsMoveDuration;
    }

    private void MoveCars(float f)
    {
        var racers = SaveData!.RacersData;
        var curve = Curves.EaseInOut;
        for (var i = 0; i < _raceLanes.Count && i < racers.Length; i++)
        {
            if (!_lanesNeedToAnimateProgress[i])
            {
                continue;
            }

            // Turns the shared run into the car's own 0 to 1: with a total of 0.95 and a delay of
            // 0.2, f at 0.5 gives (0.475 - 0.2) / 0.75, about 0.37. The clamp holds a car at its
            // start until its delay is over and at its end afterwards.
            var s = Math.Clamp(((_carsMoveTotal * f) - _racersMovementRandomTimeOffsets[i]) / _carsMoveDuration, 0f, 1f);
            var a = Math.Clamp(curve?.Evaluate(s) ?? s, 0f, 1f);
            var previous = _racersPreviousMovementProgress[i];
            _raceLanes[i].SetCarMovementProgress(previous + (a * (_racersCurrentMovementProgress[i] - previous)));
            var last = racers[i].LastKnownPoints;
            // Rounded down, so a gain is counted only once it is reached: half way from 10 to 15
            // is 12.5 and shows 12.
            _raceLanes[i].SetScorePlate((int)MathF.Floor((a * (racers[i].CurrentPoints - last)) + last));
        }
    }

    private void SetCarsToCurrent()
    {
        var racers = SaveData!.RacersData;
        for (var i = 0; i < _raceLanes.Count && i < racers.Length; i++)
        {
            _raceLanes[i].SetCarMovementProgress(_racersCurrentMovementProgress[i]);
            _raceLanes[i].SetScorePlate(racers[i].CurrentPoints);
        }
    }

    /// <summary>
    /// A lane that keeps its place has equal start and end positions, so it stays put while the
    /// others pass.
    /// </summary>
    private void ReorderLanes(float t)
    {
        var k = Math.Clamp(t, 0f, 1f);
        for (var i = 0; i < _raceLanes.Count; i++)
        {
            _lanesRts[i].AnchoredPosition = Vector2.Lerp(_lanesOrderPosSwapFromBuffer[i], _lanesOrderPosSwapToBuffer[i], k);
            _raceLanes[i].SetLaneBackColor(Color.Lerp(_lanesOrderColorSwapFromBuffer[i], _lanesOrderColorSwapToBuffer[i], k));
        }
    }

    /// <summary>The running part fades out and the results in, with the podium rewards that fit the player's place.</summary>
    private void ShowResults()
    {
        _inProgressViewSwitch?.SmoothSetActive(false);
        _inProgressTopLineTextSwitch?.SmoothSetActive(false);
        _finishedViewSwitch?.SmoothSetActive(true);
        _finishedTopLineTextSwitch?.SmoothSetActive(true);
        _allRewardsPodiumSwitch?.SmoothSetActive(!_playerFinishedOnPodium);
        _singleRewardPodiumSwitch?.SmoothSetActive(_playerFinishedOnPodium);
        RefreshResultsLayouts().RunParallel();
    }

    private async Task RefreshResultsLayouts()
    {
        if (_finishedViewSwitch != null)
        {
            UiLayout.RebuildNow(_finishedViewSwitch.SceneObject.RectTransform!);
        }

        SetResultPlateLayouts(enabled: false);
        await GameTask.EndOfFrame();
        SetResultPlateLayouts(enabled: true);
        if (_finishedViewSwitch != null)
        {
            UiLayout.RebuildNow(_finishedViewSwitch.SceneObject.RectTransform!);
        }
    }

    private void SetResultPlateLayouts(bool enabled)
    {
        foreach (var entry in _finishedPodiumEntries)
        {
            SetEnabled(entry.NamePlateLg, enabled);
        }
    }
}
