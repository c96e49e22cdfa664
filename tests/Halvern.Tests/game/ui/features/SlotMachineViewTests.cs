/*
 * Plays the slot machine of the inventory window inside a running game and compares what it shows
 * with the stored tickets, money and pending result. Each test builds an ItemsGame, prepares
 * tickets, tutorial flags and forced outcomes on it, opens the inventory, and then moves the
 * host's time forward between assertions. PastTutorial takes the tutorial spin out of the way.
 * Effects puts a recorder in place of the layer on which reward icons fly, and needs the game to
 * exist first because it resolves the effects manager.
 */
using Halvern.AppManagers;
using Halvern.Configs;
using Halvern.Testing;
using Halvern.Tests.Game.State;
using Halvern.UI;
using Orlick.Core.Extensions;
using Orlick.Core.UI;
using static Halvern.Configs.SlotSymbolType;

namespace Halvern.Tests.Game.UI.Features;

public class SlotMachineViewTests
{
    /// <summary>
    /// PastTutorial is left out on purpose here: with zero tickets the spin button still offers its
    /// free part, and the balance is still zero at the end.
    /// </summary>
    [Fact]
    public void The_tutorial_spin_is_free_flies_no_combination_icons_repeats_not_and_opens_the_tutorial_chest_over_the_window()
    {
        using var game = new ItemsGame();
        var effects = Effects();
        game.Data.SlotTickets.Value = 0;
        game.OpenInventory();
        var machine = game.Machine;
        Assert.True(machine._spinForFreePartGo!.ActiveSelf);
        Assert.False(machine._spinForTicketPartGo!.ActiveSelf);
        Assert.False(machine._freeSpinButtonGo!.ActiveSelf);
        Assert.True(machine._spinButtonGo!.ActiveSelf);

        // The button is held until the crate opens, which is the gesture that repeats an ordinary
        // spin. The machine being idle a second after the release shows that no second spin
        // followed.
        game.Press(machine._spinButtonRt!);
        Assert.True(machine.IsSpinInProgress);
        game.Host.RunUntil(() => game.Crate.IsOpen.Value, maxSeconds: 5);
        game.Release(machine._spinButtonRt!);

        // GetStripIndex wraps a reel's whole position into its strip, which gives the symbol
        // resting in the centre.
        Assert.Equal([RegularChest, RegularChest, RegularChest], machine.Reels.Select(r => r.Strip[machine.Reels[0].GetStripIndex((int)r.Position)]));
        Assert.Same(game.Config.Gacha.InInventoryCasePreset, game.Crate.CasePreset);
        Assert.True(game.Data.GachaTutorialCaseOpened.Value);
        Assert.Empty(effects.Flights);
        Assert.Equal("BIG WIN!", machine.WinView!.Title);
        game.Host.Run(1);
        Assert.False(machine.IsSpinInProgress);
        Assert.Equal(0, game.Data.SlotTickets.Value);
    }

