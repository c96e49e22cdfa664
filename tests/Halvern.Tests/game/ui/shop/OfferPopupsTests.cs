/*
 * Shows the offer popups, the interstitial reward, the ad countdown and the banner backdrop in a
 * running game and checks their texts, payments and effect on the ads manager. Most tests open a
 * panel with UIM.ShowPanel, step one frame so that it is filled, and then read its fields. Game
 * time moves just as far as the host is run, which lets a test stop shortly before or after an
 * animation ends. Config, time left and stored settings have to be in place before the show or
 * launch that reads them.
 */
using Engine.Localization;
using Engine.Services.Ads;
using Engine.Timing;
using Halvern.AppManagers;
using Halvern.Configs;
using Halvern.Tests.Game.UI.Hud;
using Halvern.UI;
using Orlick.Core.Extensions;
using Orlick.Core.ManagersCore;
using Orlick.Core.UI;
using R3;

namespace Halvern.Tests.Game.UI.Shop;

public sealed class OfferPopupsTests
{
    /// <summary>
    /// Days are folded into the hours: 6 days and 5 hours give 6 × 24 + 5 = 149. Under an hour the
    /// hours still show as 00.
    /// </summary>
    [Theory]
    [InlineData(6, 5, 4, 3, "149:04:03")]
    [InlineData(1, 0, 0, 0, "24:00:00")]
    [InlineData(0, 0, 0, 59, "00:00:59")]
    public void The_starter_pack_shows_its_gifts_and_the_time_left_in_total_hours(int days, int hours, int minutes, int seconds, string shown)
    {
        using var game = new HudGame();
        var popup = UIM.ResolveUIEntity<UIPStarterPackOfferPopup>()!;
        Managers.Resolve<MCashShop>()!.TimeTillStarterPackOfferEnds.Value = new TimeSpan(days, hours, minutes, seconds);

        UIM.ShowPanel<UIPStarterPackOfferPopup>().RunParallel();
        game.Host.Step();

        Assert.Equal(shown, popup._timerText!.Text);
        var shop = game.Config.CashShop;
        Assert.Equal(
            [shop.StarterPackMoney!.Description, shop.StarterPackCrystals!.Description, shop.StarterPackBooster!.Description],
            [popup._reward1DescriptionText!.Text, popup._reward2DescriptionText!.Text, popup._reward3DescriptionText!.Text]);
        Assert.Equal(shop.StarterPackMoney.DescriptionColor, popup._reward1DescriptionText.Color);
        Assert.NotNull(popup._reward3Icon!.Sprite);
    }

    [Fact]
    public void Interstitials_wait_from_a_popup_show_until_its_hide_has_ended_also_when_something_else_hides_it()
    {
        using var game = new HudGame();
        // Both popups raise this one flag, so it has to be down again before the second popup can
        // prove anything.
        var held = game.Ads.IsInterstitialAdsTemporaryDisabled;
        var starter = UIM.ResolveUIEntity<UIPStarterPackOfferPopup>()!;
        Assert.False(held.CurrentValue);

        UIM.ShowPanel<UIPStarterPackOfferPopup>().RunParallel();
        game.Host.Step();
        Assert.True(held.CurrentValue);
        // Hides the popup through its base type instead of its own button, so the release cannot
        // depend on how it was closed.
        UIM.HideAllPanelsOfType<UIPopUpPanel>();
        game.Host.Step();
        Assert.False(starter.IsOpen.Value);

        // The popup is still closing: its hold lasts until the close animation has played.
        Assert.True(starter.IsAtLeastPartiallyOpen.Value && held.CurrentValue);
        // IsOpen drops as soon as hiding begins, while this flag stays up until the animation
        // ends, and the hold follows the latter.
        game.Host.RunUntil(() => !starter.IsAtLeastPartiallyOpen.Value, maxSeconds: 1);
        Assert.False(held.CurrentValue);

        var noAds = UIM.ResolveUIEntity<UIPNoAdsPopup>()!;
        UIM.ShowPanel<UIPNoAdsPopup>().RunParallel();
        game.Host.Step();
        Assert.True(held.CurrentValue);
        // The same order is checked for the popup's own close button: closed at once, hold
        // released after the animation.
        game.Map.TapUi(noAds._closeButton!.SceneObject.RectTransform!);
        game.Host.Step();
        Assert.False(noAds.IsOpen.Value);
        Assert.True(held.CurrentValue);
        game.Host.RunUntil(() => !noAds.IsAtLeastPartiallyOpen.Value, maxSeconds: 1);
        Assert.False(held.CurrentValue);
    }

