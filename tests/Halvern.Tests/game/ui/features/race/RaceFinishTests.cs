/*
 * Checks the race window once a race is over: the closing animation, the results for different
 * places, the paying of rewards and the podium bubbles. RaceGame brings the race to a chosen point
 * and opens the window or its results, and the tests then sample the screen as the host steps
 * through time. Two kinds of racer data drive the animation: what the player last saw and what
 * holds now. Rewards are paid one after another, and a saved mask records which were granted, so
 * payment can resume after a restart.
 */
using Engine;
using Engine.Scenes;
using Engine.Timing;
using Halvern.AppManagers;
using Halvern.Configs;
using Halvern.Tests.Game.Features.Race;
using Halvern.Tests.Game.State;
using Halvern.UI;
using Orlick.Core.Extensions;
using Orlick.Core.ManagersCore;
using static Halvern.AppManagers.MRaceEvent.EventState;

namespace Halvern.Tests.Game.UI.Features.Race;

public sealed class RaceFinishTests
{
    [Fact]
    public void A_finished_race_drives_every_car_from_behind_then_swaps_the_lanes_with_their_medals_then_shows_the_results()
    {
        using var t = new TestHost(fakeServices: true);
        var game = new RaceGame(t).Start();
        game.Activate();

        // The player leads the opponents when last seen, ten minutes in, and is overtaken by the end.
        for (var i = 0; i < 20; i++)
        {
            game.Race.TrackPointGain.Execute(R3.Unit.Default);
        }

        // The opponents are brought up to date at ten minutes, while the player's 20 points still
        // lead. The next 3000 seconds complete the hour without another player point, so the
        // places can change before the window is opened.
        game.Pass(600);
        game.Race.UpdateBotsProgression.Execute(R3.Unit.Default);
        Assert.Equal(0, game.Record.RacersData[0].CurrentPlace);
        game.Pass(3000);
        Assert.Equal(FinishPending, game.State);

        game.OpenWindow();
        var window = game.Window;
        var racers = game.Record.RacersData;
        var lanes = window._raceLanes;
        var track = lanes[0]._carMovementRangeRt!.Rect.Width;
        Assert.Contains(racers, r => r.CurrentPlace != r.LastKnownPlace);
        Assert.False(window._closeButton!.SceneObject.ActiveSelf);

        // Every lane starts 0.1 of the track behind where it was last seen (not below the start).
        var maxLast = racers.Max(r => r.LastKnownPoints);
        for (var i = 0; i < lanes.Count; i++)
        {
            // The last seen position is the share of the race elapsed then, times the racer's
            // share of the leader's points. With 3000 seconds left, the leader was at 600 / 3600 =
            // 0.167 of the track and starts at 0.067; a racer with half those points would be at
            // 0.083 and is held at 0.
            var seen = (3600 - game.Record.LastKnownRacersUpdateTimerValue) / 3600f * racers[i].LastKnownPoints / maxLast;
            Assert.InRange(lanes[i]._carAnchorRt!.AnchoredPosition.X, (Math.Max(0f, seen - 0.1f) * track) - 0.5f, (Math.Max(0f, seen - 0.1f) * track) + 40f);
            Assert.Equal(racers[i].LastKnownPoints.ToString(System.Globalization.CultureInfo.InvariantCulture), lanes[i]._scoreText!.Text);
        }

        var start = GameTime.Time;
        var lane0 = lanes[0].SceneObject.RectTransform!;
        var from = lane0.AnchoredPosition;
        // A lane stays tied to its racer and moves to the spot of the lane whose racer was last
        // seen in the place now held. If the player drops from place 0 to 2, the target is the
        // lane last seen at 2. It is read before the loop, because the lanes move during it.
        var to = lanes[Array.FindIndex(racers, r => r.LastKnownPlace == racers[0].CurrentPlace)].SceneObject.RectTransform!.AnchoredPosition;
        float? moved = null, settled = null, medal = null, results = null;
        var medalLane = Array.FindIndex(racers, r => r.CurrentPlace == 0);
        // Each variable keeps the time of the first frame on which its event is seen, and the loop
        // ends with the results or after 300 frames. An event that does not occur stays null, and
        // reading its value below then fails the test.
        for (var i = 0; i < 300 && results == null; i++)
        {
            t.Step();
            var now = GameTime.Time - start;
            if (moved == null && lane0.AnchoredPosition != from)
            {
                moved = now;
            }

            if (settled == null && moved != null && lane0.AnchoredPosition == to)
            {
                settled = now;
            }

            if (medal == null && lanes[medalLane]._firstPlaceMedal!.SceneObject.ActiveSelf)
            {
                medal = now;
            }

            if (window._finishedViewSwitch!.SceneObject.ActiveSelf)
            {
                results = now;
            }
        }

        // The cars take at most 0.4 s of start delays and 0.75 s of driving; the lanes then swap over 0.75 s.
        Assert.InRange(moved!.Value, 0.75f, 1.2f);
        Assert.InRange(settled!.Value - moved.Value, 0.7f, 0.8f);
        // Measured from the first lane movement, so the length of the drive does not matter. The
        // medal appears at about 0.5 s, while the 0.75 s swap is still running, and the results
        // follow about 0.5 s after the swap, between 1.2 and 1.3 s.
        Assert.InRange(medal!.Value - moved.Value, 0.45f, 0.55f);
        Assert.InRange(results!.Value - moved.Value, 0.75f + 0.45f, 0.75f + 0.55f);
        // The index still means the racer, not the place: after the swap a lane keeps its racer's
        // score and takes the colour of the place reached.
        for (var i = 0; i < lanes.Count; i++)
        {
            Assert.Equal(racers[i].CurrentPoints.ToString(System.Globalization.CultureInfo.InvariantCulture), lanes[i]._scoreText!.Text);
            Assert.Equal(lanes[i].GetLaneBackColorByPlace(racers[i].CurrentPlace), lanes[i].CurrentLaneBackgroundColor);
        }

        Assert.Equal("Finished", window._raceDurationText!.Text);
    }

