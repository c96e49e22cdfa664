using System.Numerics;
using Engine.Localization;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using Halvern.Configs;
using Halvern.UI;
using Orlick.Core.UI;
using Orlick.Utilities;
using static Halvern.Scenes.UiParts;

namespace Halvern.Scenes;

/// <summary>
/// The gameplay window's bars and popups composed in code on the 1080×1920 reference screen: the bottom bar
/// and the side columns in their regions of the HUD's layout, with the income booster at the right column's
/// foot; the offline-income popup, the connection blocks and the tutorial finger.
/// </summary>
public static class PanelScreens
{
    public const float BAR_HEIGHT = HudLayout.BAR_HEIGHT;
    public const float BAR_BUTTON = 160f;
    public const float SIDE_WIDTH = HudLayout.SIDE_WIDTH;
    public const float SIDE_SLOT = HudLayout.SIDE_SLOT;
    public const float BOOSTER_SIZE = HudLayout.BOOSTER_SIZE;

    /// <summary>Between the widgets of a side column.</summary>
    public const float SIDE_SPACING = 12f;

    /// <summary>The most widgets either column stacks: the left column's four offer and event buttons.</summary>
    public const int SIDE_ROWS = 4;

    /// <summary>The finger's pictures are drawn small and shown at this many canvas units per pixel.</summary>
    public const float FINGER_SCALE = 1.6f;

    public static readonly Color BarButtonColor = Color.FromBytes(0x3F, 0xB7, 0xF0);
    public static readonly Color LockedColor = Color.FromBytes(0x8A, 0x8F, 0x96);
    public static readonly Color MarkColor = Color.FromBytes(0xE5, 0x39, 0x35);
    public static readonly Color WidgetColor = Color.FromBytes(0x16, 0x2B, 0x3D, 0xE0);
    public static readonly Color NoAdsColor = Color.FromBytes(0xD9, 0x4B, 0x3F);
    public static readonly Color StarterPackColor = Color.FromBytes(0xF5, 0x9E, 0x1B);
    public static readonly Color RaceColor = Color.FromBytes(0x5D, 0xD3, 0x5B);
    public static readonly Color ChainOfferColor = Color.FromBytes(0xC0, 0x5C, 0xF2);
    public static readonly Color BoosterColor = Color.FromBytes(0xF6, 0xC3, 0x2E);
    public static readonly Color BlockColor = Color.FromBytes(0x10, 0x1C, 0x26, 0xF2);

    /// <summary>Five buttons side by side in the bottom bar: shop, daily rewards, inventory, vehicle merge and missions centre.</summary>
    public static void BottomPanels(UIPBottomPanels bar, RectTransform root)
    {
        // Only the buttons are drawn: the map shows between them.
        var strip = HudLayout.Region(root, HudRegion.BottomBar);
        bar._shopButton = BarButton(strip, 0, "Shop", IconShape.Coin);
        bar._dailyThingsButton = BarButton(strip, 1, "DailyThings", IconShape.Star);
        bar._inventoryButton = BarButton(strip, 2, "Inventory", IconShape.Ticket);
        bar._carsMergeButton = BarButton(strip, 3, "CarsMerge", IconShape.Car);
        bar._missionsCenterButton = BarButton(strip, 4, "MissionsCenter", IconShape.Check);
    }

