using System.Numerics;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using Halvern.UI;
using Orlick.Core.UI;
using Skellan.UI;

namespace Halvern.Scenes;

/// <summary>
/// Every screen of the game and its builder, and the window transitions. A screen joins the game with
/// a builder in <see cref="Builders"/> and a row in <see cref="Rows"/>; nothing is built until the
/// screen manager creates the row.
/// </summary>
public static class GameScreens
{
    public const string CROSS_FADE = "CrossFade";

    /// <summary>The cross-fade of a continent launched with a camera flight: the HUD fades in near the end of the 3.5 s flight.</summary>
    public const string CROSS_FADE_WITH_DELAY = "CrossFadeWithDelay";

    public static readonly Color BannerBackdropColor = Color.FromBytes(0x1B, 0x3F, 0x5A);

    private const int CostLabelWidth = 260;
    private const int CostLabelHeight = 90;

    /// <summary>The label's bottom stands this share of its height above the target city's centre.</summary>
    private const float CostLabelLift = -0.3f;
    private static readonly Color CostLabelBackColor = new(0.08f, 0.1f, 0.14f, 0.85f);

    /// <summary>The builder of each screen class.</summary>
    public static IReadOnlyDictionary<Type, SceneTemplate> Builders { get; } = new Dictionary<Type, SceneTemplate>
    {
        [typeof(UIWEmptyLoading)] = ScreenTemplate.Of<UIWEmptyLoading>(),
        [typeof(UIPAdBannerBackground)] = ScreenTemplate.Of<UIPAdBannerBackground>(BannerBackdrop),
        [typeof(UIPShop)] = ScreenTemplate.Of<UIPShop>(ShopScreens.Shop),
        [typeof(UIPCountersPanel)] = ScreenTemplate.Of<UIPCountersPanel>(HudScreens.Counters),
        [typeof(UIPLevelPanel)] = ScreenTemplate.Of<UIPLevelPanel>(HudScreens.Level),
        [typeof(UIPActiveCitiesIndicator)] = ScreenTemplate.Of<UIPActiveCitiesIndicator>(HudScreens.ActiveCities),
        [typeof(UIWGameplay)] = ScreenTemplate.Of<UIWGameplay>(HudScreens.Gameplay),
        [typeof(UIPCityUpgradePopup)] = ScreenTemplate.Of<UIPCityUpgradePopup>(HudScreens.CityUpgrade),
        [typeof(UIPCapitalUpgradePopup)] = ScreenTemplate.Of<UIPCapitalUpgradePopup>(HudScreens.CapitalUpgrade),
        [typeof(UIPFlyingItems)] = ScreenTemplate.Of<UIPFlyingItems>(HudScreens.FlyingItems),
        [typeof(UIPCostPopup)] = ScreenTemplate.Of<UIPCostPopup>(CostLabel),
        [typeof(UIPGachaItemPopup)] = ScreenTemplate.Of<UIPGachaItemPopup>(ItemPopupScreen.Compose),
        [typeof(UIPGachaCrateOpening)] = ScreenTemplate.Of<UIPGachaCrateOpening>(ChestOpeningScreen.Compose),
        [typeof(UIWInventory)] = ScreenTemplate.Of<UIWInventory>(InventoryScreen.Compose),
        [typeof(UIPMiniMissions)] = ScreenTemplate.Of<UIPMiniMissions>(MissionScreens.MiniMissions),
        [typeof(UIPMissionsCenter)] = ScreenTemplate.Of<UIPMissionsCenter>(MissionScreens.MissionsCenter),
        [typeof(UIPBottomPanels)] = ScreenTemplate.Of<UIPBottomPanels>(PanelScreens.BottomPanels),
        [typeof(UIPSidePanels)] = ScreenTemplate.Of<UIPSidePanels>(PanelScreens.SidePanels),
        [typeof(UIPOfflineIncomePopup)] = ScreenTemplate.Of<UIPOfflineIncomePopup>(PanelScreens.OfflineIncome),
        [typeof(UIPNoConnectionBlock)] = ScreenTemplate.Of<UIPNoConnectionBlock>(PanelScreens.NoConnection),
        [typeof(UIPConnectionProblemBlock)] = ScreenTemplate.Of<UIPConnectionProblemBlock>(PanelScreens.ConnectionProblem),
        [typeof(UIPTutorFinger)] = ScreenTemplate.Of<UIPTutorFinger>(PanelScreens.TutorFinger),
        [typeof(UIPSpeedUpTutorText)] = ScreenTemplate.Of<UIPSpeedUpTutorText>(PanelScreens.SpeedUpTutorText),
        [typeof(UIPDailyRewards)] = ScreenTemplate.Of<UIPDailyRewards>(DailyRewardsScreens.DailyRewards),
        [typeof(UIPGdrp)] = ScreenTemplate.Of<UIPGdrp>(AdScreens.Consent),
        [typeof(UIPRaceEventActivationPopup)] = ScreenTemplate.Of<UIPRaceEventActivationPopup>(RaceEventScreens.ActivationPopup),
        [typeof(UIWRaceEvent)] = ScreenTemplate.Of<UIWRaceEvent>(RaceEventScreens.RaceWindow),
        [typeof(UIPStarterPackOfferPopup)] = ScreenTemplate.Of<UIPStarterPackOfferPopup>(OfferScreens.StarterPack),
        [typeof(UIPNoAdsPopup)] = ScreenTemplate.Of<UIPNoAdsPopup>(OfferScreens.NoAds),
        [typeof(UIWChainOffer)] = ScreenTemplate.Of<UIWChainOffer>(OfferScreens.ChainOffer),
        [typeof(UIPChoiceEventPopup)] = ScreenTemplate.Of<UIPChoiceEventPopup>(OfferScreens.ChoiceEvent),
        [typeof(UIPAdTimer)] = ScreenTemplate.Of<UIPAdTimer>(OfferScreens.AdTimer),
        [typeof(UIPAdBreak)] = ScreenTemplate.Of<UIPAdBreak>(OfferScreens.AdBreak),
        [typeof(UIPAdRewards)] = ScreenTemplate.Of<UIPAdRewards>(OfferScreens.AdRewards),
        [typeof(UIPInterstitialAdReward)] = ScreenTemplate.Of<UIPInterstitialAdReward>(OfferScreens.InterstitialReward),
        [typeof(UIPExitPopup)] = ScreenTemplate.Of<UIPExitPopup>(HudPopupScreens.Exit),
        [typeof(UIPSettingsButton)] = ScreenTemplate.Of<UIPSettingsButton>(HudPopupScreens.SettingsButton),
        [typeof(UIPRateUsPopup)] = ScreenTemplate.Of<UIPRateUsPopup>(HudPopupScreens.RateUs),
        [typeof(UIPSettingsPopUp)] = ScreenTemplate.Of<UIPSettingsPopUp>(HudPopupScreens.Settings),
        [typeof(UIPVehiclesMerge)] = ScreenTemplate.Of<UIPVehiclesMerge>(HudPopupScreens.VehiclesMerge),
        [typeof(UIWContinentSelection)] = ScreenTemplate.Of<UIWContinentSelection>(HudPopupScreens.ContinentSelection),
    };

