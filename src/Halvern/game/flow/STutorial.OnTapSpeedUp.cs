/*
 * Waits for the road tutorial's flag, a second road and a three-second pause, then shows the hint
 * and a tapping finger. Binding only sets up that wait; the start method runs the demonstration,
 * counts speed-ups and stores the flag. Both hang on one stage set, so clearing it stops the wait,
 * the finger loop and the count together.
 */
using Orlick.Core.Extensions;
using Orlick.Utilities;
using R3;

namespace Halvern.Systems;

/// <summary>The on-tap speed-up tutorial: the hint and a tapping finger until the game has been sped up three times.</summary>
public sealed partial class STutorial
{
    private const int SpeedUpsToComplete = 3;

    private static readonly TimeSpan SpeedUpTutorialDelay = TimeSpan.FromSeconds(3);

    private void BindOnTapSpeedUpTutorial()
    {
        if (_mData!.OnTapSpeedUpTutorialCompleted.Value || !_mConfig!.Features.EnableOnTapSpeedUp || _uipFinger == null || _uipSpeedUpTutorText == null)
        {
            return;
        }

        var tutorStageDisposable = NewStage();
        _mData.RoadTutorialCompleted
            .Where(static done => done)
            .Take(1)
            .SelectMany(static _ => FirstFrameWhen(static () => RoadsCount > 1))
            .Delay(SpeedUpTutorialDelay)
            .Subscribe((System: this, Stage: tutorStageDisposable), static (_, s) => s.System.StartOnTapSpeedUpTutorial(s.Stage))
            .AddTo(tutorStageDisposable);
    }

    private void StartOnTapSpeedUpTutorial(CompositeDisposable tutorStageDisposable)
    {
        var hint = _uipSpeedUpTutorText!;
        var finger = _uipFinger!;
        hint.Show(true).RunParallel();
        finger.SetScale(0f);
        ShowFinger();
        if (hint.FingerTapPoint is { } point)
        {
            PointAt(finger, point);
        }

        // The finger grows once over 0.5 s, then the loop repeats a tap of 0.05 + 0.25 + 0.25 =
        // 0.55 s until the stage is cleared.
        Observable.Concat(
                RoutineChain.Run(() => finger.Scale(1f, 0.5f)),
                RoutineChain.Loop(finger.Delay(0.05f), finger.Scale(0.75f, 0.25f), finger.Scale(1f, 0.25f)))
            .Subscribe()
            .AddTo(tutorStageDisposable);

        // Every speed-up counts, the map's taps and the boosters' alike.
        _mGameplayTime!.SpeedUpActivated
            .Skip(SpeedUpsToComplete - 1)
            .Take(1)
            .Subscribe((System: this, Stage: tutorStageDisposable), static (_, s) =>
            {
                // Skip drops two events (3 - 1), so this runs on the third since the subscription;
                // a rebinding before then starts the count again.
                s.System.HideFinger();
                s.System._uipSpeedUpTutorText!.Hide(true).RunParallel();
                s.Stage.Clear();
                s.System._mData!.OnTapSpeedUpTutorialCompleted.Value = true;
            })
            .AddTo(tutorStageDisposable);
    }
}
