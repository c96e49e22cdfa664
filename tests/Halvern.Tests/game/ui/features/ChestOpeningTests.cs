/*
 * Follows a chest from its opening through the card animation to the claim, and checks that cards
 * and money are each given once. Cards are credited as the panel shows, while money is paid on the
 * claim, on a hide without a claim, or on quitting. Tests call ShowForCrate with a fixed list of
 * cards, or the Open methods of Items when the drawn cards do not matter. A chest opened while
 * another is shown waits in a queue, so the order of calls decides what the panel shows next. Time
 * advances only through the host's steps.
 */
using Engine.Input;
using Engine.UI;
using Halvern.Configs;
using Halvern.Scenes;
using Halvern.UI;
using Orlick.Core.Extensions;
using Orlick.Core.UI;
using R3;
using static Halvern.Configs.GachaItemType;

namespace Halvern.Tests.Game.UI.Features;

public class ChestOpeningTests
{
    /// <summary>
    /// The claim time is 3.05 s plus 0.1 s for each card after the first, so three cards give 3.05
    /// + 0.2 = 3.25 s.
    /// </summary>
    [Theory]
    [InlineData(1, 3.05)]
    [InlineData(3, 3.25)]
    public void The_cards_are_credited_when_the_panel_has_shown_and_the_claim_answers_after_3_05_s_and_a_tenth_per_further_card(int cards, double claimAfter)
    {
        using var game = new ItemsGame();
        var preset = game.Config.Gacha.InInventoryCasePreset!;
        // Copies of one item that is not owned yet: the first becomes level 1 and the rest stay as
        // available cards, so three copies give level 1 with 2 available.
        var dropped = Enumerable.Repeat(Item3, cards).ToList();

        game.Crate.ShowForCrate(preset, dropped);
        game.Host.Step();

        Assert.True(game.Crate.IsOpen.Value);
        Assert.Equal($"{cards} Item cards", game.Crate._cardsReceivedCountText!.Text);
        Assert.Equal(preset.Money!.Description, game.Crate._moneyReceivedAmountText!.Text);
        // The cards are already in the saved data here, long before the claim can be tapped.
        Assert.Equal((1, cards - 1), (game.Data.GachaSD.ItemsData[3].Level, game.Data.GachaSD.ItemsData[3].AvailableCardsCount));
        Assert.All(game.Crate.Cards.Take(cards), c => Assert.True(c.NewIndicatorGo!.ActiveSelf));
        Assert.All(game.Crate.Cards.Skip(cards), c => Assert.False(c.SceneObject.ActiveSelf));
        var waited = game.RunUntilClaimable();
        // The margins leave room for the claim becoming ready on a frame and not at the exact
        // time.
        Assert.InRange(waited, claimAfter - 0.02, claimAfter + 0.04);
        Assert.All(game.Crate.Cards.Take(cards), c => Assert.Equal(1f, c.NewIndicatorCg!.Alpha));

        // Read just before the tap, so the difference measured below is the claim's payment alone.
        var money = game.Money;
        game.TapUi(game.Crate.ClaimButton!.SceneObject.RectTransform!);
        game.Host.Step(2);

        Assert.Equal(money + game.Meta.CalculateMoneyForCrystals(preset.Money.RawAmount), game.Money);
        Assert.False(game.Crate.IsOpen.Value);
        // The level is unchanged after the claim, so claiming did not credit the cards a second
        // time.
        Assert.Equal(1, game.Data.GachaSD.ItemsData[3].Level);
    }

    [Fact]
    public void A_premium_chest_shows_its_own_backdrop_and_a_chest_without_a_back_picture_shows_none()
    {
        using var game = new ItemsGame();
        var big = game.Config.Gacha.ShopPremiumCasePreset!;
        game.Crate.ShowForCrate(big, [Item1, Item1]);
        game.Host.Step();
        Assert.True(game.Crate._premiumBgGo!.ActiveSelf);
        Assert.False(game.Crate._defaultBgGo!.ActiveSelf);
        Assert.Equal(1f, game.Crate._chestBackImage!.Color.A);

        // Both cards of an item not owned when the chest shows are new.
        Assert.Equal([true, true], game.Crate.Cards.Take(2).Select(c => c.NewIndicatorGo!.ActiveSelf));
        // Hidden without a claim; the steps let the hide finish, so the next chest starts afresh
        // instead of being queued.
        UIM.HidePanel<UIPGachaCrateOpening>().RunParallel();
        game.Host.Step(3);

        // A new chest starts from the idle chest with every card hidden.
        var atShow = string.Empty;
        // The state is recorded at the moment the show begins. After the next step the chest is
        // already opening, which would be too late to see the idle state.
        using var _ = game.Screens.UiEntityShowBegin.Subscribe(_ => atShow = game.Crate._chestAnimator!.CurrentState + " " + game.Crate.Cards.Count(c => c.SceneObject.ActiveSelf));
        var plain = ItemsConfigOf(game.Config.Gacha.InInventoryCasePreset!);
        game.Crate.ShowForCrate(plain, [Item2]);
        game.Host.Step();
        Assert.False(game.Crate._premiumBgGo.ActiveSelf);
        Assert.Equal(0f, game.Crate._chestBackImage.Color.A);
        Assert.Equal(UIPGachaCrateOpening.IDLE_STATE + " 0", atShow);
    }

