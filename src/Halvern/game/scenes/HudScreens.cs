using System.Numerics;
using Engine.Animation;
using Engine.Localization;
using Engine.Rendering;
using Engine.Scenes;
using Engine.Services.Overlays;
using Engine.UI;
using Halvern.Configs;
using Halvern.UI;
using Orlick.Core.UI;
using Orlick.Utilities;
using static Halvern.Scenes.UiParts;

namespace Halvern.Scenes;

/// <summary>
/// The gameplay HUD composed in code on the 1080×1920 reference screen, each screen in its region of the HUD's
/// layout: the counters strip along the top, the level badge under it on the left, the active-cities badge on
/// the right; and the upgrade popups, and the flying icons.
/// </summary>
public static class HudScreens
{
    public static readonly Color CounterBackColor = Color.FromBytes(0x16, 0x2B, 0x3D, 0xD8);
    public static readonly Color PlusColor = Color.FromBytes(0x4C, 0xC2, 0x4A);
    public static readonly Color MoneyColor = RewardIconPainter.MoneyColor;
    public static readonly Color CrystalsColor = Color.FromBytes(0xC0, 0x5C, 0xF2);
    public static readonly Color SkipItColor = Color.FromBytes(0x3F, 0xB7, 0xF0);
    public static readonly Color KeysColor = Color.FromBytes(0xF2, 0x8C, 0x28);
    public static readonly Color ExperienceColor = Color.FromBytes(0x5D, 0xD3, 0x5B);
    public static readonly Color ExperienceBackColor = Color.FromBytes(0xFF, 0xF4, 0xA8);
    public static readonly Color CardColor = Color.FromBytes(0xF4, 0xEE, 0xE0);
    public static readonly Color CloseColor = Color.FromBytes(0xD9, 0x4B, 0x3F);
    public static readonly Color NotEnoughColor = Color.FromBytes(0x8A, 0x8F, 0x96);

    /// <summary>Four counters share the strip.</summary>
    private const float COUNTER_WIDTH = (1080f - (2 * HudLayout.MARGIN) - (3 * HudLayout.GAP)) / 4;
    private const float COUNTER_HEIGHT = HudLayout.COUNTERS_HEIGHT;
    private const float FLYING_ITEM_SIZE = 72f;
    private const float BADGE_WIDTH = 420f;
    private const float CONTINENTS_WIDTH = HudLayout.LEVEL_WIDTH - BADGE_WIDTH - HudLayout.GAP;
    private const float ACTIVE_CITIES_HEIGHT = 80f;

    /// <summary>The window lists its HUD panels; it has nothing to draw of its own.</summary>
    public static void Gameplay(UIWGameplay window, RectTransform root)
    {
        window._accompanyingPanels.Add(typeof(UIPCountersPanel));
        window._accompanyingPanels.Add(typeof(UIPLevelPanel));
        window._accompanyingPanels.Add(typeof(UIPActiveCitiesIndicator));
        window._accompanyingPanels.Add(typeof(UIPBottomPanels));
        window._accompanyingPanels.Add(typeof(UIPSidePanels));
        window._accompanyingPanels.Add(typeof(UIPSettingsButton));
    }

    /// <summary>Money, crystals, skip-its and keys from left to right across the counters strip; the first three carry a plus button.</summary>
    public static void Counters(UIPCountersPanel panel, RectTransform root)
    {
        var strip = HudLayout.Region(root, HudRegion.CountersStrip);
        RectTransform Slot(int i, string name) => Top(name, strip, i * (COUNTER_WIDTH + HudLayout.GAP), 0, COUNTER_WIDTH, COUNTER_HEIGHT);

        (panel._moneyIconRt, panel._currentMoneyText, panel._addMoneyGo, panel._addMoneyButton) = Counter(Slot(0, "Money"), IconShape.Coin, MoneyColor, withPlus: true);
        (panel._crystalsIconRt, panel._currentCrystalsText, panel._addCrystalsGo, panel._addCrystalsButton) = Counter(Slot(1, "Crystals"), IconShape.Crystal, CrystalsColor, withPlus: true);
        (panel._skipItIconRt, panel._currentSkipItText, panel._addSkipItGo, panel._addSkipItButton) = Counter(Slot(2, "SkipIts"), IconShape.Ticket, SkipItColor, withPlus: true);
        (panel._keyIconRt, panel._currentKeysText, _, _) = Counter(Slot(3, "Keys"), IconShape.Key, KeysColor, withPlus: false);
    }

