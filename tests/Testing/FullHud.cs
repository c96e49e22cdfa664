using Engine.Scenes;
using Engine.Services.Ads;
using Halvern.AppManagers;
using Halvern.AppOperations;
using Halvern.Configs;
using Halvern.Systems;
using Halvern.UI;
using Orlick.Core.ManagersCore;
using Orlick.Core.UI;
using Orlick.Core.UI.Manager;
using Xunit;

namespace Halvern.Testing;

/// <summary>
/// A player at level 15 with every widget of the gameplay HUD showing at once: the counters, the level panel
/// with the continents button open, the active-cities badge and settings, the mini missions, the bottom bar,
/// the ad removal, the starter pack, a running race, the chain offer, the speed booster's countdown, both side
/// offers for an ad and the income booster. The started game opens what it opens by itself; the test plays
/// the rest through the screens.
/// </summary>
public static class FullHud
{
    /// <summary>Gained levels of the player: the level shown is one more.</summary>
    public const int LEVELS_GAINED = 14;

    private static readonly string[] Tutorials =
    [
        nameof(MData.RoadTutorialCompleted), nameof(MData.UpgradeTutorialCompleted), nameof(MData.OnTapSpeedUpTutorialCompleted),
        nameof(MData.CarMergeTutorialCompleted), nameof(MData.GachaTutorialCompleted), nameof(MData.SpeedBoosterTutorialCompleted),
        nameof(MData.DailyRewardsTutorialCompleted),
    ];

    /// <summary>The authored configuration with both side offers for an ad coming every two seconds and lasting an hour.</summary>
    public static ConfigLibrary Library()
    {
        var library = ConfigLibrary.Load();
        var core = library.Get<CoreConfig>();
        foreach (var offer in new[] { core.MoneyBubbleAdOffer, core.SpeedBoosterAdOffer })
        {
            (offer.IsEnabled, offer.ShowFromLevel, offer.FirstShowDelay, offer.ShowInterval, offer.Duration) = (true, 0, 1, 2, 3600);
        }

        return library;
    }

    /// <summary>What the player brings to the start: the levels, every tutorial done, the mini missions switched on remotely.</summary>
    public static void Prepare(TestHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        host.Settings.SetInt(nameof(MData.TotalLevelsGained), LEVELS_GAINED);
        foreach (var flag in Tutorials)
        {
            host.Settings.SetInt(flag, 1);
        }

        host.Services.RemoteConfig.ServedValues["IsMiniMissionsEnabled"] = true;
    }

    /// <summary>
    /// On the launched game: the race the game offers started from its popup, the day's reward and the race's
    /// window closed, a road
    /// dragged in the start area, the continent's level raised, the shop opened and closed so that the starter pack comes (its popup closed), a
    /// rewarded ad ready so that both side offers come, and a speed booster bought; then runs until every widget
    /// has slid in.
    /// </summary>
    public static void Show(TestHost host, MapDriver map)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(map);
        var screens = Managers.Resolve<UIManager>()!;
        var race = screens.ResolveUIEntity<UIPRaceEventActivationPopup>()!;
        host.RunUntil(() => race.IsOpen.Value, maxSeconds: 5);
        Tap(host, map, race._activateButton!, () => screens.ResolveUIEntity<UIWRaceEvent>()?.IsOpen.Value == true, maxSeconds: 5);
        var daily = screens.ResolveUIEntity<UIPDailyRewards>()!;
        host.RunUntil(() => daily.IsOpen.Value, maxSeconds: 5);
        Tap(host, map, daily._closeButton!, () => !daily.IsOpen.Value);
        host.Run(1);
        var gameplay = screens.ResolveUIEntity<UIWGameplay>()!;
        Tap(host, map, screens.ResolveUIEntity<UIWRaceEvent>()!._closeButton!, () => gameplay.IsOpen.Value && screens.CurrentWindow.CurrentValue == gameplay, maxSeconds: 5);
        host.Run(1.5);

        // A road between two cities of the start area: the side offers' bubbles stand on connected cities.
        var cities = map.Continent.StartArea!.Cities;
        var (city, other) = MapDriver.OpenNeighbours(cities, host.Host.Scenes.FindFirst<ESRoadBuilding>()!.CircleCastSize);
        map.DragRoad(city, other);
        Assert.True(city.Grade.Value > 0 && other.Grade.Value > 0, "the road was not built");

        var data = Managers.Resolve<MData>()!;
        data.CCData.Level = LEVELS_GAINED;
        Managers.Resolve<MMeta>()!.CCLevelRx.Value = LEVELS_GAINED;

