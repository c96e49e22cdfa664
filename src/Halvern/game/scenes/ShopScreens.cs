/*
 * Builds the cash shop's object tree under a given root and hands the pieces that change at run
 * time to fields of the shop, tab, item and preview components. Shop lays out the shade, the card
 * and its buttons, then calls one builder per tab; each builder opens its scrolling column with
 * Tab and appends headers and rows in the order they are to stand. Item makes the common row and
 * picks its right-hand part by purchase option, and SkinItem reworks such a row by looking up its
 * children by name. Nothing is kept between calls, and no press handler is attached here.
 */
using System.Numerics;
using Engine.Localization;
using Engine.Rendering;
using Engine.Scenes;
using Engine.Services.Overlays;
using Engine.UI;
using Halvern.Configs;
using Halvern.UI;
using static Halvern.Scenes.UiParts;
using Options = Halvern.UI.UIECashShopBaseItem.PurchaseOptions;

namespace Halvern.Scenes;

/// <summary>
/// The cash shop composed in code on the 1080×1920 reference screen: a card with its three tab buttons under
/// the title, and each tab a scrolling column of item rows on a canvas of its own.
/// </summary>
public static class ShopScreens
{
    /// <summary>
    /// Measured against the 1080 reference width, so each side keeps a margin of (1080 - 1000) / 2
    /// = 40. The card is placed by that margin, so on a wider root the card widens too.
    /// </summary>
    public const float CARD_WIDTH = 1000f;
    /// <summary>
    /// Distance from the root's top edge to the card: the HUD's margin and counters plus a gap of
    /// 40, so the card follows when those sizes change.
    /// </summary>
    public const float CARD_TOP = HudLayout.MARGIN + HudLayout.COUNTERS_HEIGHT + 40;

    /// <summary>Between the card's foot and the foot of the safe area, which stops above the banner's strip while it shows.</summary>
    public const float CARD_FOOT = 30f;

    /// <summary>The card's height on a screen without a notch while the banner shows; it grows with the safe area.</summary>
    public const float CARD_HEIGHT = 1920f - CARD_TOP - BannerStrip.Height - CARD_FOOT;
    /// <summary>
    /// Shared by item rows, headers and the chest. The column around them is 40 wider for its
    /// padding, and the tab area's side offsets are derived from this value, so the three stay in
    /// step when it changes.
    /// </summary>
    public const float ROW_WIDTH = 900f;
    /// <summary>
    /// Default for Item; skin rows pass 260 instead and the chest row sets 240 itself.
    /// </summary>
    public const float ROW_HEIGHT = 180f;

    /// <summary>
    /// The fourth byte is the alpha: 0xB0 is 176 of 255, about 69 percent, so the scene stays
    /// visible through the shade.
    /// </summary>
    public static readonly Color ShadeColor = Color.FromBytes(0x0B, 0x14, 0x1E, 0xB0);
    public static readonly Color RowColor = Color.FromBytes(0xE4, 0xDC, 0xC8);
    public static readonly Color InkColor = Color.FromBytes(0x2E, 0x3A, 0x46);
    public static readonly Color TabColor = Color.FromBytes(0x5B, 0x6B, 0x7A);
    public static readonly Color FailedColor = Color.FromBytes(0xD9, 0x4B, 0x3F);
    public static readonly Color SelectedColor = Color.FromBytes(0xF6, 0xC3, 0x2E);

    /// <summary>
    /// Room kept under the card's top for the title and the tab buttons. The buttons begin 160 down
    /// and are 100 high, so they end at 260 and the rows start 40 below them.
    /// </summary>
    private const float TABS_TOP = 300f;
    /// <summary>
    /// The labels to its left are sized from what it leaves: 900 - 300 - 220 = 380 in an item row
    /// and 900 - 300 - 250 = 350 in the chest row. Widening it narrows them.
    /// </summary>
    private const float BUY_WIDTH = 300f;
    private const float BUY_HEIGHT = 110f;

