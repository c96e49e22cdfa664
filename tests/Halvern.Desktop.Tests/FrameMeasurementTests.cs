/*
 * Steps a test host by hand under a FrameMeasurement and reads what it writes into a StringWriter.
 * One test pins the exact frames at which measuring starts and ends; the other lets a started game
 * run until the host is asked to quit.
 */
using System.Globalization;

namespace Halvern.Desktop.Tests;

public class FrameMeasurementTests
{
    [Fact]
    public void It_settles_then_measures_the_frames_it_was_asked_for_and_ends_once()
    {
        using var t = new TestHost();
        using var output = new StringWriter(CultureInfo.InvariantCulture);
        var ends = 0;
        using var measurement = FrameMeasurement.Start(t.Host, 30, output, () => ends++);

        // Stops one frame short of settling, so the single step after it must be what prints the
        // start line.
        t.Step(FrameMeasurement.SettleFrames - 1);
        Assert.Equal(string.Empty, output.ToString());
        t.Step();
        Assert.Equal(FrameMeasurement.StartLine + Environment.NewLine, output.ToString());
        // The same edge at the end: 29 of 30 frames leave the count at 0, the next raises it to 1.
        t.Step(29);
        Assert.Equal(0, ends);
        t.Step();
        Assert.Equal(1, ends);
        var lines = output.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(2, lines.Length);
        Assert.Matches(@"^Frame measurement: 30 frames in \d+\.\d{3} s$", lines[1]);

        // Measured once: later frames print and end nothing more.
        t.Step(200);
        Assert.Equal(1, ends);
        Assert.Equal(2, output.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries).Length);
    }

    [Fact]
    public void Once_the_main_scene_is_up_the_game_is_measured_and_quits()
    {
        using var t = new TestHost(fakeServices: true);
        using var output = new StringWriter(CultureInfo.InvariantCulture);
        // Attached before the game starts, as it has to see the main scene come up.
        using var measurement = FrameMeasurement.AfterStartup(t.Host, 10, output);
        t.StartGame();
        t.RunUntil(() => t.Host.QuitRequested, maxSeconds: 60);
        Assert.StartsWith(FrameMeasurement.StartLine, output.ToString(), StringComparison.Ordinal);
        Assert.Contains("Frame measurement: 10 frames in ", output.ToString(), StringComparison.Ordinal);
    }
}
