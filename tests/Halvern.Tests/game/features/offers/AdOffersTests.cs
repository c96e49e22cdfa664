/*
 * Follows the two offers for a rewarded ad, the money bubble and the speed booster, from their
 * first delay to a claim, a timeout or the end of gameplay. AdOffersLibrary.Tuned sets short
 * delays and switches off the offer that a test leaves out, so one offer runs at a time. A claim
 * goes through a tap on the city bubble or the side view, then an ad unless the bubble is free,
 * then a flight, and the gift is granted only when that flight is over. The fake ad service counts
 * the shows.
 */
using Engine.Services.Ads;
using Engine.Timing;
using Halvern.AppManagers;
using Halvern.Components;
using Halvern.Configs;
using Halvern.Tests.Game.State;
using Halvern.Tests.Game.UI.Hud;
using Halvern.UI;
using Orlick.Core.ManagersCore;
using static Halvern.Tests.Game.Features.Offers.AdOffersLibrary;

namespace Halvern.Tests.Game.Features.Offers;

public sealed class AdOffersTests
{
    [Fact]
    public void The_first_money_bubble_is_free_and_the_next_ones_are_for_an_ad()
    {
        // First shown after 3 s, then every 6 s, each time for 4 s.
        using var game = new HudGame(Tuned(money: o => (o.FirstShowDelay, o.ShowInterval, o.Duration) = (3, 6, 4)));
        game.ConnectedPair();
        var offer = Offers.MoneyBubble!;
        var money = game.Data.CCData.Money;
        game.Host.RunUntil(() => offer.IsActive.Value, maxSeconds: 4);
        var bubble = offer.ActiveBubble.Value!;
        Assert.True(bubble.IsForFree);
        Assert.Equal(offer.ConfigData.RewardGift!.Description, bubble.RewardAmountText!.Text);

        game.Host.Step();
        game.Map.Tap(bubble.ViewPartT!.Position);
        Assert.False(offer.IsActive.Value);
        Assert.Null(offer.ActiveBubble.Value);
        Assert.True(game.Data.ForFreeMoneyBubbleGained.Value);
        // The flag is set at the tap, but the money waits for the flight.
        Assert.Equal(money, game.Data.CCData.Money);

        game.Host.Run(Fx.AnimationDuration + 0.05);
        Assert.True(game.Data.CCData.Money > money);
        // The free bubble is paid without an ad being requested.
        Assert.Equal(0, game.Host.Services.AdMediation.ShowRequests(AdKind.Rewarded));

        game.Host.RunUntil(() => offer.IsActive.Value, maxSeconds: 7);
        Assert.False(offer.ActiveBubble.Value!.IsForFree);
        Assert.True(game.Data.ForFreeMoneyBubbleGained.Value);
    }

    [Fact]
    public void A_running_speed_booster_holds_its_offer_back_until_the_next_tick_after_it_ends()
    {
        using var game = new HudGame(Tuned(booster: o => (o.FirstShowDelay, o.ShowInterval, o.OnCityBubblePrefab) = (2, 5, string.Empty)));
        var offer = Offers.SpeedBooster!;
        game.Data.SpeedBoosterActiveTimer.Value = 100;
        Assert.True(offer.ShowBlockedAdditionalCondition);

        // Long enough to pass the first delay of 2 s, at which the offer would have appeared
        // without the booster.
        game.Host.Run(6);
        Assert.False(offer.IsActive.Value);

        game.Data.SpeedBoosterActiveTimer.Value = 0;
        Assert.False(offer.ShowBlockedAdditionalCondition);
        // Ending the booster does not show the offer by itself. It waits for the next tick, at
        // most one interval of 5 s away.
        game.Host.RunUntil(() => offer.IsActive.Value, maxSeconds: 5.1);
    }

