/*
 * Turns the command line into one set of options, starting from defaults that each recognised
 * argument overrides. Parse walks the arguments and lets Apply handle one option at a time, which
 * moves the shared index past any value it reads. The first error ends the walk, and the options
 * come back even then, so a caller must check the error before using them.
 */
using System.Globalization;

namespace Halvern.Desktop;

/// <summary>Command-line options of the game.</summary>
public sealed class DesktopOptions
{
    /// <summary>
    /// Written by hand, so it has to be kept in step with the cases in Apply.
    /// </summary>
    public const string Usage = "Options: --headless  --frames N  --screenshot PATH  --data-dir DIR  --seed N  --window WxH  --report-startup  --returning-player  --measure-frames N";

    public bool Headless { get; private set; }

    /// <summary>Print how long after the process started the main scene was initialised.</summary>
    public bool ReportStartup { get; private set; }

    /// <summary>
    /// Start as a player who answered the consent questions before, so that even a new data folder goes
    /// straight on to the main scene (start-up measurements, and the start-up profile the build records).
    /// </summary>
    public bool ReturningPlayer { get; private set; }

    /// <summary>Once the main scene is up, measure this many frames (see <see cref="FrameMeasurement"/>) and quit; null measures nothing.</summary>
    public int? MeasureFrames { get; private set; }

    /// <summary>Exit after this many frames; null runs until the window closes.</summary>
    public int? Frames { get; private set; }

    /// <summary>Where to write a PNG of the last frame, or null.</summary>
    public string? ScreenshotPath { get; private set; }

    public string DataDirectory { get; private set; } = DefaultDataDirectory();

    /// <summary>
    /// The tick count makes runs differ by default; --seed makes the value fixed.
    /// </summary>
    public int Seed { get; private set; } = Environment.TickCount;

    /// <summary>Window size in pixels (portrait by default).</summary>
    public int WindowWidth { get; private set; } = 540;

    public int WindowHeight { get; private set; } = 960;

    /// <summary>$XDG_DATA_HOME/dunmarsh, else ~/.local/share/dunmarsh.</summary>
    public static string DefaultDataDirectory()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        // A relative XDG_DATA_HOME is ignored like an unset one, so the folder does not depend on
        // where the game is started.
        var root = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
            ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(root, "dunmarsh");
    }

    public static DesktopOptions Parse(IReadOnlyList<string> args, out string? error)
    {
        var options = new DesktopOptions();
        error = null;
        for (var i = 0; i < args.Count && error == null; i++)
        {
            // The index goes by reference because some options take two arguments: for "--frames
            // 10 --headless", Apply moves it from 0 to 1 and the loop goes on at 2. A repeated
            // option overwrites the earlier one.
            error = options.Apply(args, ref i);
        }

        // Checked after the loop, since the two options may come in either order.
        if (error == null && options.Headless && options.ScreenshotPath != null)
        {
            error = "--screenshot needs a window; it cannot be combined with --headless";
        }

        return options;
    }

    /// <summary>
    /// Returns null on success, else the message to show. Names must match exactly, including case,
    /// so "--frames=10" is an unknown option.
    /// </summary>
    private string? Apply(IReadOnlyList<string> args, ref int i)
    {
        switch (args[i])
        {
            case "--headless":
                Headless = true;
                return null;
            case "--report-startup":
                ReportStartup = true;
                return null;
            case "--returning-player":
                ReturningPlayer = true;
                return null;
            case "--frames":
                // Zero is accepted and runs no frames at all.
                if (!TryInt(args, ref i, out var frames) || frames < 0)
                {
                    return "--frames takes a whole number of frames";
                }

                Frames = frames;
                return null;
            case "--measure-frames":
                // At least one frame is required, because FrameMeasurement.Start throws on less.
                if (!TryInt(args, ref i, out var measured) || measured < 1)
                {
                    return "--measure-frames takes a number of frames";
                }

                MeasureFrames = measured;
                return null;
            case "--seed":
                // Negative seeds are allowed: TryInt takes "-5", as it does not refuse a leading
                // dash.
                if (!TryInt(args, ref i, out var seed))
                {
                    return "--seed takes a whole number";
                }

                Seed = seed;
                return null;
            case "--data-dir":
                if (!TryText(args, ref i, out var dir))
                {
                    return "--data-dir takes a folder";
                }

                // Made absolute at once, so a later change of the working directory cannot move
                // the folder.
                DataDirectory = Path.GetFullPath(dir);
                return null;
            case "--screenshot":
                if (!TryText(args, ref i, out var path))
                {
                    return "--screenshot takes the path of a PNG file";
                }

                ScreenshotPath = Path.GetFullPath(path);
                return null;
            case "--window":
                if (!TryText(args, ref i, out var size) || !TrySize(size, out var width, out var height))
                {
                    return "--window takes a size like 540x960";
                }

                (WindowWidth, WindowHeight) = (width, height);
                return null;
            default:
                return $"unknown option '{args[i]}'";
        }
    }

    /// <summary>
    /// For "540x960" the separator is at 3, leaving "540" and "960"; a capital X works too. Only
    /// digits are accepted on either side, so "540x960x2", "-540x960" and "x960" fail, as does a
    /// side outside 90 to 16384.
    /// </summary>
    private static bool TrySize(string text, out int width, out int height)
    {
        width = height = 0;
        var x = text.IndexOf('x', StringComparison.OrdinalIgnoreCase);
        return x > 0
            && int.TryParse(text.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out width)
            && int.TryParse(text.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out height)
            && width is >= 90 and <= 16384 && height is >= 90 and <= 16384;
    }

    /// <summary>
    /// A value that is missing, empty or begins with "--" is refused, so "--data-dir --headless"
    /// reports the forgotten folder instead of taking the next option as its name.
    /// </summary>
    private static bool TryText(IReadOnlyList<string> args, ref int i, out string value)
    {
        value = i + 1 < args.Count ? args[++i] : string.Empty;
        return value.Length > 0 && !value.StartsWith("--", StringComparison.Ordinal);
    }

    /// <summary>
    /// Fails when no argument follows, or when the text is not a number or does not fit an int,
    /// such as 3000000000. Range limits are left to the caller.
    /// </summary>
    private static bool TryInt(IReadOnlyList<string> args, ref int i, out int value)
    {
        value = 0;
        return i + 1 < args.Count && int.TryParse(args[++i], NumberStyles.Integer, CultureInfo.InvariantCulture, out value);
    }
}