    [Fact]
    public void Third_place_shows_claim_its_rewards_and_only_its_own_podium_bubble()
    {
        using var t = new TestHost(fakeServices: true);
        var game = new RaceGame(t).Start();
        // Places count from 0, so 2 is third place and matches the last of the three podium
        // bubbles checked below.
        game.FinishWithPlayerAt(2);
        game.OpenResults();
        var window = game.Window;

        Assert.Equal("Claim", window._finishButtonText!.Text);
        Assert.Equal("You made the podium!", window._topLineFinishedText!.Text);
        Assert.True(window._rewardsLineGo!.ActiveSelf);
        var third = game.Race.RaceConfig.ThirdPlaceRewards;
        Assert.Equal(third.Select(g => g.Description), window._rewardGiftsList!._gifts.Select(v => v._rewardDescriptionText!.Text));
        Assert.True(window._singleRewardPodiumSwitch!.SceneObject.ActiveSelf);
        Assert.False(window._allRewardsPodiumSwitch!.SceneObject.ActiveSelf);
        Assert.Equal([false, false, true], window._dedicatedRewardsOnPodiumWhenOne.Select(r => r.SceneObject.ActiveSelf));
        var rows = window._finishedPodiumEntries;
        // The fourth row is for a player outside the first three, so it stays hidden here and the
        // player appears in the third row, set apart by its background colour.
        Assert.Equal([true, true, true, false], rows.Select(r => r.SceneObject.ActiveSelf));
        Assert.Equal("You", rows[2]._nameText!.Text);
        Assert.Equal(window._finishedPodiumEntries[2]._asPlayerEntryBackgroundColor, rows[2]._entryBackgroundImage!.Color);
        Assert.NotEqual(rows[2]._entryBackgroundImage!.Color, rows[1]._entryBackgroundImage!.Color);
    }

    [Fact]
    public void Fourth_place_shows_close_the_players_own_row_and_the_whole_podium_and_its_finish_pays_nothing()
    {
        using var t = new TestHost(fakeServices: true);
        var game = new RaceGame(t).Start();
        game.FinishWithPlayerAt(3);
        // Both balances are read after the race has ended but before the results open, so a
        // payment by the results view or by the finish button would show up in the last
        // comparison.
        var crystals = game.Data.Crystals.Value;
        var money = game.Data.CCData.Money;
        game.OpenResults();
        var window = game.Window;

        Assert.Equal("Close", window._finishButtonText!.Text);
        Assert.Equal("The race is over", window._topLineFinishedText!.Text);
        Assert.False(window._rewardsLineGo!.ActiveSelf);
        Assert.True(window._allRewardsPodiumSwitch!.SceneObject.ActiveSelf);
        Assert.False(window._singleRewardPodiumSwitch!.SceneObject.ActiveSelf);
        var rows = window._finishedPodiumEntries;
        Assert.Equal([true, true, true, true], rows.Select(r => r.SceneObject.ActiveSelf));
        Assert.Equal(("You", game.Record.RacersData[0].CurrentPoints.ToString(System.Globalization.CultureInfo.InvariantCulture)), (rows[3]._nameText!.Text, rows[3]._scoreText!.Text));
        // Name and colour are tested together, so none of the first three rows may be presented as
        // the player's.
        Assert.DoesNotContain(rows.Take(3), r => r._nameText!.Text == "You" && r._entryBackgroundImage!.Color == r._asPlayerEntryBackgroundColor);

        game.Tap(window._finishButton!);
        t.Run(1);

        Assert.Equal(NotInProgress, game.State);
        Assert.Equal(1, game.Record.EventStartedCount);
        // The mask stays 0 because no reward was due, and the event still ends and is counted.
        Assert.Equal((crystals, money, 0), (game.Data.Crystals.Value, game.Data.CCData.Money, game.Record.GrantedRewardsMask));
    }