    /// <summary>
    /// Expects a fresh root. It adds children without looking for earlier ones, so a second call on
    /// the same root would build a second card, and the shop's fields would then point at the newer
    /// one.
    /// </summary>
    public static void Shop(UIPShop shop, RectTransform root)
    {
        // The counters stand above the shade: the balances are seen changing as the player buys.
        Plate(Backdrop("Shade", root), ShadeColor, 0f, raycast: true);
        // Offsets are measured from the root's edges, so the right and top ones are negative: 40
        // from the left, 30 from the foot, 40 from the right and CARD_TOP from the top. With no
        // fixed height, the card follows the root when it grows or shrinks.
        var card = Stretched("Card", root);
        (card.OffsetMin, card.OffsetMax) = (new Vector2((1080 - CARD_WIDTH) / 2, CARD_FOOT), new Vector2(-(1080 - CARD_WIDTH) / 2, -CARD_TOP));
        // Takes raycasts so that a press on an empty part of the card stops here and does not fall
        // through to what lies behind.
        Plate(card, HudScreens.CardColor, 40f, raycast: true);
        Localized(Text("Title", card, new Vector2(0, -40), new Vector2(600, 100), 64, InkColor, new Vector2(0.5f, 1)), "Shop/Title");
        var close = Place("Close", card, new Vector2(1, 1), new Vector2(-30, -30), new Vector2(100, 100));
        Plate(close, HudScreens.CloseColor, 50f, raycast: true);
        Icon(Stretched("Cross", close, 24f), IconShape.Cross, Color.White);
        shop._closeButton = close.SceneObject.AddComponent<Button>();

        var tabs = new (CashShopTabs Tab, string Term)[] { (CashShopTabs.Crystals, "Shop/Crystals"), (CashShopTabs.Money, "Shop/MoneyTab"), (CashShopTabs.Skins, "Shop/Skins") };
        for (var i = 0; i < tabs.Length; i++)
        {
            // Centres the middle button: i = 0, 1, 2 gives -310, 0, 310. Buttons 290 wide then
            // stand 20 apart and take 910 of the card's 1000. A fourth tab would need another
            // formula.
            var x = (i - 1) * 310f;
            // The enum value names the object, as in "CrystalsButton", and is also the key under
            // which the tab itself is stored below, so a button and its tab are matched by that
            // value.
            shop._tabButtonsDictionary[tabs[i].Tab] = Button(tabs[i].Tab + "Button", card, new Vector2(0.5f, 1), new Vector2(x, -160), new Vector2(290, 100), TabColor, tabs[i].Term, 40);
        }

        // Side offsets are (1000 - 900 - 40) / 2 = 30, which leaves 940: exactly the width of a
        // tab's content, rows and padding together.
        var area = Stretched("Tabs", card);
        (area.OffsetMin, area.OffsetMax) = (new Vector2((CARD_WIDTH - ROW_WIDTH - 40) / 2, 40), new Vector2(-(CARD_WIDTH - ROW_WIDTH - 40) / 2, -TABS_TOP));
        // The three tabs fill the same rectangle. They do not show on top of one another because
        // Tab leaves each canvas disabled.
        shop._tabDictionary[CashShopTabs.Crystals] = CrystalsTab(area);
        shop._tabDictionary[CashShopTabs.Money] = MoneyTab(area);
        shop._tabDictionary[CashShopTabs.Skins] = SkinsTab(area);
    }

