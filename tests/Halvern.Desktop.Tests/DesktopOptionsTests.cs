/*
 * Checks the command-line parser of the desktop game and its default data folder, without starting
 * a game. Parsing returns the options and hands back an error text through an out parameter, null
 * on success, so the tests compare either the parsed values or the exact message. The data folder
 * test changes a process-wide environment variable and puts it back.
 */
namespace Halvern.Desktop.Tests;

public class DesktopOptionsTests
{
    [Fact]
    public void Every_option_is_read()
    {
        // The seed's "-7" must be taken as a value although it starts with a dash, whereas the
        // bad-option table expects "--headless" after --data-dir to be refused as a folder.
        var o = DesktopOptions.Parse(["--headless", "--frames", "60", "--seed", "-7", "--data-dir", "/tmp/d", "--window", "720x1280", "--report-startup", "--returning-player", "--measure-frames", "300"], out var error);
        Assert.Null(error);
        Assert.Equal(300, o.MeasureFrames);
        Assert.True(o.Headless);
        Assert.True(o.ReportStartup);
        Assert.True(o.ReturningPlayer);
        Assert.Equal(60, o.Frames);
        Assert.Equal(-7, o.Seed);
        Assert.Equal("/tmp/d", o.DataDirectory);
        Assert.Equal((720, 1280), (o.WindowWidth, o.WindowHeight));

        // With only a screenshot asked for, the rest shows the defaults: a 540x960 window, and
        // null rather than 0 for frame counts not given. The relative path comes back resolved
        // against the current directory.
        var shot = DesktopOptions.Parse(["--screenshot", "out.png"], out error);
        Assert.Null(error);
        Assert.Equal(Path.GetFullPath("out.png"), shot.ScreenshotPath);
        Assert.Equal((540, 960), (shot.WindowWidth, shot.WindowHeight));
        Assert.Null(shot.Frames);
        Assert.False(shot.ReportStartup);
        Assert.False(shot.ReturningPlayer);
        Assert.Null(shot.MeasureFrames);
    }

    /// <summary>
    /// Malformed and out-of-range values share one message per option: "0x960" has the right form
    /// but a zero width, and is answered just like "540".
    /// </summary>
    [Theory]
    [InlineData("--frames", "many", "--frames takes a whole number of frames")]
    [InlineData("--frames", "-1", "--frames takes a whole number of frames")]
    [InlineData("--seed", "x", "--seed takes a whole number")]
    [InlineData("--window", "540", "--window takes a size like 540x960")]
    [InlineData("--window", "0x960", "--window takes a size like 540x960")]
    [InlineData("--data-dir", "--headless", "--data-dir takes a folder")]
    [InlineData("--screenshot", "", "--screenshot takes the path of a PNG file")]
    [InlineData("--measure-frames", "0", "--measure-frames takes a number of frames")]
    [InlineData("--measure-frames", "all", "--measure-frames takes a number of frames")]
    [InlineData("--fullscreen", "", "unknown option '--fullscreen'")]
    public void Bad_options_give_a_clear_error(string option, string value, string expected)
    {
        // An empty value means that the option is passed alone, so the "--screenshot" row tests a
        // missing argument and not an empty one.
        string[] args = value.Length == 0 ? [option] : [option, value];
        DesktopOptions.Parse(args, out var error);
        Assert.Equal(expected, error);
    }

    [Fact]
    public void A_screenshot_needs_a_window()
    {
        DesktopOptions.Parse(["--headless", "--screenshot", "a.png"], out var error);
        Assert.Equal("--screenshot needs a window; it cannot be combined with --headless", error);
    }

    [Fact]
    public void The_data_folder_defaults_to_the_user_data_home()
    {
        var saved = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        try
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", "/srv/data");
            Assert.Equal("/srv/data/dunmarsh", DesktopOptions.DefaultDataDirectory());
            // Setting null removes the variable from the process, which leads to the fallback
            // under the user's home folder.
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", null);
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            Assert.Equal(Path.Combine(home, ".local", "share", "dunmarsh"), DesktopOptions.DefaultDataDirectory());
        }
        finally
        {
            // Restored even when an assertion fails, since later tests in this process would
            // otherwise see the changed folder.
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", saved);
        }
    }
}
