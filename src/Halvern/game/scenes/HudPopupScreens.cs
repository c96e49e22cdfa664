/*
 * Builds the widgets of several HUD screens in code and stores the parts each screen class works
 * with in that class's own fields. GameScreens lists the public methods as builders, and each gets
 * the freshly made screen component and its root rectangle when the screen is created. Most popups
 * start from Card, which lays the dim and the titled plate and returns the rectangle for the rest;
 * the continent selection and the settings button place their parts on the root or a HUD region
 * instead. Smaller private methods make repeated pieces such as stars, tabs and cost buttons, and
 * return the component or label their caller has to store. Nothing is kept between calls: the
 * class holds only constants and colours, and the screens decide later what is shown.
 */
using System.Numerics;
using Engine.Localization;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using Halvern.AppManagers;
using Halvern.Configs;
using Halvern.UI;
using Halvern.Utilities;
using Orlick.Core.ManagersCore;
using Orlick.Core.UI;
using Orlick.Utilities;
using static Halvern.Scenes.UiParts;

namespace Halvern.Scenes;

/// <summary>
/// The HUD's larger screens composed in code on the 1080×1920 reference screen: the exit question, the
/// continent selection with its cards along the bottom, the settings button and popup, the rate-us stars and
/// the vehicle merge boards. The popups are cards over a dimmed map.
/// </summary>
public static class HudPopupScreens
{
    public const float CARD_WIDTH = 760f;
    public const float CARD_HEIGHT = 560f;
    /// <summary>
    /// Card and gap make 760 + 320 = 1080, the reference width, so neighbouring cards stand a full
    /// screen apart and only one is in view at rest. Change either number only together with the
    /// other.
    /// </summary>
    public const float CARD_SPACING = 320f;
    /// <summary>
    /// Side of a board cell. The tokens are sized from it too, at 30 less, which leaves 15 of the
    /// cell visible on every side.
    /// </summary>
    public const float CELL_SIZE = 220f;
    public const float CELL_GAP = 20f;
    /// <summary>
    /// Has to hold the rows hung from the top, which end at 180 + 2 × 130 + 110 = 550, and those
    /// standing on the foot, which reach up 60 + 130 + 110 = 300. That leaves 210 free between
    /// them.
    /// </summary>
    public const float SETTINGS_HEIGHT = 1060f;
    /// <summary>
    /// The step from one settings row to the next: a row is 110 high, so 20 stays between them. It
    /// is also the height the card loses for a removed button.
    /// </summary>
    public const float SETTINGS_ROW = 130f;
    public const float SETTINGS_BUTTON_WIDTH = 240f;

    /// <summary>The vehicle merge's card: the title and the tabs over a tab's level, board and buy buttons.</summary>
    public const float MERGE_HEIGHT = 1500f;

    /// <summary>
    /// Used for the dim behind the popups and for the lock over the planes board.
    /// </summary>
    public static readonly Color DimColor = new(0f, 0f, 0f, 0.55f);
    public static readonly Color InkColor = Color.FromBytes(0x22, 0x2B, 0x33);
    public static readonly Color GoColor = Color.FromBytes(0x4C, 0xC2, 0x4A);
    public static readonly Color BackColor = Color.FromBytes(0x3F, 0x7F, 0xB7);
    /// <summary>
    /// Stands for a continent that can't be entered yet: its name, its progress bar's back and the
    /// coming-soon line.
    /// </summary>
    public static readonly Color ComingSoonColor = Color.FromBytes(0x9A, 0xA1, 0xA8);
    public static readonly Color TrackColor = Color.FromBytes(0x0B, 0x17, 0x22);
    public static readonly Color DotColor = Color.FromBytes(0x5B, 0x6E, 0x80);
    public static readonly Color SelectedDotColor = Color.White;
    public static readonly Color StarColor = Color.FromBytes(0xFF, 0xC8, 0x2E);
    public static readonly Color UnlitStarColor = Color.FromBytes(0xC9, 0xD3, 0xDB);
    /// <summary>
    /// This and the next three are the states of a merge cell. Cells are built in this colour, and
    /// the tab gets all four so that it can recolour them.
    /// </summary>
    public static readonly Color CellColor = Color.FromBytes(0xDD, 0xD3, 0xBD);
    public static readonly Color OriginCellColor = Color.FromBytes(0xB8, 0xAE, 0x98);
    public static readonly Color TargetCellColor = Color.FromBytes(0x9E, 0xDB, 0x8C);
    public static readonly Color MergeCellColor = Color.FromBytes(0xFF, 0xD5, 0x4F);
    public static readonly Color TokenColor = Color.FromBytes(0x2E, 0x3A, 0x46);
    public static readonly Color TabColor = Color.FromBytes(0x3F, 0x7F, 0xB7);

