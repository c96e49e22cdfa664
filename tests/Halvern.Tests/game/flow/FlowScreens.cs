/*
 * Gathers the popups that the pacing tests open or watch, once the started game has registered
 * them. Install is the way in: it runs the host until each type in Screens resolves and then
 * builds the object, whose constructor looks each popup up once and keeps it. SetDailyRewardIn
 * stands apart and works on the managers directly.
 */
using Halvern.AppManagers;
using Halvern.Testing;
using Halvern.UI;
using Orlick.Core.ManagersCore;
using Orlick.Core.UI;
using Orlick.Core.UI.Manager;

namespace Halvern.Tests.Game.Flow;

/// <summary>The started game's launch-popup, ad and offer screens that the pacing opens or watches.</summary>
internal sealed class FlowScreens
{
    /// <summary>
    /// Has to match the lookups in the constructor: a popup resolved there but missing here is not
    /// waited for and could be kept as null.
    /// </summary>
    private static readonly Type[] Screens =
    [
        typeof(UIPDailyRewards), typeof(UIPOfflineIncomePopup), typeof(UIPRateUsPopup), typeof(UIPNoAdsPopup), typeof(UIPStarterPackOfferPopup),
        typeof(UIPAdTimer), typeof(UIPInterstitialAdReward), typeof(UIPAdRewards), typeof(UIPChoiceEventPopup),
    ];

    private FlowScreens(UIManager manager)
    {
        Popup = manager.ResolveUIEntity<UIPDailyRewards>()!;
        OfflineIncome = manager.ResolveUIEntity<UIPOfflineIncomePopup>()!;
        RateUsPopup = manager.ResolveUIEntity<UIPRateUsPopup>()!;
        NoAdsPopup = manager.ResolveUIEntity<UIPNoAdsPopup>()!;
        StarterPackOfferPopup = manager.ResolveUIEntity<UIPStarterPackOfferPopup>()!;
        AdTimer = manager.ResolveUIEntity<UIPAdTimer>()!;
        InterstitialAdReward = manager.ResolveUIEntity<UIPInterstitialAdReward>()!;
        AdRewards = manager.ResolveUIEntity<UIPAdRewards>()!;
        ChoiceEventPopup = manager.ResolveUIEntity<UIPChoiceEventPopup>()!;
    }

    /// <summary>The daily-rewards popup.</summary>
    public UIEntity Popup { get; }

    public UIPOfflineIncomePopup OfflineIncome { get; }

    public UIPRateUsPopup RateUsPopup { get; }

    public UIEntity NoAdsPopup { get; }

    public UIEntity StarterPackOfferPopup { get; }

    public UIEntity AdTimer { get; }

    public UIEntity InterstitialAdReward { get; }

    public UIEntity AdRewards { get; }

    public UIEntity ChoiceEventPopup { get; }

    /// <summary>Runs until every one of the screens is there.</summary>
    public static FlowScreens Install(TestHost t)
    {
        // Waits for the offline-income manager as well as the screens. The pattern on UIManager
        // also covers the frames before it is registered, when the condition is simply false.
        t.RunUntil(() => Managers.Resolve<MOfflineIncome>() != null && Managers.Resolve<UIManager>() is { } m && Array.TrueForAll(Screens, s => m.ResolveUIEntity(s) != null), maxSeconds: 20);
        return new FlowScreens(Managers.Resolve<UIManager>()!);
    }

    /// <summary>Stores a daily-reward wait that ends <paramref name="left"/> from now; none or less means the reward waits.</summary>
    public static void SetDailyRewardIn(TimeSpan left)
    {
        // A wait lasts one day from the stored start. With 2 hours left the start lies 22 hours
        // back; with zero it lies a full day back and the reward is due.
        Managers.Resolve<MData>()!.DailyRewardCurrentDayStartTime.Value = GameClock.Now - TimeSpan.FromDays(1) + left;
        // Makes the manager work out its status from the new start time at once.
        Managers.Resolve<MDailyReward>()!.UpdateStatus();
    }
}
