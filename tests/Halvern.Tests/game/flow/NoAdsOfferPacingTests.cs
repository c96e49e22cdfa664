/*
 * Checks when SNoAdsShow opens the no-ads popup: after a delay from the second closing of the
 * ad-rewards panel, and again after a long wait unless ads have been removed. Start launches the
 * game and restarts the pacing so that it finds the installed panel, and ShowAndClose then
 * produces one closing at a time.
 */
using Halvern.AppManagers;
using Halvern.Systems;
using Halvern.Testing;
using Orlick.Core.Extensions;
using Orlick.Core.ManagersCore;
using Orlick.Core.UI;

namespace Halvern.Tests.Game.Flow;

public sealed class NoAdsOfferPacingTests
{
    [Fact]
    public void The_offer_opens_five_seconds_after_the_second_closing_of_the_ad_rewards_and_once_more_five_hundred_seconds_later()
    {
        using var t = new TestHost(fakeServices: true);
        var screens = Start(t);
        var offer = screens.NoAdsPopup;
        ShowAndClose(t, screens.AdRewards);
        // Ten seconds is twice the offer's delay, so one closing is shown not to start it.
        t.Run(10);
        Assert.False(offer.IsOpen.Value);

        ShowAndClose(t, screens.AdRewards);
        t.Run(4.9);
        Assert.False(offer.IsOpen.Value);
        t.Run(0.2);
        Assert.True(offer.IsOpen.Value);
        offer.Hide().RunParallel();
        // Frames of 0.1 s keep the long wait short to compute; 499.5 s and then 0.6 s bracket the
        // five hundred.
        t.Run(499.5, 0.1f);
        Assert.False(offer.IsOpen.Value);
        t.Run(0.6);
        Assert.True(offer.IsOpen.Value);
    }

    [Fact]
    public void Removing_ads_between_the_two_shows_cancels_the_second()
    {
        using var t = new TestHost(fakeServices: true);
        var screens = Start(t);
        ShowAndClose(t, screens.AdRewards);
        ShowAndClose(t, screens.AdRewards);
        t.Run(5.1);
        screens.NoAdsPopup.Hide().RunParallel();

        // Set during the long wait, after the first show; the 510 s that follow pass the moment
        // the second would be due.
        Managers.Resolve<MData>()!.NoAdsPurchased.Value = true;
        t.Run(510, 0.1f);

        Assert.False(screens.NoAdsPopup.IsOpen.Value);
    }

    [Fact]
    public void With_ads_removed_before_the_launch_the_offer_never_opens()
    {
        using var t = new TestHost(fakeServices: true);
        // Stored before Start, so the flag is already there when the game loads its data.
        t.Settings.SetInt("NoAdsPurchased", 1);
        var screens = Start(t);
        ShowAndClose(t, screens.AdRewards);
        ShowAndClose(t, screens.AdRewards);

        t.Run(10);

        Assert.False(screens.NoAdsPopup.IsOpen.Value);
    }

    private static void ShowAndClose(TestHost t, UIEntity panel)
    {
        panel.Show().RunParallel();
        // Two frames after each call let the panel open and close, so that the pacing sees a full
        // closing.
        t.Step(2);
        panel.Hide().RunParallel();
        t.Step(2);
    }

    /// <summary>Starts the game with its flow screens; the pacing, which takes the ad-rewards panel when it starts, starts again with them.</summary>
    private static FlowScreens Start(TestHost t)
    {
        t.StartGame();
        var screens = FlowScreens.Install(t);
        t.RunUntilStep("12_game_fully_launched", maxSeconds: 20);
        var pacing = t.Host.Scenes.FindFirst<SNoAdsShow>()!;
        pacing.Enabled = false;
        pacing.Enabled = true;
        t.Step();
        return screens;
    }
}
