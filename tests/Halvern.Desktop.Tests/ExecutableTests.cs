/*
 * Starts the game as a child process with real command-line options and judges it by its exit
 * code, its output and error text and the files it leaves. The tests go through Run, which hands
 * the options to GameProcess and gets the three results back once the process has ended. A test
 * that needs stored data names a fresh folder under the temporary path and deletes it as its last
 * step. The two windowed tests also load the screenshot the game wrote and judge the picture by
 * sampling a grid of its pixels.
 */
using System.Text.RegularExpressions;
using Engine.Raylib;

namespace Halvern.Desktop.Tests;

/// <summary>The game's executable run as a child process, as a player starts it.</summary>
[Collection(nameof(ExecutableTests))]
public class ExecutableTests
{
    [Fact]
    public void Without_a_display_or_headless_it_says_how_to_run_and_exits_with_2()
    {
        // With display false, GameProcess takes DISPLAY and WAYLAND_DISPLAY out of the child's
        // environment, so this holds on a machine with a screen too.
        var (code, output, errors) = Run(display: false, "--frames", "5");
        Assert.Equal(2, code);
        // Trim takes off the line feed GameProcess appends to each line. Equal, not Contains, so
        // that any further error text fails the test.
        Assert.Equal("No display found: run under xvfb-run, or pass --headless", errors.Trim());
        Assert.Equal(string.Empty, output);
    }

    [Fact]
    public void Headless_it_steps_the_frames_and_exits_cleanly()
    {
        var dir = Path.Combine(Path.GetTempPath(), "exe-tests-" + Guid.NewGuid().ToString("N"));
        var (code, output, _) = Run(display: false, "--headless", "--frames", "30", "--data-dir", dir);
        Assert.Equal(0, code);
        Assert.Contains("Dunmarsh ran 30 frames headless.", output);
        Assert.True(Directory.Exists(dir));
        Directory.Delete(dir, recursive: true);
    }

    [Fact]
    public void Asked_to_it_reports_once_when_the_main_scene_was_initialised()
    {
        var dir = Path.Combine(Path.GetTempPath(), "exe-tests-" + Guid.NewGuid().ToString("N"));
        var (code, output, _) = Run(display: false, "--headless", "--frames", "120", "--report-startup", "--data-dir", dir);
        Assert.Equal(0, code);
        // Multiline lets ^ and $ match at each line of the collected output. Single fails on no
        // match as well as on two.
        Assert.Single(Regex.Matches(output, @"^Main scene initialised after \d+ ms from process start\.$", RegexOptions.Multiline));
        Directory.Delete(dir, recursive: true);
    }

    [Fact]
    public void Headless_its_console_shows_rendered_log_lines_and_quits_without_asking_for_gone_singletons()
    {
        var dir = Path.Combine(Path.GetTempPath(), "exe-tests-" + Guid.NewGuid().ToString("N"));
        var (code, _, errors) = Run(display: false, "--headless", "--frames", "200", "--data-dir", dir);
        Assert.Equal(0, code);
        Assert.Contains("[Info] [MRemoteConfig]: Fetching remote config data...", errors);
        // A raw tag here would mean that the log's rich-text markup reached the console
        // unrendered.
        Assert.DoesNotContain("<b>", errors);
        Assert.DoesNotContain("already destroyed", errors);
        Directory.Delete(dir, recursive: true);
    }

    [Fact]
    public void A_bad_option_is_refused_with_the_usage()
    {
        var (code, _, errors) = Run(display: false, "--frames", "soon");
        // A missing display exits with 2 as well, so only the error text below tells the two
        // refusals apart.
        Assert.Equal(2, code);
        Assert.Contains("--frames takes a whole number of frames", errors);
        Assert.Contains(DesktopOptions.Usage, errors);
    }

