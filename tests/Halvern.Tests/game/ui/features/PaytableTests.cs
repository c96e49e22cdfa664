/*
 * Tests the slot machine's paytable popup, which turns a SlotsConfig into rows of symbols with
 * their rewards. The popup belongs to the slot machine inside the inventory window, so each test
 * starts a game and opens that window first. Most tests then call Setup with a config of their own
 * and inspect Combinations, the computed list, next to Entries, the row objects that show it in
 * the same order. The last one leaves the game's own setup in place and follows the info button's
 * show, hide and fade through the popup's alpha.
 */
using Engine.Scenes;
using Halvern.Configs;
using Halvern.Tests.Game.Features;
using static Halvern.Configs.SlotSymbolType;
using static Halvern.Tests.Game.Features.ItemsConfig;

namespace Halvern.Tests.Game.UI.Features;

public class PaytableTests
{
    [Fact]
    public void Triples_only_list_one_row_per_triple_gift_each_with_three_symbols()
    {
        using var game = new ItemsGame();
        game.OpenInventory();
        var popup = game.Machine.RewardsPopup!;
        var slots = Config(showNonTriples: false);

        popup.Setup(slots, 3);

        // Rows follow the order in which the symbols were added. RegularChest and MediumChest have
        // no triple gift and so get no row.
        Assert.Equal([(Coins, 3), (Tickets, 3), (SpeedBooster, 3), (Crystals, 3)], popup.Combinations.Select(c => (c.Symbol, c.SymbolsCount)));
        // Entries may hold more rows than are in use, so only the active ones are counted.
        Assert.Equal(4, popup.Entries.Count(e => e.SceneObject.ActiveSelf));
        Assert.All(popup.Entries.Take(4), e => Assert.Equal(3, e._symbolIcons.Count(i => i.SceneObject.ActiveSelf)));
    }

    [Fact]
    public void With_every_count_the_rows_go_by_count_with_fewer_symbols_centred_and_eleven_rows_stand_six_high_in_two_columns()
    {
        using var game = new ItemsGame();
        game.OpenInventory();
        var popup = game.Machine.RewardsPopup!;
        var slots = Config(showNonTriples: true);
        var grid = popup._entriesGrid!;
        // This is the popup's height outside the grid, taken before Setup resizes it, so that the
        // final height can be worked out below.
        var around = popup.SceneObject.RectTransform!.Size.Y - grid.SceneObject.RectTransform!.Size.Y;

        popup.Setup(slots, 3);

        Assert.Equal(11, popup.Combinations.Count);
        Assert.Equal([3, 3, 3, 3, 2, 2, 2, 2, 1, 1, 1], popup.Combinations.Select(c => c.SymbolsCount));
        Assert.Equal(11, popup.Entries.Count(e => e.SceneObject.ActiveSelf));
        Assert.Equal("Entry_10", popup.Entries[10].SceneObject.Name);
        var pair = popup.Entries[4]._symbolIcons;
        var single = popup.Entries[8]._symbolIcons;
        var line = popup.Entries[0]._symbolIcons;
        // The midpoint of a full row's first and last icons is the centre that shorter rows must
        // share. If the three icons stand at -d, 0 and d, a pair stands at -d/2 and d/2, keeping
        // the same gap, and a single one stands at 0.
        var middle = (line[0].RectTransform.AnchoredPosition + line[2].RectTransform.AnchoredPosition) / 2;
        Assert.Equal([true, true, false], pair.Select(i => i.SceneObject.ActiveSelf));
        Assert.Equal(middle.X, (pair[0].RectTransform.AnchoredPosition.X + pair[1].RectTransform.AnchoredPosition.X) / 2, 3);
        Assert.Equal(line[1].RectTransform.AnchoredPosition.X - line[0].RectTransform.AnchoredPosition.X, pair[1].RectTransform.AnchoredPosition.X - pair[0].RectTransform.AnchoredPosition.X, 3);
        Assert.Equal(middle.X, single[0].RectTransform.AnchoredPosition.X, 3);

        // Eleven rows in two columns need six lines, the last one half full, with five gaps
        // between them. Padding and the popup's own surround make up the rest.
        Assert.Equal((6 * grid.CellSize.Y) + grid.Padding.Vertical + (5 * grid.Spacing.Y) + around, popup.SceneObject.RectTransform.Size.Y, 2);
    }

