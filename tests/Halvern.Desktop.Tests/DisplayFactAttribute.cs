using Engine.Raylib;

namespace Halvern.Desktop.Tests;

/// <summary>
/// A test that needs a real window: skipped without a display, unless REQUIRE_DISPLAY=1 asks for it
/// to run (and so fail) anyway, as CI does under its virtual display.
/// </summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (!RaylibWindow.DisplayPresent() && !DisplayRequired)
        {
            Skip = "No display (set REQUIRE_DISPLAY=1 to fail instead)";
        }
    }

    public static bool DisplayRequired => Environment.GetEnvironmentVariable("REQUIRE_DISPLAY") == "1";
}