    /// <summary>
    /// The column stacks its children in the order of creation, so the order of these calls is what
    /// the player reads from top to bottom; a header has to be created just before its own rows.
    /// </summary>
    private static UIECashShopTabCrystals CrystalsTab(RectTransform area)
    {
        var (tab, content) = Tab<UIECashShopTabCrystals>(area, "CrystalsTab");
        Header(content, "Shop/FreeCrystals");
        // The row paid for by watching an ad is filed with the sold packs under its own type, so a
        // loop over CrystalItems meets it as well.
        Add(tab, tab.CrystalItems, Item<UIECashShopBaseItem>(content, CashShopItemType.CrystalAds, Options.ForAd, IconShape.Crystal, HudScreens.CrystalsColor));
        Header(content, "Shop/Crystals");
        foreach (var type in new[] { CashShopItemType.CrystalsSmall, CashShopItemType.CrystalsMedium, CashShopItemType.CrystalsBig })
        {
            // CantPurchase does not make a dead row: it builds both the store description and the
            // store's buy button, and the item's component holds a reference to each.
            Add(tab, tab.CrystalItems, Item<UIECashShopBaseItem>(content, type, Options.CantPurchase, IconShape.Crystal, HudScreens.CrystalsColor));
        }

        Header(content, "Shop/SkipIts");
        foreach (var type in new[] { CashShopItemType.SkipItsSmall, CashShopItemType.SkipItsMedium, CashShopItemType.SkipItsBig })
        {
            // Skip-its share the CrystalItems set with the crystals. With the ad row it ends up
            // holding 1 + 3 + 3 = 7 items.
            Add(tab, tab.CrystalItems, Item<UIECashShopBaseItem>(content, type, Options.CantPurchase, IconShape.Ticket, HudScreens.SkipItColor));
        }

        return tab;
    }

    private static UIECashShopTabMoney MoneyTab(RectTransform area)
    {
        var (tab, content) = Tab<UIECashShopTabMoney>(area, "MoneyTab");
        // Without a term no localisation is bound to this label, so nothing competes with the text
        // the tab writes through _moneyContinentLabel.
        tab._moneyContinentLabel = Header(content, null);
        foreach (var type in new[] { CashShopItemType.MoneySmall, CashShopItemType.MoneyMedium, CashShopItemType.MoneyBig })
        {
            // Money, boosters and slot tickets each get a set of their own, while Add also puts
            // every row into _allItems, 9 for this tab.
            Add(tab, tab._moneyItems, Item<UIECashShopBaseItem>(content, type, Options.ForCrystalsOnly, IconShape.Coin, HudScreens.MoneyColor));
        }

        Header(content, "Shop/Boosters");
        foreach (var type in new[] { CashShopItemType.BoosterSmall, CashShopItemType.BoosterMedium, CashShopItemType.BoosterBig })
        {
            Add(tab, tab._boosterItems, Item<UIECashShopBaseItem>(content, type, Options.ForCrystalsOnly, IconShape.Lightning, HudScreens.MoneyColor));
        }

        // Keeps the rectangle of the label, which is a child of the header row. Its anchored
        // position is therefore relative to that row and not to the scrolling content.
        tab._slotTicketsSectionRt = Header(content, "Shop/SlotTickets").SceneObject.RectTransform!;
        foreach (var type in new[] { CashShopItemType.SlotTicketsSmall, CashShopItemType.SlotTicketsMedium, CashShopItemType.SlotTicketsBig })
        {
            Add(tab, tab._slotTicketsItems, Item<UIECashShopBaseItem>(content, type, Options.ForCrystalsOnly, IconShape.Ticket, HudScreens.KeysColor));
        }

        // Comes last to stand at the foot of the column. The chest is not an item and is not added
        // to _allItems, so loops over the items pass it by.
        ChestSection(content);
        return tab;
    }

