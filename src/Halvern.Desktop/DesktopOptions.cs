using System.Globalization;

namespace Halvern.Desktop;

/// <summary>Command-line options of the game.</summary>
public sealed class DesktopOptions
{
    public bool Headless { get; private set; }

    /// <summary>Exit after this many frames; null runs until the window closes.</summary>
    public int? Frames { get; private set; }

    public string? DataDirectory { get; private set; }

    public int Seed { get; private set; } = Environment.TickCount;

    public static DesktopOptions Parse(IReadOnlyList<string> args, out string? error)
    {
        var options = new DesktopOptions();
        error = null;
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            switch (arg)
            {
                case "--headless":
                    options.Headless = true;
                    break;
                case "--frames":
                    if (!TryInt(args, ref i, out var frames) || frames < 0)
                    {
                        error = "--frames takes a whole number of frames";
                        return options;
                    }

                    options.Frames = frames;
                    break;
                case "--seed":
                    if (!TryInt(args, ref i, out var seed))
                    {
                        error = "--seed takes a whole number";
                        return options;
                    }

                    options.Seed = seed;
                    break;
                case "--data-dir":
                    if (i + 1 >= args.Count)
                    {
                        error = "--data-dir takes a folder";
                        return options;
                    }

                    options.DataDirectory = Path.GetFullPath(args[++i]);
                    break;
                default:
                    error = $"unknown option '{arg}'";
                    return options;
            }
        }

        return options;
    }

    private static bool TryInt(IReadOnlyList<string> args, ref int i, out int value)
    {
        value = 0;
        return i + 1 < args.Count && int.TryParse(args[++i], NumberStyles.Integer, CultureInfo.InvariantCulture, out value);
    }
}
