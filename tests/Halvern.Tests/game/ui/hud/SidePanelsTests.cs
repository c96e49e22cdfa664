/*
 * Drives the side columns of the HUD by changing the features behind them, such as the race, the
 * offers and the boosters, and running the game until the widgets have faded or slid. A widget
 * that is not offered has an inactive object, and where its room is checked, its slot has a height
 * (SizeDelta.Y) of 0, so that it leaves no gap in the column. Presses are made as taps on the map
 * driver, and a test then waits up to three seconds for the expected screen to open.
 */
using Halvern.AppManagers;
using Halvern.UI;
using Orlick.Core.Extensions;
using Orlick.Core.ManagersCore;
using Orlick.Core.UI;
using static Halvern.AppManagers.MRaceEvent;
using static Halvern.Tests.Game.Features.Offers.AdOffersLibrary;

namespace Halvern.Tests.Game.UI.Hud;

/// <summary>The side columns on the started game: each widget follows its feature, with its countdown and its press.</summary>
public class SidePanelsTests
{
    /// <summary>
    /// RaceActive and FinishPending lead to the same screen and differ only in the part the widget
    /// shows; ActivationPending has a popup of its own.
    /// </summary>
    [Theory]
    [InlineData(EventState.ActivationPending, typeof(UIPRaceEventActivationPopup))]
    [InlineData(EventState.RaceActive, typeof(UIWRaceEvent))]
    [InlineData(EventState.FinishPending, typeof(UIWRaceEvent))]
    public void Each_race_state_has_its_look_and_its_press_opens_its_screen(EventState state, Type opens)
    {
        using var game = new HudGame();
        var side = game.Side;
        Assert.False(side._raceEventFadeSwitch!.SceneObject.ActiveSelf);

        game.Race.CurrentState.Value = state;
        game.Host.Run(0.5);

        Assert.True(side._raceEventFadeSwitch.SceneObject.ActiveSelf);
        Assert.Equal(state == EventState.ActivationPending, side._raceEventActivationPendingPart!.SceneObject.ActiveSelf);
        Assert.Equal(state == EventState.RaceActive, side._raceEventRaceActivePart!.SceneObject.ActiveSelf);
        Assert.Equal(state == EventState.FinishPending, side._raceEventFinishPendingPart!.SceneObject.ActiveSelf);
        game.Map.TapUi(side.RaceEventWidgetRt!);
        // The screen may not exist yet when the wait begins, so a null result counts as not open.
        game.Host.RunUntil(() => game.Screens.ResolveUIEntity(opens)?.IsOpen.Value == true, maxSeconds: 3);
    }

    [Fact]
    public void A_race_without_an_event_hides_the_widget_and_its_press_opens_nothing()
    {
        using var game = new HudGame();
        // The widget is brought up first, because hiding proves nothing for one that was never
        // shown.
        game.Race.CurrentState.Value = EventState.FinishPending;
        game.Host.Run(0.5);
        game.Race.CurrentState.Value = EventState.NotInProgress;
        game.Host.Run(0.5);

        Assert.False(game.Side._raceEventFadeSwitch!.SceneObject.ActiveSelf);
        Assert.Equal(0f, game.Side._raceEventButton!.SceneObject.RectTransform!.SizeDelta.Y);
    }

    [Fact]
    public void A_bought_ad_removal_slides_its_button_out_and_the_column_closes_up_while_it_moves()
    {
        using var game = new HudGame();
        var side = game.Side;
        // The race widget stands above the ad removal button, so its position tells how far the
        // column has come down.
        game.Race.CurrentState.Value = EventState.RaceActive;
        game.Host.Run(1);
        var race = side._raceEventButton!.SceneObject.RectTransform!;
        var noAds = side._noAdsButton!.SceneObject.RectTransform!;
        Assert.True(noAds.SceneObject.ActiveSelf);
        var start = race.AnchoredPosition.Y;

        game.Data.NoAdsPurchased.Value = true;
        // Eight steps end in the middle of the slide. The race widget must then be below its start
        // and still above its final place, which a column that jumped in one go would fail.
        game.Host.Step(8);
        var midway = race.AnchoredPosition.Y;
        game.Host.Run(1);

        // The column stands on its foot: the widgets over the ad removal come down into its room.
        Assert.False(noAds.SceneObject.ActiveSelf);
        Assert.True(midway < start, $"{midway} should be below {start} while the button shrinks");
        Assert.True(race.AnchoredPosition.Y < midway);
    }

