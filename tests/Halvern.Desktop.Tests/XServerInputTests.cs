using System.Diagnostics;
using System.Numerics;
using Engine.Rendering;
using Halvern.AppManagers;
using Halvern.Scenes;
using Halvern.UI;
using Orlick.Core.ManagersCore;
using Orlick.Core.UI;
using Orlick.Core.UI.Manager;

namespace Halvern.Desktop.Tests;

/// <summary>The back key pressed on the X server's keyboard, as a player presses it.</summary>
public sealed class BackKeyDesktopTests
{
    // A bound for a broken tool or display, not a pacing delay.
    private static readonly TimeSpan ToolTimeout = TimeSpan.FromSeconds(30);

    [DisplayFact]
    public void A_short_escape_press_between_two_frames_opens_the_exit_popup()
    {
        using var w = new DesktopTestWindow(fakeServices: true);
        w.Host.Ui.DefaultFont = Font.Load(DesktopTestWindow.FontPath());
        w.Test.StartGame();
        w.RunUntil(() => w.Test.Steps.Contains("12_game_fully_launched"));
        var screens = Managers.Resolve<UIManager>()!;
        var camera = Managers.Resolve<MCamera>()!;
        w.RunUntil(() => !camera.CameraIsControlled && !camera.CameraIsMoved && screens.CurrentWindow.CurrentValue is UIWGameplay
            && screens.ResolveUIEntity<UIPCountersPanel>()!.IsOpen.Value && !screens.ShowedPanels.Any(p => p is UIPopUpPanel));
        var exit = screens.ResolveUIEntity<UIPExitPopup>()!;
        Assert.False(exit.IsOpen.Value);

        // The whole press is over before the next frame polls the window: it finds the press and the release together.
        var window = XdoTool("search", "--sync", "--limit", "1", "--name", "^Dunmarsh tests$").Trim();
        XdoTool("windowfocus", "--sync", window);
        XdoTool("key", "Escape");
        w.RunUntil(() => exit.IsOpen.Value, maxFrames: 120);
        w.Run(30);

        var shot = w.Screenshot("back-key-exit-popup");
        var quit = UiPlacement.Centre(screens, exit._quitButton!.SceneObject.RectTransform!, new Vector2(0, 40));
        ScreenshotAssert.Pixel(HudScreens.CloseColor, shot, quit.X, quit.Y);
    }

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