    /// <summary>The question with the back and quit buttons.</summary>
    public static void Exit(UIPExitPopup popup, RectTransform root)
    {
        // The two answers are 320 wide and centred 180 to either side, which leaves 40 between
        // them. Both they and the corner button are stored separately, so the popup can tell the
        // ways out apart.
        var card = Card(root, new Vector2(820, 560), "Exit/Title");
        var question = Text("Question", card, new Vector2(0, 40), new Vector2(700, 160), 40, InkColor);
        (question.Wrap, question.SceneObject.AddComponent<LocalizedText>().Term) = (true, "Exit/Question");
        popup._closeButton = Close(card);
        popup._backButton = Button("Back", card, new Vector2(0.5f, 0), new Vector2(-180, 60), new Vector2(320, 110), BackColor, "Common/Back", 44);
        popup._quitButton = Button("Quit", card, new Vector2(0.5f, 0), new Vector2(180, 60), new Vector2(320, 110), HudScreens.CloseColor, "Exit/Quit", 44);
    }

    /// <summary>
    /// A card and a page dot for every continent there is, the strip of cards paged along the bottom of the
    /// screen with an arrow on either side, over the map where the continent in view is previewed.
    /// </summary>
    public static void ContinentSelection(UIWContinentSelection window, RectTransform root)
    {
        // Read once, while the screen is built: a continent added later gets no card. Without the
        // meta manager the count is 0 and the loop makes neither cards nor dots, which is why this
        // screen has to be created after the continents are known.
        var continents = Managers.Resolve<MMeta>()?.AllContinents.Length ?? 0;
        var title = Text("Title", root, new Vector2(0, -200), new Vector2(900, 100), 64, Color.White, new Vector2(0.5f, 1));
        title.SceneObject.AddComponent<LocalizedText>().Term = "Selection/Title";
        // The cards slide across the screen's width: those paged away are clipped at its edges.
        var viewport = Place("Viewport", root, new Vector2(0.5f, 0), new Vector2(0, 260), new Vector2(0, CARD_HEIGHT));
        (viewport.AnchorMin, viewport.AnchorMax) = (Vector2.Zero, new Vector2(1, 0));
        // The mask sits on the full-width viewport and not on the pager, which is only one card
        // wide and would cut a sliding card off before it left the screen.
        viewport.SceneObject.AddComponent<RectMask>();
        // One card wide and centred, so the strip's left edge at offset 0 puts the first card in
        // the middle of the screen. Moving the strip left by 1080 brings the next card to the same
        // spot.
        var pager = Place("Pager", viewport, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(CARD_WIDTH, CARD_HEIGHT));
        // The last card has no gap after it, so one spacing is taken off: three continents give 3
        // × 1080 - 320 = 2920.
        var strip = Place("Strip", pager, new Vector2(0, 0.5f), Vector2.Zero, new Vector2((continents * (CARD_WIDTH + CARD_SPACING)) - CARD_SPACING, CARD_HEIGHT));
        // The layout sets the cards side by side, which is why the loop below can place them all
        // at zero.
        var layout = strip.SceneObject.AddComponent<HorizontalLayout>();
        (layout.Spacing, layout.ChildAlignment) = (CARD_SPACING, UiAlignment.Left);
        window._continentContentRt = strip;
        // A slot of 60 per dot, with the row centred under the cards. The row keeps the width of
        // one slot when there are no continents.
        var dots = Place("Dots", root, new Vector2(0.5f, 0), new Vector2(0, 190), new Vector2(60 * Math.Max(continents, 1), 40));
        for (var i = 0; i < continents; i++)
        {
            // Card and dot are added in the same pass, so the same index in both lists means the
            // same continent.
            window._continentPanels.Add(ContinentCard(Place("Continent " + i, strip, new Vector2(0, 0.5f), Vector2.Zero, new Vector2(CARD_WIDTH, CARD_HEIGHT))));
            // A 36 wide dot set 12 into its 60 wide slot has 12 free on both sides. With three
            // continents the dots start at 12, 72 and 132 in a row of 180, so the group looks
            // centred.
            window._indexIndicators.Add(Dot(Place("Dot " + i, dots, new Vector2(0, 0.5f), new Vector2((i * 60) + 12, 0), new Vector2(36, 36))));
        }

        window._leftButton = Arrow(root, "Left", -1);
        window._rightButton = Arrow(root, "Right", 1);
    }

    /// <summary>The foot of the right-hand buttons, under the active-cities badge.</summary>
    public static void SettingsButton(UIPSettingsButton panel, RectTransform root) =>
        panel._button = Button("Settings", HudLayout.Region(root, HudRegion.RightButtons), new Vector2(1, 0), Vector2.Zero, new Vector2(SETTINGS_BUTTON_WIDTH, 70), HudScreens.CounterBackColor, "Common/Settings", 30);

