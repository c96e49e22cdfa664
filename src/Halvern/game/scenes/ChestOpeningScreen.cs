/*
 * Composes the chest opening's object tree and fills the panel with the images, groups, curves,
 * animator, card places and card template that it works with. Compose lays down the two backs,
 * then the chest, the grid of places, the reward texts and the claim button. Grid makes empty
 * places for the layouts to arrange, while the cards get a parent of their own and are copied from
 * CardTemplate. The animator's states take their names from the panel's own constants, so both
 * sides agree on them.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Rendering;
using Engine.Scenes;
using Engine.Timing;
using Engine.UI;
using Halvern.UI;
using static Halvern.Scenes.FeatureUiParts;

namespace Halvern.Scenes;

/// <summary>
/// The chest opening composed in code: a dimmed backdrop (violet for premium chests), the chest with its
/// glow over the middle, eight card places in rows of three, three and two below it, the reward texts and
/// the claim button at the bottom.
/// </summary>
public static class ChestOpeningScreen
{
    /// <summary>The most cards one chest can show.</summary>
    public const int CARD_PLACES = 8;

    /// <summary>
    /// Shared by the places, the stack and the cards, so a card fits its place unscaled. Three rows
    /// of 250 with two gaps of 30 need 810, just inside the grid's 820; a taller card needs a
    /// taller grid.
    /// </summary>
    public static readonly Vector2 CardSize = new(200, 250);
    public static readonly Color DefaultBackColor = Color.FromBytes(0x10, 0x1E, 0x2E, 0xEE);
    public static readonly Color PremiumBackColor = Color.FromBytes(0x2B, 0x12, 0x40, 0xEE);
    public static readonly Color ClaimColor = Color.FromBytes(0x4C, 0xC2, 0x4A);
    public static readonly Color NewPlateColor = Color.FromBytes(0xE5, 0x3E, 0x3E);
    public static readonly Color MoneyColor = Color.FromBytes(0xF6, 0xC3, 0x2E);

    /// <summary>
    /// The sum has to match CARD_PLACES, 3 + 3 + 2 = 8, and there have to be three rows, since Grid
    /// hands rows[0] to rows[2] to the panel.
    /// </summary>
    private static readonly int[] PlacesPerRow = [3, 3, 2];

    public static void Compose(UIPGachaCrateOpening panel, RectTransform root)
    {
        var back = UiParts.Backdrop("DefaultBack", root);
        Panel(back, DefaultBackColor, 0);
        panel._defaultBgGo = back.SceneObject;
        var premium = UiParts.Backdrop("PremiumBack", root);
        Panel(premium, PremiumBackColor, 0);
        panel._premiumBgGo = premium.SceneObject;

        Chest(panel, root);
        Grid(panel, root);

        // The count, the amount and the coin hang under one object, so its group covers them
        // together, apart from the claim button's group.
        var texts = Place("RewardTexts", root, new Vector2(0, -550), new Vector2(900, 160));
        panel._rewardTextsCg = Group(texts);
        panel._cardsReceivedCountText = Text("CardsCount", texts, new Vector2(0, 40), new Vector2(900, 70), 48, Color.White);
        panel._moneyReceivedAmountText = Text("Money", texts, new Vector2(40, -40), new Vector2(260, 70), 48, MoneyColor);
        Picture(Place("MoneyIcon", texts, new Vector2(-130, -40), new Vector2(70, 70))).Sprite = SpriteFactory.Icon(IconShape.Coin, 64, MoneyColor);

        var claim = TermButton("Claim", root, new Vector2(0, -710), new Vector2(440, 130), ClaimColor, "Items/ClaimCards", 56);
        panel._claimButton = claim;
        panel._claimButtonCg = Group(claim.SceneObject.RectTransform!);
        panel._cardPrefab = CardTemplate();
        panel._phaseOneCardsMovementCurve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
        // The scale starts from nothing, overshoots to 1.15 at 60 % of the curve and settles at 1.
        // Zero tangents keep the curve level at its keys, so the turn at the peak is smooth.
        panel._phaseOneCardsScaleCurve = new AnimationCurve(new Keyframe(0f, 0f, 0f, 0f), new Keyframe(0.6f, 1.15f, 0f, 0f), new Keyframe(1f, 1f, 0f, 0f));
        panel._phaseTwoCardsMovementCurve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
    }

    /// <summary>The chest: its glow behind, the closed and the open picture, and an animator that bobs it idle and pops it open.</summary>
    private static void Chest(UIPGachaCrateOpening panel, RectTransform root)
    {
        var chest = Place("Chest", root, new Vector2(0, 520), new Vector2(420, 420));
        // The glow is 680 wide against the chest's 420, so it reaches 130 beyond it on either
        // side. The three images get no sprite here.
        panel._chestBackImage = Picture(Place("Back", chest, Vector2.Zero, new Vector2(680, 680)));
        panel._closedChestImage = Picture(Place("Closed", chest, Vector2.Zero, new Vector2(420, 420)));
        panel._openedChestImage = Picture(Place("Opened", chest, Vector2.Zero, new Vector2(420, 420)));
        panel._cardsAppearPoint = Place("CardsAppear", chest, new Vector2(0, -40), Vector2.Zero);
        var animator = chest.SceneObject.AddComponent<Animator>();
        // Unscaled time keeps the chest moving while the game's time is slowed or stopped.
        animator.TimeKind = TimeKind.Unscaled;
        // First and last keys hold the same values, so the loop restarts without a jump. The alpha
        // tracks keep Closed at 1 and Opened at 0, which also undoes the swap made by the open
        // state. Track paths repeat the child names given above, so the two have to be renamed
        // together.
        animator.States.Add(new AnimatorState
        {
            Name = UIPGachaCrateOpening.IDLE_STATE,
            Duration = 1.6f,
            Loop = true,
            Tracks =
            [
                Track("", AnimatedProperty.ScaleX, (0f, 1f), (0.8f, 1.04f), (1.6f, 1f)),
                Track("", AnimatedProperty.ScaleY, (0f, 1f), (0.8f, 0.97f), (1.6f, 1f)),
                Track("Closed", AnimatedProperty.Alpha, (0f, 1f), (1.6f, 1f)),
                Track("Opened", AnimatedProperty.Alpha, (0f, 0f), (1.6f, 0f)),
            ],
        });
        // Plays through once. The pictures swap during the first 0.15 s, while the chest swells to
        // its peak, and it is back at scale 1 by 0.45 s.
        animator.States.Add(new AnimatorState
        {
            Name = UIPGachaCrateOpening.OPEN_STATE,
            Duration = 0.45f,
            Tracks =
            [
                Track("", AnimatedProperty.ScaleX, (0f, 1f), (0.15f, 1.18f), (0.45f, 1f)),
                Track("", AnimatedProperty.ScaleY, (0f, 1f), (0.15f, 1.12f), (0.45f, 1f)),
                Track("Closed", AnimatedProperty.Alpha, (0f, 1f), (0.15f, 0f)),
                Track("Opened", AnimatedProperty.Alpha, (0f, 0f), (0.15f, 1f)),
            ],
        });
        panel._chestAnimator = animator;
    }

    /// <summary>Rows of card places stacked in a column; a card flies to the place of its index.</summary>
    private static void Grid(UIPGachaCrateOpening panel, RectTransform root)
    {
        var grid = Place("CardsGrid", root, new Vector2(0, -130), new Vector2(1000, 820));
        var column = grid.SceneObject.AddComponent<VerticalLayout>();
        (column.Spacing, column.ChildAlignment) = (30, UiAlignment.Center);
        (column.ControlChildWidth, column.ExpandChildWidth, column.ControlChildHeight) = (true, true, true);
        panel._cardsPlaceholdersVerticalLg = column;
        var rows = new HorizontalLayout[PlacesPerRow.Length];
        for (var r = 0; r < rows.Length; r++)
        {
            var row = Place("Row" + (r + 1), grid, new Vector2(0, 1), Vector2.Zero, new Vector2(1000, CardSize.Y));
            rows[r] = row.SceneObject.AddComponent<HorizontalLayout>();
            (rows[r].Spacing, rows[r].ChildAlignment) = (30, UiAlignment.Center);
            for (var i = 0; i < PlacesPerRow[r]; i++)
            {
                // Count is read before the new place is added, so names and list indices run on
                // across the rows: Place0 to Place2, Place3 to Place5, then Place6 and Place7.
                panel._cardsPlaceholders.Add(Place($"Place{panel._cardsPlaceholders.Count}", row, new Vector2(0, 1), Vector2.Zero, CardSize));
            }
        }

        (panel._cardsPlaceholdersHorizontalLg1, panel._cardsPlaceholdersHorizontalLg2, panel._cardsPlaceholdersHorizontalLg3) = (rows[0], rows[1], rows[2]);
        var stack = Place("CardsStack", root, new Vector2(0, -100), CardSize);
        panel._cardsStackPoint = stack;
        panel._cardsStackOffset = new Vector2(8, -8);
        // The cards' parent stands outside the grid, so the layouts that arrange the places leave
        // the cards free to move.
        panel._receivedCardsParentRt = Stretched("Cards", root);
    }

    /// <summary>A card: the rarity's card, the item's icon over it and a "NEW" plate at the top.</summary>
    private static SceneTemplate CardTemplate() => new("CrateCard", parent =>
    {
        var rect = SceneObject.CreateUI("CrateCard", parent).RectTransform!;
        rect.SizeDelta = CardSize;
        var card = rect.SceneObject.AddComponent<UIEGachaItemCrateCard>();
        card.CardBackImage = Picture(Stretched("Back", rect));
        card.ItemIconImage = Picture(Place("Icon", rect, new Vector2(0, -10), new Vector2(150, 150)));
        var plate = Place("New", rect, new Vector2(0, 110), new Vector2(130, 50));
        Panel(plate, NewPlateColor, 20).RaycastTarget = false;
        TermText("Label", plate, Vector2.Zero, new Vector2(130, 50), 30, Color.White, "Items/New");
        card.NewIndicatorGo = plate.SceneObject;
        card.NewIndicatorCg = Group(plate);
        return rect.SceneObject;
    });

    private static AnimatorTrack Track(string path, AnimatedProperty property, params (float Time, float Value)[] keys)
    {
        var frames = new Keyframe[keys.Length];
        for (var i = 0; i < keys.Length; i++)
        {
            // Zero tangents ease the value in and out at the key. Keys are taken in the order
            // given, so callers list them by rising time.
            frames[i] = new Keyframe(keys[i].Time, keys[i].Value, 0f, 0f);
        }

        return new AnimatorTrack { Path = path, Property = property, Keys = frames };
    }
}
