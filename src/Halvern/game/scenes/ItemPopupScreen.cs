/*
 * Builds the widget tree of the item popup and hands the pieces that depend on the item to the
 * popup component through its fields. Compose lays a dimmed backdrop and a card under the given
 * root, then adds the card's content roughly from top to bottom, calling StatRow once each for the
 * speed, income and experience boosts. StatRow gathers its row's widgets in a
 * UIEGachaItemUpgradeStatInfo, which the popup keeps. No item data is read here, so item-dependent
 * labels and pictures get no content yet.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using Halvern.UI;
using Orlick.Core.UI;
using static Halvern.Scenes.FeatureUiParts;

namespace Halvern.Scenes;

/// <summary>
/// The item popup composed in code: a card over a dimmed screen with the rarity header, the plate, the
/// item's icon, level and description, one row per boost, the card count and the upgrade button.
/// </summary>
public static class ItemPopupScreen
{
    /// <summary>
    /// The fourth byte is the alpha: 0xB0 is 176 of 255, about 69 percent, so the screen behind
    /// still shows through.
    /// </summary>
    public static readonly Color DimColor = Color.FromBytes(0x05, 0x0C, 0x14, 0xB0);
    public static readonly Color CardColor = Color.FromBytes(0xF4, 0xEE, 0xE0);
    public static readonly Color UpgradeColor = Color.FromBytes(0x4C, 0xC2, 0x4A);
    public static readonly Color UnavailableColor = Color.FromBytes(0x8A, 0x8F, 0x96);
    public static readonly Color CloseColor = Color.FromBytes(0xD9, 0x4B, 0x3F);
    public static readonly Color StatRowColor = Color.FromBytes(0xE6, 0xDD, 0xC8);
    private static readonly Color TextColor = Color.FromBytes(0x2A, 0x22, 0x1C);

    /// <summary>
    /// Nothing under the root is cleared first, so a second call would add a second set of widgets
    /// and leave the popup's fields pointing at the newer one.
    /// </summary>
    public static void Compose(UIPGachaItemPopup popup, RectTransform root)
    {
        Panel(UiParts.Backdrop("Dim", root), DimColor, 0);
        var card = Place("Card", root, HudLayout.PopupCentre, new Vector2(920, 1380));
        Panel(card, CardColor, 36);

        // Offsets run from the card's centre: 570 plus half of 240 is 690, half the card's height,
        // so the header ends flush with the card's top edge.
        popup._headerTextureImage = Picture(Place("Header", card, new Vector2(0, 570), new Vector2(920, 240)));
        popup._itemNameText = Text("Name", card, new Vector2(0, 600), new Vector2(660, 90), 58, Color.White);
        var plate = Place("Plate", card, new Vector2(0, 500), new Vector2(220, 64));
        popup._gradePlatePi = Panel(plate, Color.White, 32);
        // Padding and fitter together size the plate to its text: a rarity text that prefers 150
        // units gives a plate of 150 + 36 + 36 = 222. The width of 220 above is only a starting
        // value, while the height of 64 stays.
        var plateRow = plate.SceneObject.AddComponent<HorizontalLayout>();
        (plateRow.Padding, plateRow.ChildAlignment, plateRow.ControlChildWidth) = (new Padding(36, 36, 0, 0), UiAlignment.Center, true);
        plate.SceneObject.AddComponent<ContentFitter>().HorizontalFit = FitMode.PreferredSize;
        popup._gradePlateText = Text("Rarity", plate, Vector2.Zero, new Vector2(150, 64), 36, Color.White);
        popup._gradePlateLg = plateRow;

        var icon = Place("Icon", card, new Vector2(0, 300), new Vector2(280, 280));
        popup._itemIconImage = Picture(icon);
        popup._itemIconPulseAnimation = icon.SceneObject.AddComponent<UIScalePulseOneTimeAnimation>();
        popup._itemLevelText = Text("Level", card, new Vector2(0, 130), new Vector2(600, 70), 50, TextColor);
        popup._itemLevelPulseAnimation = popup._itemLevelText.SceneObject.AddComponent<UIScalePulseOneTimeAnimation>();
        popup._itemDescriptionText = Text("Description", card, new Vector2(0, 50), new Vector2(800, 90), 36, TextColor);
        popup._itemDescriptionText.Wrap = true;

        var stats = Place("Stats", card, new Vector2(0, -170), new Vector2(820, 360));
        // Three rows of 110 with two gaps of 12 take 354 of the 360 units, so a fourth row would
        // not fit without a taller area or lower rows.
        var column = stats.SceneObject.AddComponent<VerticalLayout>();
        (column.Spacing, column.ChildAlignment) = (12, UiAlignment.Top);
        popup._speedUpgradeStatInfo = StatRow(stats, "Speed", "Items/Speed", IconShape.Lightning, Color.FromBytes(0xF2, 0x8C, 0x28));
        popup._incomeUpgradeStatInfo = StatRow(stats, "Income", "Items/Income", IconShape.Coin, Color.FromBytes(0xF6, 0xC3, 0x2E));
        popup._experienceUpgradeStatInfo = StatRow(stats, "Experience", "Items/Experience", IconShape.Star, Color.FromBytes(0x5D, 0xD3, 0x5B));

        // One label carries the count and both of its animations, so the pulse and the shake act
        // on the same object.
        var count = Text("Cards", card, new Vector2(0, -400), new Vector2(400, 70), 50, TextColor);
        popup._toUpgradeCardsCostText = count;
        popup._cardsCountPulseAnimation = count.SceneObject.AddComponent<UIScalePulseOneTimeAnimation>();
        popup._cardsCountShakeAnimation = count.SceneObject.AddComponent<UIShakeAnimation>();

        // Both upgrade buttons share one place, size and caption and differ in colour. Neither is
        // hidden here; the popup gets each button's scene object as well as the button, so that it
        // can switch between them.
        var upgrade = TermButton("Upgrade", card, new Vector2(0, -550), new Vector2(460, 140), UpgradeColor, "Items/Upgrade", 52);
        popup._upgradeButton = upgrade;
        popup._upgradeButtonAvailableGo = upgrade.SceneObject;
        var unavailable = TermButton("UpgradeUnavailable", card, new Vector2(0, -550), new Vector2(460, 140), UnavailableColor, "Items/Upgrade", 52);
        popup._upgradeUnavailableButton = unavailable;
        popup._upgradeButtonUnavailableGo = unavailable.SceneObject;
        // The button's edges lie 10 units inside the card's top and right: 630 + 50 = 680 of 690,
        // and 400 + 50 = 450 of 460.
        popup._closeButton = Button("Close", card, new Vector2(400, 630), new Vector2(100, 100), CloseColor, "X", 50);
    }

    /// <summary>A boost's picture and name, and its value at this level and the next.</summary>
    private static UIEGachaItemUpgradeStatInfo StatRow(RectTransform parent, string name, string nameTerm, IconShape shape, Color color)
    {
        // The position stays zero because the column's layout arranges the rows, in the order they
        // are created.
        var row = Place(name + "Row", parent, new Vector2(0, 1), Vector2.Zero, new Vector2(820, 110));
        // The row's panel is only decoration, so it must not catch touches.
        Panel(row, StatRowColor, 24).RaycastTarget = false;
        var info = row.SceneObject.AddComponent<UIEGachaItemUpgradeStatInfo>();
        info.StatImage = Picture(Place("Icon", row, new Vector2(-350, 0), new Vector2(80, 80)), SpriteFactory.Icon(shape, 64, color));
        // Each column is a line over another, the two apart.
        info.StatNameText1 = TermText("Name", row, new Vector2(-200, 20), new Vector2(200, 44), 34, TextColor, nameTerm);
        info.StatNameText2 = TermText("Boost", row, new Vector2(-200, -26), new Vector2(200, 40), 28, TextColor, "Items/Boost");
        info.CurrentLevelText = Text("CurrentLevel", row, new Vector2(40, 26), new Vector2(200, 40), 28, TextColor);
        info.CurrentLevelStatValueText = Text("CurrentValue", row, new Vector2(40, -20), new Vector2(200, 48), 38, TextColor);
        // The arrow never changes, so no reference to it is kept.
        Text("Arrow", row, new Vector2(170, 0), new Vector2(60, 60), 44, TextColor, ">");
        // The next level and its value use the upgrade button's green, which sets them apart from
        // the current ones.
        info.NextLevelText = Text("NextLevel", row, new Vector2(300, 26), new Vector2(200, 40), 28, UpgradeColor);
        info.NextLevelStatValueText = Text("NextValue", row, new Vector2(300, -20), new Vector2(200, 48), 38, UpgradeColor);
        info.UpgradePulseAnimation = row.SceneObject.AddComponent<UIScalePulseOneTimeAnimation>();
        return info;
    }
}
