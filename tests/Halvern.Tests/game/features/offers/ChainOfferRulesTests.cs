/*
 * Checks when a chain offer starts, how its entries become ready and are received, how a full
 * chain or the clock ends it, and what a restart makes of the stored record. Each test creates a
 * TestHost, starts a ChainGame on it, moves time with Pass, Run or Wait, and then reads the
 * manager, its record and the stored JSON. Wait can also pass time between Restart and Start,
 * while no game runs. After a Restart, Start must come before the manager is used again, because
 * it loads the configuration and runs until the manager is registered.
 */
using Engine;
using Halvern.AppManagers;
using Orlick.Core.ManagersCore;

namespace Halvern.Tests.Game.Features.Offers;

public sealed class ChainOfferRulesTests
{
    [Fact]
    public void The_offer_starts_once_the_levels_gained_reach_one_below_its_first_level_and_lasts_its_duration()
    {
        using var t = new TestHost(fakeServices: true);
        // Giving any timing value makes ChainGame serve a first level of 6 as well, so the offer
        // is due at five levels gained and four is one short.
        var game = new ChainGame(t, levelsGained: 4, showTimes: 1, duration: 86400).Start();
        Assert.False(game.Offer.IsOfferActive.Value);
        Assert.Equal(0, game.Record.OfferShownCount);

        // The assignment alone starts the offer. The host is not stepped before the checks, so the
        // start time equals the clock exactly and the whole 86400 seconds are left.
        game.Data.TotalLevelsGained.Value = 5;

        Assert.True(game.Offer.IsOfferActive.Value);
        Assert.Equal(1, game.Record.OfferShownCount);
        Assert.Equal(GameClock.Now, game.Record.LastOfferStartTime.Value);
        Assert.Equal(game.Record.LastOfferStartTime.Value.AddSeconds(86400), game.Record.LastOfferEndTime.Value);
        Assert.Equal(86400, game.Offer.OfferTimeLeft.Value);
        Assert.Equal(game.Offer.OfferConfig.OfferEntries.Count, game.Record.RewardsData.Length);
        Assert.Contains("\"IsOfferActive\":true", game.Stored, StringComparison.Ordinal);
    }

    [Fact]
    public void A_chain_received_after_two_hours_ends_then_and_the_next_starts_the_pause_after_the_planned_end()
    {
        using var t = new TestHost(fakeServices: true);
        var game = new ChainGame(t, showTimes: 2, between: 3600, duration: 86400).Start();
        Assert.True(game.Offer.IsOfferActive.Value);
        var plannedEnd = game.Record.LastOfferEndTime.Value;

        game.Pass(7200);
        game.ClaimAll();
        Assert.False(game.Offer.IsOfferActive.Value);
        Assert.Equal(0, game.Offer.OfferTimeLeft.Value);
        Assert.False(game.Record.IsOfferActive);
        // Ending early leaves the planned end in the record. The next offer is counted from that
        // time, so receiving everything quickly does not bring it forward.
        Assert.Equal(plannedEnd, game.Record.LastOfferEndTime.Value);

        // A restart in the pause waits what is left of it, from the stored planned end.
        t.Restart();
        // From the early end, 79200 seconds remain to the planned end and 3600 more to the next
        // offer. Waiting 82780 of these 82800 leaves under 20 seconds, so the start-up still falls
        // inside the pause and the loop below sees it run out.
        t.Wait(86400 - 7200 + 3600 - 20);
        game.Start();
        Assert.False(game.Offer.IsOfferActive.Value);
        t.RunUntil(() => game.Offer.IsOfferActive.Value, maxSeconds: 25);
        Assert.Equal(2, game.Record.OfferShownCount);
        // The tolerance covers the check that runs once a second, which can notice the due time up
        // to about a second late.
        Assert.Equal(plannedEnd.AddSeconds(3600), game.Record.LastOfferStartTime.Value, TimeSpan.FromSeconds(1.1));
        Assert.All(game.Record.RewardsData, r => Assert.False(r.IsReceived));

        // Shown twice: no third.
        game.ClaimAll();
        // Thirty days are far beyond the pause of 3600 seconds, so only the limit of two shows can
        // keep a third offer away.
        game.Pass(86400 * 30);
        Assert.False(game.Offer.IsOfferActive.Value);
        Assert.Equal(2, game.Record.OfferShownCount);
    }

