/*
 * Checks the two decisions LoadingPace makes while the game loads: how much game time a frame
 * counts, and whether a hurried frame gets shown. No window or real clock is needed, as the tests
 * pass in the durations themselves.
 */
using Engine.Raylib;

namespace Halvern.Desktop.Tests;

public class LoadingPaceTests
{
    private const float Display = 1f / 60;

    [Fact]
    public void Hurried_frames_count_at_least_a_display_frame_until_the_game_is_two_seconds_ahead_of_the_wall_clock()
    {
        var pace = new LoadingPace(Display);
        Assert.False(pace.Hurries(loading: false));
        Assert.Equal(0.001f, pace.FrameSeconds(0.001f, hurried: false));

        // A frame of the loading's heavy work counts the time it took and puts the game no further ahead.
        Assert.Equal(0.3f, pace.FrameSeconds(0.3f, hurried: true));
        Assert.Equal(0, pace.LeadSeconds);

        var frames = 0;
        var gameTime = 0.0;
        while (pace.Hurries(loading: true))
        {
            gameTime += pace.FrameSeconds(0.001f, hurried: true);
            frames++;
        }

        // A 1 ms frame counted as 1/60 s gains about 0.01567 s, so a lead of 2 s is reached on
        // frame 128 (2 / 0.01567 = 127.7).
        Assert.Equal(128, frames);
        Assert.Equal(frames * (double)Display, gameTime, 4);
        Assert.Equal(gameTime - (frames * 0.001), pace.LeadSeconds, 4);
        Assert.InRange(pace.LeadSeconds, LoadingPace.MaxLeadSeconds, LoadingPace.MaxLeadSeconds + Display);

        // Once that far ahead, frames count their own time again, loading or not.
        Assert.Equal(0.001f, pace.FrameSeconds(0.001f, pace.Hurries(loading: true)));
    }

    [Theory]
    [InlineData(null, 0.0, true)]
    [InlineData(0.010, 0.0, false)]
    [InlineData(0.017, 0.002, true)]
    [InlineData(0.100, 0.080, false)]
    [InlineData(0.240, 0.080, true)]
    public void A_hurried_frame_is_shown_a_display_frame_after_the_last_and_after_three_times_as_long_as_that_took(double? sinceShown, double lastShownTook, bool shown)
    {
        var pace = new LoadingPace(Display);
        // With 0.080 as the last showing, the wait is 0.240: 0.100 is too early and exactly 0.240
        // is enough. After 0.002 the display frame of about 0.0167 is the longer limit, so 0.017
        // passes.
        pace.WasShown(lastShownTook);

        Assert.Equal(shown, pace.Shows(sinceShown));
    }
}
