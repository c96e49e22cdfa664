using Engine.Services.Ads;
using Halvern.AppManagers;
using Halvern.Configs;
using Halvern.UI;
using Orlick.Core.ManagersCore;
using Orlick.Core.UI;
using Orlick.Modules.Data;

namespace Halvern.Tests.Game.UI.Shop;

/// <summary>
/// The started game at the level that opens the daily rewards, on a data folder that outlives restarts,
/// with the popup opened from the bottom bar's button as the player does.
/// </summary>
internal sealed class DailyRewardsGame : IDisposable
{
    public DailyRewardsGame(Action<TestHost>? prepare = null) => Start(prepare);

    public TestHost Host { get; } = new(fakeServices: true);

    public MapDriver Map { get; private set; } = null!;

    public MData Data => Managers.Resolve<MData>()!;

    public MDailyReward Daily => Managers.Resolve<MDailyReward>()!;

    public MAds Ads => Managers.Resolve<MAds>()!;

    public UIPDailyRewards Popup => UIM.ResolveUIEntity<UIPDailyRewards>()!;

    public UIEDailyRewardsView View => Popup._dailyRewardsView!;

    public UIPBottomPanels Bar => UIM.ResolveUIEntity<UIPBottomPanels>()!;

    /// <summary>A stored week of the given days' gift asset names, each "first" or "first+second".</summary>
    public static void StoreWeek(TestHost host, int firstDay, params string[] days)
    {
        ArgumentNullException.ThrowIfNull(host);
        var week = new DailyRewardWeekSaveData
        {
            FirstDay = firstDay,
            ChosenRewards = days.Select(d => d.Split('+')).Select(g => (DayRewardSaveData?)new DayRewardSaveData { Reward1Id = g[0], Reward2Id = g.Length > 1 ? g[1] : string.Empty }).ToArray(),
        };
        host.Settings.SetString(MData.DAILY_REWARDS_DATA_KEY, RecordJson.Serialize(week));
    }

    /// <summary>Taps the bottom bar's daily-rewards button and runs until the popup is open.</summary>
    public void Open()
    {
        Host.RunUntil(() => Bar.IsOpen.Value && Bar._dailyThingsButton!.MainButton!.Interactable, maxSeconds: 3);
        Map.TapUi(Bar.DailyThingsButtonRt!);
        Host.RunUntil(() => UIM.ResolveUIEntity<UIPDailyRewards>()?.IsOpen.Value == true, maxSeconds: 2);
        Host.Step();
    }

    /// <summary>Taps the claim button and runs until the claim is done.</summary>
    public void Claim()
    {
        var day = Data.DailyRewardCurrentDay.Value;
        Map.TapUi(View.ClaimButtonRt!);
        Host.RunUntil(() => Data.DailyRewardCurrentDay.Value > day, maxSeconds: 3);
        Host.Step();
    }

    /// <summary>Taps the skip button with the rewarded ad watched to its end, and runs until the ad is over.</summary>
    public void Skip()
    {
        Host.Services.AdMediation.ScriptNextShow(AdKind.Rewarded, FakeShowOutcome.Watched);
        Map.TapUi(View._skipButtonNew!.SceneObject.RectTransform!);
        Host.RunUntil(() => !Ads.AdInProgress.Value, maxSeconds: 5);
        Host.Step(2);
        SetRewardedReady();
    }

    public void SetRewardedReady()
    {
        Host.Services.AdMediation.SetReady(AdKind.Rewarded, ConfigLibrary.Load().Get<AdsConfig>().RewardedAdUnitId, true);
        Host.RunUntil(() => Ads.RewardedAdIsReadyRx.Value && Ads.RewardedAvailable, maxSeconds: 3);
    }

    /// <summary>Quits as the player does (the exit save runs) and starts again on the same folder and device.</summary>
    public void Restart()
    {
        Host.Host.Quit();
        Host.Restart();
        Start(null);
    }

    public void Dispose() => Host.Dispose();

    private void Start(Action<TestHost>? prepare)
    {
        if (!Host.Settings.HasKey(nameof(MData.TotalLevelsGained)))
        {
            Host.Settings.SetInt(nameof(MData.TotalLevelsGained), ConfigLibrary.Load().Get<CoreConfig>().DailyThingsUnlockLevel);
        }

        prepare?.Invoke(Host);
        Map = new MapDriver(Host).Launch();
        Host.RunUntil(() => Managers.Resolve<MDailyReward>() != null, maxSeconds: 5);
    }
}
