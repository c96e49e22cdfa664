/*
 * Builds the inventory window's objects in code and hands the parts that change at run time to the
 * window through its fields. Compose is the entry point: it lays down the backdrop, title and
 * close button, calls Tabs for the strip, then fills one shared area twice, with the slot machine
 * and with the list made by Cards. Cards leaves its two grids empty and gives the window a card
 * template to fill them from. No state is kept here beyond constants and colours, so which tab,
 * card part or note is seen is left to the window and its entries.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using Halvern.UI;
using Orlick.Core.UI;
using Orlick.Utilities;
using static Halvern.Scenes.FeatureUiParts;

namespace Halvern.Scenes;

/// <summary>
/// The inventory window composed in code: the title with its close button, the strip of the two tabs, and
/// below them the slot machine or the scrolled item cards (owned first, then the others, three a row).
/// </summary>
public static class InventoryScreen
{
    /// <summary>
    /// Matches the foot of the tabs strip: its offset of 210 plus its height of 180 gives 390.
    /// Change the three together, or the content will overlap the strip or leave a gap.
    /// </summary>
    public const float CONTENT_TOP = 390f;

    /// <summary>
    /// Used both as the grid's cell size and as the template root's size. The offsets inside the
    /// card are fixed numbers chosen for 300 by 390, so a new size means revisiting them too.
    /// </summary>
    public static readonly Vector2 CardSize = new(300, 390);
    public static readonly Color WindowColor = Color.FromBytes(0x16, 0x2B, 0x3D);
    public static readonly Color TabsStripColor = Color.FromBytes(0x0E, 0x1C, 0x28);
    public static readonly Color SlotsTabColor = Color.FromBytes(0xF2, 0x8C, 0x28);
    public static readonly Color ItemsTabColor = Color.FromBytes(0x3F, 0xB7, 0xF0);
    public static readonly Color CloseColor = Color.FromBytes(0xD9, 0x4B, 0x3F);
    public static readonly Color BarBackColor = Color.FromBytes(0x0B, 0x17, 0x22);
    public static readonly Color BarColor = Color.FromBytes(0x3F, 0xB7, 0xF0);
    public static readonly Color BarFullColor = Color.FromBytes(0x5D, 0xD3, 0x5B);
    /// <summary>
    /// The last byte is the opacity, 160 of 255 or about 63%, so the item's picture still shows
    /// through the shade.
    /// </summary>
    public static readonly Color LockedShadeColor = Color.FromBytes(0x0B, 0x17, 0x22, 0xA0);

    /// <summary>
    /// Fills the window's fields as it goes, so it has to run before anything reads them. It
    /// creates new objects on each call, so a second call on the same root would stack a second
    /// set.
    /// </summary>
    public static void Compose(UIWInventory window, RectTransform root)
    {
        Panel(UiParts.Backdrop("Back", root), WindowColor, 0);
        UiParts.Localized(UiParts.Text("Title", root, new Vector2(0, -65), new Vector2(700, 110), 64, Color.White, new Vector2(0.5f, 1)), "Items/Inventory");
        window._closeButton = Button("Close", root, new Vector2(1, 1), new Vector2(-40, -60), new Vector2(120, 120), CloseColor, "X", 56);
        Tabs(window, root);

        // The tabs' content runs down to the foot of the screen's room, which stops above the banner's strip while it shows.
        var content = Stretched("Content", root);
        // Only the top edge moves: a negative y pulls it down, and the other edges stay with the
        // root.
        content.OffsetMax = new Vector2(0, -CONTENT_TOP);
        var slots = Stretched("SlotsTab", content);
        slots.SceneObject.AddComponent<CanvasGroup>();
        window._slotsTabParent = slots.SceneObject.AddComponent<UISmoothActiveStateSwitchWithFade>();
        window._slotMachine = SlotMachineLayout.Compose(slots);

        // Takes the same area as the slots tab. Neither is switched off here; the window gets a
        // fade switch for each.
        var items = Stretched("InventoryTab", content);
        items.SceneObject.AddComponent<CanvasGroup>();
        window._inventoryTabParent = items.SceneObject.AddComponent<UISmoothActiveStateSwitchWithFade>();
        Cards(window, items);
    }

    /// <summary>The strip behind the tabs with its highlight line, and the two tabs; the selected one is taller.</summary>
    private static void Tabs(UIWInventory window, RectTransform root)
    {
        var strip = Place("TabsStrip", root, new Vector2(0.5f, 1), new Vector2(0, -210), new Vector2(1080, 180));
        window._tabsPanelBack = Panel(strip, TabsStripColor, 0);
        // Starts in the slots tab's colour. The window keeps this line and the strip's back, and
        // each tab view carries a colour for both.
        window._tabsPanelHighlight = Panel(Place("Highlight", strip, new Vector2(0.5f, 0), Vector2.Zero, new Vector2(1080, 10)), SlotsTabColor, 0);
        // Both tabs must exist before the upgrade mark below, which is parented to the items tab's
        // view.
        var tabs = Stretched("Tabs", strip);
        (window._slotsTabButton, window._slotsTabView) = Tab(tabs, "SlotsTab", -265, "Items/SlotsTab", IconShape.Ticket, SlotsTabColor);
        (window._inventoryTabButton, window._inventoryTabView) = Tab(tabs, "InventoryTab", 265, "Items/ItemsTab", IconShape.Star, ItemsTabColor);

        // The mark on the items tab: some item can be upgraded.
        var mark = Place("UpgradeMark", window._inventoryTabView!.SceneObject.RectTransform!, new Vector2(1, 1), new Vector2(-20, -20), new Vector2(56, 56));
        Panel(mark, BarFullColor, 28).RaycastTarget = false;
        Text("Sign", mark, Vector2.Zero, new Vector2(56, 56), 40, Color.White, "!");
        mark.SceneObject.AddComponent<CanvasGroup>();
        window._inventoryTabButtonNotification = mark.SceneObject.AddComponent<UISmoothActiveStateSwitchWithFade>();
    }

    private static (Button Button, UIEInventoryTabButton View) Tab(RectTransform parent, string name, float x, string captionTerm, IconShape shape, Color color)
    {
        // With a width of 500 and x of -265 and 265, the tabs span -515 to -15 and 15 to 515,
        // leaving 30 between them inside the 1080 strip.
        var rect = Place(name, parent, new Vector2(0.5f, 1), new Vector2(x, 0), new Vector2(500, 155));
        var back = Panel(rect, Color.White, 28);
        var button = rect.SceneObject.AddComponent<Button>();
        // The button gets no look of its own; the tab's colours are given to the view instead.
        button.Look = null;
        var view = rect.SceneObject.AddComponent<UIEInventoryTabButton>();
        view._rt = rect;
        view._backGraphic = back;
        view._selectedBackColor = color;
        // Blends 60% of the way to the strip's colour, so an unselected tab recedes. For the slots
        // tab, red goes from 242 towards 14 and lands near 105. The panel colour below goes 80% of
        // the way, to about 60.
        view._notSelectedBackColor = Color.Lerp(color, TabsStripColor, 0.6f);
        view._panelColor = Color.Lerp(color, TabsStripColor, 0.8f);
        view._panelHighlightColor = color;
        var icon = Picture(Place("Icon", rect, new Vector2(-120, 0), new Vector2(90, 90)), SpriteFactory.Icon(shape, 64, Color.White));
        var label = TermText("Label", rect, new Vector2(50, 0), new Vector2(260, 90), 52, Color.White, captionTerm);
        view._contentGraphics.AddRange([icon, label]);
        view._tutorClickPosRt = Place("TutorPoint", rect, Vector2.Zero, Vector2.Zero);
        return (button, view);
    }

    /// <summary>A scrolled column: the owned block's header, its cards or its empty note, then the other cards or theirs.</summary>
    private static void Cards(UIWInventory window, RectTransform tab)
    {
        var viewport = Stretched("Viewport", tab);
        Panel(viewport, WindowColor, 0);
        // Clips the list to the viewport, so cards scrolled upwards do not run over the tabs
        // strip.
        viewport.SceneObject.AddComponent<RectMask>();
        var scroll = viewport.SceneObject.AddComponent<ScrollView>();
        scroll.Horizontal = false;
        // The height starts at zero and is worked out from the content: each grid reports the
        // height of its rows, the column adds up its children, and the fitter applies the sum.
        // Without the fitter the list would keep no height to scroll through.
        var content = Place("List", viewport, new Vector2(0.5f, 1), Vector2.Zero, new Vector2(1080, 0));
        scroll.Content = content;
        var column = content.SceneObject.AddComponent<VerticalLayout>();
        (column.Spacing, column.Padding, column.ChildAlignment) = (24, new Padding(30, 30, 30, 60), UiAlignment.Top);
        (column.ControlChildWidth, column.ExpandChildWidth, column.ControlChildHeight) = (true, true, true);
        content.SceneObject.AddComponent<ContentFitter>().VerticalFit = FitMode.PreferredSize;
        window._scroll = scroll;
        window._scrollViewLg = column;

        // The column stacks its children in the order they are created, so the order of these
        // calls is the order on screen. This header gets no text here, unlike the locked one,
        // which has a fixed term.
        window._unlockedBlockHeaderText = Text("UnlockedHeader", content, Vector2.Zero, new Vector2(1000, 80), 50, Color.White);
        window._unlockedCardsParent = CardsGrid(content, "UnlockedCards");
        window._unlockedBlockEmptyGo = TermText("UnlockedEmpty", content, Vector2.Zero, new Vector2(1000, 120), 38, Color.White, "Items/NoneFound").SceneObject;
        TermText("LockedHeader", content, Vector2.Zero, new Vector2(1000, 80), 50, Color.White, "Items/NotFoundYet");
        window._lockedCardsParent = CardsGrid(content, "LockedCards");
        window._lockedBlockEmptyGo = TermText("LockedEmpty", content, Vector2.Zero, new Vector2(1000, 120), 38, Color.White, "Items/AllFound").SceneObject;
        window._itemCardPrefab = CardTemplate();
    }

    /// <summary>
    /// Three cards of 300 with two gaps of 30 take 960, which fits the width of 1000. Seven cards
    /// make three rows, 3 × 390 + 2 × 30 = 1230 tall.
    /// </summary>
    private static RectTransform CardsGrid(RectTransform parent, string name)
    {
        var grid = Place(name, parent, Vector2.Zero, new Vector2(1000, 0));
        var layout = grid.SceneObject.AddComponent<GridLayout>();
        (layout.CellSize, layout.Spacing, layout.Constraint, layout.ConstraintCount, layout.ChildAlignment) = (CardSize, new Vector2(30, 30), GridConstraint.FixedColumnCount, 3, UiAlignment.Top);
        return grid;
    }

    /// <summary>A card: the rarity's card and the icon; owned, the level and the card bar with its marks; not owned, a shade with a lock.</summary>
    private static SceneTemplate CardTemplate() => new("InventoryItemCard", parent =>
    {
        var rect = SceneObject.CreateUI("InventoryItemCard", parent).RectTransform!;
        rect.SizeDelta = CardSize;
        var card = rect.SceneObject.AddComponent<UIEInventoryItemEntry>();
        card.CardImage = Picture(Stretched("Card", rect));
        // The root has no graphic of its own, so this full-size picture catches the taps for the
        // button on the root.
        card.CardImage.RaycastTarget = true;
        card.CardButton = rect.SceneObject.AddComponent<Button>();
        card.CardButton.Look = null;
        card.ItemImage = Picture(Place("Icon", rect, new Vector2(0, 55), new Vector2(190, 190)));

        // The unlocked and locked parts both cover the card and both are built; the entry holds a
        // reference to each so that one can be shown.
        var unlocked = Stretched("Unlocked", rect);
        card.UnlockedPartGo = unlocked.SceneObject;
        card.LevelText = Text("Level", unlocked, new Vector2(0, -78), new Vector2(260, 50), 36, Color.FromBytes(0x2A, 0x22, 0x1C));
        // Centred 142 below the middle and 56 tall, the bar ends at -170, which leaves 25 above
        // the card's lower edge at -195.
        var bar = Place("Bar", unlocked, new Vector2(0, -142), new Vector2(250, 56));
        Panel(bar, BarBackColor, 18).RaycastTarget = false;
        var fill = Picture(Stretched("Fill", bar));
        (fill.Mode, fill.FillMethod, fill.Color) = (ImageMode.Filled, FillMethod.Horizontal, BarColor);
        // The fill starts in the ordinary bar colour; the entry is also given the colour for a
        // full bar.
        card.CardsCounterFillImage = fill;
        card.ProgressBarFullColor = BarFullColor;
        card.CardsCounterText = Text("Count", bar, Vector2.Zero, new Vector2(250, 56), 34, Color.White);
        var upgrade = Place("UpgradeMark", unlocked, new Vector2(1, 1), new Vector2(-14, -14), new Vector2(60, 60));
        Panel(upgrade, BarFullColor, 30).RaycastTarget = false;
        Text("Arrow", upgrade, Vector2.Zero, new Vector2(60, 60), 44, Color.White, "^");
        card.UpgradeAvailableMarkGo = upgrade.SceneObject;
        card.UpgradeAvailableMarkPulseAnimation = upgrade.SceneObject.AddComponent<UIScalePulseLoopAnimation>();
        var isNew = Place("NewMark", unlocked, new Vector2(0, 1), new Vector2(14, -14), new Vector2(96, 44));
        // Shares its colour with the chest opening screen, so a change there shows here too.
        Panel(isNew, ChestOpeningScreen.NewPlateColor, 20).RaycastTarget = false;
        TermText("Label", isNew, Vector2.Zero, new Vector2(96, 44), 28, Color.White, "Items/New");
        card.NewMarkGo = isNew.SceneObject;

        // Created after the card picture and the icon so that the shade lies over them. The lock
        // uses the icon's own offset of 55 and so sits at its middle.
        var locked = Stretched("Locked", rect);
        Panel(locked, LockedShadeColor, 16).RaycastTarget = false;
        Picture(Place("Lock", locked, new Vector2(0, 55), new Vector2(110, 110)), SpriteFactory.Icon(IconShape.Lock, 64, Color.White));
        card.LockedPartGo = locked.SceneObject;
        // The pulse and the shake sit on the root, so they move the whole card, whichever part is
        // showing.
        card.ChangedPulseAnimation = rect.SceneObject.AddComponent<UIScalePulseOneTimeAnimation>();
        card.LockedShakeAnimation = rect.SceneObject.AddComponent<UIShakeAnimation>();
        PressFeedback.AddBelow(rect);
        return rect.SceneObject;
    });
}
