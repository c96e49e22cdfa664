/*
 * Checks the race window while a race runs: the countdown text, the animation of points gained
 * since the last look, the hold on interstitial ads and the allocations of steady frames. RaceGame
 * activates a race, moves the clock and opens the window, and points are added through the race's
 * own command. Whether a lane animates depends on the score last seen, which is updated as the
 * window closes, so the order of scoring, opening and closing matters.
 */
using System.Numerics;
using Halvern.AppManagers;
using Halvern.Tests.Game.Features.Race;
using Halvern.UI;
using Orlick.Core.UI;
using R3;
using static Halvern.AppManagers.MRaceEvent.EventState;

namespace Halvern.Tests.Game.UI.Features.Race;

public sealed class RaceWindowTests
{
    /// <summary>
    /// Hours are not split into days: 93784 seconds are 26 hours, 3 minutes and 4 seconds, and a
    /// week reads as 168 hours. Negative time is shown as zero.
    /// </summary>
    [Theory]
    [InlineData(5400, "01:30:00")]
    [InlineData(59, "00:00:59")]
    [InlineData(93784, "26:03:04")]
    [InlineData(604800, "168:00:00")]
    [InlineData(-5, "00:00:00")]
    public void Countdowns_show_the_total_hours(int seconds, string text) =>
        Assert.Equal(text, UtilityCalculations.FormatCountdown(seconds));

    [Fact]
    public void The_time_left_reads_as_a_countdown_and_finished_at_the_end()
    {
        using var t = new TestHost(fakeServices: true);
        var game = new RaceGame(t, raceDuration: 7200).Start();
        game.Activate();
        game.Pass(1800);
        game.OpenWindow();
        var text = game.Window._raceDurationText!;
        // The bounds are compared as text, which works because the digits have a fixed width. 7200
        // - 1800 leaves 01:30:00, with two seconds of slack for opening the window.
        Assert.InRange(text.Text, "01:29:58", "01:30:00");
        Assert.True(game.Window._closeButton!.SceneObject.ActiveSelf);

        // The window stays open across the end of the race, so the text has to change without a
        // new show.
        game.Pass(5400);
        Assert.Equal(FinishPending, game.State);
        Assert.Equal("Finished", text.Text);
    }

    [Fact]
    public void A_lane_that_gained_three_points_drives_its_car_and_counts_up_and_one_that_gained_two_jumps()
    {
        using var t = new TestHost(fakeServices: true);
        var game = new RaceGame(t).Start();
        game.Activate();
        Points(game, 3);
        game.Pass(600);
        game.OpenWindow();
        var lane = game.Window._raceLanes[0];
        var car = lane._carAnchorRt!;

        // The player's lane starts from its last seen score and position, 0.1 of the track behind at most.
        Assert.Equal("0", lane._scoreText!.Text);
        Assert.InRange(car.AnchoredPosition.X, 0f, 1f);
        var scores = new List<string>();
        for (var i = 0; i < 90; i++)
        {
            t.Step();
            scores.Add(lane._scoreText.Text);
        }

        // Distinct keeps the order of first appearance, so this proves that the score climbs one
        // by one without skipping a number.
        Assert.Equal(["0", "1", "2", "3"], scores.Distinct());
        var elapsedShare = (3600 - game.Race.RaceTimeLeft.Value) / 3600f;
        var leader = game.Record.RacersData.Max(r => r.CurrentPoints);
        // The car's goal is the elapsed share of the race times the lane's share of the leader's
        // points. Ten minutes in, a leading player would stand at 600 / 3600, one sixth of the
        // track.
        Assert.Equal(elapsedShare * 3 / leader * lane._carMovementRangeRt!.Rect.Width, car.AnchoredPosition.X, tolerance: 0.5f);

        // Closing the window lets the player's lane forget its gain; two more points jump there at once.
        game.Tap(game.Window._closeButton!);
        t.RunUntil(() => game.Screens.CurrentWindow.CurrentValue is UIWGameplay && !game.Window.IsAtLeastPartiallyOpen.Value, maxSeconds: 3);
        Assert.Equal(3, game.Record.RacersData[0].LastKnownPoints);
        // Counted from the 3 stored at the close, this gain is 2, below the three that animate.
        // The lane therefore shows 5 as soon as the window opens, and the car must not move in the
        // next 1.5 s.
        Points(game, 2);
        game.OpenWindow();
        Assert.Equal("5", lane._scoreText.Text);
        var at = car.AnchoredPosition;
        t.Run(1.5);
        Assert.Equal(at, car.AnchoredPosition);
    }

    [Fact]
    public void Interstitials_are_held_off_from_the_show_to_the_end_of_the_hide()
    {
        using var t = new TestHost(fakeServices: true);
        var game = new RaceGame(t).Start();
        var ads = Orlick.Core.ManagersCore.Managers.Resolve<MAds>()!;
        game.Activate();
        Assert.False(ads.IsInterstitialAdsTemporaryDisabled.CurrentValue);
        game.OpenWindow();
        Assert.True(ads.IsInterstitialAdsTemporaryDisabled.CurrentValue);

        // Escape begins the hide. One step later the window is still leaving, so the ads must stay
        // held off until no part of it is visible.
        t.Host.Input.Key(Engine.Input.Keys.Escape);
        t.Step();
        Assert.True(ads.IsInterstitialAdsTemporaryDisabled.CurrentValue);
        t.RunUntil(() => !game.Window.IsAtLeastPartiallyOpen.Value, maxSeconds: 3);
        Assert.False(ads.IsInterstitialAdsTemporaryDisabled.CurrentValue);
        Assert.IsType<UIWGameplay>(game.Screens.CurrentWindow.CurrentValue);
    }

    [Fact]
    public void Steady_frames_of_an_open_race_window_allocate_nothing_while_the_time_left_counts_down()
    {
        using var t = new TestHost(fakeServices: true);
        var game = new RaceGame(t).Start();
        game.Activate();
        game.OpenWindow();
        // Opened on purpose, so that the bubble's timed closing has also run before the
        // measurement starts.
        game.Tap(game.Window._podiumRewardsWhenAll[0]._infoButton!);

        // Warm-up: the animations end, the bubble closes, the countdown text reaches its length.
        t.Run(5);
        var text = game.Window._raceDurationText!;
        var before = text.Text;

        // The counter covers the current thread, and nothing but the 150 steps runs between the
        // two readings.
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        t.Step(150);
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;

        Assert.Equal(0, allocated);
        // Proves that the countdown text changed during the measured frames, so the zero does not
        // come from an idle window.
        Assert.NotEqual(before, text.Text);
    }

    /// <summary>
    /// Gives the player the points one command at a time, without stepping a frame in between.
    /// </summary>
    private static void Points(RaceGame game, int count)
    {
        for (var i = 0; i < count; i++)
        {
            game.Race.TrackPointGain.Execute(Unit.Default);
        }
    }
}
