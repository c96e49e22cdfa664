/*
 * Checks when the choice-event popup opens by itself during gameplay, with the interval set to 100
 * seconds. Start brings the game to gameplay at a given level, and SecondsUntilOpen then measures
 * game time until the popup shows. Each test first does something that should hold or restart the
 * count, then expects a whole interval again, so time that was wrongly counted shows up as an
 * early opening.
 */
using Engine;
using Engine.Timing;
using Halvern.AppManagers;
using Halvern.Testing;
using Halvern.UI;
using Orlick.Core.Extensions;
using Orlick.Core.ManagersCore;

namespace Halvern.Tests.Game.Flow;

public sealed class ChoiceEventPacingTests
{
    [Fact]
    public void From_the_second_level_the_popup_opens_after_each_hundred_counted_seconds_and_not_at_the_first_level()
    {
        using var t = new TestHost(fakeServices: true);
        var popup = Start(t, level: 0).ChoiceEventPopup!;
        // Levels count from 0, so this is the first level; two whole intervals pass without a
        // popup.
        t.Run(200);
        Assert.False(popup.IsOpen.Value);

        Managers.Resolve<MData>()!.CCData.Level = 1;
        Assert.InRange(SecondsUntilOpen(t, popup), 99.5, 101.1);
        // The popup stays open for these 30 seconds. The next measurement starts at its hiding and
        // is again a full interval, so the open time does not count.
        t.Run(30);
        popup.Hide().RunParallel();
        Assert.InRange(SecondsUntilOpen(t, popup), 99.5, 101.1);
    }

    [Fact]
    public void The_count_stops_while_interstitials_are_held_off_and_while_their_countdown_shows()
    {
        using var t = new TestHost(fakeServices: true);
        var screens = Start(t, level: 1);
        var ads = Managers.Resolve<MAds>()!;
        // Interstitials are held off for 30 seconds and the ad timer shows for 20. Had either
        // counted, the popup would come after about 70 or 80 seconds instead of 100.
        var id = ads.GetInterstitialTemporaryDisableId();
        ads.TemporaryDisableAdsWithId(id);
        t.Run(30);
        ads.ResumeAdsForId(id);
        screens.AdTimer.Show().RunParallel();
        t.Run(20);
        screens.AdTimer.Hide().RunParallel();

        Assert.InRange(SecondsUntilOpen(t, screens.ChoiceEventPopup), 99.5, 101.1);
    }

    [Fact]
    public void Leaving_gameplay_and_coming_back_starts_the_count_from_the_full_interval()
    {
        using var t = new TestHost(fakeServices: true);
        var popup = Start(t, level: 1).ChoiceEventPopup!;
        var mode = Managers.Resolve<MGameMode>()!;
        t.Run(60);
        // The 60 seconds already counted are dropped on leaving; if they were kept, the popup
        // would open about 40 seconds after the return.
        mode.CurrentGameMode.Value = GameMode.ContinentSelection;
        t.Run(60);
        Assert.False(popup.IsOpen.Value);

        mode.CurrentGameMode.Value = GameMode.ContinentGameplay;
        Assert.InRange(SecondsUntilOpen(t, popup), 99.5, 101.1);
    }

    [Fact]
    public void A_popup_already_open_at_zero_is_logged_and_its_closing_starts_the_count_again()
    {
        using var t = new TestHost(fakeServices: true);
        var popup = Start(t, level: 1).ChoiceEventPopup!;
        // The popup is shown by hand at 90 seconds, so the count runs out at about 100 while it is
        // open. That logs the error, and the next count waits for the hide.
        t.Run(90);
        popup.Show().RunParallel();
        t.Run(15);
        Assert.Contains("<b>[SChoiceEvents]:</b> Ad event popup is already open", t.Messages(LogLevel.Error));

        popup.Hide().RunParallel();
        Assert.InRange(SecondsUntilOpen(t, popup), 99.5, 101.1);
    }

    /// <summary>
    /// Starts the game with its flow screens and a hundred-second interval, runs until gameplay with the
    /// continent at <paramref name="level"/>; ads are removed and the game rated, so that neither an
    /// interstitial nor the rate-us popup comes between.
    /// </summary>
    private static FlowScreens Start(TestHost t, int level)
    {
        t.StartGame();
        t.RunUntil(() => Managers.Resolve<MConfig>() != null, maxSeconds: 20);
        Managers.Resolve<MConfig>()!.Features.ChoiceEventsInterval = 100;
        var screens = FlowScreens.Install(t);
        t.RunUntil(() => Managers.Resolve<MGameMode>()?.CurrentGameMode.Value == GameMode.ContinentGameplay, maxSeconds: 20);
        var data = Managers.Resolve<MData>()!;
        data.NoAdsPurchased.Value = true;
        data.RateUsStatus.Value = (int)RateUsStatus.Rated5;
        // Set once gameplay is reached, because a continent launch loads a new CCData record and
        // would discard an earlier change.
        data.CCData.Level = level;
        t.Step();
        return screens;
    }

    /// <summary>
    /// An open popup gives a time near zero, so callers hide it first. The limit of 130 lies well
    /// above the accepted 101.1, which leaves room to measure a late opening.
    /// </summary>
    private static double SecondsUntilOpen(TestHost t, Orlick.Core.UI.UIEntity popup)
    {
        var start = GameTime.Time;
        t.RunUntil(() => popup.IsOpen.Value, maxSeconds: 130);
        return GameTime.Time - start;
    }
}
