/*
 * Checks the chain offer window card by card: requirements and locks, claims, ads, gifts granted
 * in part, chests, the finished view, the timer and the ways out. Each test starts a ChainGame
 * with its own entries, opens the window through Open, taps through the map driver and runs frames
 * until the expected state appears. Assertions compare what the cards show with the player's data
 * and the offer's saved record. Open needs a started game whose gameplay window is current, or
 * becomes current within five seconds.
 */
using Engine.Services.Ads;
using Halvern.AppManagers;
using Halvern.Configs;
using Halvern.Scenes;
using Halvern.Tests.Game.Features.Offers;
using Halvern.UI;
using Orlick.Core.Extensions;
using Orlick.Core.ManagersCore;
using Orlick.Core.UI;
using Orlick.Core.UI.Manager;
using R3;

namespace Halvern.Tests.Game.UI.Shop;

public sealed class ChainOfferWindowTests
{
    [Fact]
    public void Free_then_ad_entries_show_their_requirements_and_the_free_claim_collapses_the_first_card_and_unlocks_the_second()
    {
        using var t = new TestHost(fakeServices: true);
        // Each entry pairs the number of ads it asks for with its gift assets: 0 gives the free
        // button, while 2 and 1 give the texts "0/2" and "0/1" checked below.
        var game = new ChainGame(t, entries: ChainGame.Entries((0, ["money_s"]), (2, ["crystals_10"]), (1, ["exp_25"]))).Start();
        var window = Open(t);
        var cards = window._rewardCards;

        Assert.True(cards[0]._forFreeButton!.SceneObject.ActiveSelf);
        Assert.False(cards[0]._lockGo!.ActiveSelf);
        Assert.False(cards[0]._buttonsTintFadeSwitch!.SceneObject.ActiveSelf);
        Assert.Equal(["0/2", "0/1"], [cards[1]._forAdRequirementText!.Text, cards[2]._forAdRequirementText!.Text]);
        // The cards behind the current one are locked and tinted, yet they already show what they
        // will ask for.
        Assert.All(cards.Skip(1), c => Assert.True(c._lockGo!.ActiveSelf && c._buttonsTintFadeSwitch!.SceneObject.ActiveSelf && c._forAdButton!.SceneObject.ActiveSelf));
        Assert.Equal(OfferScreens.ChainCurrentOutlineColor, cards[0]._cardOutlineColorSwitch!.GetComponent<Engine.UI.Image>()!.Color);
        Assert.Equal(OfferScreens.ChainDefaultOutlineColor, cards[1]._cardOutlineColorSwitch!.GetComponent<Engine.UI.Image>()!.Color);

        // A locked card's buttons are under its lock: the tap asks for no ad.
        Tap(t, cards[1]._forAdButton!);
        Assert.Equal(0, t.Services.AdMediation.ShowRequests(AdKind.Rewarded));

        var money = game.Data.CCData.Money;
        Tap(t, cards[0]._forFreeButton!);
        Assert.True(cards[0].IsClaimAnimationInProgress);
        // The whole window stops taking input while a claim plays, so a second tap cannot land in
        // the middle of it.
        Assert.False(window.CG!.Interactable);
        t.RunUntil(() => !cards[0].SceneObject.ActiveSelf, maxSeconds: 5);
        Assert.True(game.Data.CCData.Money > money);
        Assert.True(game.Record.RewardsData[0].IsReceived);

        // The unlock follows the collapse: the first card has to be gone before the second one's
        // lock is awaited. The third stays locked, since one claim moves the chain on by one
        // entry.
        t.RunUntil(() => !cards[1]._lockGo!.ActiveSelf, maxSeconds: 3);
        Assert.Equal(OfferScreens.LOCK_OPEN_STATE, cards[1]._lockAnimator!.CurrentState);
        Assert.False(cards[1]._buttonsTintFadeSwitch!.SceneObject.ActiveSelf);
        Assert.True(cards[2]._lockGo!.ActiveSelf);
        // Input comes back once the cards' transition is over. The extra 0.3 seconds below give
        // the outline time to reach its new colour.
        t.RunUntil(() => !window.CardsTransitionInProgress && window.CG!.Interactable, maxSeconds: 2);
        t.Run(0.3);
        var outline = cards[1]._cardOutlineColorSwitch!.GetComponent<Engine.UI.Image>()!.Color;
        var current = OfferScreens.ChainCurrentOutlineColor;
        // Compares red, green and blue within 0.0001, because a colour reached by a fade need not
        // match bit for bit. Alpha is left out.
        Assert.Equal([current.R, current.G, current.B], [outline.R, outline.G, outline.B], (a, b) => Math.Abs(a - b) < 1e-4f);
    }

