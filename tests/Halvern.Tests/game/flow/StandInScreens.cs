using Halvern.AppManagers;
using Halvern.Scenes;
using Halvern.Testing;
using Halvern.UI;
using Orlick.Core.ManagersCore;
using Orlick.Core.UI;
using Orlick.Core.UI.Manager;

namespace Halvern.Tests.Game.Flow;

/// <summary>
/// The started game's launch-popup and offer screens, with plain popups added to its screen manager standing
/// in for the ad screens it does not have yet.
/// </summary>
internal sealed class StandInScreens : IPacingScreens
{
    private StandInScreens(UIManager manager)
    {
        Popup = manager.ResolveUIEntity<UIPDailyRewards>()!;
        OfflineIncome = manager.ResolveUIEntity<UIPOfflineIncomePopup>()!;
        RateUsPopup = manager.ResolveUIEntity<UIPRateUsPopup>()!;
        NoAdsPopup = manager.ResolveUIEntity<UIPNoAdsPopup>()!;
        StarterPackOfferPopup = manager.ResolveUIEntity<UIPStarterPackOfferPopup>()!;
        AdTimer = manager.ResolveUIEntity<AdTimerPanel>();
        InterstitialAdReward = manager.ResolveUIEntity<InterstitialRewardPopup>();
        AdRewards = manager.ResolveUIEntity<AdRewardsPanel>();
        ChoiceEventPopup = manager.ResolveUIEntity<ChoiceEventOfferPopup>();
    }

    /// <summary>The daily-rewards popup.</summary>
    public UIEntity Popup { get; }

    public UIPOfflineIncomePopup OfflineIncome { get; }

    public UIPRateUsPopup RateUsPopup { get; }

    public UIEntity NoAdsPopup { get; }

    public UIEntity StarterPackOfferPopup { get; }

    public UIEntity? AdTimer { get; }

    public UIEntity? InterstitialAdReward { get; }

    public UIEntity? AdRewards { get; }

    public UIEntity? ChoiceEventPopup { get; }

    /// <summary>Adds the stand-ins to the started game's screen manager once every screen is there, and fills the slots with them.</summary>
    public static StandInScreens Install(TestHost t)
    {
        t.RunUntil(() => Managers.Resolve<UIManager>()?.ResolveUIEntity<UIPStarterPackOfferPopup>() != null && Managers.Resolve<MOfflineIncome>() != null, maxSeconds: 20);
        var manager = Managers.Resolve<UIManager>()!;
        manager.AddEntity(ScreenTemplate.Of<AdTimerPanel>());
        manager.AddEntity(ScreenTemplate.Of<InterstitialRewardPopup>());
        manager.AddEntity(ScreenTemplate.Of<AdRewardsPanel>());
        manager.AddEntity(ScreenTemplate.Of<ChoiceEventOfferPopup>());
        t.RunUntil(() => manager.ResolveUIEntity<ChoiceEventOfferPopup>() != null, maxSeconds: 1);
        var screens = new StandInScreens(manager);
        Neighbours.PacingScreens = screens;
        return screens;
    }

    /// <summary>Stores a daily-reward wait that ends <paramref name="left"/> from now; none or less means the reward waits.</summary>
    public static void SetDailyRewardIn(TimeSpan left)
    {
        Managers.Resolve<MData>()!.DailyRewardCurrentDayStartTime.Value = GameClock.Now - TimeSpan.FromDays(1) + left;
        Managers.Resolve<MDailyReward>()!.UpdateStatus();
    }

    private sealed class AdTimerPanel : UIPopUpPanel
    {
    }

    private sealed class InterstitialRewardPopup : UIPopUpPanel
    {
    }

    private sealed class AdRewardsPanel : UIPopUpPanel
    {
    }

    private sealed class ChoiceEventOfferPopup : UIPopUpPanel
    {
    }
}