    [Fact]
    public void The_chest_opens_and_its_cards_fly_to_the_stack_then_spread_to_their_places()
    {
        using var game = new ItemsGame();
        game.Crate.ShowForCrate(game.Config.Gacha.ShopFreeCasePreset!, [Item4, Item5, Item6, Item7]);
        game.Host.Step();
        // One frame after the show the chest is opening but no card is visible; the cards appear
        // within the next quarter of a second.
        Assert.Equal(UIPGachaCrateOpening.OPEN_STATE, game.Crate._chestAnimator!.CurrentState);
        Assert.All(game.Crate.Cards.Take(4), c => Assert.False(c.SceneObject.ActiveSelf));

        game.Host.Run(0.25);
        var cards = game.Crate.Cards.Take(4).Select(c => c.SceneObject.RectTransform!).ToArray();
        Assert.All(cards, c => Assert.True(c.SceneObject.ActiveSelf));
        game.Host.Run(1.5);
        var stack = game.Crate._cardsStackPoint!.Position;
        Assert.Equal(stack.X, cards[0].Position.X, 1f);
        // Cards on the stack are fanned out by 8 units each, so the fourth lies 3 * 8 = 24 units
        // right of the first, scaled to world units.
        Assert.Equal(stack.X + (3 * 8 * Scale(game)), cards[3].Position.X, 1f);

        game.RunUntilClaimable();
        for (var k = 0; k < 4; k++)
        {
            var place = game.Crate._cardsPlaceholders[k].Position;
            Assert.Equal((place.X, place.Y), (cards[k].Position.X, cards[k].Position.Y), new Close());
        }

        // Three places in the first row, the fourth card below the first row.
        Assert.True(cards[3].Position.Y < cards[0].Position.Y - 100);
        Assert.Equal(cards[0].Position.Y, cards[2].Position.Y, 1f);
    }

    [Fact]
    public void Chests_opened_while_one_is_shown_wait_their_turn_each_credited_and_paid_once_and_the_shop_hold_lasts_until_the_last()
    {
        using var game = new ItemsGame();
        var items = game.Items;
        var gacha = game.Config.Gacha;
        var money = game.Money;
        game.Data.GachaTutorialCompleted.Value = true;

        items.OpenShopPremiumCase();
        game.Host.Step();
        Assert.True(items.ChestOpenInProgress);
        Assert.Same(gacha.ShopPremiumCasePreset, game.Crate.CasePreset);
        // The test does not choose the drawn cards, so each chest's count is read from the panel
        // while that chest is on it.
        var bigCards = game.Crate.ReceivedCardsTypes.Count;

        // Whoever waits for the panel sees it busy from the first chest to the end of the last, between them too.
        var busy = new List<bool>();
        using var watch = items.ChestOpeningIsAtLeastPartiallyOpen.Subscribe(busy.Add);
        items.OpenGiftMiniCase(withAnimation: true);
        items.OpenGiftMediumCase(withAnimation: true);
        game.Host.Step();
        Assert.Same(gacha.ShopPremiumCasePreset, game.Crate.CasePreset);
        Assert.True(items.ChestOpenInProgress);
        Assert.True(game.Crate.HasWaitingOpenings);
        // The two waiting chests have credited nothing yet: the total equals the first chest's
        // cards.
        Assert.Equal(bigCards, TotalCards(game));

        game.RunUntilClaimable();
        game.TapUi(game.Crate.ClaimButton!.SceneObject.RectTransform!);
        // The claim closes the first chest and the next in line takes the panel within these
        // steps.
        game.Host.Step(3);
        Assert.True(game.Crate.IsOpen.Value);
        // The mini gift uses the in-inventory preset and the medium gift the free shop preset,
        // which is how the test tells which chest is up.
        Assert.Same(gacha.InInventoryCasePreset, game.Crate.CasePreset);
        Assert.True(items.ChestOpenInProgress);
        var miniCards = game.Crate.ReceivedCardsTypes.Count;

        // Closed without the claim (the back key does not close it): its money is paid as it hides.
        game.Host.Host.Input.Key(Keys.Escape);
        game.Host.Step(2);
        Assert.True(game.Crate.IsOpen.Value);
        UIM.HidePanel<UIPGachaCrateOpening>().RunParallel();
        game.Host.Step(3);
        Assert.Same(gacha.ShopFreeCasePreset, game.Crate.CasePreset);
        var mediumCards = game.Crate.ReceivedCardsTypes.Count;
        UIM.HidePanel<UIPGachaCrateOpening>().RunParallel();
        game.Host.Step(3);

        Assert.False(game.Crate.IsAtLeastPartiallyOpen.Value);
        Assert.False(items.ChestOpenInProgress);
        // The first entry arrives on subscribing and the second when the last chest closes. A gap
        // between chests would add another false and true.
        Assert.Equal([true, false], busy);
        Assert.Equal(bigCards + miniCards + mediumCards, TotalCards(game));
        var paid = gacha.ShopPremiumCasePreset!.Money!.RawAmount + gacha.InInventoryCasePreset!.Money!.RawAmount + gacha.ShopFreeCasePreset!.Money!.RawAmount;
        // The raw amounts are added before conversion, so the three payments together must equal
        // one payment of the sum.
        Assert.Equal(money + game.Meta.CalculateMoneyForCrystals(paid), game.Money);
    }

