/*
 * Tests the slot machine from the draw to the payout. PickOutcome is tried on a bare
 * configuration; the other tests build an economy scene with their own symbols. There
 * TrySpinForTicket takes the tickets and leaves a pending result, and ClaimPendingResult pays it;
 * no new spin starts while one is pending. Where a test needs a certain outcome it sets the
 * outcome weights or the forced triple, and it judges by tickets, money, reported events and logs.
 */
using Engine;
using Halvern.AppManagers;
using Halvern.Configs;
using Halvern.Tests.Game.State;
using static Halvern.Configs.SlotSymbolType;
using static Halvern.Tests.Game.Features.ItemsConfig;

namespace Halvern.Tests.Game.Features;

public class SlotMachineRulesTests
{
    /// <summary>
    /// Starts the slot machine's log lines, markup included. The logging test also filters by it,
    /// to leave out what others log.
    /// </summary>
    private const string Prefix = "<b>[MSlots]:</b> ";

    [Theory]
    [InlineData(0f, 1, Coins)]
    [InlineData(29.5f, 1, Coins)]
    [InlineData(30.5f, 2, Coins)]
    [InlineData(64.5f, 2, Coins)]
    [InlineData(65.5f, 3, Coins)]
    [InlineData(66.5f, 3, RegularChest)]
    [InlineData(69.5f, 3, SpeedBooster)]
    [InlineData(70.5f, 3, Crystals)]
    [InlineData(71f, 1, Coins)]
    public void A_draw_times_71_is_no_match_below_30_a_pair_below_65_then_the_triples_in_symbol_order(float x, int match, SlotSymbolType triple)
    {
        var slots = new SlotsConfig();
        foreach (var type in Enum.GetValues<SlotSymbolType>())
        {
            slots.Symbols.Add(Symbol(type, tripleWeight: 1f));
        }

        var outcome = MSlots.PickOutcome(slots, x / 71f, out var symbol);

        // Outcomes other than a triple are expected to give Coins as their symbol.
        Assert.Equal((match, match == 3 ? triple : Coins), (outcome, symbol));
    }

    [Fact]
    public void A_symbol_of_triple_weight_0_is_never_drawn_as_a_triple()
    {
        // With no weight on the other outcomes only triples share the line, of length 1 + 2 = 3.
        // Weights of 0 and -1 must take no part of it.
        var slots = new SlotsConfig { NoMatchOutcomeWeight = 0, TwoMatchOutcomeWeight = 0 };
        slots.Symbols.AddRange([Symbol(Coins, tripleWeight: 1f), Symbol(Tickets, tripleWeight: 0f), Symbol(Crystals, tripleWeight: -1f), Symbol(RegularChest, tripleWeight: 2f)]);

        var drawn = new HashSet<SlotSymbolType>();
        // Both ends of the range, 0 and 1, are tried. The check for 3 is needed because a draw at
        // the very end can fall back to no match.
        for (var i = 0; i <= 1000; i++)
        {
            if (MSlots.PickOutcome(slots, i / 1000f, out var symbol) == 3)
            {
                drawn.Add(symbol);
            }
        }

        Assert.Equal([Coins, RegularChest], drawn.Order());
    }

