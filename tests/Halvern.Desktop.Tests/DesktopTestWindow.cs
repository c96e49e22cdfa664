using Engine;
using Engine.Audio;
using Engine.Raylib;
using Engine.Rendering;
using Halvern.AppManagers;
using Orlick.Core.ManagersCore;
using Orlick.Core.UI;
using Orlick.Core.UI.Manager;

namespace Halvern.Desktop.Tests;

/// <summary>
/// A real window with a host drawing into it, for screenshot tests. Screenshots are kept under the
/// repository's artifacts/screenshots folder (or $ARTIFACTS_DIR/screenshots).
/// </summary>
public sealed class DesktopTestWindow : IDisposable
{
    /// <summary>The title of a shown test window, by which the display's tools find it.</summary>
    public const string ShownTitle = "Dunmarsh tests";

    private readonly RaylibWindow _window;
    private readonly TestHost _host;
    private readonly DisplayTurn? _turn;

    /// <param name="fakeServices">Install fake outside services, so that the game itself can be started.</param>
    /// <param name="soundDevice">
    /// Play through the machine's sound device. Otherwise sounds are only recorded: opening and closing the
    /// device for every window is slow, and a test that does not listen has no use for it.
    /// </param>
    /// <param name="capture">
    /// How frames are kept for <see cref="Screenshot"/>: by default drawn at the screen's full size, so that
    /// pictures are sampled at the 1080×1920 layout's own pixels.
    /// </param>
    /// <param name="shown">
    /// Show the window on the display, with the focus, for a test that uses the display's own keyboard and mouse; it
    /// waits for its turn at the display (<see cref="DisplayTurn"/>). Otherwise the window is hidden, drawn and read
    /// back all the same, so that the test processes beside this one on the display never cover, click or take the
    /// focus of each other's windows.
    /// </param>
    public DesktopTestWindow(int width = 540, int height = 960, int seed = 1, bool fakeServices = false, bool soundDevice = false, ScreenCapture capture = ScreenCapture.FullSize, bool shown = false)
    {
        _turn = shown ? DisplayTurn.Take() : null;
        var window = shown ? RaylibWindow.Open(ShownTitle, width, height) : RaylibWindow.Open(ShownTitle + ", hidden", width, height, background: true);
        if (window == null)
        {
            _turn?.Dispose();
            throw new InvalidOperationException($"No window could be opened (DISPLAY='{Environment.GetEnvironmentVariable("DISPLAY")}').");
        }

        _window = window;
        _window.Renderer.Capture = capture;

        // Frames are stepped by a fixed 1/60 s so that what a screenshot shows does not depend on the machine's speed.
        _window.FixedFrameSeconds = 1f / 60;
        Audio = soundDevice ? RaylibAudioOutput.Open() : null;
        _host = new TestHost(seed, renderer: _window.Renderer, audio: Audio, fakeServices: fakeServices);
    }

    public GameHost Host => _host.Host;

    /// <summary>The test host the window draws.</summary>
    public TestHost Test => _host;

    /// <summary>The device's output (a silent one where the machine has none), or null when sounds are only recorded.</summary>
    public IAudioOutput? Audio { get; }

    public RaylibRenderer Renderer => _window.Renderer;

    /// <summary>The window and its frame loop.</summary>
    public RaylibWindow Window => _window;

    public static string FontPath(string file = "DejaVuSans.ttf") => Path.Combine(AppContext.BaseDirectory, "assets", "fonts", file);

    /// <summary>Draws the screens in the game's shipped fonts, regular and bold.</summary>
    public void UseGameFonts()
    {
        Host.Ui.DefaultFont = Font.Load(FontPath());
        Host.Ui.DefaultBoldFont = Font.Load(FontPath("DejaVuSans-Bold.ttf"));
    }

    /// <summary>
    /// Starts the game with the shipped fonts and runs it until it has launched and the camera has come to rest
    /// on the map, as a player first sees it.
    /// </summary>
    public void StartGameOnMap()
    {
        UseGameFonts();
        Test.StartGame();
        RunUntil(() => Test.Steps.Contains("12_game_fully_launched"));
        var camera = Managers.Resolve<MCamera>()!;
        RunUntil(() => !camera.CameraIsControlled && !camera.CameraIsMoved);
    }

    public static string ArtifactsDirectory()
    {
        var root = Environment.GetEnvironmentVariable("ARTIFACTS_DIR");
        if (string.IsNullOrEmpty(root))
        {
            var dir = new DirectoryInfo(AppContext.BaseDirectory);
            while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Halvern.slnx")))
            {
                dir = dir.Parent;
            }

            root = Path.Combine(dir?.FullName ?? Path.GetTempPath(), "artifacts");
        }

        // Made here: a test may clear its old screenshot before anything has been written on a fresh checkout.
        return Directory.CreateDirectory(Path.Combine(root, "screenshots")).FullName;
    }

    /// <summary>Runs frames through the window's loop (frames of a fixed 1/60 s, real input).</summary>
    public void Run(int frames) => _window.Run(Host, _window.Frames + frames);

    /// <summary>Draws one more frame through the window's loop with no time passing: the same state drawn again.</summary>
    public void RunStill()
    {
        var seconds = _window.FixedFrameSeconds;
        _window.FixedFrameSeconds = 0f;
        Run(1);
        _window.FixedFrameSeconds = seconds;
    }

    /// <summary>Runs frames through the window's loop until <paramref name="condition"/> holds; fails after <paramref name="maxFrames"/>.</summary>
    public void RunUntil(Func<bool> condition, int maxFrames = 1800)
    {
        for (var frames = 0; !condition(); frames += 10)
        {
            Assert.True(frames < maxFrames, $"not reached within {maxFrames} frames");
            Run(10);
        }
    }

    /// <summary>The last frame, also written to artifacts as name.png.</summary>
    public Texture Screenshot(string name)
    {
        var shot = Renderer.CaptureScreen();
        Assert.True(PngFile.Save(shot, Path.Combine(ArtifactsDirectory(), name + ".png")));
        return shot;
    }

    /// <summary>
    /// Starts the game drawn in the game's fonts, runs until it is fully launched and the camera has entered the
    /// continent, and closes the popups the launch opened; answers the screen manager.
    /// </summary>
    public UIManager LaunchGame()
    {
        StartGameOnMap();
        UIM.HideAllPanelsOfType<UIPopUpPanel>();
        Run(30);
        return Managers.Resolve<UIManager>()!;
    }

    public void Dispose()
    {
        _host.Dispose();
        (Audio as IDisposable)?.Dispose();
        _window.Dispose();
        _turn?.Dispose();
    }
}