    /// <summary>The screens in creation order, each with whether it is created during start-up.</summary>
    public static IReadOnlyList<(Type Screen, bool LoadAtStartUp)> Rows { get; } =
    [
        (typeof(UIWEmptyLoading), true),
        (typeof(UIPAdBannerBackground), true),
        (typeof(UIPShop), false),
        (typeof(UIPMiniMissions), true),
        (typeof(UIPCountersPanel), true),
        (typeof(UIPLevelPanel), true),
        (typeof(UIPActiveCitiesIndicator), true),
        (typeof(UIWGameplay), true),
        (typeof(UIPCityUpgradePopup), true),
        (typeof(UIPCapitalUpgradePopup), true),
        (typeof(UIPFlyingItems), true),
        (typeof(UIPCostPopup), true),
        (typeof(UIPGachaItemPopup), false),
        (typeof(UIPGachaCrateOpening), false),
        (typeof(UIWInventory), false),
        (typeof(UIPMissionsCenter), false),
        (typeof(UIPBottomPanels), true),
        (typeof(UIPSidePanels), true),
        (typeof(UIPOfflineIncomePopup), true),
        (typeof(UIPNoConnectionBlock), true),
        (typeof(UIPConnectionProblemBlock), false),
        (typeof(UIPTutorFinger), true),
        (typeof(UIPSpeedUpTutorText), false),
        (typeof(UIPDailyRewards), false),
        (typeof(UIPGdrp), false),
        (typeof(UIPRaceEventActivationPopup), false),
        (typeof(UIWRaceEvent), false),
        (typeof(UIPStarterPackOfferPopup), false),
        (typeof(UIPNoAdsPopup), false),
        (typeof(UIWChainOffer), false),
        (typeof(UIPChoiceEventPopup), false),
        (typeof(UIPAdTimer), false),
        (typeof(UIPAdRewards), false),
        (typeof(UIPAdBreak), false),
        (typeof(UIPInterstitialAdReward), false),
        (typeof(UIPExitPopup), false),
        (typeof(UIPSettingsButton), true),
        (typeof(UIPRateUsPopup), false),
        (typeof(UIPSettingsPopUp), false),
        (typeof(UIPVehiclesMerge), false),

        // Made once the continents are there: it has a card for each.
        (typeof(UIWContinentSelection), false),
    ];