    [Fact]
    public void A_spin_without_a_combination_pays_the_no_match_coins_at_the_continent_level_and_a_triple_without_a_gift_too()
    {
        using var host = new TestHost();
        var scene = Scene(host, c =>
        {
            OnlyNoMatch(c.Slots);
            c.Slots.Symbols.AddRange([Symbol(Coins), Symbol(Tickets), Symbol(Crystals), Symbol(SpeedBooster)]);
        });
        scene.Record.Level = 3;
        var slots = scene.Slots!;
        var coins = scene.Meta.CalculateMoneyForCrystals(20);
        // Guards the test itself: if the conversion left 20 as it is, paying the raw amount would
        // pass unnoticed.
        Assert.True(coins > 20);

        var spin = slots.TrySpinForTicket()!;
        Assert.Equal((1, coins, false), (spin.MatchCount, spin.CoinsAmount, spin.HasCombination));
        Assert.Equal(3, spin.Symbols.Distinct().Count());
        var money = scene.Record.Money;
        slots.ClaimPendingResult(withAnimation: true);
        Assert.Equal(money + coins, scene.Record.Money);

        // The forced triple overrides the weights set by OnlyNoMatch. Tickets has no gift for
        // three, so the spin pays the same coins as one without a match.
        slots.DebugForceTripleMatch = true;
        slots.DebugForcedSymbol = Tickets;
        spin = slots.TrySpinForTicket()!;
        Assert.Equal([Tickets, Tickets, Tickets], spin.Symbols);
        Assert.Equal((3, coins), (spin.MatchCount, spin.CoinsAmount));
        slots.ClaimPendingResult(withAnimation: true);
        Assert.Equal(money + (2 * coins), scene.Record.Money);
        // The scene starts with 3 tickets and each of the two spins took one.
        Assert.Equal(1, scene.Data.SlotTickets.Value);
    }

    [Fact]
    public void A_pair_whose_odd_symbol_has_a_one_symbol_gift_makes_two_combinations_the_pair_first()
    {
        using var host = new TestHost();
        var pairGift = Money("pair_money", 100);
        var oddGift = TicketsGift("odd_tickets", 2);
        var scene = Scene(host, c =>
        {
            OnlyPairs(c.Slots);

            // The odd symbol never comes up as the pair: its reel weight is 0.
            c.Slots.Symbols.AddRange([Symbol(Coins, two: pairGift), Symbol(Tickets, one: oddGift, reelWeight: 0f)]);
        });
        var slots = scene.Slots!;

        // The reels hold two Coins and one Tickets. Each has a gift for its own count, so both pay
        // and the no-match coins stay at 0.
        var spin = slots.TrySpinForTicket()!;

        Assert.Equal(2, spin.MatchCount);
        Assert.Equal(2, spin.Symbols.Count(s => s == Coins));
        Assert.Equal([(Coins, 2), (Tickets, 1)], spin.Combinations.Select(c => (c.Symbol, c.SymbolsCount)));
        Assert.Equal((2, 0d), (spin.BestCombinationSymbolsCount, spin.CoinsAmount));
        Assert.True(spin.IsSymbolInCombination(Tickets) && spin.HasRewardOfType(GiftType.SlotTickets) && !spin.HasRewardOfType(GiftType.Crystals));

        var money = scene.Record.Money;
        slots.ClaimPendingResult(withAnimation: true);
        // Of the 3 starting tickets the spin took one, and the odd symbol's gift adds 2 to the 2
        // left.
        Assert.Equal((2 + 2, money + 100), (scene.Data.SlotTickets.Value, scene.Record.Money));
    }

    [Fact]
    public void The_first_spin_with_no_ticket_is_the_tutorial_chest_triple_and_its_claim_opens_the_tutorial_chest()
    {
        using var host = new TestHost();
        var scene = Scene(host, c => c.Slots.Symbols.AddRange([Symbol(Coins), Symbol(RegularChest, three: Chest("chest_mini", MetaChestGift.ChestType.GiftMini))]), pastTutorial: false);
        var slots = scene.Slots!;
        scene.Data.SlotTickets.Value = 0;
        // The tutorial spin needs no ticket, so a spin is possible with none held.
        Assert.True(slots.IsTutorialSpinPending && slots.CanSpinForTicket);

        var spin = slots.TrySpinForTicket()!;
        Assert.Equal((SlotSpinSource.Tutorial, 3), (spin.Source, spin.MatchCount));
        Assert.Equal([RegularChest, RegularChest, RegularChest], spin.Symbols);
        // Refused because the tutorial result is still pending.
        Assert.Null(slots.TrySpinForTicket());

        slots.ClaimPendingResult(withAnimation: false);

        Assert.Equal(["""chest_get {"chest_type":"case_mini","reason":"InInventoryTutor","chest_cnt":1,"ab_group":""}"""], scene.Reported("chest_get"));
        Assert.Single(scene.Reported("chest_open"));
        Assert.True(scene.Data.GachaTutorialCaseOpened.Value);
        // The mini chest holds 1 or 2 cards, all for Item0 during the tutorial. Either count
        // unlocks it, and neither raises it above level 1 by itself.
        Assert.Equal(1, scene.Data.GachaSD.ItemsData[0].Level);
        Assert.Equal(0, scene.Data.SlotTickets.Value);
        Assert.False(slots.IsTutorialSpinPending);
        Assert.False(slots.CanSpinForTicket);
        // Now it is refused for another reason: the tutorial spin is used up and there is no
        // ticket.
        Assert.Null(slots.TrySpinForTicket());
    }