    [Fact]
    public void Without_a_rewarded_ad_the_offer_retries_every_ten_seconds_and_activates_at_the_first_retry_with_one()
    {
        // With an interval of 1000 s the regular schedule cannot show the offer within the test,
        // so an activation must come from a retry.
        var library = Tuned(booster: o => (o.FirstShowDelay, o.ShowInterval, o.Duration, o.OnCityBubblePrefab) = (5, 1000, 30, string.Empty));
        using var t = new TestHost(fakeServices: true);
        // More failures than the test can use up, so no ad becomes ready until it is set so below.
        t.Services.AdMediation.FailNextLoads(AdKind.Rewarded, AdError.NotLoaded, count: 10_000);
        t.StartGame(library);
        t.RunUntil(() => Managers.Resolve<MGameMode>()?.CurrentGameMode.Value == GameMode.ContinentGameplay, maxSeconds: 20);
        // The delays count from the entry into gameplay, not from the start of the host.
        var entered = GameTime.Time;
        var offer = Offers.SpeedBooster!;

        // By 36 s the first attempt at 5 s and the retries at 15, 25 and 35 s have all found no
        // ad.
        t.RunUntil(() => GameTime.Time >= entered + 36, maxSeconds: 40);
        Assert.False(offer.IsActive.Value);
        t.Services.AdMediation.SetReady(AdKind.Rewarded, ConfigLibrary.Load().Get<AdsConfig>().RewardedAdUnitId, true);
        t.RunUntil(() => Managers.Resolve<MAds>()!.RewardedAvailable, maxSeconds: 2);

        // Retries at 15, 25, 35 and 45 s: the ad is ready from 36 s on.
        t.RunUntil(() => offer.IsActive.Value, maxSeconds: 12);
        // The fourth retry falls at 5 + 4 * 10 = 45 s; the ad becoming ready at 36 s does not
        // bring it forward.
        Assert.InRange(GameTime.Time - entered, 44.9f, 45.2f);
    }

    [Fact]
    public void A_timed_offer_of_thirty_seconds_counts_down_by_frames_to_its_end()
    {
        using var game = new HudGame(Tuned(booster: o => (o.FirstShowDelay, o.ShowInterval, o.Duration, o.OnCityBubblePrefab) = (1, 1000, 30, string.Empty)));
        var offer = Offers.SpeedBooster!;
        game.Host.RunUntil(() => offer.IsActive.Value, maxSeconds: 2);
        // The tolerance covers the frames between the activation and this check.
        Assert.Equal(30f, offer.TimeLeft.Value, 0.05f);

        game.Host.Run(15);
        Assert.InRange(offer.Progress01.Value, 0.49f, 0.51f);
        Assert.InRange(offer.TimeLeft.Value, 14.9f, 15.1f);

        game.Host.RunUntil(() => !offer.IsActive.Value, maxSeconds: 15.1);
        // An offer that runs out keeps its progress at 1, unlike one cleared by leaving gameplay,
        // which goes back to 0.
        Assert.Equal(1f, offer.Progress01.Value);
        Assert.Equal(0f, offer.TimeLeft.Value);
    }

    [Fact]
    public void Leaving_gameplay_clears_an_offer_and_its_bubble_at_once()
    {
        using var game = new HudGame(Tuned(money: o => (o.FirstShowDelay, o.ShowInterval, o.Duration) = (1, 2, 60)));
        game.ConnectedPair();
        var offer = Offers.MoneyBubble!;
        game.Host.RunUntil(() => offer.IsActive.Value, maxSeconds: 2.5);
        Assert.NotNull(offer.ActiveBubble.Value);

        // No frame is stepped after this, so the offer and its bubble must be cleared within the
        // assignment itself.
        Managers.Resolve<MGameMode>()!.CurrentGameMode.Value = GameMode.ContinentSelection;

        Assert.False(offer.IsActive.Value);
        Assert.Null(offer.ActiveBubble.Value);
        Assert.Equal((0f, 0f), (offer.TimeLeft.Value, offer.Progress01.Value));
        Assert.Empty(Managers.Resolve<MOnCitiesBubbles>()!.SpawnedBubbles);
    }

    [Fact]
    public void Each_offer_is_found_by_its_type_speed_booster_first_and_an_unknown_type_finds_none()
    {
        using var game = new HudGame();
        var offers = Offers;

        Assert.Same(offers.SpeedBooster, offers.All[0]);
        Assert.Same(offers.MoneyBubble, offers.All[1]);
        Assert.Same(offers.MoneyBubble, offers.GetOffer(AdOfferType.MoneyBubble));
        Assert.Same(offers.SpeedBooster, offers.GetOffer(AdOfferType.SpeedBooster));
        // An unknown type gives null and does not throw.
        Assert.Null(offers.GetOffer((AdOfferType)7));
    }