    [Fact]
    public void Two_watched_ads_read_one_of_two_then_two_of_two_and_the_second_starts_the_claim_at_once()
    {
        using var t = new TestHost(fakeServices: true);
        var game = new ChainGame(t, entries: ChainGame.Entries((0, ["money_s"]), (2, ["crystals_10"]))).Start();
        // Claims the free entry through the manager before the window opens, which makes the ad
        // card at index 1 the current one.
        game.Offer.TrackRewardClaim(0);
        t.Services.AdMediation.ShowSeconds = 0.2;
        var window = Open(t);
        var card = window._rewardCards[1];
        var ads = Managers.Resolve<MAds>()!;
        Assert.Equal("0/2", card._forAdRequirementText!.Text);

        // A rewarded ad has to be loaded before the tap, or there would be nothing to show.
        t.RunUntil(() => ads.RewardedAvailable, maxSeconds: 3);
        Tap(t, card._forAdButton!);
        t.RunUntil(() => card._forAdRequirementText.Text == "1/2", maxSeconds: 2);
        // One ad of two raises the counter but starts no claim. The count is already in the stored
        // data, so it does not depend on the entry being finished.
        Assert.False(card.IsClaimAnimationInProgress);
        Assert.Contains("\"RewardedAdsWatched\":1", game.Stored, StringComparison.Ordinal);

        // The second tap needs the first ad to be over and another one to be available. The
        // crystals are read here, before the tap that completes the requirement.
        t.RunUntil(() => ads.RewardedAvailable && !ads.AdInProgress.Value, maxSeconds: 3);
        var crystals = game.Data.Crystals.Value;
        Tap(t, card._forAdButton!);
        t.RunUntil(() => card._forAdRequirementText.Text == "2/2", maxSeconds: 2);
        // Checked at the moment the text turns to "2/2", with no further frames run: the claim
        // needs no extra tap.
        Assert.True(card.IsClaimAnimationInProgress);
        Assert.Equal(2, t.Services.AdMediation.ShowRequests(AdKind.Rewarded));
        t.RunUntil(() => game.Record.RewardsData[1].IsReceived, maxSeconds: 3);
        Assert.Equal(crystals + 10, game.Data.Crystals.Value);
    }

    [Fact]
    public void A_partly_granted_entry_grants_only_its_missing_gifts_and_an_entry_without_gifts_is_received_by_its_claim()
    {
        using var t = new TestHost(fakeServices: true);
        var game = new ChainGame(t, entries: ChainGame.Entries((0, ["money_s", "crystals_10"]), (0, []), (0, ["exp_25"]))).Start();
        // Marks gift 0 of entry 0, the money, as granted before the window opens, as if an earlier
        // claim had stopped halfway.
        game.Offer.TrackRewardGiftGrant(0, 0);
        var window = Open(t);
        var cards = window._rewardCards;
        var (money, crystals) = (game.Data.CCData.Money, game.Data.Crystals.Value);

        Tap(t, cards[0]._forFreeButton!);
        t.RunUntil(() => game.Record.RewardsData[0].IsReceived, maxSeconds: 3);
        // The money stays as it was because its gift was marked beforehand. The crystals, still
        // missing, are paid by this claim.
        Assert.Equal(money, game.Data.CCData.Money);
        Assert.Equal(crystals + 10, game.Data.Crystals.Value);
        // One bit per gift: bit 0 was set beforehand (1) and the claim adds bit 1 (2), which makes
        // 3.
        Assert.Equal(3, game.Record.RewardsData[0].GrantedGiftsMask);

        // The next tap has to wait for both the window's input and the second card's unlock, as a
        // tap before either would be lost.
        t.RunUntil(() => window.CG!.Interactable && !cards[1]._lockGo!.ActiveSelf, maxSeconds: 3);
        Tap(t, cards[1]._forFreeButton!);
        t.RunUntil(() => game.Record.RewardsData[1].IsReceived, maxSeconds: 3);
        // An entry with no gifts still counts as claimed, so the last claimed index moves to 1.
        // The third entry is left, which keeps the offer active.
        Assert.Equal(1, game.Offer.GetLastClaimedRewardIndex());
        Assert.True(game.Offer.IsOfferActive.Value);
    }