    /// <summary>In the level panel: the level star with its number and the experience bar beside it, then the continents button.</summary>
    public static void Level(UIPLevelPanel panel, RectTransform root)
    {
        var region = HudLayout.Region(root, HudRegion.LevelPanel);
        var badge = Top("Level", region, 0, 0, BADGE_WIDTH, HudLayout.LEVEL_HEIGHT);
        Plate(badge, CounterBackColor, raycast: true);
        var icon = Place("LevelIcon", badge, new Vector2(0, 0.5f), new Vector2(0, 0), new Vector2(110, 110));
        Icon(icon, IconShape.Star, ExperienceBackColor);
        panel._levelIconRt = icon;
        panel._currentLevelText = Text("LevelText", icon, Vector2.Zero, new Vector2(110, 110), 44, Color.Black);

        var bar = Place("ExperienceBar", badge, new Vector2(0, 0.5f), new Vector2(125, 0), new Vector2(280, 36));
        Plate(bar, Color.FromBytes(0x0B, 0x17, 0x22), raycast: true);
        var fill = Stretched("Fill", bar).SceneObject.AddComponent<Image>();
        fill.Mode = ImageMode.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.RaycastTarget = false;
        panel._experienceFill = fill;
        panel._experienceFillColor = ExperienceColor;
        panel._experienceFillBackColor = ExperienceBackColor;

        var size = new Vector2(CONTINENTS_WIDTH, 80);
        var continents = Place("Continents", region, new Vector2(1, 0.5f), Vector2.Zero, size);
        var available = Stretched("Available", continents);
        Plate(available, PlusColor, raycast: true);
        panel._continentSelectButton = available.SceneObject.AddComponent<Button>();
        Localized(Text("Label", available, Vector2.Zero, size, 30, Color.White), "Hud/Map");
        var locked = Stretched("NotAvailable", continents);
        Plate(locked, CounterBackColor, raycast: true);
        panel._continentsButtonAvailableFromLevelText = Text("FromLevel", locked, Vector2.Zero, size, 28, Color.White);
        panel._continentsButtonAvailableGO = available.SceneObject;
        panel._continentsButtonNotAvailableGO = locked.SceneObject;
        panel._locLevel = new LocalizedTerm("Common/Level");
    }

    /// <summary>The top of the right-hand buttons: a tapped connected city can be upgraded.</summary>
    public static void ActiveCities(UIPActiveCitiesIndicator panel, RectTransform root)
    {
        var region = HudLayout.Region(root, HudRegion.RightButtons);
        var badge = Top("ActiveCities", region, 0, 0, HudLayout.RIGHT_BUTTONS_WIDTH, ACTIVE_CITIES_HEIGHT);
        Plate(badge, CounterBackColor, raycast: true);
        Icon(Place("Icon", badge, new Vector2(0, 0.5f), new Vector2(10, 0), new Vector2(60, 60)), IconShape.Check, PlusColor);
        var text = Text("Label", badge, new Vector2(80, 0), new Vector2(HudLayout.RIGHT_BUTTONS_WIDTH - 95, ACTIVE_CITIES_HEIGHT), 30, Color.White, new Vector2(0, 0.5f));
        text.Alignment = UiAlignment.Left;
        Localized(text, "Hud/ActiveCities");
    }

    /// <summary>
    /// A card standing above its city: the grade and cars on top, then the price on the buy button (or its
    /// not-enough look, or the ad button), or the top-grade mark. It keeps clear of the HUD strip and the screen's edges.
    /// </summary>
    public static void CityUpgrade(UIPCityUpgradePopup popup, RectTransform root)
    {
        var card = UpgradeCard(popup, root, new Vector2(420, 300));
        popup._gradeLabel = Text("Grade", card, new Vector2(-110, 100), new Vector2(180, 70), 44, Color.Black);
        Vehicles(card, new Vector2(95, 100), IconShape.Car, out popup._carImage, out popup._carCountLabel);
        popup._carsPulseAnimation = Pulse(popup._carCountLabel);
        BuyParts(popup, card, -55);
    }