    [Fact]
    public void A_free_bubble_claimed_from_the_side_view_sets_the_flag_takes_the_bubble_and_grants_after_the_flight()
    {
        using var game = new HudGame(Tuned(money: o => (o.FirstShowDelay, o.ShowInterval, o.Duration) = (1, 2, 20)));
        game.ConnectedPair();
        var offer = Offers.MoneyBubble!;
        var view = SideView(game, AdOfferType.MoneyBubble);
        var flights = new FakeFlyingItems();
        Fx.FlyingItems = flights;
        var money = game.Data.CCData.Money;
        var sounds = game.Played(SoundTypes.GiftReceived);
        // The tap has to meet a view that has finished resizing, so the wait covers its animation
        // too.
        game.Host.RunUntil(() => offer.IsActive.Value && !view.ResizeSwitch!.IsAnimationInProgress, maxSeconds: 3);
        var bubble = offer.ActiveBubble.Value!;
        Assert.True(view._forFreeViewGo!.ActiveSelf);
        Assert.False(view._defaultViewGo!.ActiveSelf);
        Assert.Equal(offer.ConfigData.RewardGift!.Description, view._rewardAmountText!.Text);

        game.Map.TapUi(view._adButton!.SceneObject.RectTransform!);
        game.Host.Step();

        Assert.True(game.Data.ForFreeMoneyBubbleGained.Value);
        // Claiming from the side view must also remove the bubble over the city, or the same gift
        // could be tapped again there.
        Assert.DoesNotContain(bubble, Managers.Resolve<MOnCitiesBubbles>()!.SpawnedBubbles);
        Assert.False(offer.IsActive.Value);
        Assert.Equal(sounds + 1, game.Played(SoundTypes.GiftReceived));
        // Exactly one flight, from the tapped button to the money icon of the counters.
        Assert.Equal([(view._adButton.SceneObject.RectTransform!, game.Counters.MoneyIconRt!)], flights.Flights.Select(f => ((Engine.Scenes.RectTransform)f.From, f.To)));
        Assert.Equal(money, game.Data.CCData.Money);
        Assert.Equal(0, game.Host.Services.AdMediation.ShowRequests(AdKind.Rewarded));

        game.Host.Run(Fx.AnimationDuration);
        Assert.True(game.Data.CCData.Money > money);
    }

    [Fact]
    public void Two_taps_on_the_side_view_within_half_a_second_claim_once_and_its_fill_empties_as_the_offer_runs_out()
    {
        using var game = new HudGame(Tuned(booster: o => (o.FirstShowDelay, o.ShowInterval, o.Duration, o.OnCityBubblePrefab) = (1, 1000, 20, string.Empty)));
        // The ad is over before the second tap at 0.2 s, so it is not an ad still showing that
        // keeps that tap from claiming.
        game.Host.Services.AdMediation.ShowSeconds = 0.1;
        var offer = Offers.SpeedBooster!;
        var view = SideView(game, AdOfferType.SpeedBooster);
        game.Host.RunUntil(() => offer.IsActive.Value && !view.ResizeSwitch!.IsAnimationInProgress, maxSeconds: 3);
        Assert.InRange(view._timerImage!.FillAmount, 0.95f, 1f);
        // Half of the 20 s, so the fill is near one half.
        game.Host.Run(10);
        Assert.InRange(view._timerImage.FillAmount, 0.45f, 0.55f);
        var granted = 0;
        // The subscription lives until the end of the test, so a late second grant would be
        // counted as well.
        using var _ = R3.ObservableSubscribeExtensions.Subscribe(Managers.Resolve<MMissions>()!.AdOfferRewardGranted, _ => granted++);

        game.Map.TapUi(view._adButton!.SceneObject.RectTransform!);
        game.Host.Run(0.2);
        game.Map.TapUi(view._adButton.SceneObject.RectTransform!);
        // Leaves time for the flight and for a possible second grant after it.
        game.Host.Run(Fx.AnimationDuration + 0.5);

        Assert.Equal(1, game.Host.Services.AdMediation.ShowRequests(AdKind.Rewarded));
        Assert.Equal(1, granted);
        Assert.False(offer.IsActive.Value);
        Assert.True(game.Data.SpeedBoosterActiveTimer.Value > 0);
    }

    /// <summary>
    /// Resolved anew at each use, so it is valid only once a game has been started, and it follows
    /// the current one.
    /// </summary>
    private static MForAdOffers Offers => Managers.Resolve<MForAdOffers>()!;

    private static MGiftFxSpawn Fx => Managers.Resolve<MGiftFxSpawn>()!;

    /// <summary>
    /// Exactly one view per offer type is expected; none or two would throw here.
    /// </summary>
    private static UIEAdOfferView SideView(HudGame game, AdOfferType type) => game.Side._offerViews.Single(v => v.OfferType == type);
}