        var shop = screens.ResolveUIEntity<UIPShop>()!;
        map.TapUi(screens.ResolveUIEntity<UIPBottomPanels>()!.ShopButtonRt!);
        host.RunUntil(() => shop.IsOpen.Value, maxSeconds: 3);
        var pack = screens.ResolveUIEntity<UIPStarterPackOfferPopup>()!;
        Tap(host, map, shop._closeButton!, () => pack.IsOpen.Value, maxSeconds: 5);
        Tap(host, map, pack._closeButton!, () => !pack.IsOpen.Value);

        // The side offers come while a rewarded ad is ready; a running speed booster keeps a new booster offer away.
        var ads = Managers.Resolve<MAds>()!;
        host.Services.AdMediation.SetReady(AdKind.Rewarded, ConfigLibrary.Load().Get<AdsConfig>().RewardedAdUnitId, true);
        host.RunUntil(() => ads.RewardedAvailable, maxSeconds: 3);
        var offers = Managers.Resolve<MForAdOffers>()!;
        host.RunUntil(() => offers.GetOffer(AdOfferType.MoneyBubble)!.IsActive.Value && offers.GetOffer(AdOfferType.SpeedBooster)!.IsActive.Value, maxSeconds: 10);
        data.SpeedBoosterActiveTimer.Value = 600;
        host.Run(1.5);
        Assert.Equal(MRaceEvent.EventState.RaceActive, Managers.Resolve<MRaceEvent>()!.CurrentState.Value);
    }

    /// <summary>Every control of the gameplay HUD that shows now, by name.</summary>
    public static List<(string Name, RectTransform Rect)> Controls()
    {
        var screens = Managers.Resolve<UIManager>()!;
        var controls = new List<(string, RectTransform)>();
        void Add(string name, RectTransform? rect)
        {
            if (rect != null && rect.SceneObject.ActiveInHierarchy && rect.Size.X > 0 && rect.Size.Y > 0)
            {
                controls.Add((name, rect));
            }
        }

        var counters = screens.ResolveUIEntity<UIPCountersPanel>()!;
        Add("money", Parent(counters._moneyIconRt));
        Add("crystals", Parent(counters._crystalsIconRt));
        Add("skip-its", Parent(counters._skipItIconRt));
        Add("keys", Parent(counters._keyIconRt));
        var level = screens.ResolveUIEntity<UIPLevelPanel>()!;
        Add("level", Parent(level._levelIconRt));
        Add("continents", Parent(level._continentsButtonAvailableGO?.RectTransform));
        Add("active cities", screens.ResolveUIEntity<UIPActiveCitiesIndicator>()!.SceneObject.GetComponentsInChildren<Engine.UI.Image>()[0].SceneObject.RectTransform);
        Add("settings", screens.ResolveUIEntity<UIPSettingsButton>()!._button!.SceneObject.RectTransform);
        var missions = screens.ResolveUIEntity<UIPMiniMissions>()!;
        for (var i = 0; i < missions.MiniMissionsPanels.Count; i++)
        {
            Add("mini mission " + i, missions.IsOpen.Value ? missions.MiniMissionsPanels[i].SceneObject.RectTransform : null);
        }

        var bar = screens.ResolveUIEntity<UIPBottomPanels>()!;
        Add("shop", bar.ShopButtonRt);
        Add("daily rewards", bar.DailyThingsButtonRt);
        Add("inventory", bar.InventoryButtonRt);
        Add("vehicle merge", bar.CarsMergeButtonRt);
        Add("missions centre", bar.MissionsCenterButtonRt);
        var side = screens.ResolveUIEntity<UIPSidePanels>()!;
        Add("no ads", side._noAdsButton?.SceneObject.RectTransform);
        Add("starter pack", side._starterPackButton?.SceneObject.RectTransform);
        Add("race", side.RaceEventWidgetRt);
        Add("chain offer", side._chainOfferButton?.SceneObject.RectTransform);
        Add("speed booster", side.BoosterX2FxTargetRt);
        foreach (var view in side._offerViews)
        {
            Add("side offer " + view.OfferType, view.SceneObject.RectTransform);
        }

        Add("income booster", side.SceneObject.GetComponentInChildren<UIEIncomeBooster>()?._tutorClickPosRt);
        return controls;
    }

    private static void Tap(TestHost host, MapDriver map, Engine.UI.Button button, Func<bool> until, double maxSeconds = 3)
    {
        map.TapUi(button.SceneObject.RectTransform!);
        host.RunUntil(until, maxSeconds);
    }

    private static RectTransform? Parent(Transform? child) => child?.Parent as RectTransform;
}