    /// <summary>
    /// The capital's card: its name and grade on top, its cars and planes (or the grade that brings planes),
    /// the area's income and speed bonus, then the buy buttons or the top-grade mark, and a close button.
    /// </summary>
    public static void CapitalUpgrade(UIPCapitalUpgradePopup popup, RectTransform root)
    {
        var card = UpgradeCard(popup, root, new Vector2(560, 540));
        popup._nameLabel = Text("Name", card, new Vector2(-30, 215), new Vector2(420, 70), 40, Color.Black);
        popup._nameLabel.AutoSize = true;
        (popup._nameLabel.MinFontSize, popup._nameLabel.MaxFontSize) = (20, 40);
        var close = Place("Close", card, new Vector2(0.5f, 0.5f), new Vector2(225, 215), new Vector2(70, 70));
        Plate(close, CloseColor, raycast: true);
        Text("Sign", close, Vector2.Zero, new Vector2(70, 70), 40, Color.White).Text = "x";
        popup._closeButton1 = close.SceneObject.AddComponent<Button>();
        popup._gradeLabel = Text("Grade", card, new Vector2(-170, 135), new Vector2(160, 70), 44, Color.Black);
        Vehicles(card, new Vector2(60, 135), IconShape.Car, out popup._carImage, out popup._carCountLabel);
        popup._carsPulseAnimation = Pulse(popup._carCountLabel);

        var unlocked = Place("PlanesUnlocked", card, new Vector2(0.5f, 0.5f), new Vector2(60, 55), new Vector2(200, 70));
        Vehicles(unlocked, new Vector2(35, 0), IconShape.Plane, out popup._planeImage, out popup._planeCountLabel);
        popup._planesPulseAnimation = Pulse(popup._planeCountLabel);
        popup._planesUnlockedSwitch = unlocked.SceneObject.AddComponent<UISmoothActiveStateSwitchWithFade>();
        var locked = Place("PlanesLocked", card, new Vector2(0.5f, 0.5f), new Vector2(60, 55), new Vector2(200, 70));
        Vehicles(locked, new Vector2(35, 0), IconShape.Plane, out popup._planeImage2, out popup._planeUnlockLevelLabel);
        popup._planeImage2.Color = popup._planeImage2.Color with { A = 0.4f };
        popup._planesLockedSwitch = locked.SceneObject.AddComponent<UISmoothActiveStateSwitchWithFade>();

        popup._incomeBonusText = Bonus(card, "Income", new Vector2(-130, -25), IconShape.Coin, MoneyColor);
        popup._incomePulseAnimation = Pulse(popup._incomeBonusText);
        popup._speedBonusText = Bonus(card, "Speed", new Vector2(130, -25), IconShape.Lightning, SkipItColor);
        popup._speedPulseAnimation = Pulse(popup._speedBonusText);
        BuyParts(popup, card, -165);
    }

    /// <summary>
    /// Icons are made from a 72-unit picture anchored at the lower-left corner; they set off slowly and speed
    /// up into their target, popping up to full size at the start and shrinking a little as they land.
    /// </summary>
    public static void FlyingItems(UIPFlyingItems panel, RectTransform root)
    {
        panel._itemPrefab = new SceneTemplate("FlyingItem", parent =>
        {
            var rect = Place("FlyingItem", (RectTransform)parent!, Vector2.Zero, Vector2.Zero, new Vector2(FLYING_ITEM_SIZE, FLYING_ITEM_SIZE));
            rect.Pivot = new Vector2(0.5f, 0.5f);
            rect.SceneObject.AddComponent<Image>().RaycastTarget = false;
            return rect.SceneObject;
        });
        panel._flightCurve = new AnimationCurve(new Keyframe(0f, 0f, 0f, 0f), new Keyframe(1f, 1f, 2f, 0f));
        panel._scaleCurve = new AnimationCurve(new Keyframe(0f, 0.4f, 0f, 0f), new Keyframe(0.15f, 1.1f, 0f, 0f), new Keyframe(1f, 0.7f, 0f, 0f));
    }