    [DisplayFact]
    public void In_a_window_it_runs_the_frames_and_writes_a_screenshot_of_the_last_one()
    {
        var dir = Path.Combine(Path.GetTempPath(), "exe-tests-" + Guid.NewGuid().ToString("N"));
        var png = Path.Combine(DesktopTestWindow.ArtifactsDirectory(), "start.png");
        // Deleting a file that is not there does nothing. With an earlier run's picture gone, the
        // one loaded below must come from this run.
        File.Delete(png);
        var (code, _, errors) = Run(display: true, "--frames", "60", "--screenshot", png, "--data-dir", dir, "--window", "600x900");
        Assert.True(code == 0, errors);

        var shot = PngFile.Load(png);
        Assert.NotNull(shot);
        // The picture keeps this size although the window was asked for at 600x900.
        Assert.Equal((1080, 1920), (shot.Width, shot.Height));
        var colours = new HashSet<uint>();
        // A step of 37 gives 52 rows of 30 samples, 1560 in all.
        for (var y = 0; y < shot.Height; y += 37)
        {
            for (var x = 0; x < shot.Width; x += 37)
            {
                // Pixels lie row after row at four bytes each: x 37, y 74 starts at byte (74 *
                // 1080 + 37) * 4 = 319828. The four bytes are read as one number, so a difference
                // in any channel makes another colour.
                colours.Add(BitConverter.ToUInt32(shot.Pixels, ((y * shot.Width) + x) * 4));
            }
        }

        Assert.True(colours.Count >= 4, $"only {colours.Count} colours in the screenshot");
        Directory.Delete(dir, recursive: true);
    }

    [DisplayFact]
    public void Ten_seconds_in_the_game_is_past_the_loading_screen_and_over_the_map()
    {
        var dir = Path.Combine(Path.GetTempPath(), "exe-tests-" + Guid.NewGuid().ToString("N"));
        var png = Path.Combine(DesktopTestWindow.ArtifactsDirectory(), "game-started.png");
        File.Delete(png);
        var (code, _, errors) = Run(display: true, "--frames", "600", "--screenshot", png, "--data-dir", dir);
        Assert.True(code == 0, errors);

        var shot = PngFile.Load(png)!;
        var skins = Halvern.Configs.ConfigLibrary.Load().Get<Halvern.Configs.SkinsConfig>();
        // The expected colours come from the game's own configuration, so a changed default skin
        // changes them with it.
        var scheme = skins.ColorSchemes[skins.ColorSchemesDefaultSkin];
        var loading = 0;
        var land = 0;
        var circles = 0;
        for (var y = 0; y < shot.Height; y += 16)
        {
            for (var x = 0; x < shot.Width; x += 16)
            {
                var c = shot.GetPixel(x, y);
                loading += Near(c, Halvern.Scenes.LoadingScene.Background) ? 1 : 0;
                // Land is counted by exclusion: whatever is not water-coloured, city circles and
                // interface included. The loading screen would pass as land too, which is why it
                // has a count of its own.
                land += Near(c, scheme.WaterColor) ? 0 : 1;
                circles += Near(c, scheme.RoadColor) ? 1 : 0;
            }
        }

        // The camera has entered the start area: mostly land, with the cities' circles on it. The loading
        // screen's colour may appear only on a stray edge pixel of a building, never over the screen.
        Assert.True(loading < 10, $"{loading} sampled pixels of the loading screen");
        Assert.True(land > 500, $"only {land} sampled pixels of land");
        Assert.True(circles > 30, $"only {circles} sampled pixels of city circles");
        Directory.Delete(dir, recursive: true);
    }

    /// <summary>
    /// Compares channel by channel and ignores alpha. For 8-bit channels scaled to 0..1, a
    /// difference of 7 steps passes (7/255 = 0.027) and one of 8 does not (0.031).
    /// </summary>
    private static bool Near(Engine.Rendering.Color a, Engine.Rendering.Color b) =>
        MathF.Abs(a.R - b.R) < 0.03f && MathF.Abs(a.G - b.G) < 0.03f && MathF.Abs(a.B - b.B) < 0.03f;

    private static (int Code, string Output, string Errors) Run(bool display, params string[] args) => GameProcess.Run(null, display, args);
}