    [Fact]
    public void Money_is_granted_first_then_the_chest_opens_and_the_card_collapses_a_quarter_second_after_the_chest_screen_closes()
    {
        using var t = new TestHost(fakeServices: true);
        // The chest is listed before the money on purpose: the grant order checked below differs
        // from the order in the entry.
        var game = new ChainGame(t, entries: ChainGame.Entries((0, ["chest_mini", "money_s"]), (0, ["exp_25"]))).Start();
        var chests = UIM.ResolveUIEntity<UIPGachaCrateOpening>()!;
        var window = Open(t);
        var card = window._rewardCards[0];
        var money = game.Data.CCData.Money;

        Tap(t, card._forFreeButton!);
        t.RunUntil(() => game.Data.CCData.Money > money, maxSeconds: 3);
        Assert.False(chests.IsAtLeastPartiallyOpen.Value);
        // Gift indexes follow the entry's list, so 1 is the money and 0 the chest, which is not
        // granted yet.
        Assert.True(game.Offer.IsRewardGiftGranted(0, 1));
        Assert.False(game.Offer.IsRewardGiftGranted(0, 0));

        t.RunUntil(() => chests.IsOpen.Value, maxSeconds: 3);
        // The entry is recorded as received while the chest screen is still up, so the record does
        // not wait for the card's collapse.
        Assert.True(game.Record.RewardsData[0].IsReceived);
        // Three seconds is far longer than the quarter-second delay. The card still being at full
        // scale shows that its collapse waits for the chest screen to close and not for a fixed
        // time after the claim.
        t.Run(3);
        var scale = card._mainScaleSizeSwitch!.SceneObject.Transform.LocalScale;
        Assert.Equal((1f, 1f), (scale.X, scale.Y));
        Assert.True(card.SceneObject.ActiveSelf);

        UIM.HidePanel<UIPGachaCrateOpening>().RunParallel();
        t.RunUntil(() => !chests.IsAtLeastPartiallyOpen.Value, maxSeconds: 2);
        var closed = Engine.Timing.GameTime.Time;
        t.RunUntil(() => card._mainScaleSizeSwitch.IsAnimationInProgress, maxSeconds: 1);
        // The delay is 0.25 seconds of game time. The upper bound leaves room for the frames in
        // which the close and the start of the collapse are noticed.
        Assert.InRange(Engine.Timing.GameTime.Time - closed, 0.25f, 0.32f);
        t.RunUntil(() => !card.SceneObject.ActiveSelf, maxSeconds: 2);
    }

