using Engine.Input;
using Engine.Rendering;
using Engine.Services;
using Engine.Services.Overlays;
using Engine.UI;
using Halvern.AppManagers;

namespace Halvern.Desktop.Tests;

public class DebugPanelScreenshotTests
{
    private static readonly Color Background = new(0.3f, 0.55f, 0.8f);

    // The overlay's button colour, and its half-see-through card over the background.
    private static readonly Color Button = new(0.13f, 0.15f, 0.21f);
    private static readonly Color Card = Color.Lerp(Background, new Color(0.04f, 0.05f, 0.08f), 0.94f);

    [DisplayFact]
    public void F1_shows_the_games_debug_options_over_the_game()
    {
        using var w = new DesktopTestWindow();
        w.Host.BackgroundColor = Background;
        w.Host.Ui.DefaultFont = Font.Load(DesktopTestWindow.FontPath());
        var services = DesktopServices.Create(w.Host);

        // Installed, so that the host's end closes their stores with it.
        GameServices.Install(services);
        ServiceOverlays.Install(services);
        services.DebugPanel.AddOptions(new DebugOptions());
        w.Run(2);

        w.Host.Input.Key(Keys.F1);
        w.Run(3);

        var shot = w.Screenshot("debug-options-panel");
        Assert.True(services.DebugPanel.IsVisible);

        // The first option's "Run" button (left of its text), the empty card under the last row, the
        // background beside the card.
        ScreenshotAssert.Pixel(Button, shot, 885, 1920 - 236);
        ScreenshotAssert.Pixel(Card, shot, 540, 220);
        ScreenshotAssert.Pixel(Background, shot, 8, 960);
        var labels = w.Host.Ui.Canvases.Single(c => c.SortOrder == ServiceOverlays.SortOrder).SceneObject
            .GetComponentsInChildren<Label>().Select(l => l.Text).ToList();
        Assert.Contains("Reset player data (need to restart app after)", labels);
        Assert.Contains("Give infinite money", labels);
        Assert.Contains("Current Money: 0", labels);
        Assert.Contains("Gameplay Options", labels);
    }
}