    /// <summary>
    /// The screens whose root keeps to the device's safe area and clear of the banner's strip, their backdrops still
    /// over the whole screen: the HUD's, which place their widgets into its regions from the root's edges, and every
    /// window, popup and block, which place their content from the root's edges or centre. Left out are the screens
    /// placed at points of the map or of the whole screen (the cards over cities, the cost label, the flying icons,
    /// the tutorial's finger and hint), the banner's own backdrop and the empty loading window.
    /// </summary>
    public static IReadOnlySet<Type> InSafeArea { get; } = new HashSet<Type>
    {
        typeof(UIWGameplay), typeof(UIPCountersPanel), typeof(UIPLevelPanel), typeof(UIPActiveCitiesIndicator), typeof(UIPSettingsButton),
        typeof(UIPMiniMissions), typeof(UIPSidePanels), typeof(UIPBottomPanels),
        typeof(UIWInventory), typeof(UIWRaceEvent), typeof(UIWChainOffer), typeof(UIWContinentSelection),
        typeof(UIPShop), typeof(UIPMissionsCenter), typeof(UIPDailyRewards), typeof(UIPOfflineIncomePopup), typeof(UIPSettingsPopUp),
        typeof(UIPRateUsPopup), typeof(UIPExitPopup), typeof(UIPVehiclesMerge), typeof(UIPStarterPackOfferPopup), typeof(UIPNoAdsPopup),
        typeof(UIPChoiceEventPopup), typeof(UIPRaceEventActivationPopup), typeof(UIPGachaItemPopup), typeof(UIPGachaCrateOpening),
        typeof(UIPGdrp), typeof(UIPAdTimer), typeof(UIPAdBreak), typeof(UIPAdRewards), typeof(UIPInterstitialAdReward),
        typeof(UIPNoConnectionBlock), typeof(UIPConnectionProblemBlock),
    };