    /// <summary>
    /// The left column's widgets stacked up from its foot, under the mini missions: the ad removal, the starter
    /// pack, the race and the chain offer, from the foot up. The income booster at the right column's foot, and
    /// the speed booster's countdown and the side offers stacked up above it.
    /// </summary>
    public static void SidePanels(UIPSidePanels panels, RectTransform root)
    {
        var leftRegion = HudLayout.Region(root, HudRegion.LeftColumn);
        var rightRegion = HudLayout.Region(root, HudRegion.RightColumn);
        var left = Column("Left", leftRegion, 0, (SIDE_ROWS * SIDE_SLOT) + ((SIDE_ROWS - 1) * SIDE_SPACING));
        panels._leftSideLg = left.SceneObject.GetComponent<VerticalLayout>();
        var noAds = Widget(left, "NoAds", NoAdsColor, "Hud/NoAds", out panels._noAdsResizeSwitch, out panels._noAdsFadeSwitch);
        panels._noAdsButton = noAds.SceneObject.AddComponent<Button>();
        var starter = Widget(left, "StarterPack", StarterPackColor, "Hud/StarterPack", out panels._starterPackResizeSwitch, out panels._starterPackFadeSwitch);
        panels._starterPackButton = starter.SceneObject.AddComponent<Button>();
        panels._starterPackTimerText = Timer(starter);
        var race = Widget(left, "RaceEvent", RaceColor, string.Empty, out panels._raceEventResizeSwitch, out panels._raceEventFadeSwitch);
        panels._raceEventButton = race.SceneObject.AddComponent<Button>();
        panels._raceEventActivationPendingPart = Look(race, "Pending", "Hud/RacePending", out panels._raceEventActivationPendingTimerText);
        panels._raceEventRaceActivePart = Look(race, "Active", "Hud/RaceActive", out panels._raceEventRaceActiveTimerText);
        panels._raceEventFinishPendingPart = Look(race, "Finished", "Hud/RaceResults", out var finishText);
        finishText.Text = "!";
        var chain = Widget(left, "ChainOffer", ChainOfferColor, "Hud/ChainOffer", out panels._chainOfferResizeSwitch, out panels._chainOfferFadeSwitch);
        panels._chainOfferButton = chain.SceneObject.AddComponent<Button>();
        panels._chainOfferTimerText = Timer(chain);

        // Stacked up from the column's foot: the ad removal a new player has nearest the bar, the chain offer on top.
        foreach (var widget in new[] { race, starter, noAds })
        {
            widget.SetAsLastSibling();
        }

        var right = Column("Right", rightRegion, BOOSTER_SIZE + HudLayout.GAP, SIDE_SLOT + (2 * (OfferScreens.AD_OFFER_VIEW_HEIGHT + SIDE_SPACING)));
        panels._rightSideLg = right.SceneObject.GetComponent<VerticalLayout>();
        var booster = Widget(right, "SpeedBooster", HudScreens.SkipItColor, "Hud/SpeedX2", out panels._boosterX2TimerResizeSwitch, out panels._boosterX2TimerFadeSwitch);
        panels._boosterX2FxTargetRt = booster;
        panels._boosterX2TimerText = Timer(booster);
        panels._offerViews.Add(OfferScreens.AdOfferView(right, AdOfferType.MoneyBubble));
        panels._offerViews.Add(OfferScreens.AdOfferView(right, AdOfferType.SpeedBooster));

        IncomeBooster(rightRegion);
    }

    /// <summary>A card in the middle of the screen: the away time, the two amounts and their buttons.</summary>
    public static void OfflineIncome(UIPOfflineIncomePopup popup, RectTransform root)
    {
        var dim = Backdrop("Dim", root);
        dim.SceneObject.AddComponent<Image>().Color = MissionScreens.DimColor;
        var card = Place("Card", root, new Vector2(0.5f, 0.5f), HudLayout.PopupCentre, new Vector2(860, 760));
        Plate(card, HudScreens.CardColor, 40f, raycast: true);
        Localized(Text("Title", card, new Vector2(0, -40), new Vector2(760, 80), 56, MissionScreens.InkColor, new Vector2(0.5f, 1)), "Offline/Title");
        var away = Place("Away", card, new Vector2(0.5f, 1), new Vector2(0, -140), new Vector2(600, 70));
        away.SceneObject.AddComponent<HorizontalLayout>().ChildAlignment = UiAlignment.Center;
        popup._awayTimeText = Text("AwayTime", away, Vector2.Zero, new Vector2(600, 70), 48, MissionScreens.InkColor);
        popup._maxText = Text("Max", card, new Vector2(0, -215), new Vector2(600, 50), 32, LockedColor, new Vector2(0.5f, 1));
        popup._fxSpawnFromRt = Place("FxFrom", card, new Vector2(0.5f, 0.5f), new Vector2(0, 40), new Vector2(10, 10));
        Icon(Place("Coin", card, new Vector2(0.5f, 0.5f), new Vector2(0, 40), new Vector2(140, 140)), IconShape.Coin, HudScreens.MoneyColor);

        var x1 = Place("GetX1", card, new Vector2(0.5f, 0), new Vector2(-200, 60), new Vector2(340, 150));
        Plate(x1, HudScreens.PlusColor, 40f, raycast: true);
        popup._x1AmountText = Text("Amount", x1, new Vector2(0, 25), new Vector2(320, 60), 44, Color.White);
        Localized(Text("Caption", x1, new Vector2(0, -35), new Vector2(320, 50), 32, Color.White), "Offline/Collect");
        popup._getX1Button = x1.SceneObject.AddComponent<Button>();

        var x3 = Place("GetX3", card, new Vector2(0.5f, 0), new Vector2(200, 60), new Vector2(340, 150));
        var face = Plate(x3, BarButtonColor, 40f, raycast: true);
        popup._x3AmountText = Text("Amount", x3, new Vector2(0, 25), new Vector2(320, 60), 44, Color.White);
        Localized(Text("Caption", x3, new Vector2(0, -35), new Vector2(320, 50), 32, Color.White), "Offline/Triple");
        var reward = x3.SceneObject.AddComponent<UIERewardButton>();
        reward._button = x3.SceneObject.AddComponent<Button>();
        reward._face = face;
        (reward._activeColor, reward._inactiveColor) = (BarButtonColor, LockedColor);
        reward._activePulse = x3.SceneObject.AddComponent<UIScalePulseOneTimeAnimation>();
        popup._getX3Button = reward;
    }