    [Fact]
    public void An_entry_needing_three_ads_is_ready_after_the_third_only_once_the_entry_before_it_is_received()
    {
        using var t = new TestHost(fakeServices: true);
        var game = new ChainGame(t, entries: ChainGame.Entries((0, ["money_s"]), (3, ["crystals_10"]), (0, ["exp_25"]))).Start();
        var offer = game.Offer;
        // Minus one stands for no entry received yet; otherwise the result is the index of the
        // last entry in the unbroken run from the start.
        Assert.Equal(-1, offer.GetLastClaimedRewardIndex());
        Assert.True(offer.IsRewardReadyForClaim(0));
        Assert.False(offer.IsRewardReadyForClaim(2));

        for (var ad = 1; ad <= 3; ad++)
        {
            // Asked before each ad, with 0, 1 and 2 watched, so a requirement met too early would
            // fail here. The check after the loop covers three ads with entry 0 still missing.
            Assert.False(offer.IsRewardReadyForClaim(1));
            offer.TrackRewardAdView(1);
        }

        Assert.Equal(3, game.Record.RewardsData[1].RewardedAdsWatched);
        Assert.Contains("\"RewardedAdsWatched\":3", game.Stored, StringComparison.Ordinal);
        Assert.False(offer.IsRewardReadyForClaim(1));

        offer.TrackRewardClaim(0);
        Assert.Equal(0, offer.GetLastClaimedRewardIndex());
        Assert.True(offer.IsRewardReadyForClaim(1));
        // Entry 2 is free, yet it stays closed because entry 1 has not been received.
        Assert.False(offer.IsRewardReadyForClaim(2));

        // A later entry received out of order does not move the leading run.
        offer.TrackRewardClaim(2);
        Assert.Equal(0, offer.GetLastClaimedRewardIndex());
        Assert.True(offer.IsOfferActive.Value);
    }

    [Fact]
    public void An_entry_of_three_gifts_is_received_once_gifts_zero_two_and_one_are_recorded()
    {
        using var t = new TestHost(fakeServices: true);
        // The second entry is never received here, which keeps the offer active after the first
        // one is complete.
        var game = new ChainGame(t, entries: ChainGame.Entries((0, ["money_s", "crystals_10", "exp_25"]), (0, ["money_s"]))).Start();
        var offer = game.Offer;

        offer.TrackRewardGiftGrant(0, 0);
        offer.TrackRewardGiftGrant(0, 2);
        Assert.True(offer.IsRewardGiftGranted(0, 0));
        Assert.False(offer.IsRewardGiftGranted(0, 1));
        Assert.True(offer.IsRewardGiftGranted(0, 2));
        Assert.False(game.Record.RewardsData[0].IsReceived);
        // Each gift sets the bit of its index: gifts 0 and 2 give 1 + 4 = 5. Gift 1 adds 2 and
        // makes 7, all three bits, and only then does the entry count as received.
        Assert.Contains("\"GrantedGiftsMask\":5", game.Stored, StringComparison.Ordinal);

        offer.TrackRewardGiftGrant(0, 1);
        Assert.True(game.Record.RewardsData[0].IsReceived);
        Assert.Equal(7, game.Record.RewardsData[0].GrantedGiftsMask);
        Assert.Equal(0, offer.GetLastClaimedRewardIndex());
        Assert.True(offer.IsOfferActive.Value);
    }

    [Fact]
    public void The_time_left_counts_down_in_whole_seconds_and_reaching_zero_ends_the_offer()
    {
        using var t = new TestHost(fakeServices: true);
        var game = new ChainGame(t, duration: 5).Start();
        var seen = new List<int>();
        using var _ = R3.ObservableSubscribeExtensions.Subscribe(game.Offer.OfferTimeLeft, seen.Add);

        t.RunUntil(() => !game.Offer.IsOfferActive.Value, maxSeconds: 7);

        Assert.Equal(0, game.Offer.OfferTimeLeft.Value);
        // Distinct drops repeated reports of one second, and SkipWhile drops a 5 seen on
        // subscribing. A skipped second would still break the sequence.
        Assert.Equal([4, 3, 2, 1, 0], seen.Distinct().SkipWhile(s => s > 4).ToArray());
        Assert.False(game.Record.IsOfferActive);
    }

