using Orlick.Core.Extensions;
using R3;

namespace Halvern.Systems;

/// <summary>
/// The daily-rewards tutorial: once the daily rewards unlock, the finger points at the bottom bar's button while
/// the popup is closed and at its claim button while it is open, until the reward day rises past the first.
/// </summary>
public sealed partial class STutorial
{
    private void BindDailyRewardTutorial()
    {
        var data = _mData!;
        if (data.DailyRewardsTutorialCompleted.Value || _uipFinger == null || _uipBottomPanels == null || _uipDailyRewards == null)
        {
            return;
        }

        // A player already past the first day has claimed one and never needs it.
        if (data.DailyRewardCurrentDay.Value > 1)
        {
            data.DailyRewardsTutorialCompleted.Value = true;
            return;
        }

        var run = new DailyRun(NewStage(), new CompositeDisposable(), new CompositeDisposable(), new CompositeDisposable());
        data.TotalLevelsGained
            .Select(_mConfig!.Core.DailyThingsUnlockLevel, static (levels, unlock) => levels >= unlock)
            .CombineLatest(_uipBottomPanels.IsOpen, static (unlocked, open) => unlocked && open)
            .Where(static ready => ready)
            .Take(1)
            .Subscribe((System: this, Run: run), static (_, s) =>
            {
                if (!s.System._mData!.DailyRewardsTutorialCompleted.Value)
                {
                    s.System.HideFinger();
                    s.System.StartDailyRewardTutorial(s.Run);
                }
            })
            .AddTo(run.TutorStage);
        data.DailyRewardsTutorialCompleted
            .Where(static done => done)
            .Take(1)
            .Subscribe((System: this, Run: run), static (_, s) =>
            {
                s.Run.TutorStage.Clear();
                s.System.HideFinger();
            })
            .AddTo(run.TutorStage);

        // Any rise of the day past the first is a claim, wherever the finger was pointing.
        data.DailyRewardCurrentDay
            .Where(static day => day > 1)
            .Take(1)
            .Subscribe(data, static (_, d) => d.DailyRewardsTutorialCompleted.Value = true)
            .AddTo(run.TutorStage);
    }

    private void StartDailyRewardTutorial(DailyRun run)
    {
        _uipBottomPanels!.IsOpen
            .Subscribe((System: this, Run: run), static (open, s) =>
            {
                s.Run.ActiveState.Clear();
                if (open)
                {
                    s.System.BindDailyRewardActiveState(s.Run);
                }
                else
                {
                    s.System.HideFinger();
                }
            })
            .AddTo(run.TutorStage);
    }

    private void BindDailyRewardActiveState(DailyRun run)
    {
        _uipDailyRewards!.IsOpen
            .Subscribe((System: this, Run: run), static (open, s) =>
            {
                if (open)
                {
                    s.Run.OpenButtonClickTutor.Clear();
                    s.System.ActivateClaimButtonClickTutor(s.Run);
                }
                else
                {
                    s.Run.ClaimButtonClickTutor.Clear();
                    s.System.ActivateDailyThingsButtonClickTutor(s.Run);
                }
            })
            .AddTo(run.ActiveState, run.TutorStage);
    }

    private void ActivateDailyThingsButtonClickTutor(DailyRun run)
    {
        run.OpenButtonClickTutor.Clear();
        HideFinger();
        if (_uipBottomPanels!.DailyThingsButtonRt is { } button)
        {
            TapPulse(button, 0.7f, PulseFollow.AfterLeadIn).AddTo(run.ActiveState, run.OpenButtonClickTutor, run.TutorStage);
        }
    }

    private void ActivateClaimButtonClickTutor(DailyRun run)
    {
        run.ClaimButtonClickTutor.Clear();
        HideFinger();
        if (_uipDailyRewards!.ClaimButtonRt is { } button)
        {
            TapPulse(button, 0.7f, PulseFollow.AfterLeadIn).AddTo(run.ActiveState, run.ClaimButtonClickTutor, run.TutorStage);
        }
    }

    /// <summary>The stage sets of one binding of the daily-rewards tutorial.</summary>
    private sealed record DailyRun(CompositeDisposable TutorStage, CompositeDisposable ActiveState, CompositeDisposable OpenButtonClickTutor, CompositeDisposable ClaimButtonClickTutor);
}