    [Fact]
    public void Of_two_chests_in_one_spin_only_the_first_plays_its_opening()
    {
        using var host = new TestHost();
        var scene = Scene(host, c =>
        {
            OnlyPairs(c.Slots);
            c.Slots.Symbols.AddRange(
            [
                Symbol(RegularChest, two: Chest("chest_medium", MetaChestGift.ChestType.GiftMedium)),
                Symbol(MediumChest, one: Chest("chest_mini", MetaChestGift.ChestType.GiftMini), reelWeight: 0f),
            ]);
        });

        // The pair of RegularChest gives the medium chest and the odd MediumChest the mini one, so
        // a single claim grants two chests.
        scene.Slots!.TrySpinForTicket();
        scene.Slots.ClaimPendingResult(withAnimation: true);
        host.Step();

        // With no chest panel here, the opening that asks for it says so and opens at once.
        Assert.Equal(["<b>[MGachaItems]:</b> The chest panel is not there yet; case_medium is opened without it"], host.Messages(LogLevel.Warning));
        Assert.Equal(2, scene.Reported("chest_open").Length);
        // An event with the right reason becomes the word slots and any other stays whole, so a
        // failure shows the event that was wrong.
        Assert.Equal(["slots", "slots"], scene.Reported("chest_get").Select(e => e.Contains("\"reason\":\"slots\"", StringComparison.Ordinal) ? "slots" : e));
    }

    [Fact]
    public void Free_ad_charges_count_by_the_game_clock_none_left_within_a_day_of_the_reset_and_all_after_it()
    {
        using var host = new TestHost();
        var scene = Scene(host, c => c.Slots.Symbols.Add(Symbol(Coins)));
        var slots = scene.Slots!;
        scene.Data.SlotTickets.Value = 0;
        scene.Data.SlotsFreeSpinsClaimsLeft.Value = 0;
        scene.Data.SlotsFreeSpinsResetDate.Value = GameClock.UtcNow.AddSeconds(-100);
        host.Step();
        Assert.Equal((0, false, false), (slots.GetFreeAdSpinsLeft(), slots.HasFreeAdSpinCharges(), slots.HasAvailableSpin.Value));

        // The reset was 100 seconds ago. This wait ends 3 seconds short of a full day and the 1.1
        // seconds of frames leave about 1.9, so there are still no charges.
        host.Wait(86_400 - 100 - 3);
        host.Run(1.1);
        Assert.Equal(0, slots.GetFreeAdSpinsLeft());

        // Two more seconds pass the end of the day, and all 5 charges are back.
        host.Wait(2);
        host.Run(1.1);
        Assert.Equal((5, true), (slots.GetFreeAdSpinsLeft(), slots.HasAvailableSpin.Value));

        // Within a day of the reset the stored count is used, but held between 0 and 5: 7 reads as
        // 5 and -3 as 0.
        scene.Data.SlotsFreeSpinsResetDate.Value = GameClock.UtcNow;
        scene.Data.SlotsFreeSpinsClaimsLeft.Value = 2;
        Assert.Equal(2, slots.GetFreeAdSpinsLeft());
        scene.Data.SlotsFreeSpinsClaimsLeft.Value = 7;
        Assert.Equal(5, slots.GetFreeAdSpinsLeft());
        scene.Data.SlotsFreeSpinsClaimsLeft.Value = -3;
        Assert.Equal((0, false), (slots.GetFreeAdSpinsLeft(), slots.HasAvailableSpin.Value));
    }