    [Fact]
    public void A_raised_remote_duration_extends_the_running_offer_from_its_start()
    {
        using var t = new TestHost(fakeServices: true);
        var game = new ChainGame(t, duration: 3600).Start();
        game.Pass(600);
        Assert.InRange(game.Offer.OfferTimeLeft.Value, 2995, 3000);

        game.Offer.OfferConfigRemote.OfferDuration = 7200;
        t.Run(1.05);

        // About 602 seconds have run, so 7200 counted from the start leaves about 6598. Counting
        // from the moment of the change would leave almost 7200 and fail.
        Assert.InRange(game.Offer.OfferTimeLeft.Value, 6594, 6599);
    }

    [Fact]
    public void An_active_record_past_its_end_ends_at_start_up_and_waits_for_the_next_offer()
    {
        using var t = new TestHost(fakeServices: true);
        var game = new ChainGame(t, showTimes: 2, between: 604800, duration: 3600).Start();
        Assert.True(game.Offer.IsOfferActive.Value);

        t.Restart();
        // The offer runs out while no game is running, so start-up itself has to find the stored
        // end passed. The long pause keeps a second offer from starting and hiding that.
        t.Wait(7200);
        game.Start();

        Assert.False(game.Offer.IsOfferActive.Value);
        Assert.Equal(0, game.Offer.OfferTimeLeft.Value);
        Assert.False(game.Record.IsOfferActive);
        Assert.Contains("\"IsOfferActive\":false", game.Stored, StringComparison.Ordinal);
        Assert.Equal(1, game.Record.OfferShownCount);
    }

    [Fact]
    public void A_stored_offer_with_fewer_entries_than_configured_grows_cleared_entries()
    {
        using var t = new TestHost(fakeServices: true);
        var game = new ChainGame(t, entries: ChainGame.Entries((0, ["money_s"]))).Start();
        game.Offer.TrackRewardClaim(0);
        Assert.True(game.Offer.IsOfferActive.Value == false);
        t.Restart();

        // The offer was received and ended; make it one entry long and running, as an older build stored it.
        var stored = t.Settings.GetString(MData.CHAIN_OFFER_DATA_KEY).Replace("\"IsOfferActive\":false", "\"IsOfferActive\":true", StringComparison.Ordinal);
        t.Settings.SetString(MData.CHAIN_OFFER_DATA_KEY, stored);
        // The same host keeps the edited settings, so this game reads a record of one entry
        // against a configuration of two.
        game = new ChainGame(t, entries: ChainGame.Entries((0, ["money_s"]), (1, ["crystals_10"]))).Start();

        Assert.True(game.Offer.IsOfferActive.Value);
        Assert.Equal(2, game.Record.RewardsData.Length);
        Assert.True(game.Record.RewardsData[0].IsReceived);
        Assert.Equal(default, game.Record.RewardsData[1]);
        // Entry 0 is received, so entry 1 is held back only by its one ad, which has not been
        // watched.
        Assert.True(game.Offer.IsRewardReadyForClaim(1) == false);
        Assert.Contains(t.Messages(LogLevel.Warning), m => m.Contains("stored chain offer has 1 entries where the configuration has 2", StringComparison.Ordinal));
    }

    [Fact]
    public void Requests_for_entries_or_gifts_that_do_not_exist_are_refused_with_an_error()
    {
        using var t = new TestHost(fakeServices: true);
        var game = new ChainGame(t, entries: ChainGame.Entries((0, ["money_s"]))).Start();

        // The chain has one entry with one gift, so these three requests miss by entry, by gift
        // and by a negative index.
        game.Offer.TrackRewardAdView(3);
        game.Offer.TrackRewardGiftGrant(0, 40);
        game.Offer.TrackRewardClaim(-1);

        Assert.False(game.Offer.IsRewardReadyForClaim(5));
        Assert.False(game.Offer.IsRewardGiftGranted(0, 40));
        // Counted after the two queries above, so the total of three also shows that a query
        // answers false without logging this error.
        Assert.Equal(3, t.Messages(LogLevel.Error).Count(m => m.Contains("No chain offer", StringComparison.Ordinal)));
        Assert.True(game.Offer.IsOfferActive.Value);
        Assert.NotNull(Managers.Resolve<MChainOffer>());
    }
}
