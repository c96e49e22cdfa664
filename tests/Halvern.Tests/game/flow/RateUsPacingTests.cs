/*
 * Checks when the rate-us popup opens during play and when interstitial ads are held off around
 * it. The waits are measured from the arrival in gameplay: Start launches the game and records
 * that moment in _arrival, and RunTo advances to a given number of seconds after it, so Start has
 * to come first. The tests change one condition each, such as the stored status, the closings, a
 * rating during the wait or the connection, and read the popup and the ads manager at the times
 * that matter.
 */
using Engine;
using Engine.Timing;
using Halvern.AppManagers;
using Halvern.Testing;
using Halvern.UI;
using Orlick.Core.Extensions;
using Orlick.Core.ManagersCore;

namespace Halvern.Tests.Game.Flow;

public sealed class RateUsPacingTests
{
    [Fact]
    public void On_a_fresh_install_the_popup_opens_six_minutes_into_gameplay_with_interstitials_held_from_a_minute_before_until_twenty_seconds_after_it()
    {
        using var t = new TestHost(fakeServices: true);
        var screens = Start(t);
        var ads = Managers.Resolve<MAds>()!;
        var popup = screens.RateUsPopup;

        // Each change is bracketed by half a second: the hold begins between 299.5 and 300.5, a
        // minute before the popup, which opens between 359.5 and 360.5.
        RunTo(t, 299.5);
        Assert.False(ads.IsInterstitialAdsTemporaryDisabled.CurrentValue);
        RunTo(t, 300.5);
        Assert.True(ads.IsInterstitialAdsTemporaryDisabled.CurrentValue);
        RunTo(t, 359.5);
        Assert.False(popup.IsOpen.Value);
        RunTo(t, 360.5);
        Assert.True(popup.IsOpen.Value);
        Assert.True(popup.OpenedFromManager);

        popup.Hide().RunParallel();
        // The hold outlasts the popup: still on 19.5 s after the hiding and off by 20.5 s.
        t.Run(19.5);
        Assert.True(ads.IsInterstitialAdsTemporaryDisabled.CurrentValue);
        t.Run(1);
        Assert.False(ads.IsInterstitialAdsTemporaryDisabled.CurrentValue);
    }

    /// <summary>
    /// The rows step over each limit in turn: 2 closings pass and 3 do not; with 1 closing, 22
    /// hours is too early and 23.5 enough; either rating refuses the popup even after 48 hours.
    /// </summary>
    [Theory]
    [InlineData(RateUsStatus.Closed, 2, 24.0, true)]
    [InlineData(RateUsStatus.Closed, 3, 24.0, false)]
    [InlineData(RateUsStatus.Closed, 1, 22.0, false)]
    [InlineData(RateUsStatus.Closed, 1, 23.5, true)]
    [InlineData(RateUsStatus.Closed, 1, 48.0, true)]
    [InlineData(RateUsStatus.Rated5, 0, 48.0, false)]
    [InlineData(RateUsStatus.RatedLessThan5, 0, 48.0, false)]
    public void After_a_closing_the_popup_returns_on_a_later_run_more_than_23_hours_on_up_to_two_closings_and_never_once_rated(
        RateUsStatus status, int closings, double hoursAgo, bool offered)
    {
        using var t = new TestHost(fakeServices: true);
        Start(t);
        var data = Managers.Resolve<MData>()!;
        data.RateUsStatus.Value = (int)status;
        data.RateUsClosedCount.Value = closings;
        // The closing is stamped with the present and the time then passes while the game is shut:
        // 23.5 hours is a wait of 84600 s. The values are set before Quit so that the next run
        // finds them stored.
        data.LastShownRateUsTime.Value = GameClock.Now;
        t.Host.Quit();
        t.Restart();
        t.Wait(hoursAgo * 3600);

        var screens = Start(t);
        RunTo(t, 361);

        Assert.Equal(offered, screens.RateUsPopup.IsOpen.Value);
        Assert.Equal(offered, screens.RateUsPopup.OpenedFromManager);
    }

