/*
 * Drives the offline-income popup in a running game, with the away time and the plain amount
 * handed straight to it by the Open helper. The claim tests compare money and sound counts with
 * values read after the opening, so earlier earnings and sounds do not matter. The two claims
 * differ in order: the plain one plays the gift sound first and pays after the flight, while the
 * tripled one pays first and then plays it.
 */
using Halvern.Configs;
using Halvern.UI;
using R3;

namespace Halvern.Tests.Game.UI.Hud;

/// <summary>The offline-income popup on the started game: its texts, its two claims and what its opening closes.</summary>
public class OfflineIncomePopupTests
{
    /// <summary>
    /// The second case is 5459 seconds, or 1 hour, 30 minutes and 59 seconds: the rest is dropped,
    /// not rounded up to 31 minutes. A full two hours keeps its 0m.
    /// </summary>
    [Theory]
    [InlineData(45 * 60, "45 minutes")]
    [InlineData((90 * 60) + 59, "1h 30m")]
    [InlineData(120 * 60, "2h 0m")]
    public void The_away_time_shows_long_minutes_below_an_hour_else_hours_and_short_minutes_without_seconds(int seconds, string text)
    {
        using var game = new HudGame();
        var popup = Open(game, TimeSpan.FromSeconds(seconds), 1234.5);

        Assert.Equal(text, popup._awayTimeText!.Text);
        Assert.Equal("[max 2h]", popup._maxText!.Text);
    }

    /// <summary>
    /// The fractions .5 and .25 are exact in binary, so tripling adds no rounding error: 1234.5
    /// gives 3703.5.
    /// </summary>
    [Theory]
    [InlineData(1234.5)]
    [InlineData(987_654_321.25)]
    public void The_tripled_amount_is_exactly_three_times_the_plain_one_in_the_long_money_text(double x1)
    {
        using var game = new HudGame();
        var popup = Open(game, TimeSpan.FromHours(1), x1);

        Assert.Equal(UtilityCalculations.FormatDoubleLong(x1), popup._x1AmountText!.Text);
        Assert.Equal(UtilityCalculations.FormatDoubleLong(x1 * 3), popup._x3AmountText!.Text);
    }

    [Fact]
    public void The_plain_button_does_nothing_while_an_ad_plays_and_its_claim_plays_the_gift_sound_before_the_money_flies_in()
    {
        using var game = new HudGame();
        var popup = Open(game, TimeSpan.FromHours(1), 500);
        var money = game.Data.CCData.Money;
        var gifts = game.Played(SoundTypes.GiftReceived);

        // The flag is set by hand, so the tap meets the state of a playing ad without one being
        // shown.
        game.Ads.AdInProgress.Value = true;
        game.Map.TapUi(popup._getX1Button!.SceneObject.RectTransform!);
        game.Host.Run(1);
        Assert.Equal(gifts, game.Played(SoundTypes.GiftReceived));
        Assert.True(popup.IsOpen.Value);
        game.Ads.AdInProgress.Value = false;

        game.Map.TapUi(popup._getX1Button.SceneObject.RectTransform!);
        // Read right after the tap, before the flight has had time to land: the sound is already
        // counted, the money is not yet there.
        Assert.Equal(gifts + 1, game.Played(SoundTypes.GiftReceived));
        Assert.Equal(money, game.Data.CCData.Money);
        game.Host.Run(1.5);
        Assert.Equal(money + 500, game.Data.CCData.Money, 6);
        Assert.False(popup.IsAtLeastPartiallyOpen.Value);
        Assert.Equal(gifts + 1, game.Played(SoundTypes.GiftReceived));
    }

    [Fact]
    public void The_tripled_claim_pays_three_times_after_the_flight_and_only_then_plays_the_gift_sound_once()
    {
        using var game = new HudGame();
        var popup = Open(game, TimeSpan.FromHours(1), 500);
        var money = game.Data.CCData.Money;
        var gifts = game.Played(SoundTypes.GiftReceived);

        // Executing the command twice in a row stands for a double press. It must pay 1500 once
        // and not 3000, with a single sound.
        popup._getX3Button!.ClaimReward.Execute(Unit.Default);
        popup._getX3Button.ClaimReward.Execute(Unit.Default);
        Assert.Equal(gifts, game.Played(SoundTypes.GiftReceived));
        game.Host.Run(1.5);

        Assert.Equal(money + 1500, game.Data.CCData.Money, 6);
        Assert.Equal(gifts + 1, game.Played(SoundTypes.GiftReceived));
        Assert.False(popup.IsAtLeastPartiallyOpen.Value);
    }

    [Fact]
    public void Opening_it_hides_an_open_city_upgrade_popup()
    {
        using var game = new HudGame();
        var (city, _) = game.ConnectedPair();
        game.CityPopup.ShowPopupForCity(city);
        game.Host.Run(1);
        // Without this check the last one would also pass if the city popup had never opened.
        Assert.True(game.CityPopup.IsOpen.Value);

        Open(game, TimeSpan.FromHours(1), 10);

        Assert.False(game.CityPopup.IsAtLeastPartiallyOpen.Value);
    }

    /// <summary>
    /// Returns the popup after a second of running and asserts that it is open, so a failed opening
    /// shows up here and not as a puzzling failure in the calling test.
    /// </summary>
    private static UIPOfflineIncomePopup Open(HudGame game, TimeSpan away, double x1)
    {
        var popup = game.Screens.ResolveUIEntity<UIPOfflineIncomePopup>()!;
        popup.SetupAndOpen(away, x1);
        game.Host.Run(1);
        Assert.True(popup.IsOpen.Value);
        return popup;
    }
}