    [Fact]
    public void Spins_need_a_ticket_each_one_pending_at_a_time_and_free_tickets_add_their_amount()
    {
        using var host = new TestHost();
        var scene = Scene(host, c =>
        {
            OnlyNoMatch(c.Slots);
            c.Slots.Symbols.AddRange([Symbol(Coins), Symbol(Tickets), Symbol(Crystals)]);
            c.Slots.TicketsPerSpin = 2;
        });
        var slots = scene.Slots!;
        scene.Data.SlotsFreeSpinsResetDate.Value = GameClock.UtcNow;
        scene.Data.SlotTickets.Value = 3;
        Assert.True(slots.HasAvailableSpin.Value);

        // Takes 2 of the 3 tickets. The next try fails because this result is pending, and the one
        // after the claim fails because a single ticket does not cover a spin.
        Assert.NotNull(slots.TrySpinForTicket());
        Assert.Null(slots.TrySpinForTicket());
        Assert.Equal(1, scene.Data.SlotTickets.Value);
        slots.ClaimPendingResult(withAnimation: true);
        Assert.Null(slots.TrySpinForTicket());
        Assert.Equal((1, false), (scene.Data.SlotTickets.Value, slots.HasPendingResult));

        // The one ticket gained joins the one left over, which makes the 2 that a spin costs.
        Assert.Equal(1, slots.ClaimFreeAdTickets());
        Assert.True(slots.CanSpinForTicket);
        scene.Data.SlotTickets.Value = 0;
        Assert.False(slots.HasAvailableSpin.Value);
        Assert.Contains(Prefix + "Slots free ad tickets claimed: 1", host.Messages(LogLevel.Info));
    }

    [Fact]
    public void Pausing_during_a_ticket_spin_pays_it_without_animation_and_the_later_claim_finds_nothing()
    {
        using var host = new TestHost();
        var scene = Scene(host, c =>
        {
            OnlyNoMatch(c.Slots);
            c.Slots.Symbols.AddRange([Symbol(Coins), Symbol(RegularChest, three: Chest("chest_mini", MetaChestGift.ChestType.GiftMini))]);
        });
        var slots = scene.Slots!;
        slots.DebugForceTripleMatch = true;
        slots.DebugForcedSymbol = RegularChest;
        slots.TrySpinForTicket();

        host.Host.Pause(true);
        host.Step();

        Assert.False(slots.HasPendingResult);
        Assert.Single(scene.Reported("chest_open"));
        // Opening the chest with animation would have warned about the missing panel, so an empty
        // list shows that the pause paid without it.
        Assert.Empty(host.Messages(LogLevel.Warning));
        // The pause has already paid, so this claim must not open a second chest.
        slots.ClaimPendingResult(withAnimation: true);
        host.Step();
        Assert.Single(scene.Reported("chest_open"));

        // A quit pays the same way.
        host.Host.Pause(false);
        // Without the forced triple the weights decide again, and the spin pays plain coins that
        // can be compared exactly.
        slots.DebugForceTripleMatch = false;
        slots.TrySpinForTicket();
        var money = scene.Record.Money;
        host.Host.Quit();
        Assert.False(slots.HasPendingResult);
        Assert.Equal(money + scene.Meta.CalculateMoneyForCrystals(20), scene.Record.Money);
    }

    [Fact]
    public void A_pending_tutorial_spin_stays_pending_through_a_pause()
    {
        using var host = new TestHost();
        var scene = Scene(host, c => c.Slots.Symbols.Add(Symbol(RegularChest, three: Chest("chest_mini", MetaChestGift.ChestType.GiftMini))), pastTutorial: false);
        scene.Slots!.TrySpinForTicket();

        // Unlike a ticket spin, the tutorial result is not paid by a pause; its chest stays
        // unopened until the player's claim.
        host.Host.Pause(true);
        host.Step();

        Assert.True(scene.Slots.HasPendingResult);
        Assert.False(scene.Data.GachaTutorialCaseOpened.Value);
        Assert.Empty(scene.Reported("chest_open"));
    }