    /// <summary>
    /// The limit zone keeps the card clear of the HUD's top regions, of the bottom bar over the banner strip and of
    /// the screen's edges; the pivot stands at the city.
    /// </summary>
    private static RectTransform UpgradeCard(UpgradePopup popup, RectTransform root, Vector2 size)
    {
        var limit = SceneObject.CreateUI("LimitZone", root).RectTransform!;
        limit.Stretch();
        limit.OffsetMin = new Vector2(HudLayout.MARGIN, BannerStrip.Height + HudLayout.BOTTOM_RESERVE);
        limit.OffsetMax = new Vector2(-HudLayout.MARGIN, -HudLayout.TOP_RESERVE);
        var pivot = Place("Pivot", root, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        pivot.Pivot = new Vector2(0.5f, 0);
        var card = Place("Card", pivot, new Vector2(0.5f, 0), new Vector2(0, 60), size);
        card.Pivot = new Vector2(0.5f, 0);
        Plate(card, CardColor, raycast: true);
        popup._pivotParent = pivot;
        popup._sizeRect = card;
        popup._limitZone = limit;
        return card;
    }

    /// <summary>A vehicle picture with its count beside it.</summary>
    private static void Vehicles(RectTransform parent, Vector2 centre, IconShape fallback, out Image image, out Label count)
    {
        var picture = Place("Picture", parent, new Vector2(0.5f, 0.5f), centre - new Vector2(45, 0), new Vector2(70, 70));
        image = picture.SceneObject.AddComponent<Image>();
        image.Sprite = SpriteFactory.Icon(fallback, 64, Color.FromBytes(0x2E, 0x3A, 0x46));
        image.RaycastTarget = false;
        count = Text("Count", parent, centre + new Vector2(45, 0), new Vector2(110, 70), 40, Color.Black);
    }

    private static Label Bonus(RectTransform card, string name, Vector2 position, IconShape shape, Color color)
    {
        var row = Place(name, card, new Vector2(0.5f, 0.5f), position, new Vector2(240, 80));
        Plate(row, Color.FromBytes(0xE4, 0xDC, 0xC8), raycast: true);
        Icon(Place("Icon", row, new Vector2(0, 0.5f), new Vector2(10, 0), new Vector2(60, 60)), shape, color);
        return Text("Value", row, new Vector2(35, 0), new Vector2(150, 80), 40, Color.Black);
    }

    private static UIScalePulseOneTimeAnimation Pulse(Label label) => label.SceneObject.AddComponent<UIScalePulseOneTimeAnimation>();

    /// <summary>The price on the money button or its not-enough look, or the ad button, below the top grade; the top-grade mark at it.</summary>
    private static void BuyParts(UpgradePopup popup, RectTransform card, float y)
    {
        var notMaxed = Stretched("NotMaxed", card);
        var size = new Vector2(340, 110);
        var enough = Place("BuyEnough", notMaxed, new Vector2(0.5f, 0.5f), new Vector2(0, y), size);
        Plate(enough, PlusColor, raycast: true);
        popup._costLabel1 = Text("Cost", enough, Vector2.Zero, size, 44, Color.White);
        popup._buyForMoneyEnoughButton = enough.SceneObject.AddComponent<Button>();
        var notEnough = Place("BuyNotEnough", notMaxed, new Vector2(0.5f, 0.5f), new Vector2(0, y), size);
        Plate(notEnough, NotEnoughColor, raycast: true);
        popup._costLabel2 = Text("Cost", notEnough, Vector2.Zero, size, 44, Color.White);
        popup._buyForMoneyNotEnoughButton = notEnough.SceneObject.AddComponent<Button>();
        var ad = Place("BuyForAd", notMaxed, new Vector2(0.5f, 0.5f), new Vector2(0, y), size);
        var face = Plate(ad, SkipItColor, raycast: true);
        Icon(Place("Icon", ad, new Vector2(0, 0.5f), new Vector2(15, 0), new Vector2(70, 70)), IconShape.Ticket, Color.White);
        var reward = ad.SceneObject.AddComponent<UIERewardButton>();
        reward._button = ad.SceneObject.AddComponent<Button>();
        reward._face = face;
        (reward._activeColor, reward._inactiveColor) = (SkipItColor, NotEnoughColor);
        reward._rewardText = Text("Cost", ad, new Vector2(40, 0), new Vector2(size.X - 100, size.Y), 44, Color.White);
        reward._activePulse = ad.SceneObject.AddComponent<UIScalePulseOneTimeAnimation>();
        ad.SceneObject.SetActive(false);
        popup._buyForAdButton = reward;
        popup._notMaxedPart = notMaxed.SceneObject;

        var maxed = Stretched("Maxed", card);
        Localized(Text("Max", maxed, new Vector2(0, y), size, 48, ExperienceColor), "Hud/Max");
        popup._maxedPart = maxed.SceneObject;
    }

    private static (RectTransform Icon, Label Text, SceneObject PlusGo, Button? Plus) Counter(RectTransform slot, IconShape shape, Color color, bool withPlus)
    {
        Plate(slot, CounterBackColor, raycast: true);
        var icon = Place("Icon", slot, new Vector2(0, 0.5f), new Vector2(5, 0), new Vector2(80, 80));
        Icon(icon, shape, color);
        var text = Text("Value", slot, new Vector2(90, 0), new Vector2(COUNTER_WIDTH - 150, COUNTER_HEIGHT), 38, Color.White, new Vector2(0, 0.5f));
        text.Alignment = UiAlignment.Left;

        // Long money texts shrink to stay clear of the plus button.
        (text.AutoSize, text.MinFontSize, text.MaxFontSize) = (true, 18, 38);
        var plus = Place("Plus", slot, new Vector2(1, 0.5f), new Vector2(-5, 0), new Vector2(50, 50));
        if (!withPlus)
        {
            plus.SceneObject.SetActive(false);
            return (icon, text, plus.SceneObject, null);
        }

        Plate(plus, PlusColor, raycast: true);
        Text("Sign", plus, Vector2.Zero, new Vector2(50, 50), 40, Color.White).Text = "+";
        return (icon, text, plus.SceneObject, plus.SceneObject.AddComponent<Button>());
    }
}