    /// <summary>A dark cover over everything with the message in the middle; it takes every press.</summary>
    public static void NoConnection(UIPNoConnectionBlock block, RectTransform root)
    {
        Plate(Backdrop("Cover", root), BlockColor, 0f, raycast: true);
        var text = Text("Message", root, Vector2.Zero, new Vector2(900, 200), 52, Color.White);
        text.Wrap = true;
        text.SceneObject.AddComponent<LocalizedText>().Term = "Offline/NoConnection";
    }

    /// <summary>A dark cover with the loading text, or with the connection problem in its place.</summary>
    public static void ConnectionProblem(UIPConnectionProblemBlock block, RectTransform root)
    {
        Plate(Backdrop("Cover", root), BlockColor, 0f, raycast: true);
        var loading = Stretched("Loading", root);
        block.loadingPanel = loading.SceneObject;
        block.loadText = Text("LoadText", loading, Vector2.Zero, new Vector2(600, 100), 56, Color.White);
        block.loadText.Alignment = UiAlignment.Left;
        var problem = Stretched("Problem", root);
        block.connectionProblemPanel = problem.SceneObject;
        var text = Text("Message", problem, Vector2.Zero, new Vector2(900, 200), 52, Color.White);
        text.Wrap = true;
        text.SceneObject.AddComponent<LocalizedText>().Term = "Offline/NoConnection";
        problem.SceneObject.SetActive(false);
    }

    /// <summary>
    /// The pointing hand over its outline, anchored at the lower-left corner of the screen-wide root so that a
    /// map point's viewport position times the root's size places it; its pivot is the fingertip, and it takes no presses.
    /// </summary>
    public static void TutorFinger(UIPTutorFinger finger, RectTransform root)
    {
        var rect = Place("Finger", root, Vector2.Zero, Vector2.Zero, new Vector2(TutorFingerPainter.Width, TutorFingerPainter.Height) * FINGER_SCALE);
        rect.Pivot = TutorFingerPainter.Tip;
        finger._fingerImage2 = FeatureUiParts.Picture(Stretched("Outline", rect), TutorFingerPainter.HandOutline());
        finger._fingerImage1 = FeatureUiParts.Picture(Stretched("Hand", rect), TutorFingerPainter.Hand());
        finger._fingerRT = rect;
    }

    /// <summary>The hint of the on-tap speed-up tutorial above the bottom bar, and the point of the map the finger taps beside it; nothing in it takes presses.</summary>
    public static void SpeedUpTutorText(UIPSpeedUpTutorText hint, RectTransform root)
    {
        var plate = Place("Hint", root, new Vector2(0.5f, 0f), new Vector2(0, BAR_HEIGHT + 420f), new Vector2(820, 150));
        Plate(plate, WidgetColor, 40f);
        var text = Text("Text", plate, Vector2.Zero, new Vector2(760, 120), 50, Color.White);
        text.Wrap = true;
        text.SceneObject.AddComponent<LocalizedText>().Term = "Tutorial/SpeedUpHint";
        hint._fingerTapPoint = Place("TapPoint", root, new Vector2(0.5f, 0.5f), new Vector2(0, -120), new Vector2(10, 10));
    }