    /// <summary>
    /// The number is how many equal symbols the spin must yield: 1 for no match, 2 for a pair, 3
    /// for a triple.
    /// </summary>
    [Theory]
    [InlineData(1, "NICE")]
    [InlineData(2, "WIN!")]
    [InlineData(3, "BIG WIN!")]
    public void A_spin_shows_its_title_after_the_reels_stop_left_to_right_and_pays_when_the_icons_have_landed(int match, string title)
    {
        using var game = new ItemsGame();
        var effects = Effects();
        PastTutorial(game);
        var slots = game.Config.Slots;
        // With the triple weights at zero, a triple can come only from the debug flag below.
        // Without a match every symbol weighs the same; for a pair only Coins keeps a reel weight.
        foreach (var symbol in slots.Symbols)
        {
            (symbol.TripleOutcomeWeight, symbol.ReelWeight) = (0f, symbol.Type == Coins || match == 1 ? 1f : 0f);
        }

        (slots.NoMatchOutcomeWeight, slots.TwoMatchOutcomeWeight) = match == 1 ? (1f, 0f) : (0f, 1f);
        // For match 3 the outcome weights still ask for a pair, so the forced triple has to win
        // over them.
        game.Slots.DebugForceTripleMatch = match == 3;
        game.Slots.DebugForcedSymbol = Coins;
        game.OpenInventory();
        var machine = game.Machine;
        var money = game.Money;

        machine.TrySpinForTicket();
        // The result is settled as soon as the spin starts. It is kept here because the pending
        // one is gone once the prize is paid.
        var result = game.Slots.PendingResult!;
        // Each reel cruises 0.35 s longer than the one before it, so they stop left to right.
        game.Host.Run(1.7);
        Assert.True(machine.Lamps!.IsSpinning);
        // A reel at rest stands on a whole position and a moving one between two, so equality with
        // the floor tells them apart. At 1.7 s only the first has stopped.
        Assert.Equal([true, false, false], machine.Reels.Select(r => r.Position == MathF.Floor(r.Position)));
        game.Host.RunUntil(() => machine.WinView!.IsShown, maxSeconds: 3);
        Assert.Equal(title, machine.WinView!.Title);
        Assert.False(machine.Lamps.IsSpinning);
        // The title appears before the money does: the payment waits for the icons.
        Assert.Equal(money, game.Money);

        // The flight set by Effects takes 0.75 s, so the result must still be pending at 0.5 s and
        // settled at 0.8 s. Changing that duration moves both marks.
        game.Host.Run(0.5);
        Assert.True(game.Slots.HasPendingResult);
        game.Host.Run(0.3);
        Assert.False(game.Slots.HasPendingResult);
        Assert.True(game.Money > money);
        // Money flies count + 1 icons: three from the coins, nine or five from a winning money gift.
        if (match == 1)
        {
            Assert.Equal(UtilityCalculations.FormatDoubleLong(result.CoinsAmount), machine.WinView._coinsAmountText!.Text);
            Assert.Contains(effects.Flights, f => f.From == machine.WinView.CoinsIconRt && f.Amount == 4);
        }
        else
        {
            // The coins line belongs to a spin without a match; a pair or triple shows its gift in
            // the first reward part, and the icons start from there.
            Assert.False(machine.WinView._coinsAmountText!.SceneObject.ActiveSelf);
            Assert.Contains(effects.Flights, f => f.From == machine.WinView.GetRewardIconRt(0) && f.Amount == (match == 3 ? 10 : 6));
        }
    }

    [Fact]
    public void Closing_the_window_mid_spin_snaps_the_reels_to_their_symbols_pays_once_and_reopens_idle()
    {
        using var game = new ItemsGame();
        PastTutorial(game);
        game.Slots.DebugForceTripleMatch = true;
        game.Slots.DebugForcedSymbol = Coins;
        game.OpenInventory();
        var machine = game.Machine;
        var money = game.Money;
        // The expected prize is the raw amount of the triple Coins gift put through the game's own
        // conversion, so a change to the configured gift does not break the test.
        var prize = game.Meta.CalculateMoneyForCrystals(((MoneyGift)game.Config.Slots.GetSymbolData(Coins)!.TripleReward!).RawAmount);

        machine.TrySpinForTicket();
        game.Host.Run(0.3);
        // Crossfading to the loading window closes the inventory 0.3 s into the spin; the wait
        // below ends once it is no longer open.
        UIM.ShowWindowWithTransition<UIWEmptyLoading>(Halvern.Scenes.GameScreens.CROSS_FADE).RunParallel();
        game.Host.RunUntil(() => !game.Inventory.IsOpen.Value, maxSeconds: 3);

        // Both checks are needed: the wrapped index alone would accept a reel stuck between two
        // symbols, and a whole position alone would accept the wrong symbol.
        Assert.All(machine.Reels, r => Assert.Equal(Coins, r.Strip[r.GetStripIndex((int)r.Position)]));
        Assert.All(machine.Reels, r => Assert.Equal(MathF.Round(r.Position), r.Position));
        Assert.Equal(money + prize, game.Money);
        // Two more seconds give the interrupted spin time to pay a second time, which the
        // unchanged sum rules out.
        game.Host.Run(2);
        Assert.Equal(money + prize, game.Money);

        game.OpenInventory();
        // The machine is the same object as before the closing, so anything left over from the
        // broken spin would show here.
        Assert.False(machine.Lamps!.IsSpinning);
        Assert.False(machine.WinView!.IsShown);
        Assert.False(machine.IsSpinInProgress);
    }

