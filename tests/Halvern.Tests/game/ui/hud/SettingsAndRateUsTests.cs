/*
 * Plays the settings and rate-us popups by taps in a running game and checks the stored data, the
 * reported events and what is shown. OpenSettings goes through the settings button as a player
 * would, while ShowRateUs sets OpenedFromManager and shows its panel directly. That flag decides
 * how a result is treated: when it is set, events are named rateus_result_managed and a dismissal
 * is stored; when it is not, a rating is reported as rateus_result_self and a dismissal leaves no
 * trace. Events counts what the host's AppMetrics service has recorded.
 */
using Engine;
using Engine.Device;
using Halvern.AppManagers;
using Halvern.Configs;
using Halvern.UI;
using Orlick.Core.Extensions;
using Orlick.Core.UI;
using Pavlet;
using R3;

namespace Halvern.Tests.Game.UI.Hud;

/// <summary>The settings popup and the rate-us popup on the started game.</summary>
public sealed class SettingsAndRateUsTests
{
    /// <summary>
    /// Together the cases fix the order English, Deutsch, Français. Next from Français wraps to
    /// English and previous from English wraps to Français, while Deutsch in the middle has a plain
    /// neighbour on both sides.
    /// </summary>
    [Theory]
    [InlineData("Français", true, "English")]
    [InlineData("English", false, "Français")]
    [InlineData("Deutsch", true, "Français")]
    [InlineData("Deutsch", false, "English")]
    public void The_language_buttons_step_through_the_three_languages_wrapping_at_both_ends(string current, bool next, string expected)
    {
        using var game = new HudGame();
        game.Host.Host.Localization.SetLanguage(current);
        var popup = OpenSettings(game);
        // Counting begins after the starting language is set and the popup is open, so the single
        // change expected is the one made by the tap.
        var changes = 0;
        using var _ = Halvern.Events.LocalizationLanguageChanged.Subscribe(_ => changes++);
        Assert.Equal(current, popup._currentLanguage!.Text);

        game.Map.TapUi((next ? popup.NextLanguageButton : popup.PrevLanguageButton)!.SceneObject.RectTransform!);

        Assert.Equal(expected, game.Host.Host.Localization.CurrentLanguage.CurrentValue);
        Assert.Equal(expected, popup._currentLanguage.Text);
        Assert.Equal(1, changes);
    }

    [Fact]
    public void Each_tap_on_a_switch_flips_its_stored_value_and_its_icon_with_the_settings_own_click_sound()
    {
        using var game = new HudGame();
        var popup = OpenSettings(game);
        var data = game.Data;
        // Both counts are taken with the popup already open, so the sounds made on the way here
        // are left out of the differences below.
        var (settingsClicks, defaultClicks) = (game.Played(SoundTypes.SettingsButtonClick), game.Played(SoundTypes.UIButtonClick));

        // A new game starts with vibration off and sound on, so the first tap enables one and the
        // second disables the other.
        game.Map.TapUi(popup.VibrationButton!.SceneObject.RectTransform!);
        Assert.True(data.VibrationEnabled.Value);
        Assert.Same(popup._vibrationEnabledIconSprite, popup._vibrationIcon!.Sprite);
        game.Map.TapUi(popup.SoundButton!.SceneObject.RectTransform!);
        Assert.False(data.SoundEnabled.Value);
        Assert.Same(popup._soundDisabledIconSprite, popup._soundIcon!.Sprite);
        // Two clicks for two taps: the tap that turns the sound off is still heard.
        Assert.Equal(2, game.Played(SoundTypes.SettingsButtonClick) - settingsClicks);

        // The click that switches the sound back on is made while it is off, so it is not heard.
        game.Map.TapUi(popup.SoundButton.SceneObject.RectTransform!);
        Assert.True(data.SoundEnabled.Value);
        Assert.Same(popup._soundEnabledIconSprite, popup._soundIcon.Sprite);
        Assert.Equal(2, game.Played(SoundTypes.SettingsButtonClick) - settingsClicks);
        Assert.Equal(defaultClicks, game.Played(SoundTypes.UIButtonClick));

        // The close button is no switch: it plays the default click, of which the switches have
        // added none so far.
        game.Map.TapUi(popup._closeButton1!.SceneObject.RectTransform!);
        game.Host.Run(0.5);
        Assert.False(popup.IsOpen.Value);
        Assert.Equal(defaultClicks + 1, game.Played(SoundTypes.UIButtonClick));
    }