    [Fact]
    public void Quitting_with_a_chest_on_the_panel_and_one_waiting_pays_and_credits_both()
    {
        using var game = new ItemsGame();
        var (gacha, data, meta) = (game.Config.Gacha, game.Data, game.Meta);
        var money = game.Money;
        var due = meta.CalculateMoneyForCrystals(gacha.InInventoryCasePreset!.Money!.RawAmount + gacha.ShopFreeCasePreset!.Money!.RawAmount);
        game.Crate.ShowForCrate(gacha.InInventoryCasePreset!, [Item6]);
        // The first chest holds the panel, so this one is queued and has not been shown when the
        // host quits.
        game.Crate.ShowForCrate(gacha.ShopFreeCasePreset!, [Item7, Item7]);
        game.Host.Step();

        game.Host.Host.Quit();

        // Item6 had one card and is level 1. Item7 had two: one for level 1 and one left
        // available.
        Assert.Equal((1, 1, 1), (data.GachaSD.ItemsData[6].Level, data.GachaSD.ItemsData[7].Level, data.GachaSD.ItemsData[7].AvailableCardsCount));
        Assert.Equal(money + due, data.CCData.Money);
    }

    /// <summary>
    /// Counts received cards. It holds as long as nothing is upgraded, since an item's first card
    /// becomes its level 1 and later ones stay available.
    /// </summary>
    private static int TotalCards(ItemsGame game) => game.Data.GachaSD.ItemsData.Sum(i => i.Level + i.AvailableCardsCount);

    /// <summary>The reference screen's units per world unit of the UI, as the canvas scales it.</summary>
    private static float Scale(ItemsGame game) => game.Crate.SceneObject.RectTransform!.LossyScale.X;

    /// <summary>
    /// Makes a separate preset so the shared configuration is not altered. The name "no_back"
    /// stands for a chest without a back picture, which the test expects as a fully transparent
    /// image.
    /// </summary>
    private static GachaItemsCasePreset ItemsConfigOf(GachaItemsCasePreset preset) => new()
    {
        AssetName = "no_back",
        CardsCountRange = preset.CardsCountRange,
        Money = preset.Money,
        ClosedChestSprite = preset.ClosedChestSprite,
        OpenedChestSprite = preset.OpenedChestSprite,
    };

    /// <summary>
    /// Treats two positions as equal when both coordinates differ by less than one unit.
    /// </summary>
    private sealed class Close : IEqualityComparer<(float, float)>
    {
        public bool Equals((float, float) a, (float, float) b) => MathF.Abs(a.Item1 - b.Item1) < 1f && MathF.Abs(a.Item2 - b.Item2) < 1f;

        /// <summary>
        /// Positions that count as equal must share a hash, and with a tolerance only a constant
        /// guarantees that.
        /// </summary>
        public int GetHashCode((float, float) obj) => 0;
    }
}