    [Fact]
    public void Money_and_crystals_fly_half_a_flight_apart_then_the_chest_waits_for_its_screen_and_the_event_ends_last()
    {
        using var t = new TestHost(fakeServices: true);
        var game = new RaceGame(t).Start();
        var flights = new FakeFlyingItems();
        var fx = Managers.Resolve<MGiftFxSpawn>()!;
        (fx._animationDuration, fx.FlyingItems) = (1f, flights);
        var chests = Orlick.Core.UI.UIM.ResolveUIEntity<UIPGachaCrateOpening>()!;
        var counters = Orlick.Core.UI.UIM.ResolveUIEntity<UIPCountersPanel>()!;
        game.FinishWithPlayerAt(0);
        var crystals = game.Data.Crystals.Value;
        var money = game.Data.CCData.Money;
        var meta = Managers.Resolve<MMeta>()!;
        var rewards = game.Race.RaceConfig.FirstPlaceRewards;
        var moneyGift = (MoneyGift)rewards.Single(g => g.Type == GiftType.Money);
        var crystalsGift = (CrystalsGift)rewards.Single(g => g.Type == GiftType.Crystals);
        game.OpenResults();
        var window = game.Window;

        game.Tap(window._finishButton!);
        var pressed = GameTime.Time;
        // Right after the tap there is a single flight, from the first gift's icon to the money
        // counter; the crystals have not set off yet.
        Assert.Equal([(window._rewardGiftsList!.GetGiftIconRt(0), counters.MoneyIconRt!)], flights.Flights.Select(f => ((RectTransform)f.From, f.To)));

        t.Run(0.45);
        Assert.Equal(money, game.Data.CCData.Money);
        // At 0.55 s the first half flight is over: the money is paid and the crystals are on their
        // way but not yet credited. The money gift's amount is stated in crystals and converted by
        // the game's own rate, so the expected sum uses the same call.
        t.Run(0.1);
        Assert.Equal(money + meta.CalculateMoneyForCrystals(moneyGift.RawAmount), game.Data.CCData.Money);
        Assert.Equal([counters.MoneyIconRt!, counters.CrystalsIconRt!], flights.Flights.Select(f => f.To));
        Assert.Equal(crystals, game.Data.Crystals.Value);

        // At 1.05 s the crystals, which left at about 0.5 s, have been credited, and the chest's
        // screen has not begun to open.
        t.Run(0.5);
        Assert.Equal(crystals + crystalsGift.Amount, game.Data.Crystals.Value);
        Assert.False(chests.IsAtLeastPartiallyOpen.Value);

        t.Run(0.5);
        Assert.True(chests.IsOpen.Value);
        Assert.Same(Managers.Resolve<MConfig>()!.Gacha.ShopPremiumCasePreset, chests.CasePreset);
        // One bit is set per granted reward, and the chest's bit is already set while its screen
        // is open. The event itself stays pending until that screen closes.
        Assert.Equal(0b111, game.Record.GrantedRewardsMask);
        Assert.Equal(FinishPending, game.State);

        // Three more seconds change nothing, which shows that the event waits for the chest's
        // screen to close and not for a timer.
        t.Run(3);
        Assert.Equal(FinishPending, game.State);
        Orlick.Core.UI.UIM.HidePanel<UIPGachaCrateOpening>().RunParallel();
        var closed = GameTime.Time;
        t.RunUntil(() => game.State == NotInProgress, maxSeconds: 1);
        Assert.InRange(GameTime.Time - closed, 0.25f, 0.35f);
        // The runs since the press add up to 0.45 + 0.1 + 0.5 + 0.5 + 3 = 4.55 s, inside this
        // range, so the sequence itself took no extra time.
        Assert.InRange(closed - pressed, 4.4f, 4.7f);
        Assert.Equal(crystals + crystalsGift.Amount, game.Data.Crystals.Value);
        Assert.Contains("gift_received", ((Engine.Audio.RecordingAudioOutput)t.Host.Audio).History.Select(p => p.Clip.Name));
    }