    [Fact]
    public void A_spin_and_its_claim_are_logged_with_symbols_match_coins_and_combinations()
    {
        using var host = new TestHost();
        var scene = Scene(host, c => c.Slots.Symbols.AddRange([Symbol(Coins, three: Money("money_m", 10)), Symbol(Tickets)]));
        var slots = scene.Slots!;
        slots.DebugForceTripleMatch = true;
        slots.DebugForcedSymbol = Coins;

        slots.TrySpinForTicket();
        slots.ClaimPendingResult(withAnimation: true);

        // The whole list of slot lines is compared, so an extra line fails too. Coins stay at 0
        // because the triple has its own gift.
        Assert.Equal(
            [Prefix + "Slots spin (Ticket): Coins | Coins | Coins, match 3, coins 0, combinations [Coins x3 -> money_m]", Prefix + "Slots spin claimed: coins 0, combinations [Coins x3 -> money_m]"],
            host.Messages(LogLevel.Info).Where(m => m.StartsWith(Prefix, StringComparison.Ordinal)));
    }

    [Fact]
    public void Random_spins_fill_the_reels_as_their_outcome_says()
    {
        using var host = new TestHost(seed: 7);
        var scene = Scene(host, c =>
        {
            c.Slots.Symbols.AddRange([Symbol(Coins, tripleWeight: 1f), Symbol(Tickets, tripleWeight: 1f), Symbol(Crystals, tripleWeight: 1f), Symbol(SpeedBooster, tripleWeight: 1f)]);
        });
        var slots = scene.Slots!;
        var seen = new HashSet<int>();
        for (var i = 0; i < 60; i++)
        {
            // One ticket is put back each round, so the loop cannot run dry.
            scene.Data.SlotTickets.Value = 1;
            var spin = slots.TrySpinForTicket()!;
            // Three different symbols mean match 1, two mean a pair and one means a triple, which
            // is 4 less the number of different symbols.
            Assert.Equal(spin.MatchCount, 4 - spin.Symbols.Distinct().Count());
            seen.Add(spin.MatchCount);
            slots.ClaimPendingResult(withAnimation: false);
        }

        // The triples weigh 4 of 69, so 60 spins bring only three or four on average. Another seed
        // or fewer rounds could miss them and fail here.
        Assert.Equal([1, 2, 3], seen.Order());
    }

    [Fact]
    public void The_debug_options_force_the_triple_on_the_slot_machine()
    {
        using var host = new TestHost();
        var scene = Scene(host, c => c.Slots.Symbols.AddRange([Symbol(Coins), Symbol(Crystals)]));
        // The options are not given the slot machine but still reach the one in the scene, so the
        // scene has to be built first.
        var options = new DebugOptions { SlotsForceTripleMatch = true, SlotsForcedSymbol = Crystals };

        Assert.True(scene.Slots!.DebugForceTripleMatch);
        Assert.Equal((true, Crystals), (options.SlotsForceTripleMatch, options.SlotsForcedSymbol));
        Assert.Equal([Crystals, Crystals, Crystals], scene.Slots.TrySpinForTicket()!.Symbols);
    }

    /// <summary>
    /// Applies Tune before the test's own changes and passes the tutorial unless told not to, since
    /// a pending tutorial spin would come before ticket spins.
    /// </summary>
    private static EconomyScene Scene(TestHost host, Action<MConfig> tune, bool pastTutorial = true)
    {
        var scene = new EconomyScene(host, c =>
        {
            Tune(c);
            tune(c);
        }, withAnalytics: true, withItems: true);
        scene.PlayedContinent();
        if (pastTutorial)
        {
            PastTutorial(scene.Data);
        }

        // Drops what building the scene logged, so tests can compare whole lists of messages.
        host.Logs.Clear();
        return scene;
    }
}