    [Fact]
    public void A_long_reward_text_shrinks_to_a_width_of_84_a_short_one_keeps_its_size_and_a_chest_shows_no_text()
    {
        using var game = new ItemsGame();
        // The test depends on measured text widths, so the real font is set before the window
        // opens.
        game.UseFont();
        game.OpenInventory();
        var popup = game.Machine.RewardsPopup!;
        var slots = new SlotsConfig { ShowNonTripleRewardsInPopup = true };
        // One symbol fills three rows in order of count: the chest as entry 0, the long amount as
        // entry 1 and the short ticket text as entry 2.
        slots.Symbols.Add(Symbol(Coins, two: Money("long", 5_000_000), one: TicketsGift("short", 1), three: Chest("chest_big", MetaChestGift.ChestType.GiftBig)));

        popup.Setup(slots, 3);

        var chest = popup.Entries[0];
        Assert.False(chest.RewardDescription!.SceneObject.ActiveSelf);
        Assert.Same(game.Config.Sprites.Get("icon_chest_big"), chest._rewardIcon!.Sprite);
        // The short text fits without shrinking, so its size serves as the authored one for
        // comparison.
        var authored = popup.Entries[2].RewardDescription!.FontSize;
        var text = popup.Entries[1].RewardDescription!;
        Assert.True(text.FontSize < authored);
        Assert.Equal(84f, text.PreferredWidth, 0.5f);
        Assert.Equal(authored, popup.Entries[2].RewardDescription!.FontSize);

        // A row refreshed after a longer text starts again from its own size.
        popup.Setup(Config(showNonTriples: true), 3);
        // Entry 1 is the row shrunk above, now reused for a short text. Without a reset it would
        // keep the smaller size.
        Assert.Equal(authored, popup.Entries[1].RewardDescription!.FontSize);
    }

    [Fact]
    public void The_info_button_pops_the_paytable_in_it_hides_by_itself_and_a_tap_while_fading_shows_it_again_from_its_alpha()
    {
        using var game = new ItemsGame();
        game.OpenInventory();
        var popup = game.Machine.RewardsPopup!;
        var info = game.Machine._rewardsInfoButton!.SceneObject.RectTransform!;
        Assert.False(popup.SceneObject.ActiveSelf);

        game.TapUi(info);
        game.Host.Run(0.3);
        Assert.Equal(1f, popup.Alpha);
        game.Host.Run(3.1);
        // About 3.4 s after the tap the popup is part way through its own fade-out, neither fully
        // shown nor gone.
        Assert.True(popup.Alpha is > 0f and < 1f);
        var fading = popup.Alpha;
        game.TapUi(info);
        Assert.True(popup.IsShown);
        // The alpha may still slip a little during the frames the tap takes, hence the 0.2
        // allowed, but it must not start again from 0.
        Assert.True(popup.Alpha >= fading - 0.2f);
        game.Host.Run(0.3);
        Assert.Equal(1f, popup.Alpha);
        // A tap while the popup is fully shown hides it, unlike the tap during the fade, which
        // brought it back.
        game.TapUi(info);
        game.Host.Run(0.3);
        Assert.False(popup.SceneObject.ActiveSelf);
    }

    /// <summary>Six symbols, four with triples, four with pairs and three with singles: eleven combinations in all.</summary>
    private static SlotsConfig Config(bool showNonTriples)
    {
        // A count left out of Symbol gives no row for it. The triples are Coins, Tickets,
        // SpeedBooster and Crystals; the expected lists in the tests above rely on these counts
        // and this order.
        var slots = new SlotsConfig { ShowNonTripleRewardsInPopup = showNonTriples };
        slots.Symbols.AddRange(
        [
            Symbol(Coins, one: Money("m1", 10), two: Money("m2", 100), three: Money("m3", 1000)),
            Symbol(RegularChest, two: TicketsGift("t2", 1)),
            Symbol(MediumChest, one: TicketsGift("t1", 1)),
            Symbol(Tickets, two: TicketsGift("t2b", 2), three: TicketsGift("t3", 3)),
            Symbol(SpeedBooster, one: TicketsGift("t1b", 1), two: TicketsGift("t2c", 2), three: TicketsGift("t3b", 3)),
            Symbol(Crystals, three: TicketsGift("t3c", 5)),
        ]);
        return slots;
    }
}