    /// <summary>The premium chest at the foot of the Money tab: its cards and money on the left, its price on the buy button.</summary>
    private static void ChestSection(RectTransform content)
    {
        Header(content, "Shop/Chests");
        var row = Place("PremiumChest", content, new Vector2(0, 1), Vector2.Zero, new Vector2(ROW_WIDTH, 240));
        Plate(row, RowColor, 28f, raycast: true);
        Icon(Place("Icon", row, new Vector2(0, 0.5f), new Vector2(30, 0), new Vector2(150, 150)), IconShape.Star, HudScreens.CrystalsColor);
        var section = row.SceneObject.AddComponent<UIEShopGachaCasesSection>();
        // The two lines are 70 high and centred 40 above and 40 below the row's middle, which
        // leaves 10 between them.
        section._premiumCaseCardsCountText = Text("Cards", row, new Vector2(205, 40), new Vector2(ROW_WIDTH - BUY_WIDTH - 250, 70), 42, InkColor, new Vector2(0, 0.5f));
        section._premiumCaseCardsCountText.Alignment = UiAlignment.Left;
        section._premiumCaseMoneyAmountText = Text("Money", row, new Vector2(205, -40), new Vector2(ROW_WIDTH - BUY_WIDTH - 250, 70), 42, InkColor, new Vector2(0, 0.5f));
        section._premiumCaseMoneyAmountText.Alignment = UiAlignment.Left;
        (section._premiumCaseMoneyAmountText.AutoSize, section._premiumCaseMoneyAmountText.MinFontSize, section._premiumCaseMoneyAmountText.MaxFontSize) = (true, 24, 42);
        // The button sits on the parent of both faces, whereas an item row has its button on the
        // "Enough" face alone. Code that answers the press cannot assume that the price is
        // covered.
        var buy = Place("Buy", row, new Vector2(1, 0.5f), new Vector2(-25, 0), new Vector2(BUY_WIDTH, BUY_HEIGHT));
        section._premiumCaseBuyButton = buy.SceneObject.AddComponent<Button>();
        var enough = Stretched("Enough", buy);
        Plate(enough, HudScreens.PlusColor, BUY_HEIGHT / 2, raycast: true);
        // Each face carries its own cost label, so a price has to be written to both or the other
        // face shows a stale one.
        section._premiumCaseCostText1 = Cost(enough);
        section._premiumCaseAvailableGo = enough.SceneObject;
        var notEnough = Stretched("NotEnough", buy);
        Plate(notEnough, HudScreens.NotEnoughColor, BUY_HEIGHT / 2, raycast: true);
        section._premiumCaseCostText2 = Cost(notEnough);
        section._premiumCaseNotAvailableGo = notEnough.SceneObject;
    }

    /// <summary>
    /// Each skin is recorded three times: its row by type, the same row in _allItems, and its
    /// preview by type. Row and preview must share the key, since that is all that links them here.
    /// </summary>
    private static UIECashShopTabSkins SkinsTab(RectTransform area)
    {
        var (tab, content) = Tab<UIECashShopTabSkins>(area, "SkinsTab");
        Header(content, "Shop/Towns");
        var towns = new (CashShopItemType Type, string Term)[]
        {
            (CashShopItemType.CitySkinDefault, "LOC_SKIN_CITY_DEFAULT"), (CashShopItemType.CitySkinOne, "LOC_SKIN_CITY_RAINBOW"),
            (CashShopItemType.CitySkinTwo, "LOC_SKIN_CITY_GOLD"), (CashShopItemType.CitySkinThree, "LOC_SKIN_CITY_FESTIVE"),
        };
        foreach (var (type, term) in towns)
        {
            // SkinItem answers the row and an empty preview rectangle; the caller decides what is
            // drawn in it, cities here and a small map for the colour schemes.
            var item = SkinItem(content, type, term, out var preview);
            tab.CitySkinItems[type] = item;
            tab._allItems.Add(item);
            tab.CitySkinPreviews[type] = CityPreview(preview);
        }

        Header(content, "Shop/MapColours");
        var schemes = new (CashShopItemType Type, string Term)[]
        {
            (CashShopItemType.ColorSchemeDefault, "LOC_SKIN_SCHEME_DEFAULT"), (CashShopItemType.ColorSchemeOne, "LOC_SKIN_SCHEME_DARK"),
            (CashShopItemType.ColorSchemeTwo, "LOC_SKIN_SCHEME_FESTIVE"),
        };
        foreach (var (type, term) in schemes)
        {
            var item = SkinItem(content, type, term, out var preview);
            tab.ColorSchemeItems[type] = item;
            tab._allItems.Add(item);
            tab.ColorSchemePreviews[type] = SchemePreview(preview);
        }

        return tab;
    }