    [Theory]
    [InlineData(false, "watched")]
    [InlineData(true, "canceled")]
    public void Free_tickets_watched_for_an_ad_are_counted_when_their_icons_land_and_only_then_can_be_spun_and_an_ad_closed_early_gives_none(bool closeEarly, string watchResult)
    {
        DesktopAdsStage? stand = null;
        // The ads stage is installed by the callback while the game is being built, and the fake
        // services stay off so that the tap leads to an ad and an analytics log on disk.
        using var game = new ItemsGame(host => stand = DesktopAdsStage.Install(host), fakeServices: false);
        var effects = Effects();
        PastTutorial(game);
        game.Data.SlotTickets.Value = 0;
        game.OpenInventory();
        var machine = game.Machine;
        var button = machine._freeSpinButton!;
        Assert.True(machine._getTicketsButtonGo!.ActiveSelf);
        Assert.True(machine._freeSpinButtonGo!.ActiveSelf);
        Assert.Equal("1 FREE", button.text);
        // An active button is not yet one that can be pressed, so the tap has to wait for
        // Interactable.
        game.Host.RunUntil(() => button.Interactable, maxSeconds: 3);

        // The finger presses the button, the stand-in plays the ad, and the overlay's close button ends it.
        game.TapUi(machine._freeSpinButtonGo.RectTransform!);
        // The overlay's text picks the moment of closing: one second before the reward is due, or
        // after it has been earned.
        game.Host.RunUntil(() => stand!.Shown(closeEarly ? "Reward in 1 s" : "Reward earned"), maxSeconds: 3);
        stand!.Press("Close");
        var ads = Orlick.Core.ManagersCore.Managers.Resolve<MAds>()!;
        game.Host.RunUntil(() => !ads.AdInProgress.Value, maxSeconds: 1);
        game.Host.Step(2);
        // Only the lines naming this event are kept, and the last of them belongs to the ad just
        // closed. If none was written, the index below fails the test.
        var events = File.ReadAllLines(Path.Combine(game.Host.DataDirectory, "analytics", Engine.Services.Analytics.DesktopAppMetrics.FileName))
            .Where(l => l.Contains("\"Slots free ticket\"", StringComparison.Ordinal))
            .ToArray();
        Assert.Contains("\"result\":\"" + watchResult + "\"", events[^1]);
        if (closeEarly)
        {
            // A second is longer than a flight of 0.75 s, so a ticket granted late would be seen.
            game.Host.Run(1);
            Assert.Equal(0, game.Data.SlotTickets.Value);
            Assert.Empty(effects.Flights);
            return;
        }

        // The stored balance rises at once while the label waits for the icon, and until it lands
        // a spin is refused although the data already holds a ticket.
        Assert.Equal(1, game.Data.SlotTickets.Value);
        Assert.Equal("0", machine._ticketsCountText!.Text);
        machine.TrySpinForTicket();
        Assert.False(machine.IsSpinInProgress);
        var flight = Assert.Single(effects.Flights);
        // One ticket flies as two icons, by the same count + 1 as money.
        Assert.Equal((machine._freeSpinButtonGo.RectTransform, machine.TicketsIconRt, 2), (flight.From, flight.To, flight.Amount));

        game.Host.Run(0.8);
        Assert.Equal("1", machine._ticketsCountText.Text);
        Assert.True(machine._ticketsCounterPulse!.IsPulsing);
        Assert.True(machine._spinButtonGo!.ActiveSelf);
    }