    public static UIConfig Config()
    {
        var config = new UIConfig();
        foreach (var (screen, loadAtStartUp) in Rows)
        {
            var template = InSafeArea.Contains(screen) ? ScreenTemplate.InSafeArea(Builders[screen]) : Builders[screen];
            config.UIEntities.Add(ScreenTemplate.Row(template, loadAtStartUp));
        }

        config.Transitions.Add(CROSS_FADE, CrossFade(CROSS_FADE, closingWindowFadeEnd: 1f, openingWindowFadeStart: 0f, duration: 1f));
        config.Transitions.Add(CROSS_FADE_WITH_DELAY, CrossFade(CROSS_FADE_WITH_DELAY, closingWindowFadeEnd: 0.15f, openingWindowFadeStart: 0.8f, duration: 3.5f));
        return config;
    }

    private static SceneTemplate CrossFade(string name, float closingWindowFadeEnd, float openingWindowFadeStart, float duration) =>
        ScreenTemplate.Of<UITCrossFade>(
            (fade, _) =>
            {
                fade._closingWindowFadeEnd = closingWindowFadeEnd;
                fade._openingWindowFadeStart = openingWindowFadeStart;
                fade._duration = duration;
            },
            name);

    /// <summary>A dark rounded label just above the city it is placed at, with the coin or cross icon left of the price; it takes no presses.</summary>
    private static void CostLabel(UIPCostPopup popup, RectTransform root)
    {
        var pivot = SceneObject.CreateUI("Pivot", root).RectTransform!;
        pivot.AnchorMin = pivot.AnchorMax = Vector2.Zero;
        pivot.Pivot = new Vector2(0.5f, CostLabelLift);
        pivot.SizeDelta = new Vector2(CostLabelWidth, CostLabelHeight);
        var plate = SceneObject.CreateUI("Plate", pivot);
        plate.RectTransform!.Stretch();
        var back = plate.AddComponent<Image>();
        back.Sprite = SpriteFactory.RoundedRectangle(CostLabelWidth, CostLabelHeight, CostLabelHeight / 2f, Color.White);
        back.Color = CostLabelBackColor;
        back.RaycastTarget = false;

        var icon = SceneObject.CreateUI("StatusIcon", pivot).RectTransform!;
        icon.AnchorMin = icon.AnchorMax = icon.Pivot = new Vector2(0f, 0.5f);
        icon.AnchoredPosition = new Vector2(16f, 0f);
        icon.SizeDelta = new Vector2(CostLabelHeight - 24f, CostLabelHeight - 24f);
        popup.StatusIcon = icon.SceneObject.AddComponent<Image>();
        popup.StatusIcon.RaycastTarget = false;

        var text = SceneObject.CreateUI("Cost", pivot).RectTransform!;
        text.AnchorMin = Vector2.Zero;
        text.AnchorMax = Vector2.One;
        text.OffsetMin = new Vector2(CostLabelHeight, 0f);
        text.OffsetMax = new Vector2(-16f, 0f);
        popup.CostLabel = text.SceneObject.AddComponent<Label>();
        popup.CostLabel.FontSize = 48f;
        popup.CostLabel.Alignment = UiAlignment.Center;
        popup.CostLabel.RaycastTarget = false;

        popup.PivotParent = pivot;
        popup.EnoughMoneySprite = SpriteFactory.Icon(IconShape.Coin, 64, Color.White);
        popup.NotEnoughMoneySprite = SpriteFactory.Icon(IconShape.Cross, 64, Color.White);
        popup.EnoughMoneySpriteColor = Color.FromBytes(0xFF, 0xCC, 0x33);
        popup.EnoughMoneyLabelColor = Color.White;
        popup.NotEnoughMoneyColor = Color.FromBytes(0xFF, 0x55, 0x4D);
    }

    /// <summary>A strip where the banner is shown, at the edge it sits on and only while it shows.</summary>
    private static void BannerBackdrop(UIPAdBannerBackground panel, RectTransform root)
    {
        var strip = SceneObject.CreateUI("Backdrop", root);
        strip.AddComponent<UIBannerStrip>();
        var image = strip.AddComponent<Image>();
        image.Color = BannerBackdropColor;
        image.RaycastTarget = false;
        panel._backgroundGo = strip;
    }
}