    /// <summary>A tab on its own canvas: a masked viewport scrolling a column that is laid out at each show.</summary>
    private static (T Tab, RectTransform Content) Tab<T>(RectTransform area, string name)
        where T : UIEBaseCashShopTab, new()
    {
        var rect = Stretched(name, area);
        var tab = rect.SceneObject.AddComponent<T>();
        tab.Canvas = rect.SceneObject.AddComponent<Canvas>();
        // Starts hidden, so a tab is not drawn until its canvas is enabled.
        tab.Canvas.Enabled = false;
        rect.SceneObject.AddComponent<CanvasRaycaster>();
        var viewport = Stretched("Viewport", rect);
        // Invisible, yet it takes raycasts, so a drag that starts in the gap between two rows
        // still has something to land on.
        Plate(viewport, Color.Clear, 0f, raycast: true);
        viewport.SceneObject.AddComponent<RectMask>();
        var scroll = viewport.SceneObject.AddComponent<ScrollView>();
        scroll.Horizontal = false;
        // The height starts at 0 because the fitter below sets it from the rows. The width is 900
        // plus the 20 of padding on either side.
        var content = Place("Content", viewport, new Vector2(0.5f, 1), Vector2.Zero, new Vector2(ROW_WIDTH + 40, 0));
        var column = content.SceneObject.AddComponent<VerticalLayout>();
        column.Spacing = 16;
        column.Padding = new Padding(20, 20, 10, 30);
        var fitter = content.SceneObject.AddComponent<ContentFitter>();
        // Content height follows the column's preferred height. For the crystals tab that is 3
        // headers of 80, 7 rows of 180, 9 gaps of 16 and 40 of padding, 1684 in all.
        fitter.VerticalFit = FitMode.PreferredSize;
        (scroll.Content, scroll.Viewport) = (content, viewport);
        (tab.Scroll, tab.Csf, tab.Vlg) = (scroll, fitter, column);
        return (tab, content);
    }

    /// <summary>
    /// Files an item by its type for lookup and in _allItems for loops. The type is read from the
    /// item, so it must be set first, as Item does. Adding a type twice replaces the entry in the
    /// set but leaves both rows in _allItems.
    /// </summary>
    private static void Add<T>(UIEBaseCashShopTab tab, Dictionary<CashShopItemType, T> set, T item)
        where T : UIECashShopBaseItem, new()
    {
        set[item.Type] = item;
        tab._allItems.Add(item);
    }

    /// <summary>A section title of the column; without a term its text is written by the tab.</summary>
    private static Label Header(RectTransform content, string? term)
    {
        // The row is what the column positions; the label sits inside it, inset by 10 on each
        // side, and can be aligned without disturbing the layout.
        var row = Place("Header", content, new Vector2(0, 1), Vector2.Zero, new Vector2(ROW_WIDTH, 80));
        var label = Text("Text", row, new Vector2(10, 0), new Vector2(ROW_WIDTH - 20, 80), 44, InkColor, new Vector2(0, 0.5f));
        label.Alignment = UiAlignment.Left;
        if (term != null)
        {
            Localized(label, term);
        }

        return label;
    }