    [Fact]
    public void The_free_tickets_are_claimed_five_times_a_day_counted_in_the_player_data()
    {
        using var game = new ItemsGame();
        PastTutorial(game);
        // This is the state of a used-up day: nothing left, with the reset interval starting now.
        game.Data.SlotsFreeSpinsClaimsLeft.Value = 0;
        game.Data.SlotsFreeSpinsResetDate.Value = GameClock.UtcNow;
        game.OpenInventory();
        var button = game.Machine._freeSpinButton!;
        // The button gets 1.1 s to take in the state before it is read, here and after the wait.
        game.Host.Run(1.1);
        Assert.True(button.HasClaimsLimit);
        Assert.False(button.IsClaimAvailable.CurrentValue);
        Assert.False(button.Interactable);

        game.Host.Wait(game.Config.Slots.FreeAdSpinsResetInterval);
        game.Host.Run(1.1);

        // The count is compared with the config and not with a literal, so the five in the test's
        // name holds only as long as the config says so.
        Assert.Equal(game.Config.Slots.FreeAdSpinsPerDay, game.Data.SlotsFreeSpinsClaimsLeft.Value);
        Assert.True(button.IsClaimAvailable.CurrentValue);
    }

    [Fact]
    public void Ticket_icons_fly_to_the_inventory_s_ticket_counter_while_it_is_open_else_to_the_bottom_bar_s_inventory_button_else_nowhere()
    {
        using var game = new ItemsGame();
        var effects = Effects();
        var gift = Orlick.Core.ManagersCore.Managers.Resolve<MGiftFxSpawn>()!;
        var from = game.Crate.ClaimButton!.SceneObject.RectTransform!;
        var bar = game.Screens.ResolveUIEntity<UIPBottomPanels>()!;
        game.Host.RunUntil(() => bar.IsOpen.Value, maxSeconds: 5);

        gift.SpawnSlotTicketsFx(from, 3).RunParallel();
        game.OpenInventory();
        Assert.False(bar.IsOpen.Value);
        gift.SpawnSlotTicketsFx(from, 2).RunParallel();
        UIM.ShowWindowWithTransition<UIWEmptyLoading>(Halvern.Scenes.GameScreens.CROSS_FADE).RunParallel();
        // The third spawn must find neither target, so the wait lasts until the inventory is not
        // even partly open.
        game.Host.RunUntil(() => !game.Inventory.IsAtLeastPartiallyOpen.Value, maxSeconds: 5);
        gift.SpawnSlotTicketsFx(from, 3).RunParallel();

        // Three spawns leave two flights, in order: three tickets to the bar as 4 icons, two to
        // the inventory as 3, and none for the last.
        Assert.Equal([(bar.InventoryButtonRt!, 4), (game.Inventory.SlotTicketsIconRt!, 3)], effects.Flights.Select(f => (f.To, f.Amount)));
    }

    [Fact]
    public void The_ticket_buttons_open_the_shop_at_its_ticket_packs()
    {
        using var game = new ItemsGame();
        PastTutorial(game);
        game.Data.SlotTickets.Value = 0;
        game.OpenInventory();
        var shop = game.Screens.ResolveUIEntity<UIPShop>()!;

        game.TapUi(game.Machine._getTicketsButtonGo!.RectTransform!);
        game.Host.Step(2);

        Assert.True(shop.IsOpen.Value);
        Assert.Equal(Halvern.Configs.CashShopTabs.Money, shop.CurrentTab);
        // The shop is closed before the second button is tried; otherwise the last assertion would
        // pass on the first opening.
        UIM.HidePanel<UIPShop>().RunParallel();
        game.Host.Run(0.5);
        game.TapUi(game.Machine._addTicketsButton!.SceneObject.RectTransform!);
        game.Host.Step(2);
        Assert.True(shop.IsOpen.Value);
    }