    /// <summary>One bar button in its fifth of the strip: an unlocked and a locked look, and the mark at its corner.</summary>
    private static UIEBottomButton BarButton(RectTransform strip, int index, string name, IconShape shape)
    {
        var place = Place(name, strip, new Vector2(0, 0.5f), new Vector2((1080f * (index + 0.5f) / 5f) - (BAR_BUTTON / 2f), 0), new Vector2(BAR_BUTTON, BAR_BUTTON));
        var button = place.SceneObject.AddComponent<UIEBottomButton>();
        place.SceneObject.AddComponent<Image>().Color = new Color(1f, 1f, 1f, 0f);
        button._mainButton = place.SceneObject.AddComponent<Button>();
        button._tutorClickPosRt = place;
        button._availablePartSmoothSwitch = Look(place, "Available", BarButtonColor, shape);
        button._notAvailablePartSmoothSwitch = Look(place, "Locked", LockedColor, IconShape.Lock);
        var mark = Place("Mark", place, new Vector2(1, 1), new Vector2(6, 6), new Vector2(48, 48));
        Plate(mark, MarkColor, 24f);
        mark.SceneObject.AddComponent<CanvasGroup>();
        mark.SceneObject.SetActive(false);
        button._notificationSmoothSwitch = mark.SceneObject.AddComponent<UISmoothActiveStateSwitchWithFade>();
        return button;
    }

    /// <summary>One look of a bar button: a disc with an icon, faded in and out.</summary>
    private static UISmoothActiveStateSwitchWithFade Look(RectTransform place, string name, Color color, IconShape shape)
    {
        var part = Stretched(name, place);
        Plate(part, color, BAR_BUTTON / 2f);
        Icon(Stretched("Icon", part, 36f), shape, Color.White);
        part.SceneObject.AddComponent<CanvasGroup>();
        return part.SceneObject.AddComponent<UISmoothActiveStateSwitchWithFade>();
    }

    /// <summary>
    /// A column of widgets <paramref name="bottom"/> above its region's foot, as high as all its widgets stacked;
    /// those shown close up towards its foot.
    /// </summary>
    private static RectTransform Column(string name, RectTransform region, float bottom, float height)
    {
        var column = Place(name, region, new Vector2(0, 0), new Vector2(0, bottom), new Vector2(SIDE_WIDTH, height));
        var layout = column.SceneObject.AddComponent<VerticalLayout>();
        layout.Spacing = SIDE_SPACING;
        layout.ChildAlignment = UiAlignment.BottomLeft;
        return column;
    }

    /// <summary>A widget slot in a column: a rounded plate with a caption (the text of a term), shown and hidden by its resize and fade switches.</summary>
    private static RectTransform Widget(RectTransform column, string name, Color color, string captionTerm, out UISmoothActiveStateSwitchWithResize? resize, out UISmoothActiveStateSwitchWithFade? fade)
    {
        var slot = Place(name, column, new Vector2(0, 1), Vector2.Zero, new Vector2(SIDE_WIDTH, SIDE_SLOT));
        Plate(slot, color, 30f, raycast: true);
        if (captionTerm.Length > 0)
        {
            Localized(Text("Caption", slot, new Vector2(0, -14), new Vector2(SIDE_WIDTH - 10, 60), 38, Color.White, new Vector2(0.5f, 1)), captionTerm);
        }

        slot.SceneObject.AddComponent<CanvasGroup>();
        resize = slot.SceneObject.AddComponent<UISmoothActiveStateSwitchWithResize>();
        resize._resizeByWidth = false;
        fade = slot.SceneObject.AddComponent<UISmoothActiveStateSwitchWithFade>();
        return slot;
    }

    private static Label Timer(RectTransform widget) =>
        Text("Timer", widget, new Vector2(0, 14), new Vector2(SIDE_WIDTH - 10, 50), 32, Color.White, new Vector2(0.5f, 0));

    /// <summary>One look of the race widget: its caption and countdown, faded in and out.</summary>
    private static UISmoothActiveStateSwitchWithFade Look(RectTransform widget, string name, string captionTerm, out Label timer)
    {
        var part = Stretched(name, widget);
        Localized(Text("Caption", part, new Vector2(0, -14), new Vector2(SIDE_WIDTH - 10, 60), 38, Color.White, new Vector2(0.5f, 1)), captionTerm);
        timer = Timer(part);
        part.SceneObject.AddComponent<CanvasGroup>();
        return part.SceneObject.AddComponent<UISmoothActiveStateSwitchWithFade>();
    }

