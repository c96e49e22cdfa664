/*
 * Checks the life of the starter-pack offer: it begins after the first closing of the shop, counts
 * down a week across launches, and ends as expired or purchased. Start sets the duration in the
 * configuration and brings the game to its full launch; the tests then open and close the shop and
 * read the status from MData and the time left from MCashShop. Later launches are played by
 * quitting, restarting and letting time pass before a second Start.
 */
using Engine;
using Halvern.AppManagers;
using Halvern.Testing;
using Halvern.UI;
using Orlick.Core.Extensions;
using Orlick.Core.ManagersCore;
using Orlick.Core.UI;

namespace Halvern.Tests.Game.Flow;

public sealed class StarterPackOfferTests
{
    /// <summary>
    /// 604800 s is 7 × 86400.
    /// </summary>
    private static readonly TimeSpan Week = TimeSpan.FromSeconds(604800);

    [Fact]
    public void The_offer_starts_a_second_after_the_first_closing_of_the_shop_with_seven_days_left()
    {
        using var t = new TestHost(fakeServices: true);
        var screens = Start(t);
        var data = Managers.Resolve<MData>()!;
        UIM.ShowPanel<UIPShop>().RunParallel();
        // Five seconds with the shop open leave the offer pending: it is the closing that starts
        // it, not the opening.
        t.Run(5);
        Assert.Equal(StarterPackOfferStatusEnum.Pending, data.StarterPackOfferStatus.Value);

        UIM.HidePanel<UIPShop>().RunParallel();
        // 0.9 s and then 0.2 s bracket the one-second delay.
        t.Run(0.9);
        Assert.False(screens.StarterPackOfferPopup.IsOpen.Value);
        t.Run(0.2);
        Assert.True(screens.StarterPackOfferPopup.IsOpen.Value);
        Assert.Equal(StarterPackOfferStatusEnum.InProgress, data.StarterPackOfferStatus.Value);
        // The offer began a fraction of a second before this line, so its start is compared with a
        // tolerance and not for equality.
        Assert.Equal(GameClock.Now, data.StarterPackOfferStartTime.Value, TimeSpan.FromSeconds(0.3));
        AssertNear(Week, Managers.Resolve<MCashShop>()!.TimeTillStarterPackOfferEnds.Value, 1);

        t.Run(10);
        AssertNear(Week - TimeSpan.FromSeconds(10), Managers.Resolve<MCashShop>()!.TimeTillStarterPackOfferEnds.Value, 1.1);
    }

    /// <summary>
    /// After 2 days about 5 of the 7 remain; 8 days is past the week, so the offer is expired with
    /// nothing left.
    /// </summary>
    [Theory]
    [InlineData(2, StarterPackOfferStatusEnum.InProgress)]
    [InlineData(8, StarterPackOfferStatusEnum.Expired)]
    public void A_later_launch_resumes_the_count_within_the_week_and_expires_the_offer_at_once_after_it(int daysLater, StarterPackOfferStatusEnum status)
    {
        using var t = new TestHost(fakeServices: true);
        Start(t);
        UIM.ShowPanel<UIPShop>().RunParallel();
        t.Step(2);
        UIM.HidePanel<UIPShop>().RunParallel();
        // Long enough for the one-second delay to pass, so the offer has begun and its start time
        // is there to be stored by the time the game quits.
        t.Run(1.5);
        t.Host.Quit();
        t.Restart();
        t.Wait(daysLater * 86400);

        Start(t);

        Assert.Equal(status, Managers.Resolve<MData>()!.StarterPackOfferStatus.Value);
        var left = Managers.Resolve<MCashShop>()!.TimeTillStarterPackOfferEnds.Value;
        // The 30 s of tolerance take in the play before quitting and the second launch, which also
        // use up the offer's time.
        AssertNear(status == StarterPackOfferStatusEnum.Expired ? TimeSpan.Zero : Week - TimeSpan.FromDays(daysLater), left, 30);
    }

    [Fact]
    public void A_bought_offer_stops_its_count_and_stays_bought()
    {
        using var t = new TestHost(fakeServices: true);
        Start(t);
        var data = Managers.Resolve<MData>()!;
        var shop = Managers.Resolve<MCashShop>()!;
        UIM.ShowPanel<UIPShop>().RunParallel();
        t.Step(2);
        UIM.HidePanel<UIPShop>().RunParallel();
        t.Run(3);

        data.StarterPackOfferStatus.Value = StarterPackOfferStatusEnum.Purchased;
        var left = shop.TimeTillStarterPackOfferEnds.Value;
        t.Run(5);
        // Exact equality is meant: five more seconds of play must not move the count at all.
        Assert.Equal(left, shop.TimeTillStarterPackOfferEnds.Value);
        t.Host.Quit();
        t.Restart();
        // Eight days would expire an offer still in progress, so the wait shows that a purchase
        // outlasts the week.
        t.Wait(8 * 86400);

        Start(t);
        Assert.Equal(StarterPackOfferStatusEnum.Purchased, Managers.Resolve<MData>()!.StarterPackOfferStatus.Value);
        Assert.Equal(TimeSpan.Zero, Managers.Resolve<MCashShop>()!.TimeTillStarterPackOfferEnds.Value);
        Assert.DoesNotContain(t.Messages(LogLevel.Error), static m => m.Contains("starter-pack", StringComparison.Ordinal));
    }

    [Fact]
    public void A_stored_status_outside_its_values_is_logged_and_starts_no_offer()
    {
        using var t = new TestHost(fakeServices: true);
        t.Settings.SetInt("StarterPackOfferStatus", 7);
        var screens = Start(t);

        UIM.ShowPanel<UIPShop>().RunParallel();
        t.Step(2);
        UIM.HidePanel<UIPShop>().RunParallel();
        t.Run(3);

        Assert.Contains("<b>[SStarterPackOffer]:</b> The stored starter-pack status 7 is out of range; the offer does not run", t.Messages(LogLevel.Error));
        Assert.False(screens.StarterPackOfferPopup.IsOpen.Value);
        // The unknown value is left as stored and not replaced by a valid status.
        Assert.Equal(7, (int)Managers.Resolve<MData>()!.StarterPackOfferStatus.Value);
        Assert.Equal(TimeSpan.Zero, Managers.Resolve<MCashShop>()!.TimeTillStarterPackOfferEnds.Value);
    }

    /// <summary>
    /// Accepts a difference in either direction, bounds included.
    /// </summary>
    private static void AssertNear(TimeSpan expected, TimeSpan actual, double seconds) =>
        Assert.InRange((actual - expected).TotalSeconds, -seconds, seconds);

    /// <summary>Starts the game with its flow screens and an offer of a week.</summary>
    private static FlowScreens Start(TestHost t)
    {
        t.StartGame();
        // The duration can be set once MConfig exists, and has to be set before the full launch
        // below so that the offer is counted with it.
        t.RunUntil(() => Managers.Resolve<MConfig>() != null, maxSeconds: 20);
        Managers.Resolve<MConfig>()!.CashShop.StarterPackOfferDurationInSeconds = (int)Week.TotalSeconds;
        var screens = FlowScreens.Install(t);
        t.RunUntilStep("12_game_fully_launched", maxSeconds: 20);
        return screens;
    }
}