    /// <summary>
    /// Only the two rated states take the button away. After Closed it stays, so a player who
    /// dismissed the popup can still rate from the settings.
    /// </summary>
    [Theory]
    [InlineData(RateUsStatus.NeverShown, true)]
    [InlineData(RateUsStatus.Rated5, false)]
    [InlineData(RateUsStatus.RatedLessThan5, false)]
    [InlineData(RateUsStatus.Closed, true)]
    public void The_rate_us_button_goes_after_a_rating_and_the_card_is_a_row_shorter(RateUsStatus status, bool offered)
    {
        using var game = new HudGame();
        game.Data.RateUsStatus.Value = (int)status;
        var popup = OpenSettings(game);

        Assert.Equal(offered, popup.RateUsButton!.SceneObject.ActiveSelf);
        // The removed button must not leave a gap, so the card loses exactly one row of height.
        Assert.Equal(Halvern.Scenes.HudPopupScreens.SETTINGS_HEIGHT - (offered ? 0 : Halvern.Scenes.HudPopupScreens.SETTINGS_ROW), popup._panelRT!.Rect.Height);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_privacy_options_are_offered_only_as_the_consent_platform_asks_and_never_offline(bool online)
    {
        using var game = new HudGame();
        game.Host.Host.Device.ForcedInternetReachability = online;

        var popup = OpenSettings(game);

        // Offline the button must be hidden whatever the consent manager answers; online it
        // follows that answer, so the test holds for either one.
        Assert.Equal(online && UserConsentManager.Instance.NeedShowCmpButton(), popup._cmpButton!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Rate_us_in_the_settings_closes_them_and_opens_the_popup_whose_dismissal_is_not_recorded()
    {
        using var game = new HudGame();
        var settings = OpenSettings(game);
        var rateUs = RateUs(game);
        // The flag is raised beforehand, as if left over from a paced showing, so that the check
        // below proves that opening from the settings clears it.
        rateUs.OpenedFromManager = true;

        game.Map.TapUi(settings.RateUsButton!.SceneObject.RectTransform!);
        game.Host.Run(0.5);
        Assert.False(settings.IsOpen.Value);
        Assert.True(rateUs.IsOpen.Value);
        Assert.False(rateUs.OpenedFromManager);

        game.Map.TapUi(rateUs.CloseButton!.SceneObject.RectTransform!);
        game.Host.Run(0.5);
        Assert.False(rateUs.IsOpen.Value);
        Assert.Equal((int)RateUsStatus.NeverShown, game.Data.RateUsStatus.Value);
        Assert.Equal(0, game.Data.RateUsClosedCount.Value);
        // Both event names are summed, so a dismissal reported under either of them fails the
        // test.
        Assert.Equal(0, Events(game, "rateus_result_managed") + Events(game, "rateus_result_self"));
    }

    [Fact]
    public void The_privacy_button_asks_for_the_consent_window_from_the_settings()
    {
        using var game = new HudGame();
        var settings = OpenSettings(game);

        // The window must be absent first, or finding it later would not show that the tap brought
        // it up.
        Assert.Null(game.Host.Host.Scenes.FindFirst<GDPRWindowController>());

        game.Map.TapUi(settings._gdprButton!.SceneObject.RectTransform!);
        game.Host.Run(0.5);

        Assert.NotNull(game.Host.Host.Scenes.FindFirst<GDPRWindowController>());
        // The window can exist although something failed while it was set up, so the log is
        // checked for exceptions too.
        Assert.Empty(game.Host.Messages(LogLevel.Exception));
    }

    [Fact]
    public void Rate_without_a_star_shows_the_hint_and_stores_nothing()
    {
        using var game = new HudGame();
        var popup = ShowRateUs(game, fromManager: false);
        // Half alpha only makes the button look disabled: it still takes the tap and answers with
        // the hint.
        Assert.Equal(0.5f, popup._rateButtonCG!.Alpha);
        Assert.False(popup._tooltipGO!.ActiveSelf);

        game.Map.TapUi(popup.RateButton!.SceneObject.RectTransform!);

        Assert.True(popup._tooltipGO.ActiveSelf);
        Assert.True(popup.IsOpen.Value);
        Assert.Equal((int)RateUsStatus.NeverShown, game.Data.RateUsStatus.Value);
    }

    [Fact]
    public void The_chosen_star_lights_those_before_it_and_fewer_than_five_are_stored_without_the_store()
    {
        using var game = new HudGame();
        var popup = ShowRateUs(game, fromManager: false);

        // Index 3 is the fourth star, so indices 0 to 3 light up. The later tap on index 1 puts
        // out 2 and 3 again: a choice can be lowered, and the last one is what gets reported, here
        // as 2 stars.
        game.Map.TapUi(popup.RateStars[3].MainButton!.SceneObject.RectTransform!);
        Assert.Equal([true, true, true, true, false], popup.RateStars.Select(s => s.IsActive));
        Assert.Equal(1f, popup._rateButtonCG!.Alpha);
        game.Map.TapUi(popup.RateStars[1].MainButton!.SceneObject.RectTransform!);
        Assert.Equal([true, true, false, false, false], popup.RateStars.Select(s => s.IsActive));

        game.Map.TapUi(popup.RateButton!.SceneObject.RectTransform!);
        game.Host.Run(0.5);
        Assert.Equal((int)RateUsStatus.RatedLessThan5, game.Data.RateUsStatus.Value);
        Assert.Empty(game.Host.Device.OpenedUrls);
        Assert.False(popup.IsOpen.Value);
        Assert.Equal(1, Events(game, "rateus_result_self", "2 stars"));
    }

    [Fact]
    public void Five_stars_from_the_pacing_are_stored_reported_as_managed_and_open_the_games_store_page()
    {
        using var game = new HudGame();
        var popup = ShowRateUs(game, fromManager: true);

        game.Map.TapUi(popup.RateStars[4].MainButton!.SceneObject.RectTransform!);
        game.Map.TapUi(popup.RateButton!.SceneObject.RectTransform!);
        game.Host.Run(0.5);

        Assert.Equal((int)RateUsStatus.Rated5, game.Data.RateUsStatus.Value);
        Assert.Equal("https://play.google.com/store/apps/details?id=" + DeviceInfo.Identifier, Assert.Single(game.Host.Device.OpenedUrls).AbsoluteUri);
        // StoreAddress is also checked by itself on the configured URL, independently of the
        // identifier used in the expectation above.
        Assert.Equal("https://play.google.com/store/apps/details?id=com.velmor.dunmarsh", UIPRateUsPopup.StoreAddress(game.Config.Urls.StoreUrl));
        Assert.Equal(1, Events(game, "rateus_result_managed", "5 stars"));
    }

    [Fact]
    public void Closing_a_paced_popup_records_the_dismissal_and_interstitials_stay_off_while_it_is_open()
    {
        using var game = new HudGame();
        // Starting from 2 shows that the dismissal adds to the count instead of setting it. It
        // becomes 3, and the event carries the number after the increase.
        game.Data.RateUsClosedCount.Value = 2;
        var popup = ShowRateUs(game, fromManager: true);
        Assert.True(game.Ads.IsInterstitialAdsTemporaryDisabled.CurrentValue);

        game.Map.TapUi(popup.CloseButton!.SceneObject.RectTransform!);
        game.Host.Run(0.5);

        Assert.False(popup.IsOpen.Value);
        // Closing resets the flag, so the next showing counts as paced only if the flag is set
        // again.
        Assert.False(popup.OpenedFromManager);
        Assert.Equal((int)RateUsStatus.Closed, game.Data.RateUsStatus.Value);
        Assert.Equal(3, game.Data.RateUsClosedCount.Value);
        // The clock has moved on since the tap, because the game ran for half a second, hence the
        // tolerance.
        Assert.Equal(GameClock.Now, game.Data.LastShownRateUsTime.Value, TimeSpan.FromSeconds(1));
        Assert.Equal(1, Events(game, "rateus_result_managed", "closed 3 time"));
        Assert.False(game.Ads.IsInterstitialAdsTemporaryDisabled.CurrentValue);
    }

    /// <summary>
    /// Counts events with exactly this name. A given result must also appear in the JSON with its
    /// quotes, so it matches a whole string: "closed 3 time" would not match "closed 3 times". With
    /// null, the name alone decides.
    /// </summary>
    private static int Events(HudGame game, string name, string? result = null) =>
        game.Host.Services.AppMetrics.Events.Count(e => e.Name == name && (result == null || e.Json.Contains("\"" + result + "\"", StringComparison.Ordinal)));

    private static UIPRateUsPopup RateUs(HudGame game) => game.Screens.ResolveUIEntity<UIPRateUsPopup>()!;

    /// <summary>
    /// Sets the flag before the panel is shown, so that it already holds while the popup opens. The
    /// extra half second after IsOpen lets the popup settle before a test taps it.
    /// </summary>
    private static UIPRateUsPopup ShowRateUs(HudGame game, bool fromManager)
    {
        var popup = RateUs(game);
        popup.OpenedFromManager = fromManager;
        UIM.ShowPanel<UIPRateUsPopup>().RunParallel();
        game.Host.RunUntil(() => popup.IsOpen.Value, maxSeconds: 2);
        game.Host.Run(0.5);
        return popup;
    }

    /// <summary>
    /// The settings button may itself still be coming in after the start, so its panel is awaited
    /// before the tap. The popup is returned open and settled, ready for further taps.
    /// </summary>
    private static UIPSettingsPopUp OpenSettings(HudGame game)
    {
        var button = game.Screens.ResolveUIEntity<UIPSettingsButton>()!;
        game.Host.RunUntil(() => button.IsOpen.Value, maxSeconds: 5);
        game.Map.TapUi(button.Button!.SceneObject.RectTransform!);
        var popup = game.Screens.ResolveUIEntity<UIPSettingsPopUp>()!;
        game.Host.RunUntil(() => popup.IsOpen.Value, maxSeconds: 2);
        game.Host.Run(0.5);
        return popup;
    }
}
