using Engine.Raylib;

namespace Halvern.Desktop.Tests;

/// <summary>A table of cases that needs a real window, skipped as <see cref="DisplayFactAttribute"/> is.</summary>
public sealed class DisplayTheoryAttribute : TheoryAttribute
{
    public DisplayTheoryAttribute()
    {
        if (!RaylibWindow.DisplayPresent() && !DisplayFactAttribute.DisplayRequired)
        {
            Skip = "No display (set REQUIRE_DISPLAY=1 to fail instead)";
        }
    }
}