    /// <summary>
    /// The second case has the placeholder twice, so replacing just the first would fail.
    /// </summary>
    [Theory]
    [InlineData("Nothing to replace", "Nothing to replace")]
    [InlineData("{theAds} or {theAds}?", "<color=#D94B3F>ad breaks</color> or <color=#D94B3F>ad breaks</color>?")]
    public void The_no_ads_subtitle_colours_every_placeholder_and_keeps_a_text_without_one(string subtitle, string shown)
    {
        using var game = new HudGame();
        var popup = UIM.ResolveUIEntity<UIPNoAdsPopup>()!;
        // Set before the show, because the text is put together at that moment.
        popup._subTitleLocalizationMain = new LocalizedTerm(subtitle);

        UIM.ShowPanel<UIPNoAdsPopup>().RunParallel();
        game.Host.Step();

        Assert.Equal(shown, popup._subTitleText!.Text);
    }

    [Fact]
    public void The_no_ads_subtitle_is_built_again_at_every_show_in_the_language_of_that_moment()
    {
        using var game = new HudGame();
        var popup = UIM.ResolveUIEntity<UIPNoAdsPopup>()!;
        UIM.ShowPanel<UIPNoAdsPopup>().RunParallel();
        game.Host.Step();
        Assert.Equal("Play on without <color=#D94B3F>ad breaks</color>, for good!", popup._subTitleText!.Text);
        UIM.HidePanel<UIPNoAdsPopup>().RunParallel();
        game.Host.Step();

        // Changed while the popup is hidden. The next show must take both the sentence and the
        // coloured words in the new language, so neither may be kept from the first show.
        game.Host.Host.Localization.SetLanguage("Deutsch");
        UIM.ShowPanel<UIPNoAdsPopup>().RunParallel();
        game.Host.Step();

        Assert.Equal("Spiele weiter ohne <color=#D94B3F>Werbepausen</color>, für immer!", popup._subTitleText.Text);
    }

    [Fact]
    public void The_interstitial_reward_pays_the_amount_fixed_at_show_once_after_the_flight()
    {
        using var game = new HudGame();
        var popup = UIM.ResolveUIEntity<UIPInterstitialAdReward>()!;
        var record = game.Data.CCData;
        UIM.ShowPanel<UIPInterstitialAdReward>().RunParallel();
        game.Host.Step();
        var amount = popup.RewardAmount;
        Assert.Equal(game.Meta.CalculateMoneyForCrystals(game.Config.Core.InterstitialAdMoneyReward), amount);
        Assert.True(amount > 0);
        Assert.Equal(UtilityCalculations.FormatDoubleLong(amount), popup._rewardAmountText!.Text);

        // The amount was fixed at the show. Raising the level now means that a payment worked out
        // afresh at the claim could differ from the one displayed.
        record.Level += 3;
        var money = record.Money;
        // Three taps must pay once: the money below rises by one amount, not three.
        for (var tap = 0; tap < 3; tap++)
        {
            game.Map.TapUi(popup._claimButton!.SceneObject.RectTransform!);
            game.Host.Step();
        }

        var fx = Managers.Resolve<MGiftFxSpawn>()!;
        // Stops a quarter of a second before the flight's length is over, when nothing may be paid
        // yet; the 0.3 seconds run later carry it past the end.
        game.Host.Run(fx.AnimationDuration - 0.25);
        Assert.Equal(money, record.Money);
        game.Host.Run(0.3);
        Assert.Equal(money + amount, record.Money);
        Assert.False(popup.IsOpen.Value);
    }