    /// <summary>
    /// The switches and the language at the top of the card; rate-us and the privacy row at its bottom, so
    /// that the card shortens by a row where rate-us is gone without leaving a gap.
    /// </summary>
    public static void Settings(UIPSettingsPopUp popup, RectTransform root)
    {
        var card = Card(root, new Vector2(820, SETTINGS_HEIGHT), "Common/Settings");
        // The popup needs the card itself, not only its buttons, because it changes the card's
        // height.
        popup._panelRT = card;
        // Must equal the step by which rate-us stands above the privacy row. At full height the
        // free space ends 1060 - 300 = 760 below the top; with rate-us gone it ends at 930 - 170 =
        // 760, so the gap under the language row stays the same.
        popup._heightReductionPerButton = SETTINGS_ROW;
        popup._closeButton1 = Close(card);
        // Only two sprites are made: the vibration switch shares the sound switch's check and
        // cross.
        popup._soundEnabledIconSprite = SpriteFactory.Icon(IconShape.Check, 64, Color.White);
        popup._soundDisabledIconSprite = SpriteFactory.Icon(IconShape.Cross, 64, Color.White);
        (popup._vibrationEnabledIconSprite, popup._vibrationDisabledIconSprite) = (popup._soundEnabledIconSprite, popup._soundDisabledIconSprite);
        (popup._soundButton, popup._soundIcon) = Switch(card, "Sound", "Common/Sound", 180);
        (popup._vibrationButton, popup._vibrationIcon) = Switch(card, "Vibration", "Common/Vibration", 180 + SETTINGS_ROW);
        // Third row from the top, at 180 + 260 = 440. With 60 on the left and a width of 700 it
        // leaves 60 on the right of the 820 wide card, as the switches above do.
        var language = Top("Language", card, 60, 180 + (2 * SETTINGS_ROW), 700, 110);
        Plate(language, Color.White, 24f);
        popup._prevLanguage = Button("Previous", language, new Vector2(0, 0.5f), new Vector2(10, 0), new Vector2(110, 90), BackColor, "Common/Previous", 40);
        popup._nextLanguage = Button("Next", language, new Vector2(1, 0.5f), new Vector2(-10, 0), new Vector2(110, 90), BackColor, "Common/Next", 40);
        // The arrows take 10 + 110 = 120 at either end of the 700 wide row, and the name fills the
        // remaining 460 exactly. A wider label would run under the buttons.
        popup._currentLanguage = Text("Current", language, Vector2.Zero, new Vector2(460, 90), 44, InkColor);
        popup._rateUsButton = Button("RateUs", card, new Vector2(0.5f, 0), new Vector2(0, 60 + SETTINGS_ROW), new Vector2(700, 110), HudScreens.MoneyColor, "Settings/RateUs", 40);
        // The two privacy buttons share one row: 340 wide at 180 to either side, they span the
        // same 700 as rate-us above, with 20 between them.
        popup._gdprButton = Button("Privacy", card, new Vector2(0.5f, 0), new Vector2(-180, 60), new Vector2(340, 110), DotColor, "Settings/Privacy", 34);
        popup._cmpButton = Button("PrivacyOptions", card, new Vector2(0.5f, 0), new Vector2(180, 60), new Vector2(340, 110), DotColor, "Settings/PrivacyOptions", 34);
    }

    /// <summary>Five stars in a row, the rate button under them dimmed until one is chosen, and the hint above it.</summary>
    public static void RateUs(UIPRateUsPopup popup, RectTransform root)
    {
        var card = Card(root, new Vector2(900, 720), "RateUs/Title");
        var text = Text("Question", card, new Vector2(0, 150), new Vector2(780, 100), 36, InkColor);
        (text.Wrap, text.SceneObject.AddComponent<LocalizedText>().Term) = (true, "RateUs/Question");
        // Subtracting 2 centres the five stars: they stand at -300, -150, 0, 150 and 300, with 20
        // between them. They are added from left to right, so a star's index is one less than the
        // rating it stands for.
        for (var i = 0; i < 5; i++)
        {
            popup._rateStars.Add(Star(Place("Star " + i, card, new Vector2(0.5f, 0.5f), new Vector2((i - 2) * 150, 10), new Vector2(130, 130))));
        }

        // The rate button reaches from 60 to 170 above the card's foot, so the hint at 190 clears
        // it by 20.
        var tooltip = Text("Hint", card, new Vector2(0, 190), new Vector2(700, 60), 32, HudScreens.CloseColor, new Vector2(0.5f, 0));
        tooltip.SceneObject.AddComponent<LocalizedText>().Term = "RateUs/ChooseStar";
        popup._tooltipGO = tooltip.SceneObject;
        popup._rateButton = Button("Rate", card, new Vector2(0.5f, 0), new Vector2(0, 60), new Vector2(420, 110), GoColor, "RateUs/Rate", 44);
        // The group is on the button's own object, so the plate and the label on it dim together.
        popup._rateButtonCG = popup._rateButton.SceneObject.AddComponent<CanvasGroup>();
        popup._closeButton = Close(card);
    }

