using Engine;
using Engine.Timing;
using Halvern.AppManagers;
using Halvern.UI;
using Orlick.Core.ManagersCore;
using Orlick.Core.OperationsCore;
using Orlick.Core.UI;
using R3;

namespace Halvern.AppOperations;

/// <summary>
/// One run of the popups that may be due on arrival in continent gameplay: the offline income, then the
/// daily rewards, then the race event's activation, each shown only after the one before has closed.
/// </summary>
public sealed class OnGameplayLaunchWindowsQueryOperation : OperationBase
{
    private const int SETTLE_FRAMES = 2;

    static OnGameplayLaunchWindowsQueryOperation() => GameHost.RegisterStaticReset(static () => IsInProgress = false);

    /// <summary>True from the start of a run until it ends, however it ends.</summary>
    public static bool IsInProgress { get; private set; }

    public override async Task Run()
    {
        // Set before the first wait, so that a request right after the start is refused.
        IsInProgress = true;
        try
        {
            await RunQueue();
        }
        finally
        {
            IsInProgress = false;
        }
    }

    private static async Task ShowAndWaitForClosing(UIEntity popup)
    {
        await popup.Show();
        await GameTask.Frames(SETTLE_FRAMES);
        await WaitForClosing(popup);
        await GameTask.Frames(SETTLE_FRAMES);
    }

    private static async Task WaitForClosing(UIEntity popup) => await popup.IsOpen.Where(static open => !open).FirstAsync();

    private async Task RunQueue()
    {
        var offlinePopup = await UIM.ResolveUIEntityAsync<UIPOfflineIncomePopup>();
        var dailyPopup = await UIM.ResolveUIEntityAsync<UIPDailyRewards>();
        var racePopup = await UIM.ResolveUIEntityAsync<UIPRaceEventActivationPopup>();
        var data = await Managers.ResolveAsync<MData>();
        var config = await Managers.ResolveAsync<MConfig>();
        var gameMode = await Managers.ResolveAsync<MGameMode>();
        var offlineIncome = await Managers.ResolveAsync<MOfflineIncome>();
        var dailyReward = await Managers.ResolveAsync<MDailyReward>();
        var raceEvent = await Managers.ResolveAsync<MRaceEvent>();
        if (offlinePopup == null || dailyPopup == null || racePopup == null || data == null || config == null || gameMode == null || offlineIncome == null || dailyReward == null || raceEvent == null)
        {
            LogError("A launch popup or a manager it needs is not available; no launch popup is shown");
            return;
        }

        bool InGameplay() => gameMode.CurrentGameMode.Value == GameMode.ContinentGameplay;
        if (!InGameplay())
        {
            return;
        }

        // The offline-income manager opens its popup by itself when income is due.
        offlineIncome.CheckForActivation();
        await GameTask.Frames(SETTLE_FRAMES);
        if (offlinePopup.IsOpen.Value)
        {
            await WaitForClosing(offlinePopup);
            await GameTask.Frames(SETTLE_FRAMES);
        }

        if (!InGameplay())
        {
            return;
        }

        var offersSkipped = config.Dev.SkipAllOffers;
        if ((dailyReward.HasNotReceivedReward.Value || dailyReward.IsTimeLeftLessThanForAd())
            && data.DailyRewardsTutorialCompleted.Value
            && !offersSkipped)
        {
            await ShowAndWaitForClosing(dailyPopup);
        }

        if (InGameplay() && raceEvent.CurrentState.Value == MRaceEvent.EventState.ActivationPending && !offersSkipped)
        {
            await ShowAndWaitForClosing(racePopup);
        }
    }
}