    /// <summary>
    /// The booster's round button: "x2" on the free or ad part when it is off, the time left with a draining
    /// ring when it runs, a lock while it is locked, and a mark while an ad is ready.
    /// </summary>
    private static void IncomeBooster(RectTransform column)
    {
        var place = Place("IncomeBooster", column, new Vector2(1, 0), Vector2.Zero, new Vector2(BOOSTER_SIZE, BOOSTER_SIZE));
        place.SceneObject.AddComponent<Image>().Color = new Color(1f, 1f, 1f, 0f);
        var button = place.SceneObject.AddComponent<Button>();
        var available = Stretched("Available", place);
        var face = Plate(available, BoosterColor, BOOSTER_SIZE / 2f);
        available.SceneObject.AddComponent<CanvasGroup>();
        var locked = Stretched("Locked", place);
        Plate(locked, LockedColor, BOOSTER_SIZE / 2f);
        Icon(Stretched("Icon", locked, 45f), IconShape.Lock, Color.White);
        locked.SceneObject.AddComponent<CanvasGroup>();

        var off = Stretched("NotActivated", available);
        off.SceneObject.AddComponent<CanvasGroup>();
        var x2 = Localized(Text("X2", off, new Vector2(0, 18), new Vector2(BOOSTER_SIZE, 84), 66, Color.White), "Hud/SpeedX2");
        var free = Text("Free", off, new Vector2(0, -45), new Vector2(BOOSTER_SIZE - 30, 46), 32, Color.White);
        free.SceneObject.AddComponent<LocalizedText>().Term = "Booster/Free";
        var forAd = Place("ForAd", off, new Vector2(0.5f, 0.5f), new Vector2(0, -45), new Vector2(BOOSTER_SIZE - 30, 46));
        var ready = Icon(Place("Ready", forAd, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(50, 50)), IconShape.Ticket, Color.White);
        var loading = Text("Loading", forAd, Vector2.Zero, new Vector2(BOOSTER_SIZE - 30, 46), 32, Color.White);
        loading.Text = "...";

        var on = Stretched("Activated", available);
        on.SceneObject.AddComponent<CanvasGroup>();
        var ring = Stretched("Fill", on, 10f).SceneObject.AddComponent<Image>();
        ring.Sprite = SpriteFactory.Circle(64, Color.White, 64f, "BoosterRing");
        ring.Color = new Color(1f, 1f, 1f, 0.35f);
        ring.Mode = ImageMode.Filled;
        ring.FillMethod = FillMethod.Radial360;
        ring.RaycastTarget = false;
        var timer = Text("Timer", on, Vector2.Zero, new Vector2(BOOSTER_SIZE - 20, 80), 46, Color.White);

        var mark = Place("Mark", place, new Vector2(1, 1), new Vector2(6, 6), new Vector2(48, 48));
        Plate(mark, MarkColor, 24f);
        mark.SceneObject.AddComponent<CanvasGroup>();
        mark.SceneObject.SetActive(false);

        var booster = place.SceneObject.AddComponent<UIEIncomeBooster>();
        booster._mainButton = button;
        booster._timerText = timer;
        booster._timerFillImage = ring;
        booster._tutorClickPosRt = place;
        booster._availableViewSmoothSwitch = available.SceneObject.AddComponent<UISmoothActiveStateSwitchWithFade>();
        booster._notAvailableViewSmoothSwitch = locked.SceneObject.AddComponent<UISmoothActiveStateSwitchWithFade>();
        booster._notificationSmoothSwitch = mark.SceneObject.AddComponent<UISmoothActiveStateSwitchWithFade>();
        booster._becameAvailableAnimation = place.SceneObject.AddComponent<UIScalePulseOneTimeAnimation>();
        booster._forRewardedPartGo = forAd.SceneObject;
        booster._forFreePartGo = free.SceneObject;
        booster._activatedPartSmoothSwitch = on.SceneObject.AddComponent<UISmoothActiveStateSwitchWithFade>();
        booster._notActivatedPartSmoothSwitch = off.SceneObject.AddComponent<UISmoothActiveStateSwitchWithFade>();
        booster._adAvailablePart = ready.SceneObject;
        booster._adLoadingPart = loading.SceneObject;
        booster._imagesToChangeColor.Add(face);
        booster._buttonInteractableTextColor = BoosterColor;
        booster._buttonNotInteractableTextColor = LockedColor;
    }
}