    /// <summary>
    /// The cars and planes tabs, each with the type's level and bonuses, its 3×3 board with the tokens above
    /// the cells, the spawn level and the buy buttons; a lock over the planes board until a capital brings planes.
    /// </summary>
    public static void VehiclesMerge(UIPVehiclesMerge popup, RectTransform root)
    {
        var card = Card(root, new Vector2(980, MERGE_HEIGHT), "Merge/Title");
        popup._closeButton = Close(card);
        popup._carsTabButton = Button("CarsTabButton", card, new Vector2(0.5f, 1), new Vector2(-160, -135), new Vector2(300, 90), TabColor, "Merge/Cars", 40);
        popup._planesTabButton = Button("PlanesTabButton", card, new Vector2(0.5f, 1), new Vector2(160, -135), new Vector2(300, 90), TabColor, "Merge/Planes", 40);
        // One template serves both tabs. It holds no vehicle or level of its own and makes a new
        // object whenever it is instantiated, so tokens of the two boards share nothing.
        var token = Token();
        (popup._carsTab, popup._carsTabSwitch) = Tab(card, "CarsTab", VehicleType.Car, token);
        (popup._planesTab, popup._planesTabSwitch) = Tab(card, "PlanesTab", VehicleType.Plane, token);
        var planes = popup._planesTab.SceneObject.RectTransform!;
        // The lock is a child of the planes tab, so it comes and goes with that tab. It covers 120
        // to 1020 above the tab's foot, and the board lies between 280 and 980, so no cell sticks
        // out.
        var locked = Place("PlanesLocked", planes, new Vector2(0.5f, 0.5f), new Vector2(0, -60), new Vector2(900, 900));
        // The plate takes presses itself, so they don't reach the board under it.
        Plate(locked, DimColor, 30f, raycast: true);
        Icon(Place("Lock", locked, new Vector2(0.5f, 0.5f), new Vector2(0, 80), new Vector2(160, 160)), IconShape.Lock, Color.White);
        var hint = Text("Hint", locked, new Vector2(0, -80), new Vector2(800, 120), 40, Color.White);
        (hint.Wrap, hint.SceneObject.AddComponent<LocalizedText>().Term) = (true, "Merge/PlanesLocked");
        popup._planesLockedGos.Add(locked.SceneObject);
        // Looked up by name, so the string must match the one given to Place in BuyParts, and the
        // tab must already be built. If the name is changed in one place only, opening this screen
        // fails here. The buy parts are listed because they reach below the lock, which would not
        // hide them fully.
        popup._planesUnlockedGos.Add(planes.Find("BuyParts")!.SceneObject);
        // Made last, so it lies over the card, close button included. Its image is fully
        // transparent: nothing is seen, but while the object is active it catches the presses. It
        // starts switched off, or the popup could not be used at all.
        var blocker = Backdrop("AdBlocker", root);
        blocker.SceneObject.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0f);
        blocker.SceneObject.SetActive(false);
        popup._adRaycastBlocker = blocker.SceneObject;
    }

    /// <summary>A dimmed screen under a card with its title at the top, as wide as the close button in its corner leaves it.</summary>
    private static RectTransform Card(RectTransform root, Vector2 size, string titleTerm)
    {
        // The dim is made before the card so that it lies behind it. Its image still takes
        // presses, which keeps them from the map around the card.
        Backdrop("Dim", root).SceneObject.AddComponent<Image>().Color = DimColor;
        var card = Place("Card", root, new Vector2(0.5f, 0.5f), HudLayout.PopupCentre, size);
        Plate(card, HudScreens.CardColor, 40f, raycast: true);
        // Centred and 300 narrower than the card, the title leaves 150 on both sides, while the
        // close button takes 30 + 100 = 130 of the right one. On the 820 wide exit card the title
        // gets 520.
        var title = Text("Title", card, new Vector2(0, -40), new Vector2(size.X - 300, 90), 56, InkColor, new Vector2(0.5f, 1));
        title.SceneObject.AddComponent<LocalizedText>().Term = titleTerm;
        return card;
    }

    /// <summary>
    /// Round button in the card's top right corner: a radius of 50 turns the 100 square into a
    /// disc. It does nothing until the caller stores it in the popup's field.
    /// </summary>
    private static Button Close(RectTransform card)
    {
        var close = Place("Close", card, new Vector2(1, 1), new Vector2(-30, -30), new Vector2(100, 100));
        Plate(close, HudScreens.CloseColor, 50f, raycast: true);
        Icon(Stretched("Cross", close, 24f), IconShape.Cross, Color.White);
        return close.SceneObject.AddComponent<Button>();
    }

    /// <summary>
    /// Builds two states of a card over each other: progress, level, money and the go button for an
    /// open continent, and a coming-soon line across the middle. Parts are handed over as separate
    /// objects, with a colour for either state, so that the panel can switch between them.
    /// </summary>
    private static UIEContinentPanel ContinentCard(RectTransform rect)
    {
        Plate(rect, HudScreens.CardColor, 40f, raycast: true);
        var panel = rect.SceneObject.AddComponent<UIEContinentPanel>();
        panel._nameText = Text("Name", rect, new Vector2(0, -40), new Vector2(640, 90), 56, InkColor, new Vector2(0.5f, 1));
        panel._progressPIFill = Bar("Progress", rect, new Vector2(0.5f, 1), new Vector2(0, -170), new Vector2(560, 50), TrackColor, GoColor);
        // Bar returns only the fill, so the back is fetched as the fill's parent. This relies on
        // the fill being a direct child of the object with the back's image.
        panel._progressPIBack = panel._progressPIFill.SceneObject.Transform.Parent!.SceneObject.GetComponent<Image>();
        panel._progressText = Text("Percent", (RectTransform)panel._progressPIBack!.Transform, Vector2.Zero, new Vector2(560, 50), 34, Color.White);
        panel._progressTextGO = panel._progressText.SceneObject;
        // Stands beside the bar's right end, 10 clear of it. At 165 from the top and 60 high it
        // has the same middle line, 195, as the bar at 170 and 50 high.
        var completed = Place("Completed", rect, new Vector2(0.5f, 1), new Vector2(320, -165), new Vector2(60, 60));
        Icon(completed, IconShape.Check, GoColor);
        panel._completedIconGO = completed.SceneObject;

        var level = Place("Level", rect, new Vector2(0.5f, 0.5f), new Vector2(-170, -20), new Vector2(300, 90));
        Icon(Place("Icon", level, new Vector2(0, 0.5f), Vector2.Zero, new Vector2(80, 80)), IconShape.Star, HudScreens.ExperienceColor);
        // The icon takes the first 80 of the 300 wide part; shifted by 45, the 210 wide text runs
        // from 90 to the right end and stays clear of it.
        panel._levelText = Text("Value", level, new Vector2(45, 0), new Vector2(210, 90), 40, InkColor);
        panel._levelPart = level.SceneObject;
        var money = Place("Money", rect, new Vector2(0.5f, 0.5f), new Vector2(170, -20), new Vector2(300, 90));
        Icon(Place("Icon", money, new Vector2(0, 0.5f), Vector2.Zero, new Vector2(80, 80)), IconShape.Coin, HudScreens.MoneyColor);
        panel._moneyText = Text("Value", money, new Vector2(45, 0), new Vector2(210, 90), 40, InkColor);
        panel._moneyPart = money.SceneObject;

        panel._goButton = Button("Go", rect, new Vector2(0.5f, 0), new Vector2(0, 50), new Vector2(360, 120), GoColor, "Selection/Go", 52);
        panel._goButtonGO = panel._goButton.SceneObject;
        var soon = Text("ComingSoon", rect, new Vector2(0, -40), new Vector2(640, 120), 52, ComingSoonColor);
        soon.SceneObject.AddComponent<LocalizedText>().Term = "Selection/ComingSoon";
        panel._comingSoonPart = soon.SceneObject;
        var offline = Place("OfflineIncome", rect, new Vector2(1, 1), new Vector2(-20, -20), new Vector2(90, 90));
        Plate(offline, HudScreens.CloseColor, 45f);
        Icon(Stretched("Coin", offline, 14f), IconShape.Coin, HudScreens.MoneyColor);
        // Starts hidden, so a card shows no waiting income until the panel turns the mark on.
        offline.SceneObject.SetActive(false);
        panel._hasOfflineIncomeIndicatorGO = offline.SceneObject;
        (panel._nameTextAvailableColor, panel._nameTextComingSoonColor) = (InkColor, ComingSoonColor);
        (panel._progressPIBackAvailableColor, panel._progressPIBackComingSoonColor) = (TrackColor, ComingSoonColor);
        (panel._progressTextAvailableColor, panel._progressTextComingSoonColor) = (Color.White, HudScreens.CardColor);
        return panel;
    }

    /// <summary>
    /// The white disc covers the darker one completely, so the indicator needs only the upper one:
    /// active it marks the page in view, inactive it lets the plain dot show.
    /// </summary>
    private static UIEContinentIndexIndicator Dot(RectTransform rect)
    {
        Plate(rect, DotColor, 18f);
        var selected = Stretched("Selected", rect);
        Plate(selected, SelectedDotColor, 18f);
        var dot = rect.SceneObject.AddComponent<UIEContinentIndexIndicator>();
        dot._selectedPart = selected.SceneObject;
        return dot;
    }

    /// <summary>
    /// The side is -1 for left and 1 for right, and picks the anchor, the sign and the inset: -1
    /// gives the left edge and +20, 1 gives the right edge and -20, so both move inwards. At 480
    /// and 120 high the arrow is centred on 540, the middle of the cards, which stand from 260 to
    /// 820.
    /// </summary>
    private static Button Arrow(RectTransform root, string name, int side)
    {
        var anchor = new Vector2(side < 0 ? 0 : 1, 0);
        var arrow = Place(name, root, anchor, new Vector2(side * -20, 480), new Vector2(120, 120));
        Plate(arrow, BackColor, 60f, raycast: true);
        Text("Sign", arrow, Vector2.Zero, new Vector2(120, 120), 64, Color.White).Text = side < 0 ? "<" : ">";
        return arrow.SceneObject.AddComponent<Button>();
    }

    /// <summary>
    /// A settings row that is one button over its full width, so a press on the label counts as
    /// well. The caller stores both the button and the icon.
    /// </summary>
    private static (Button Button, Image Icon) Switch(RectTransform card, string name, string term, float top)
    {
        var row = Top(name, card, 60, top, 700, 110);
        var button = row.SceneObject.AddComponent<Button>();
        Plate(row, BackColor, 24f, raycast: true);
        var label = Text("Label", row, new Vector2(40, 0), new Vector2(500, 110), 44, Color.White, new Vector2(0, 0.5f));
        (label.Alignment, label.SceneObject.AddComponent<LocalizedText>().Term) = (UiAlignment.Left, term);
        // Gets no sprite here: the popup holds the check and the cross and sets the one that fits
        // the setting.
        var icon = Place("Icon", row, new Vector2(1, 0.5f), new Vector2(-30, 0), new Vector2(80, 80)).SceneObject.AddComponent<Image>();
        icon.RaycastTarget = false;
        return (button, icon);
    }

    private static UIEStar Star(RectTransform rect)
    {
        var star = rect.SceneObject.AddComponent<UIEStar>();
        // An invisible image over the full square gives the button something to be pressed on. It
        // is outside the scalable part, so the press area keeps its size when the star's picture
        // is scaled.
        rect.SceneObject.AddComponent<Image>().Color = new Color(1f, 1f, 1f, 0f);
        star.MainButton = rect.SceneObject.AddComponent<Button>();
        // Lit and unlit star lie in the same place under one parent, so scaling that parent
        // affects whichever of them is shown.
        var scalable = Stretched("Scalable", rect);
        star._scalablePart = scalable;
        star._activePart = Icon(Stretched("Lit", scalable), IconShape.Star, StarColor).SceneObject;
        star._notActivePart = Icon(Stretched("Unlit", scalable), IconShape.Star, UnlitStarColor).SceneObject;
        return star;
    }

    /// <summary>A token: the vehicle's picture on a dark disc with its level in a corner; its body fades and grows in.</summary>
    private static SceneTemplate Token() => new("MergeVehicle", parent =>
    {
        // Runs anew for each token. The root carries only the vehicle component and the position
        // on the board; picture, badge and animations belong to the body, so fading or scaling the
        // body leaves the root's placement alone.
        var root = SceneObject.CreateUI("MergeVehicle", parent);
        var rect = root.RectTransform!;
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = new Vector2(CELL_SIZE - 30, CELL_SIZE - 30);
        var vehicle = root.AddComponent<UIEMergeVehicle>();
        var body = Stretched("Body", rect);
        // Half the body's side as radius makes the plate a disc. It takes presses, while the
        // picture on top lets them through, so a press on the picture still lands on the body.
        Plate(body, TokenColor, (CELL_SIZE - 30) / 2f, raycast: true);
        body.SceneObject.AddComponent<CanvasGroup>();
        vehicle._switchFade = body.SceneObject.AddComponent<UISmoothActiveStateSwitchWithFade>();
        var resize = body.SceneObject.AddComponent<UISmoothActiveStateSwitchWithResize>();
        resize._resizeViaScale = true;
        vehicle._switchResize = resize;
        vehicle._image = Place("Picture", body, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(140, 140)).SceneObject.AddComponent<Image>();
        vehicle._image.RaycastTarget = false;
        var badge = Place("Level", body, new Vector2(1, 1), Vector2.Zero, new Vector2(70, 70));
        Plate(badge, HudScreens.MoneyColor, 35f);
        vehicle._levelText = Text("Value", badge, Vector2.Zero, new Vector2(70, 70), 40, InkColor);
        vehicle._pulseAnimation = body.SceneObject.AddComponent<UIScalePulseOneTimeAnimation>();
        return root;
    });

    /// <summary>
    /// Builds one vehicle type's page. Both pages occupy the same area of the card, and the
    /// returned switch is what shows one and hides the other; the caller stores it next to the tab.
    /// </summary>
    private static (UIEVehicleMergeTab Tab, UISmoothActiveStateSwitchWithFade Switch) Tab(RectTransform card, string name, VehicleType type, SceneTemplate token)
    {
        // 1260 high and 20 above the card's foot, so its top is 220 below the card's, under the
        // title.
        var area = Place(name, card, new Vector2(0.5f, 0), new Vector2(0, 20), new Vector2(940, MERGE_HEIGHT - 240));
        area.SceneObject.AddComponent<CanvasGroup>();
        var tabSwitch = area.SceneObject.AddComponent<UISmoothActiveStateSwitchWithFade>();
        var tab = area.SceneObject.AddComponent<UIEVehicleMergeTab>();
        (tab._connectedToType, tab._mergeVehiclePrefab) = (type, token);
        (tab._defaultColor, tab._originColor, tab._targetColor, tab._mergeColor) = (CellColor, OriginCellColor, TargetCellColor, MergeCellColor);

        var preview = Place("Preview", area, new Vector2(0, 1), new Vector2(40, -20), new Vector2(220, 220));
        Plate(preview, TokenColor, 110f);
        tab._currentPreviewImage = Place("Picture", preview, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(160, 160)).SceneObject.AddComponent<Image>();
        tab._currentPreviewImage.RaycastTarget = false;
        tab._previewPulseAnimation = preview.SceneObject.AddComponent<UIScalePulseOneTimeAnimation>();
        var level = Place("Level", preview, new Vector2(1, 1), Vector2.Zero, new Vector2(80, 80));
        Plate(level, HudScreens.MoneyColor, 40f);
        tab._currentLevelText = Text("Value", level, Vector2.Zero, new Vector2(80, 80), 44, InkColor);
        (tab._speedIncreaseText, tab._speedStatPulseAnimation) = Stat(area, "Speed", 0, IconShape.Lightning, HudScreens.SkipItColor);
        (tab._incomeIncreaseText, tab._incomeStatPulseAnimation) = Stat(area, "Income", 1, IconShape.Coin, HudScreens.MoneyColor);
        (tab._expIncreaseText, tab._expStatPulseAnimation) = Stat(area, "Experience", 2, IconShape.Star, HudScreens.ExperienceColor);

        // Three cells and two gaps each way: 3 × 220 + 2 × 20 = 700. It starts 280 down, below the
        // preview disc, which ends at 240.
        var board = Place("Board", area, new Vector2(0.5f, 1), new Vector2(0, -280), new Vector2((3 * CELL_SIZE) + (2 * CELL_GAP), (3 * CELL_SIZE) + (2 * CELL_GAP)));
        // The count comes from the configuration, but the three columns and the board's size are
        // written here. They fit a field of nine; another size needs this layout changed too.
        for (var i = 0; i < CarsMergeMetaConfig.MERGE_FIELD_SIZE; i++)
        {
            // Cells run left to right, then down: the remainder of i by 3 is the column and the
            // whole quotient the row. Cell 5 is column 2, row 1, so its centre is at x = 2 × 240 +
            // 110 = 590 and y = -(240 + 110) = -350.
            var cell = Place("Cell " + i, board, new Vector2(0, 1), new Vector2((i % 3 * (CELL_SIZE + CELL_GAP)) + (CELL_SIZE / 2), -((i / 3 * (CELL_SIZE + CELL_GAP)) + (CELL_SIZE / 2))), new Vector2(CELL_SIZE, CELL_SIZE));
            // The position above is that of the cell's centre, so the pivot has to be there too;
            // with a corner pivot the grid would be shifted by half a cell.
            cell.Pivot = new Vector2(0.5f, 0.5f);
            // Colour and pulse sit on a child, so a pulsing plate doesn't scale the cell's own
            // transform, which the tab is given.
            var back = Stretched("Back", cell);
            Plate(back, CellColor, 30f);
            back.SceneObject.AddComponent<UIScalePulseOneTimeAnimation>();
            // List order is cell order, so index i is the cell at column i % 3 and row i / 3.
            tab._cellTransforms.Add(cell);
        }

        // Made after the cells so that tokens are drawn over them, and stretched over the board so
        // that both cover the same rectangle.
        tab._carsOrigin = Stretched("Tokens", board);
        BuyParts(tab, area);
        return (tab, tabSwitch);
    }

    /// <summary>A buy button showing the price beside a coin.</summary>
    private static (Button Button, Label Cost) CostButton(string name, RectTransform parts, Vector2 size, Color color)
    {
        var rect = Place(name, parts, new Vector2(0.5f, 0), new Vector2(0, 20), size);
        Plate(rect, color, size.Y / 2f, raycast: true);
        Icon(Place("Icon", rect, new Vector2(0, 0.5f), new Vector2(20, 0), new Vector2(80, 80)), IconShape.Coin, HudScreens.MoneyColor);
        // The coin ends 100 from the left edge. On the 460 wide button the text is 340 wide and
        // shifted by 40, so it runs from 100 to 440 and leaves 20 at the right.
        var cost = Text("Cost", rect, new Vector2(40, 0), new Vector2(size.X - 120, size.Y), 48, Color.White);
        return (rect.SceneObject.AddComponent<Button>(), cost);
    }

    /// <summary>
    /// One bonus line beside the preview disc. Rows step by 75 and are 65 high, so rows 0 to 2
    /// start 20, 95 and 170 down and end at 235, level with the disc's foot at 240. The pulse is on
    /// the whole line, so icon and number move together.
    /// </summary>
    private static (Label Text, UIScalePulseOneTimeAnimation Pulse) Stat(RectTransform area, string name, int row, IconShape shape, Color color)
    {
        var rect = Place(name, area, new Vector2(0, 1), new Vector2(300, -20 - (row * 75)), new Vector2(300, 65));
        Plate(rect, Color.White, 20f);
        Icon(Place("Icon", rect, new Vector2(0, 0.5f), new Vector2(10, 0), new Vector2(50, 50)), shape, color);
        var text = Text("Value", rect, new Vector2(30, 0), new Vector2(220, 65), 36, InkColor);
        return (text, rect.SceneObject.AddComponent<UIScalePulseOneTimeAnimation>());
    }

    /// <summary>The spawn level with its progress, then the buy button, its not-enough twin and the ad button in one place.</summary>
    private static void BuyParts(UIEVehicleMergeTab tab, RectTransform area)
    {
        // The object's name is also a lookup key: VehiclesMerge finds the planes' buy parts by it.
        var parts = Place("BuyParts", area, new Vector2(0.5f, 0), new Vector2(0, 20), new Vector2(900, 240));
        var spawn = Place("SpawnLevel", parts, new Vector2(0.5f, 1), Vector2.Zero, new Vector2(800, 80));
        tab._currentCarSpawnLevelText = Text("Current", spawn, new Vector2(-360, 0), new Vector2(80, 80), 44, InkColor);
        tab._nextCarSpawnLevelText = Text("Next", spawn, new Vector2(360, 0), new Vector2(80, 80), 44, InkColor);
        // The bar ends 300 from the centre and the level numbers begin at 320, so 20 stays free on
        // both sides.
        tab._carSpawnLevelProgress = Bar("Progress", spawn, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600, 40), TrackColor, GoColor);
        var size = new Vector2(460, 120);
        var (enough, enoughText) = CostButton("BuyEnough", parts, size, GoColor);
        var (notEnough, notEnoughText) = CostButton("BuyNotEnough", parts, size, HudScreens.NotEnoughColor);
        // Both price labels hang on one text, so the tab sets the cost once and the two buttons
        // can't show different prices.
        var cost = parts.SceneObject.AddComponent<UIMultipleTargetsText>();
        cost._textTargets.Add(enoughText);
        cost._textTargets.Add(notEnoughText);
        (tab._spawnCostText, tab._buyForMoneyEnoughButton, tab._buyForMoneyNotEnoughButton) = (cost, enough, notEnough);
        // Same place and size as the two money buttons, so only one of the three should be active
        // at a time.
        var ad = Place("BuyForAd", parts, new Vector2(0.5f, 0), new Vector2(0, 20), size);
        var face = Plate(ad, HudScreens.SkipItColor, 60f, raycast: true);
        Icon(Place("Icon", ad, new Vector2(0, 0.5f), new Vector2(20, 0), new Vector2(80, 80)), IconShape.Ticket, Color.White);
        var reward = ad.SceneObject.AddComponent<UIERewardButton>();
        reward._button = ad.SceneObject.AddComponent<Button>();
        // The reward button recolours this plate itself, so it needs the image and both colours;
        // the active one matches the colour the plate is built with.
        reward._face = face;
        (reward._activeColor, reward._inactiveColor) = (HudScreens.SkipItColor, HudScreens.NotEnoughColor);
        reward._rewardText = Text("Cost", ad, new Vector2(40, 0), new Vector2(size.X - 120, size.Y), 48, Color.White);
        reward._activePulse = ad.SceneObject.AddComponent<UIScalePulseOneTimeAnimation>();
        // Switched off once it is fully wired, so the money buttons are what the page starts with
        // and the tab brings the ad offer in when it wants it.
        ad.SceneObject.SetActive(false);
        tab._buyForAdButton = reward;
    }
}
