using Halvern.AppManagers;
using Halvern.Scenes;
using Halvern.Testing;
using Halvern.Tests.Game.State;
using Orlick.Core.ManagersCore;
using Orlick.Core.UI;
using Orlick.Core.UI.Manager;

namespace Halvern.Tests.Game.Flow;

/// <summary>
/// Plain popups in the started game's screen manager standing in for the daily-rewards, offline-income, ad
/// and offer screens, filled into their neighbour slots; the daily reward's state is set by the test.
/// </summary>
internal sealed class StandInScreens : IDailyRewards, IPacingScreens
{
    private StandInScreens(UIManager manager)
    {
        Popup = manager.ResolveUIEntity<DailyRewardsPopup>();
        OfflineIncome.Popup = manager.ResolveUIEntity<OfflineIncomePopup>();
        AdTimer = manager.ResolveUIEntity<AdTimerPanel>();
        InterstitialAdReward = manager.ResolveUIEntity<InterstitialRewardPopup>();
        AdRewards = manager.ResolveUIEntity<AdRewardsPanel>();
        NoAdsPopup = manager.ResolveUIEntity<NoAdsOfferPopup>();
        ChoiceEventPopup = manager.ResolveUIEntity<ChoiceEventOfferPopup>();
        StarterPackOfferPopup = manager.ResolveUIEntity<StarterPackPopup>();
        RateUsPopup = manager.ResolveUIEntity<RateUsOfferPopup>();
    }

    public FakeOfflineIncomeScreens OfflineIncome { get; } = new();

    public bool HasNotReceivedReward { get; set; }

    public bool TimeLeftLessThanForAd { get; set; }

    public UIEntity? Popup { get; }

    public UIEntity? AdTimer { get; }

    public UIEntity? InterstitialAdReward { get; }

    public UIEntity? AdRewards { get; }

    public UIEntity? NoAdsPopup { get; }

    public UIEntity? ChoiceEventPopup { get; }

    public UIEntity? StarterPackOfferPopup { get; }

    public UIEntity? RateUsPopup { get; }

    /// <summary>How many showings of the rate-us popup were marked as the game's own.</summary>
    public int RateUsMarks { get; private set; }

    /// <summary>Adds the stand-ins to the started game's screen manager once it is there, and fills the slots with them.</summary>
    public static StandInScreens Install(TestHost t)
    {
        t.RunUntil(() => Managers.Resolve<UIManager>() != null && Managers.Resolve<MOfflineIncome>() != null, maxSeconds: 20);
        var manager = Managers.Resolve<UIManager>()!;
        manager.AddEntity(ScreenTemplate.Of<DailyRewardsPopup>());
        manager.AddEntity(ScreenTemplate.Of<OfflineIncomePopup>());
        manager.AddEntity(ScreenTemplate.Of<AdTimerPanel>());
        manager.AddEntity(ScreenTemplate.Of<InterstitialRewardPopup>());
        manager.AddEntity(ScreenTemplate.Of<AdRewardsPanel>());
        manager.AddEntity(ScreenTemplate.Of<NoAdsOfferPopup>());
        manager.AddEntity(ScreenTemplate.Of<ChoiceEventOfferPopup>());
        manager.AddEntity(ScreenTemplate.Of<StarterPackPopup>());
        manager.AddEntity(ScreenTemplate.Of<RateUsOfferPopup>());
        t.RunUntil(() => manager.ResolveUIEntity<RateUsOfferPopup>() != null, maxSeconds: 1);
        var screens = new StandInScreens(manager);
        Neighbours.DailyRewards = screens;
        Neighbours.PacingScreens = screens;
        Neighbours.OfflineIncomeScreens = screens.OfflineIncome;
        return screens;
    }

    public bool IsTimeLeftLessThanForAd() => TimeLeftLessThanForAd;

    public void MarkRateUsOpenedFromManager() => RateUsMarks++;

    private sealed class DailyRewardsPopup : UIPopUpPanel
    {
    }

    private sealed class OfflineIncomePopup : UIPopUpPanel
    {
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

    private sealed class NoAdsOfferPopup : UIPopUpPanel
    {
    }

    private sealed class ChoiceEventOfferPopup : UIPopUpPanel
    {
    }

    private sealed class StarterPackPopup : UIPopUpPanel
    {
    }

    private sealed class RateUsOfferPopup : UIPopUpPanel
    {
    }
}