    [Fact]
    public void An_interstitial_reward_of_zero_shows_the_formatted_zero_and_pays_nothing()
    {
        var library = ConfigLibrary.Load();
        // Changed in the library before the game is built from it.
        library.Get<CoreConfig>().InterstitialAdMoneyReward = 0;
        using var game = new HudGame(library);
        var popup = UIM.ResolveUIEntity<UIPInterstitialAdReward>()!;
        var money = game.Data.CCData.Money;
        UIM.ShowPanel<UIPInterstitialAdReward>().RunParallel();
        game.Host.Step();

        Assert.Equal(UtilityCalculations.FormatDoubleLong(0), popup._rewardAmountText!.Text);
        game.Map.TapUi(popup._claimButton!.SceneObject.RectTransform!);
        // Leaves time for a flight and a payment, so unchanged money means that none came.
        game.Host.Run(1.5);
        Assert.Equal(money, game.Data.CCData.Money);
        Assert.False(popup.IsOpen.Value);
    }

    [Fact]
    public void The_countdown_bar_fills_in_its_time_on_real_time_while_the_game_stands_still()
    {
        using var game = new HudGame();
        var timer = UIM.ResolveUIEntity<UIPAdTimer>()!;
        // Scaled time stands still from here, so the bar can move on real time alone.
        GameTime.TimeScale = 0f;
        UIM.ShowPanel<UIPAdTimer>().RunParallel();
        game.Host.Step();
        Assert.True(game.Ads.InterstitialWithTimerIsInProgress.Value);
        Assert.InRange(timer._timerFillPI!.FillAmount, 0f, 0.05f);

        game.Host.Run(1);
        // Half full after one second, so the whole bar takes about two; the next 1.05 seconds
        // bring it to exactly 1.
        Assert.InRange(timer._timerFillPI.FillAmount, 0.45f, 0.55f);
        game.Host.Run(1.05);
        Assert.Equal(1f, timer._timerFillPI.FillAmount);
        // A full bar does not close the panel by itself, even a second later.
        game.Host.Run(1);
        Assert.True(timer.IsOpen.Value);
        // The time scale is static and would otherwise stay at zero for whatever runs next.
        GameTime.TimeScale = 1f;
    }

    [Fact]
    public void A_rewarded_ad_starting_during_the_countdown_closes_it_lowers_the_flag_and_cancels_its_interstitial()
    {
        using var game = new HudGame();
        var timer = UIM.ResolveUIEntity<UIPAdTimer>()!;
        UIM.ShowPanel<UIPAdTimer>().RunParallel();
        game.Host.Step();
        var interstitialShown = false;
        // Takes the part of the interstitial due after the countdown. It is tied to the panel's
        // showtime, so closing the panel must drop it before its two seconds are over; the three
        // seconds run below would reveal it.
        Observable.Timer(TimeSpan.FromSeconds(2), LoopTiming.Time(TimeKind.Scaled))
            .Subscribe(_ => interstitialShown = true)
            .AddTo(timer.ShowtimeDisposables);

        // The ads manager itself plays no rewarded ad during the countdown; one started at the mediation still reports its start.
        game.Ads.AdStarted.Execute(AdType.Rewarded);
        game.Host.Step();

        Assert.False(timer.IsOpen.Value);
        Assert.False(game.Ads.InterstitialWithTimerIsInProgress.Value);
        game.Host.Run(3);
        Assert.False(interstitialShown);
    }

    [Fact]
    public void The_backdrop_is_off_from_the_start_when_no_ads_is_owned()
    {
        using var t = new TestHost(fakeServices: true);
        // Stored before the launch, so the game already starts with no-ads owned.
        t.Settings.SetInt(nameof(MData.NoAdsPurchased), 1);
        new MapDriver(t).Launch();
        var backdrop = UIM.ResolveUIEntity<UIPAdBannerBackground>()!;

        // The panel itself still opens; just its background object is switched off.
        Assert.True(backdrop.IsOpen.Value);
        Assert.False(backdrop._backgroundGo!.ActiveSelf);
    }
}