    /// <summary>
    /// At 100 s the first wait is running and the ads are not yet held; at 330 s they are, between
    /// 300 and 360. The second row therefore shows that a cancelled sequence releases its hold.
    /// </summary>
    [Theory]
    [InlineData(100.0)]
    [InlineData(330.0)]
    public void A_rating_from_another_path_during_a_wait_cancels_the_popup_and_frees_the_interstitials(double ratedAt)
    {
        using var t = new TestHost(fakeServices: true);
        var screens = Start(t);
        RunTo(t, ratedAt);
        Managers.Resolve<MData>()!.RateUsStatus.Value = (int)RateUsStatus.Rated5;

        RunTo(t, 400);

        Assert.False(screens.RateUsPopup.IsOpen.Value);
        Assert.False(Managers.Resolve<MAds>()!.IsInterstitialAdsTemporaryDisabled.CurrentValue);
    }

    [Fact]
    public void Offline_the_sequence_waits_for_the_connection_without_holding_interstitials_off()
    {
        using var t = new TestHost(fakeServices: true);
        var screens = Start(t);
        var ads = Managers.Resolve<MAds>()!;
        t.Device.IsInternetReachable = false;
        // 500 s is well past the usual six minutes, so neither the hold nor the popup goes by time
        // alone while offline.
        RunTo(t, 500);
        Assert.False(ads.IsInterstitialAdsTemporaryDisabled.CurrentValue);
        Assert.False(screens.RateUsPopup.IsOpen.Value);

        t.Device.IsInternetReachable = true;
        // The hold begins within two frames of the connection's return, and the popup follows a
        // minute later, not after another six: closed at 59 s, open at about 60.1 s.
        t.Step(2);
        Assert.True(ads.IsInterstitialAdsTemporaryDisabled.CurrentValue);
        t.Run(59);
        Assert.False(screens.RateUsPopup.IsOpen.Value);
        t.Run(1.1);
        Assert.True(screens.RateUsPopup.IsOpen.Value);
    }

    [Fact]
    public void A_stored_status_outside_its_values_is_logged_and_offers_nothing()
    {
        using var t = new TestHost(fakeServices: true);
        // Written before the start, so the pacing meets 7 as the stored status when it begins.
        t.Settings.SetInt("RateUsStatus", 7);
        var screens = Start(t);

        RunTo(t, 400);

        Assert.Contains("<b>[SRateUsShow]:</b> The stored rate-us status 7 is out of range; the popup is not offered in this run", t.Messages(LogLevel.Error));
        Assert.False(screens.RateUsPopup.IsOpen.Value);
        Assert.False(Managers.Resolve<MAds>()!.IsInterstitialAdsTemporaryDisabled.CurrentValue);
    }

    /// <summary>Minutes of play pass in frames of this length; every wait here is a whole number of seconds.</summary>
    private const float LongFrame = 0.1f;

    /// <summary>
    /// Game time at the latest arrival in gameplay. Start overwrites it, so after a restart RunTo
    /// counts from the new arrival. RunTo runs the difference: from 300.5 to a target of 359.5 it
    /// runs 59 s.
    /// </summary>
    private double _arrival;

    /// <summary>Starts the game with its flow screens and runs until the continent is in play.</summary>
    private FlowScreens Start(TestHost t)
    {
        t.StartGame();
        var screens = FlowScreens.Install(t);
        // The null-conditional lets the wait begin before the mode manager exists.
        t.RunUntil(() => Managers.Resolve<MGameMode>()?.CurrentGameMode.Value == GameMode.ContinentGameplay, maxSeconds: 20);
        _arrival = GameTime.Time;
        return screens;
    }

    /// <summary>Runs until <paramref name="seconds"/> of game time have passed since the arrival in gameplay, in frames of a tenth of a second.</summary>
    private void RunTo(TestHost t, double seconds) => t.Run(seconds - (GameTime.Time - _arrival), LongFrame);
}