    [Fact]
    public void A_game_closed_half_way_through_the_rewards_grants_only_the_rest_after_the_restart_and_only_once()
    {
        using var t = new TestHost(fakeServices: true);
        var game = new RaceGame(t).Start();
        Managers.Resolve<MGiftFxSpawn>()!._animationDuration = 1f;
        game.FinishWithPlayerAt(0);
        var crystals = game.Data.Crystals.Value;
        game.OpenResults();
        game.Tap(game.Window._finishButton!);
        // 0.6 s lies after the money is granted at 0.5 s and before the crystals land at 1 s, so
        // the mask holds just its lowest bit. The money is read after that grant, so paying it
        // again after the restart would break the final sum.
        t.Run(0.6);
        var money = game.Data.CCData.Money;
        Assert.Equal(1, game.Record.GrantedRewardsMask);

        t.Restart();
        game.Start();
        // Resolved after the restart, so that the checks look at the screen of the game now
        // running.
        var chests = Orlick.Core.UI.UIM.ResolveUIEntity<UIPGachaCrateOpening>()!;
        var chest = Managers.Resolve<MConfig>()!.Gacha.ShopPremiumCasePreset!;
        Assert.Equal(FinishPending, game.State);
        Assert.Equal(1, game.Record.GrantedRewardsMask);
        game.OpenResults();
        game.Tap(game.Window._finishButton!);
        t.Run(1);
        Assert.Same(chest, chests.CasePreset);
        Orlick.Core.UI.UIM.HidePanel<UIPGachaCrateOpening>().RunParallel();
        t.Run(1);

        // The money already granted before the restart is not paid again; the chest pays its own as it closes.
        Assert.Equal(NotInProgress, game.State);
        // The chest's own money is the sole addition expected since the restart. The comparison is
        // rounded to three decimals because the sums are floating-point. The crystals below are
        // compared with the balance from before the first press, since that press did not get as
        // far as paying them.
        Assert.Equal(money + Managers.Resolve<MMeta>()!.CalculateMoneyForCrystals(chest.Money!.RawAmount), game.Data.CCData.Money, 3);
        Assert.Equal(crystals + game.Race.RaceConfig.FirstPlaceRewards.OfType<CrystalsGift>().Single().Amount, game.Data.Crystals.Value);
        Assert.Equal(1, game.Record.EventStartedCount);

        // The finish is pressed once: the button and its bindings are gone.
        Assert.False(game.Window._finishButtonViewPart!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void One_podium_bubble_shows_at_a_time_and_hides_two_seconds_after_its_last_press()
    {
        using var t = new TestHost(fakeServices: true);
        var game = new RaceGame(t).Start();
        game.Activate();
        game.OpenWindow();
        // The gameplay window's bottom bar, over the podium, goes as the cross-fade ends.
        var bar = Orlick.Core.UI.UIM.ResolveUIEntity<UIPBottomPanels>()!;
        // A tap on an info button would meet the bar while it still covers the podium.
        t.RunUntil(() => !bar.IsAtLeastPartiallyOpen.Value, maxSeconds: 2);
        var rewards = game.Window._podiumRewardsWhenAll;
        var bubbles = rewards.Select(r => r._rewardsViewSwitch!.SceneObject).ToArray();
        Assert.All(bubbles, b => Assert.False(b.ActiveSelf));
        Assert.Equal(
            game.Race.RaceConfig.SecondPlaceRewards.Select(g => g.Description),
            rewards[1]._rewardGiftsList!._gifts.Select(v => v._rewardDescriptionText!.Text));

        game.Tap(rewards[0]._infoButton!);
        t.Run(0.3);
        Assert.Equal([true, false, false], bubbles.Select(b => b.ActiveSelf));

        // Pressing another place's button must close the first bubble as well as open its own, and
        // 0.3 s is enough for both.
        game.Tap(rewards[1]._infoButton!);
        t.Run(0.3);
        Assert.Equal([false, true, false], bubbles.Select(b => b.ActiveSelf));

        t.Run(1);
        game.Tap(rewards[1]._infoButton!);
        // The repeated press has to restart the two seconds. By now the bubble has been open for
        // 0.3 + 1 + 1.9 = 3.2 s, yet just 1.9 s have passed since the last press; 0.4 s later it
        // must be gone.
        t.Run(1.9);
        Assert.True(bubbles[1].ActiveSelf);
        t.Run(0.4);
        Assert.False(bubbles[1].ActiveSelf);
    }
}