    [Fact]
    public void The_last_claim_fades_in_the_all_claimed_view_and_a_later_visit_shows_only_that_view()
    {
        using var t = new TestHost(fakeServices: true);
        var game = new ChainGame(t, showTimes: 1, entries: ChainGame.Entries((0, ["crystals_10"]))).Start();
        var window = Open(t);

        Tap(t, window._rewardCards[0]._forFreeButton!);
        // Waits for the fade to end as well as for the view to be active, since the view is
        // already active while it fades in.
        t.RunUntil(() => window._allClaimedViewSwitch!.SceneObject.ActiveSelf && !window._allClaimedViewSwitch.IsAnimationInProgress, maxSeconds: 5);
        // The single entry was the last one, so claiming it ends the offer and the timer text
        // changes to "Finished".
        Assert.False(game.Offer.IsOfferActive.Value);
        Assert.Equal("Finished", window._offerDurationText!.Text);

        BackToMap(t, window);
        Open(t);
        Assert.True(window._allClaimedViewSwitch!.SceneObject.ActiveSelf);
        // On the second visit the cards are hidden as soon as the window is open, with no claim to
        // collapse them.
        Assert.All(window._rewardCards, c => Assert.False(c.SceneObject.ActiveSelf));
    }

    [Fact]
    public void The_time_left_reads_in_total_hours_and_finished_at_zero()
    {
        using var t = new TestHost(fakeServices: true);
        var game = new ChainGame(t, duration: 86400).Start();
        var window = Open(t);
        // The start and the opening use up some of the day, hence the five seconds of slack.
        Assert.InRange(game.Offer.OfferTimeLeft.Value, 86395, 86400);
        // Sets the time left directly, and the text follows without a frame being run. 86400
        // seconds reads as 24:00:00, because hours are not wrapped into days.
        game.Offer.OfferTimeLeft.Value = 86400;
        Assert.Equal("24:00:00", window._offerDurationText!.Text);
        game.Offer.OfferTimeLeft.Value = 0;
        Assert.Equal("Finished", window._offerDurationText.Text);
    }

    [Fact]
    public void The_back_key_and_the_close_button_return_to_the_gameplay_window()
    {
        using var t = new TestHost(fakeServices: true);
        new ChainGame(t).Start();
        var screens = Managers.Resolve<UIManager>()!;
        var window = Open(t);

        t.Host.Input.Key(Engine.Input.Keys.Escape);
        t.RunUntil(() => screens.CurrentWindow.CurrentValue is UIWGameplay && !window.IsAtLeastPartiallyOpen.Value, maxSeconds: 3);
        // After the way back, interstitial ads must not stay held back.
        Assert.False(Managers.Resolve<MAds>()!.IsInterstitialAdsTemporaryDisabled.CurrentValue);

        Open(t);
        BackToMap(t, window);
    }

    /// <summary>Opens the window as the side column's button does and runs until its show has ended.</summary>
    internal static UIWChainOffer Open(TestHost t)
    {
        var screens = Managers.Resolve<UIManager>()!;
        // Also covers the first call after a start, when the gameplay window may not be current
        // yet or the offer window not resolvable.
        t.RunUntil(() => screens.CurrentWindow.CurrentValue is UIWGameplay && UIM.ResolveUIEntity<UIWChainOffer>() != null, maxSeconds: 5);
        var shown = false;
        // Subscribes before the show is started, so its end cannot be missed. The subscription is
        // dropped when the method returns.
        using var _ = screens.UiEntityShowEnd.Where(e => e is UIWChainOffer).Subscribe(_ => shown = true);
        UIM.ShowWindowWithTransition<UIWChainOffer>(GameScreens.CROSS_FADE).RunParallel();
        t.RunUntil(() => shown, maxSeconds: 3);
        t.Run(1.1);
        return UIM.ResolveUIEntity<UIWChainOffer>()!;
    }

    private static void BackToMap(TestHost t, UIWChainOffer window)
    {
        Tap(t, window._closeButton!);
        // Waits for the hide to finish as well as for the gameplay window to be current, so a
        // following Open starts from a fully closed window.
        t.RunUntil(() => Managers.Resolve<UIManager>()!.CurrentWindow.CurrentValue is UIWGameplay && !window.IsAtLeastPartiallyOpen.Value, maxSeconds: 3);
    }

    /// <summary>
    /// The driver is made without a Launch, so it taps in the game that is already running on this
    /// host.
    /// </summary>
    private static void Tap(TestHost t, Engine.Scenes.Component element) => new MapDriver(t).TapUi(element.SceneObject.RectTransform!);
}
