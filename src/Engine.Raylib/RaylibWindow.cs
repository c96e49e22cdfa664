using System.Diagnostics;
using ConfigFlags = Raylib_cs.ConfigFlags;
using KeyboardKey = Raylib_cs.KeyboardKey;
using RL = Raylib_cs.Raylib;
using TraceLogLevel = Raylib_cs.TraceLogLevel;

namespace Engine.Raylib;

/// <summary>
/// The game's window and its frame loop: each frame reads the window's state (close, focus,
/// minimise) and the input, then steps the host by the real time since the last frame; the host's
/// draw phase draws through <see cref="Renderer"/>, which shows the frame, paced to the display's rate.
/// While <see cref="Loading"/>, frames are hurried instead (<see cref="LoadingPace"/>).
/// </summary>
public sealed class RaylibWindow : IDisposable
{
    private const int TargetFramesPerSecond = 60;
    private const float DisplayFrameSeconds = 1f / TargetFramesPerSecond;

    private readonly Stopwatch _clock = new();
    private readonly bool _background;
    private readonly Stopwatch _sinceShown = new();
    private readonly Stopwatch _frameWork = new();
    private readonly LoadingPace _loadingPace = new(DisplayFrameSeconds);
    private readonly RaylibInputSource _inputSource = new();
    private bool _paced = true;
    private RaylibInput? _input;
    private GameHost? _host;
    private bool _focused = true;
    private bool _minimised;
    private bool _disposed;

    private RaylibWindow(bool background)
    {
        _background = background;
        Renderer = new RaylibRenderer();
    }

    public RaylibRenderer Renderer { get; }

    /// <summary>Frames run since the window opened.</summary>
    public long Frames { get; private set; }

    /// <summary>
    /// Set while the game loads (before its main scene is up, and not while it waits for the player): its frames are
    /// then hurried and only some are shown, as <see cref="LoadingPace"/> says, so that the loading screen moves on
    /// screen while the loading steps run as fast as they can.
    /// </summary>
    public bool Loading { get; set; }

    /// <summary>Set to draw and show the next frame even while loading (the last frame of a run, for its screenshot).</summary>
    public bool ShowNextFrame { get; set; }

    /// <summary>Whether a display server is there to open a window on.</summary>
    public static bool DisplayPresent()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return true;
        }

        return !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
    }

    /// <summary>Opens a resizable window, or returns null when none can be opened.</summary>
    /// <param name="background">
    /// Open hidden (tests): nothing shows on the display, the window takes no focus and can be neither covered nor
    /// clicked, and the host's focus is left as it is, while frames are drawn and read back as in a shown one. Test
    /// processes side by side on one display then cannot change what each other's windows show.
    /// </param>
    public static RaylibWindow? Open(string title, int width, int height, bool background = false)
    {
        if (!DisplayPresent())
        {
            return null;
        }

        SoftwareRasterizer.LimitThreads();
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.SetConfigFlags(ConfigFlags.ResizableWindow | (background ? ConfigFlags.HiddenWindow : 0));
        RL.InitWindow(Math.Max(1, width), Math.Max(1, height), title);
        if (!RL.IsWindowReady())
        {
            return null;
        }

        // Escape is the game's back key, not a way out.
        RL.SetExitKey(KeyboardKey.Null);
        RL.SetWindowMinSize(90, 160);
        RL.SetTargetFPS(TargetFramesPerSecond);
        return new RaylibWindow(background);
    }

    /// <summary>Runs frames until the window closes, the game quits, or <see cref="Frames"/> reaches <paramref name="frames"/>.</summary>
    public void Run(GameHost host, long? frames = null)
    {
        while ((frames == null || Frames < frames) && RunFrame(host))
        {
        }
    }

    /// <summary>Runs one frame; false once the window was closed or the game quit.</summary>
    public bool RunFrame(GameHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (!ReferenceEquals(host, _host))
        {
            _host = host;
            _input = new RaylibInput(host.Input, _inputSource);
            _clock.Restart();
        }

        if (host.QuitRequested)
        {
            return false;
        }

        if (RL.WindowShouldClose())
        {
            host.Quit();
            return false;
        }

        NotifyWindowState(host);
        var hurried = _loadingPace.Hurries(Loading);
        var dt = FrameSeconds(hurried);
        var shown = !hurried || ShowNextFrame || _loadingPace.Shows(_sinceShown.IsRunning ? _sinceShown.Elapsed.TotalSeconds : null);
        PaceToDisplay(!hurried && FixedFrameSeconds == null);
        _input!.Read(Renderer.Letterbox);
        _frameWork.Restart();
        host.Step(dt, shown);
        if (shown)
        {
            _loadingPace.WasShown(_frameWork.Elapsed.TotalSeconds);
            _sinceShown.Restart();
        }
        else
        {
            // Showing a frame reads the window's events; a frame not shown reads them itself.
            RL.PollInputEvents();
        }

        ShowNextFrame = false;
        Frames++;
        return !host.QuitRequested;
    }

    /// <summary>
    /// When set, every frame counts as this many seconds instead of the real time it took (tests), and frames
    /// follow each other as fast as they are drawn: waiting for the display would change nothing they show.
    /// </summary>
    public float? FixedFrameSeconds { get; set; }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        Renderer.Dispose();
        RL.CloseWindow();
    }

    private float FrameSeconds(bool hurried)
    {
        var wall = Frames == 0 ? DisplayFrameSeconds : (float)_clock.Elapsed.TotalSeconds;
        _clock.Restart();
        return FixedFrameSeconds ?? _loadingPace.FrameSeconds(wall, hurried);
    }

    // A hurried frame, or one of a fixed length, does not wait for the display; the renderer's showing of a frame
    // waits only when paced.
    private void PaceToDisplay(bool paced)
    {
        if (paced != _paced)
        {
            _paced = paced;
            RL.SetTargetFPS(paced ? TargetFramesPerSecond : 0);
        }
    }

    private void NotifyWindowState(GameHost host)
    {
        bool focused = _background || RL.IsWindowFocused();
        if (focused != _focused)
        {
            _focused = focused;
            host.Focus(focused);
        }

        bool minimised = RL.IsWindowMinimized();
        if (minimised != _minimised)
        {
            _minimised = minimised;
            host.Pause(minimised);
        }
    }
}