    /// <summary>A row: the item's icon and what it gives on the left, its way of being had on the right.</summary>
    private static T Item<T>(RectTransform content, CashShopItemType type, Options option, IconShape shape, Color iconColor, float height = ROW_HEIGHT)
        where T : UIECashShopBaseItem, new()
    {
        // Zero is only a starting position, as the column places the row. The enum name becomes
        // the object's name.
        var row = Place(type.ToString(), content, new Vector2(0, 1), Vector2.Zero, new Vector2(ROW_WIDTH, height));
        Plate(row, RowColor, 28f, raycast: true);
        // Type and option are written before the row is returned, because Add reads the type as
        // its key.
        var item = row.SceneObject.AddComponent<T>();
        (item.Type, item.CanBePurchasedFor) = (type, option);
        var icon = Place("Icon", row, new Vector2(0, 0.5f), new Vector2(30, 0), new Vector2(120, 120));
        Icon(icon, shape, iconColor);
        // Purchase effects start from the icon's rectangle, so it has to exist even in rows that
        // do not show it.
        item.FxSpawnFromRt = icon;
        // Runs from 175 to 555, and the buy area begins at 900 - 25 - 300 = 575. Longer texts
        // shrink from 48 down to 24 instead of running into it.
        item.MiddleLabel = Text("Gain", row, new Vector2(175, 0), new Vector2(ROW_WIDTH - BUY_WIDTH - 220, 90), 48, InkColor, new Vector2(0, 0.5f));
        item.MiddleLabel.Alignment = UiAlignment.Left;
        (item.MiddleLabel.AutoSize, item.MiddleLabel.MinFontSize, item.MiddleLabel.MaxFontSize) = (true, 24, 48);
        var right = Place("Right", row, new Vector2(1, 0.5f), new Vector2(-25, 0), new Vector2(BUY_WIDTH, BUY_HEIGHT));
        // Only the chosen branch creates its part and fills the matching fields; those of the
        // other options are left unset by this method. Any option not named here falls to the
        // store part.
        switch (option)
        {
            case Options.ForCrystalsOnly:
                ForCrystals(item, right);
                break;
            case Options.ForAd:
                ForAd(item, right);
                break;
            default:
                CantPurchase(item, right);
                break;
        }

        return item;
    }

    /// <summary>
    /// Builds two faces over the same rectangle, one for enough crystals and one for too few. They
    /// overlap while both are active, so the item has to show one at a time.
    /// </summary>
    private static void ForCrystals(UIECashShopBaseItem item, RectTransform right)
    {
        var part = Stretched("ForCrystals", right);
        item.ForCrystalsPartGo = part.SceneObject;
        var enough = Stretched("Enough", part);
        Plate(enough, HudScreens.PlusColor, BUY_HEIGHT / 2, raycast: true);
        item.ForCrystalCostLabelEnough = Cost(enough);
        // Only the "Enough" face is a button. The other still takes raycasts but has nothing on it
        // to press.
        item.ForCrystalsButton = enough.SceneObject.AddComponent<Button>();
        item.ForCrystalsEnoughGo = enough.SceneObject;
        var notEnough = Stretched("NotEnough", part);
        Plate(notEnough, HudScreens.NotEnoughColor, BUY_HEIGHT / 2, raycast: true);
        item.ForCrystalCostLabelNotEnough = Cost(notEnough);
        item.ForCrystalsNotEnoughGo = notEnough.SceneObject;
    }

    /// <summary>
    /// Shared by item rows and the chest, and made for a face of BUY_WIDTH by BUY_HEIGHT. The
    /// crystal covers 25 to 95 and the text, 180 wide and shifted right by 40, covers 100 to 280 of
    /// the 300.
    /// </summary>
    private static Label Cost(RectTransform button)
    {
        Icon(Place("Crystal", button, new Vector2(0, 0.5f), new Vector2(25, 0), new Vector2(70, 70)), IconShape.Crystal, Color.White);
        return Text("Cost", button, new Vector2(40, 0), new Vector2(BUY_WIDTH - 120, BUY_HEIGHT), 46, Color.White);
    }

