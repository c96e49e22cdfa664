using System.Diagnostics;
using System.Numerics;
using Engine.Rendering;
using Halvern.AppManagers;
using Halvern.Scenes;
using Halvern.Testing;
using Halvern.UI;
using Orlick.Core.ManagersCore;
using Orlick.Core.UI;
using Orlick.Core.UI.Manager;

namespace Halvern.Desktop.Tests;

/// <summary>
/// The keyboard and the mouse of the X server, used as a player uses them. Each press is over before the
/// next frame polls the window, so that frame finds the press and the release together.
/// </summary>
public sealed class XServerInputTests
{
    // A bound for a broken tool or display, not a pacing delay.
    private static readonly TimeSpan ToolTimeout = TimeSpan.FromSeconds(30);

    [DisplayFact]
    public void A_short_escape_press_between_two_frames_opens_the_exit_popup()
    {
        using var w = new DesktopTestWindow(fakeServices: true, shown: true);
        var screens = Launch(w);
        var exit = screens.ResolveUIEntity<UIPExitPopup>()!;
        Assert.False(exit.IsOpen.Value);

        XdoTool("windowfocus", "--sync", Window());
        XdoTool("key", "Escape");
        w.RunUntil(() => exit.IsOpen.Value, maxFrames: 120);
        w.Run(30);

        var shot = w.Screenshot("x-escape-exit-popup");
        var quit = UiPlacement.Centre(screens, exit._quitButton!.SceneObject.RectTransform!, new Vector2(0, 40));
        ScreenshotAssert.Pixel(HudScreens.CloseColor, shot, quit.X, quit.Y);
    }

    [DisplayFact]
    public void A_click_between_two_frames_on_the_settings_button_opens_the_settings()
    {
        using var w = new DesktopTestWindow(fakeServices: true, shown: true);
        var screens = Launch(w);
        var settings = screens.ResolveUIEntity<UIPSettingsButton>()!.Button!;
        var at = MapDriver.ScreenOfUi(settings.SceneObject.RectTransform!);
        var box = w.Renderer.Letterbox;
        var pixel = box.Offset + (new Vector2(at.X, box.ScreenHeight - at.Y) * box.Scale);

        XdoTool("mousemove", "--window", Window(), ((int)pixel.X).ToString(System.Globalization.CultureInfo.InvariantCulture), ((int)pixel.Y).ToString(System.Globalization.CultureInfo.InvariantCulture));
        w.Run(2);
        XdoTool("click", "1");
        w.RunUntil(() => screens.ShowedPanels.Any(p => p is UIPSettingsPopUp { IsOpen.Value: true }), maxFrames: 120);
    }

    /// <summary>Starts the game and runs until the gameplay window stands on its own, no popup over it.</summary>
    private static UIManager Launch(DesktopTestWindow w)
    {
        w.Host.Ui.DefaultFont = Font.Load(DesktopTestWindow.FontPath());
        w.Test.StartGame();
        w.RunUntil(() => w.Test.Steps.Contains("12_game_fully_launched"));
        var screens = Managers.Resolve<UIManager>()!;
        var camera = Managers.Resolve<MCamera>()!;
        w.RunUntil(() => !camera.CameraIsControlled && !camera.CameraIsMoved && screens.CurrentWindow.CurrentValue is UIWGameplay
            && screens.ResolveUIEntity<UIPCountersPanel>()!.IsOpen.Value && !screens.ShowedPanels.Any(p => p is UIPopUpPanel));
        return screens;
    }

    /// <summary>The test window's X window.</summary>
    private static string Window() => XdoTool("search", "--sync", "--limit", "1", "--name", "^" + DesktopTestWindow.ShownTitle + "$").Trim();

    private static string XdoTool(params string[] args)
    {
        var start = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        using var tool = Process.Start(start)!;
        var output = tool.StandardOutput.ReadToEndAsync();
        var errors = tool.StandardError.ReadToEndAsync();
        if (!tool.WaitForExit(ToolTimeout))
        {
            tool.Kill();
            Assert.Fail($"xdotool {string.Join(' ', args)} did not finish");
        }

        Assert.True(tool.ExitCode == 0, $"xdotool {string.Join(' ', args)}: {errors.Result}");
        return output.Result;
    }
}