    [Fact]
    public void A_fresh_chain_offer_reads_24_hours_then_a_second_less_and_its_button_follows_the_offer()
    {
        using var game = new HudGame();
        var side = game.Side;
        var offer = Managers.Resolve<MChainOffer>()!;
        Assert.False(side._chainOfferFadeSwitch!.SceneObject.ActiveSelf);

        // The value counts levels gained, not the level reached, so a minimum level of 5, for
        // example, is already met with 4 gained. Offer and text react at once, without a step.
        game.Data.TotalLevelsGained.Value = offer.OfferConfigRemote.FirstOfferMinLevel - 1;
        Assert.True(offer.IsOfferActive.Value);
        Assert.Equal("24:00:00", side._chainOfferTimerText!.Text);
        game.Host.Run(0.5);
        Assert.True(side._chainOfferFadeSwitch.SceneObject.ActiveSelf);
        // Together with the half second before, this makes 1.05 seconds, just past the first tick
        // and well short of the second.
        game.Host.Run(0.55);
        Assert.Equal("23:59:59", side._chainOfferTimerText.Text);

        // The wait covers the offer's whole duration; the run after it gives the game time to end
        // the offer and slide the button out.
        game.Host.Wait(offer.OfferConfigRemote.OfferDuration);
        game.Host.Run(1.5);
        Assert.False(offer.IsOfferActive.Value);
        Assert.False(side._chainOfferFadeSwitch.SceneObject.ActiveSelf);
        Assert.Equal(0f, side._chainOfferButton!.SceneObject.RectTransform!.SizeDelta.Y);
    }

    [Fact]
    public void A_speed_booster_with_90_7_seconds_left_reads_00_01_30_and_its_slot_slides_out_at_0()
    {
        using var game = new HudGame();
        var side = game.Side;
        game.Data.SpeedBoosterActiveTimer.Value = 90.7f;
        game.Host.Run(0.5);

        Assert.True(side._boosterX2TimerFadeSwitch!.SceneObject.ActiveSelf);
        Assert.StartsWith("00:01:", side._boosterX2TimerText!.Text, StringComparison.Ordinal);
        // The half second above has already counted the timer down, which is why only the start of
        // the text was checked there. Set afresh, 90.7 seconds are 1 minute and 30.7 seconds, and
        // the fraction is dropped: 00:01:30, not 00:01:31.
        game.Data.SpeedBoosterActiveTimer.Value = 90.7f;
        Assert.Equal("00:01:30", side._boosterX2TimerText.Text);

        game.Data.SpeedBoosterActiveTimer.Value = 0f;
        game.Host.Run(0.5);
        Assert.False(side._boosterX2TimerFadeSwitch.SceneObject.ActiveSelf);
        // The target remains available after the slot has slid out.
        Assert.Same(side._boosterX2FxTargetRt, side.BoosterX2FxTargetRt);
    }

    [Fact]
    public void Side_offers_that_are_inactive_stay_hidden_and_take_no_room_and_a_switched_off_offer_stays_hidden()
    {
        // With a first delay of 2 the booster is still inactive after half a second and becomes
        // active within the three seconds allowed below. Its duration of 30 outlasts the remaining
        // checks.
        using var game = new HudGame(Tuned(booster: o => (o.FirstShowDelay, o.ShowInterval, o.Duration, o.OnCityBubblePrefab) = (2, 1000, 30, string.Empty)));
        var side = game.Side;
        var booster = Managers.Resolve<MForAdOffers>()!.SpeedBooster!;
        game.Host.Run(0.5);

        Assert.False(booster.IsActive.Value);
        Assert.All(side._offerViews, v => Assert.False(v.SceneObject.ActiveSelf));
        Assert.All(side._offerViews, v => Assert.Equal(0f, v.SceneObject.RectTransform!.SizeDelta.Y));

        game.Host.RunUntil(() => booster.IsActive.Value, maxSeconds: 3);
        game.Host.Run(0.5);
        var view = side._offerViews.Single(v => v.OfferType == AdOfferType.SpeedBooster);
        Assert.True(view.SceneObject.ActiveSelf);
        Assert.True(view.SceneObject.RectTransform!.SizeDelta.Y > 0);
        Assert.False(side._offerViews.Single(v => v.OfferType == AdOfferType.MoneyBubble).SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_ad_removal_and_starter_pack_buttons_open_their_offers_and_the_starter_pack_counts_down()
    {
        using var game = new HudGame();
        var side = game.Side;
        game.Data.StarterPackOfferStatus.Value = StarterPackOfferStatusEnum.InProgress;
        // Days are folded into the hours, 6 * 24 + 5 = 149, so the countdown reads 149:04:03 and
        // has no field for days.
        Managers.Resolve<MCashShop>()!.TimeTillStarterPackOfferEnds.Value = TimeSpan.FromSeconds((6 * 86_400) + (5 * 3600) + (4 * 60) + 3);
        game.Host.Run(1);

        Assert.Equal("149:04:03", side._starterPackTimerText!.Text);
        game.Map.TapUi(side._starterPackButton!.SceneObject.RectTransform!);
        game.Host.RunUntil(() => game.Screens.ResolveUIEntity<UIPStarterPackOfferPopup>()?.IsOpen.Value == true, maxSeconds: 3);
        // The first popup is taken away without animation and given a second, so that it does not
        // cover the ad removal button at the next tap.
        UIM.HidePanel<UIPStarterPackOfferPopup>(withAnimation: false).RunParallel();
        game.Host.Run(1);
        game.Map.TapUi(side._noAdsButton!.SceneObject.RectTransform!);
        game.Host.RunUntil(() => game.Screens.ResolveUIEntity<UIPNoAdsPopup>()?.IsOpen.Value == true, maxSeconds: 3);
    }
}