    private static void ForAd(UIECashShopBaseItem item, RectTransform right)
    {
        var part = Stretched("ForAd", right);
        item.ForAdPartGo = part.SceneObject;
        var available = Stretched("Available", part);
        Plate(available, HudScreens.SkipItColor, BUY_HEIGHT / 2, raycast: true);
        // Shifted left and narrowed to 200 to make room for the count: the caption covers 10 to
        // 210 and the badge 215 to 285.
        Localized(Text("Caption", available, new Vector2(-40, 0), new Vector2(BUY_WIDTH - 100, BUY_HEIGHT), 40, Color.White), "Shop/WatchAd");
        var count = Place("Count", available, new Vector2(1, 0.5f), new Vector2(-15, 0), new Vector2(70, 70));
        Plate(count, Color.White, 35f);
        item.ForAdCountText = Text("Value", count, Vector2.Zero, new Vector2(70, 70), 40, InkColor);
        // As with crystals, the button belongs to the available face alone; the waiting face only
        // shows the timer.
        item.ForAdButton = available.SceneObject.AddComponent<Button>();
        item.ForAdAvailableGo = available.SceneObject;
        var waiting = Stretched("NotAvailable", part);
        Plate(waiting, HudScreens.NotEnoughColor, BUY_HEIGHT / 2, raycast: true);
        item.ForAdTimerText = Text("Timer", waiting, Vector2.Zero, new Vector2(BUY_WIDTH, BUY_HEIGHT), 44, Color.White);
        item.ForAdNotAvailableGo = waiting.SceneObject;
    }

    /// <summary>Sold by the platform store: the description, or the store's buy button with the store's price where the store lists the pack.</summary>
    private static void CantPurchase(UIECashShopBaseItem item, RectTransform right)
    {
        // Description and buy button fill the same rectangle, so only one of them should be active
        // at a time.
        var description = Stretched("InStore", right);
        Localized(Text("Text", description, Vector2.Zero, new Vector2(BUY_WIDTH, BUY_HEIGHT), 34, InkColor), "Shop/InStore");
        item.CantPurchaseDescriptionGo = description.SceneObject;
        var buy = Stretched("StoreBuy", right);
        Plate(buy, HudScreens.PlusColor, BUY_HEIGHT / 2, raycast: true);
        item.StorePriceText = Text("Price", buy, Vector2.Zero, CaptionSize(new Vector2(BUY_WIDTH, BUY_HEIGHT)), 46, Color.White);
        item.StoreBuyButton = buy.SceneObject.AddComponent<Button>();
        item.StoreBuyPartGo = buy.SceneObject;
        // Hangs below the buy area, not over it, so the message and the button can be seen
        // together.
        var failed = Place("Failed", right, new Vector2(0.5f, 0), new Vector2(0, -40), new Vector2(BUY_WIDTH, 40));
        Localized(Text("Text", failed, Vector2.Zero, new Vector2(BUY_WIDTH, 40), 30, FailedColor), "Shop/PurchaseFailed");
        item.PurchaseFailedGo = failed.SceneObject;
    }