    [Fact]
    public void With_exactly_the_cost_the_spin_button_keeps_its_place_through_the_spin_and_then_gives_way_to_more_tickets()
    {
        using var game = new ItemsGame();
        PastTutorial(game);
        game.Data.SlotTickets.Value = 1;
        game.OpenInventory();
        var machine = game.Machine;

        // The single ticket covers exactly this spin. While it runs, the buttons must not swap
        // under the player's finger, and the lever and free spin stay locked.
        machine.TrySpinForTicket();
        game.Host.Step(2);
        Assert.True(machine._spinButtonGo!.ActiveSelf);
        Assert.False(machine._getTicketsButtonGo!.ActiveSelf);
        Assert.False(machine._leverButton!.Interactable);
        Assert.False(machine._freeSpinButtonCg!.Interactable);
        game.Host.RunUntil(() => !machine.IsSpinInProgress, maxSeconds: 5);

        Assert.False(machine._spinButtonGo.ActiveSelf);
        Assert.True(machine._getTicketsButtonGo.ActiveSelf);
    }

    /// <summary>
    /// From three tickets, Coins allows three spins and leaves 0, while a chest ends the series
    /// after one and leaves 2.
    /// </summary>
    [Theory]
    [InlineData(Coins, 0)]
    [InlineData(RegularChest, 2)]
    public void Holding_the_spin_button_spins_again_until_the_tickets_run_out_but_never_after_a_chest(SlotSymbolType symbol, int ticketsLeft)
    {
        using var game = new ItemsGame();
        PastTutorial(game);
        game.Data.SlotTickets.Value = 3;
        game.Slots.DebugForceTripleMatch = true;
        game.Slots.DebugForcedSymbol = symbol;
        game.OpenInventory();
        var machine = game.Machine;

        game.Press(machine._spinButtonRt!);
        // Ten seconds have to hold all three Coins spins, so slower reels or effects need a longer
        // run here.
        game.Host.Run(10);
        game.Release(machine._spinButtonRt!);

        Assert.Equal(ticketsLeft, game.Data.SlotTickets.Value);
        Assert.False(game.Slots.HasPendingResult);
    }

    [Fact]
    public void Frames_while_the_reels_spin_and_the_lamps_chase_allocate_nothing()
    {
        using var game = new ItemsGame();
        PastTutorial(game);
        game.Data.SlotTickets.Value = 5;
        game.Slots.DebugForceTripleMatch = true;
        game.Slots.DebugForcedSymbol = Tickets;
        game.OpenInventory();
        var machine = game.Machine;
        // A complete first spin takes the one-time allocations, and two more seconds let its
        // effects run out, so that neither is counted below.
        machine.TrySpinForTicket();
        game.Host.RunUntil(() => !machine.IsSpinInProgress, maxSeconds: 5);
        game.Host.Run(2);

        machine.TrySpinForTicket();
        // Five frames keep the start of the spin itself out of the measurement.
        game.Host.Step(5);
        var before = GC.GetAllocatedBytesForCurrentThread();
        game.Host.Step(30);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Lamps still chasing prove that all 30 measured frames fell within the spin. The counter
        // covers this thread alone.
        Assert.True(machine.Lamps!.IsSpinning);
        Assert.Equal(0, allocated);
    }

    /// <summary>
    /// Has to run before OpenInventory in these tests, so that the window opens in its ordinary
    /// state with paid spins.
    /// </summary>
    private static void PastTutorial(ItemsGame game)
    {
        game.Data.GachaTutorialCaseOpened.Value = true;
        game.Data.GachaTutorialCompleted.Value = true;
    }

    /// <summary>The reward effects' flights, noted by a stand-in of the icons' layer, each taking the given seconds.</summary>
    private static FakeFlyingItems Effects(float flight = 0.75f)
    {
        var effects = Orlick.Core.ManagersCore.Managers.Resolve<MGiftFxSpawn>()!;
        effects._animationDuration = flight;
        var layer = new FakeFlyingItems();
        effects.FlyingItems = layer;
        return layer;
    }
}