    /// <summary>A skin row: its preview on the left with its name over it, the lock, and buy, select or the selected mark.</summary>
    private static UIECashShopSkinItem SkinItem(RectTransform content, CashShopItemType type, string nameTerm, out RectTransform preview)
    {
        // Starts from an ordinary row bought with crystals, which supplies the cost faces and the
        // name label; the steps below add to it or rearrange it.
        var item = Item<UIECashShopSkinItem>(content, type, Options.ForCrystalsOnly, IconShape.Star, SelectedColor, 260f);
        var row = item.SceneObject.RectTransform!;
        // The negative inset makes the outline reach 8 beyond the row on every side.
        var outline = Stretched("SelectedOutline", row, -8f);
        Plate(outline, SelectedColor, 34f);
        // Item has already created the icon, the label and the buy area. As the last child the
        // outline would be drawn over them.
        outline.SetAsFirstSibling();
        item.SelectedOutlineGo = outline.SceneObject;
        // Found by the name Item gives it; renaming it there would make this lookup fail. It is
        // switched off and not removed, since FxSpawnFromRt still refers to it.
        row.Find("Icon")!.SceneObject.SetActive(false);
        Localized(item.MiddleLabel!, nameTerm);
        // Lifts the label from the middle of the row to its top, clear of most of the preview
        // below.
        item.MiddleLabel!.RectTransform.AnchoredPosition = new Vector2(20, 95);
        preview = Place("Preview", row, new Vector2(0, 0.5f), new Vector2(20, -25), new Vector2(540, 170));
        // Created after the preview, which it overlaps near the right end, so that it is drawn on
        // top.
        var lockIcon = Place("Lock", row, new Vector2(0, 0.5f), new Vector2(500, 60), new Vector2(70, 70));
        Icon(lockIcon, IconShape.Lock, InkColor);
        item.LockSpriteGO = lockIcon.SceneObject;

        // Also depends on the name given in Item. "Select" and "Selected" fill the same area as
        // the crystal price, so of the three only one should be active.
        var right = (RectTransform)row.Find("Right")!;
        var select = Stretched("Select", right);
        Plate(select, HudScreens.SkipItColor, BUY_HEIGHT / 2, raycast: true);
        Localized(Text("Caption", select, Vector2.Zero, new Vector2(BUY_WIDTH, BUY_HEIGHT), 44, Color.White), "Shop/Select");
        item.SelectButton = select.SceneObject.AddComponent<Button>();
        item.CanSelectPartGo = select.SceneObject;
        var selected = Stretched("Selected", right);
        Localized(Text("Caption", selected, Vector2.Zero, new Vector2(BUY_WIDTH, BUY_HEIGHT), 44, InkColor), "Shop/Selected");
        item.SelectedPartGo = selected.SceneObject;
        return item;
    }

    /// <summary>Four cities of the skin on road-coloured grounds over a state.</summary>
    private static UIECitySkinPreview CityPreview(RectTransform rect)
    {
        var preview = rect.SceneObject.AddComponent<UIECitySkinPreview>();
        preview.State = Plate(Stretched("State", rect), Color.Gray, 24f);
        for (var i = 0; i < 4; i++)
        {
            // Steps of 130 with spots 120 wide: the last runs from 410 to 530, inside the 540 of
            // the preview.
            var spot = Place("City " + i, rect, new Vector2(0, 0.5f), new Vector2(20 + (i * 130), 0), new Vector2(120, 120));
            preview.CityBackgrounds.Add(Plate(spot, Color.White, 60f));
            // Backgrounds and cities are added in pairs, so the same index in both lists means the
            // same spot.
            preview.Cities.Add(PreviewCity(spot));
        }

        return preview;
    }

    /// <summary>Seven cities of every colour along a road, on a state with its border.</summary>
    private static UIEColorSchemePreview SchemePreview(RectTransform rect)
    {
        var preview = rect.SceneObject.AddComponent<UIEColorSchemePreview>();
        preview.Border = Plate(Stretched("Border", rect), Color.Gray, 24f);
        // Inset by 8 and created after the border, so that the border shows as a rim around it.
        preview.State = Plate(Stretched("State", rect, 8f), Color.Gray, 18f);
        preview.Roads.Add(Plate(Place("Road", rect, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(500, 16)), Color.White, 8f));
        for (var i = 0; i < 7; i++)
        {
            // Steps of 74 with spots 66 wide: the seventh runs from 459 to 525 of the 540. The
            // road was created first and passes beneath them.
            var spot = Place("City " + i, rect, new Vector2(0, 0.5f), new Vector2(15 + (i * 74), 0), new Vector2(66, 66));
            preview.CityBackgrounds.Add(Plate(spot, Color.White, 33f));
            preview.Cities.Add(PreviewCity(spot));
        }

        return preview;
    }

    /// <summary>
    /// Makes an image without a sprite; the preview reaches it through its Cities list. Its size is
    /// 80 on a spot of 120 or of 66, so on the smaller it reaches past the edge.
    /// </summary>
    private static Image PreviewCity(RectTransform spot)
    {
        var city = Place("City", spot, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(80, 80)).SceneObject.AddComponent<Image>();
        // Decoration only: it must not catch presses or drags meant for the row.
        city.RaycastTarget = false;
        return city;
    }

}
