using Engine.Audio;
using Engine.Device;
using Engine.Input;
using Engine.Localization;
using Engine.Physics;
using Engine.Rendering;
using Engine.Scenes;
using Engine.Storage;
using Engine.Timing;
using Engine.UI;

namespace Engine;

/// <summary>
/// One running game: clocks, scenes, input and the frame loop. There is at most one live host per
/// process (<see cref="Current"/>); the static facades (<see cref="GameTime"/>, <see cref="GameRandom"/>,
/// <see cref="Log"/>) read it.
/// </summary>
/// <remarks>
/// Order of one frame (<see cref="Step(float)"/>):
/// 1. Advance the clocks by the frame's real delta (scaled delta = real delta × time scale, clamped by the maximum delta);
///    a headless host on a simulated device clock moves that clock by the real delta too.
/// 2. Input: apply the queued pointer and key events, then run the <see cref="FramePhase.Input"/> handlers (UI layout, then the event system).
/// 3. Physics steps: while the fixed accumulator (scaled time) holds a step, run every fixed-update hook, then the fixed-step observables.
/// 4. Start hooks of components enabled since the last frame (before their first update).
/// 5. Update hooks, then the update-timing observables and timers, then queued task continuations.
/// 6. Late-update hooks, then late-timing observables.
/// 7. End of frame: end-of-frame awaiters, deferred destruction.
/// 8. Draw: the renderer begins a frame cleared to <see cref="BackgroundColor"/>, the <see cref="FramePhase.Draw"/> handlers draw (the world), the UI canvases draw over them, the frame ends
///    (left out of a frame that a window does not show).
/// 9. Audio: the output advances its voices by the real delta.
/// </remarks>
public sealed class GameHost : IDisposable
{
    private static readonly List<Action> StaticResets = new();
    private static readonly object ResetLock = new();

    private readonly List<Action> _inputHandlers = new();
    private readonly List<Action> _drawHandlers = new();
    private readonly SynchronizationContext? _previousContext;
    private readonly DataDirectoryLock _dataLock;
    private readonly SimulatedClock? _steppedDeviceClock;
    private bool _disposed;

    private GameHost(HostOptions options, bool headless)
    {
        if (Current != null)
        {
            throw new InvalidOperationException("A game host is already running; dispose it before creating another.");
        }

        Options = options;
        MainThread = Environment.CurrentManagedThreadId;
        DataDirectory = options.DataDirectory ?? Path.Combine(Path.GetTempPath(), "dunmarsh-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDirectory);

        // Before anything else touches the directory: a second instance must not share its files.
        _dataLock = DataDirectoryLock.Acquire(DataDirectory);
        ScreenWidth = options.ScreenWidth;
        ScreenHeight = options.ScreenHeight;
        Random = new Random(options.Seed);
        if (options.CaptureLogs)
        {
            Logs = new LogCapture();
            Log.AddSink(Logs);
        }

        if (options.LogToConsole)
        {
            Log.AddSink(new ConsoleLogSink());
        }

        Device = new DeviceInfo(this, options.Device ?? new DevicePlatform());

        // Headless, time passes only through Step: the device's simulated clock keeps to the same time line.
        _steppedDeviceClock = headless ? options.Device?.Clock as SimulatedClock : null;
        Settings = SettingsStore.Open(DataDirectory, Device.Clock);
        Clock = new HostClock(options.FixedDeltaTime, options.MaximumDeltaTime);
        Loop = new FrameLoop(this);
        Scenes = new SceneManager(this);
        Input = new InputDevice();
        Renderer = options.Renderer ?? new RecordingRenderer(ScreenWidth, ScreenHeight);
        Renderer.SetScreenSize(ScreenWidth, ScreenHeight);
        Audio = options.Audio ?? new RecordingAudioOutput();
        Physics = new PhysicsWorld();
        EventSystem = new EventSystem(this);
        Ui = new UiSystem(this);
        EventSystem.AddRaycaster(Ui);
        Localization = new Localizer();
        WorldRenderer = new WorldRenderer(this);
        _drawHandlers.Add(WorldRenderer.Draw);
        EventSystem.AddRaycaster(new WorldRaycaster(this));
        Current = this;

        // Layout is brought up to date before raycasting (and again before the UI draws).
        AddPhaseHandler(FramePhase.Input, Ui.Update);
        AddPhaseHandler(FramePhase.Input, EventSystem.Process);

        _previousContext = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(Loop.Context);
        Loop.InstallReactiveDefaults();
    }

    /// <summary>The live host, or null when none runs.</summary>
    public static GameHost? Current { get; private set; }

    /// <summary>The live host; throws when none runs (static facades use it).</summary>
    public static GameHost Require => Current ?? throw new InvalidOperationException("No game host is running.");

    public HostOptions Options { get; }

    public string DataDirectory { get; }

    public int ScreenWidth { get; private set; }

    public int ScreenHeight { get; private set; }

    public SceneManager Scenes { get; }

    public InputDevice Input { get; }

    /// <summary>Raycasts pointers and delivers pointer, navigation and back-key events.</summary>
    public EventSystem EventSystem { get; }

    /// <summary>Canvases, layout and the UI raycaster.</summary>
    public UiSystem Ui { get; }

    /// <summary>Term tables, the enabled languages and the current one.</summary>
    public Localizer Localization { get; }

    /// <summary>What the draw phase draws through: the back end's, or a <see cref="RecordingRenderer"/> headless.</summary>
    public IRenderer Renderer { get; }

    /// <summary>Where sounds play: the back end's device, or a <see cref="RecordingAudioOutput"/> headless.</summary>
    public IAudioOutput Audio { get; }

    /// <summary>The colour each drawn frame starts from.</summary>
    public Color BackgroundColor { get; set; } = Color.Black;

    /// <summary>Cameras, world renderables, lights and queued instanced draws; drawn first in the draw phase.</summary>
    public WorldRenderer WorldRenderer { get; }

    /// <summary>Collider queries (line, circle and ray casts, point overlaps).</summary>
    public PhysicsWorld Physics { get; }

    /// <summary>The stored key-value settings in the data directory; saved when the game quits.</summary>
    public SettingsStore Settings { get; }

    /// <summary>Facts about the device and the application.</summary>
    public DeviceInfo Device { get; }

    /// <summary>Everything logged while this host lives (when <see cref="HostOptions.CaptureLogs"/> is on).</summary>
    public LogCapture? Logs { get; }

    /// <summary>Thread id of the main thread (the one that created the host).</summary>
    public int MainThread { get; }

    public bool IsPaused { get; private set; }

    public bool HasFocus { get; private set; } = true;

    public bool QuitRequested { get; private set; }

    /// <summary>Raised once when the application quits, after the behaviours heard it; for plain classes that must hear it too.</summary>
    public event Action? Quitting;

    internal HostClock Clock { get; }

    internal FrameLoop Loop { get; }

    internal Random Random { get; }

    /// <summary>
    /// Creates a host whose time moves only through <see cref="Step"/>; a simulated device clock
    /// (<see cref="HostOptions.Device"/>) moves with it. It draws nothing unless given a renderer.
    /// </summary>
    public static GameHost CreateHeadless(HostOptions options) => new(options ?? throw new ArgumentNullException(nameof(options)), headless: true);

    /// <summary>Creates a host for a back end that drives <see cref="Step"/> from its own clock.</summary>
    public static GameHost Create(HostOptions options) => new(options ?? throw new ArgumentNullException(nameof(options)), headless: false);

    /// <summary>
    /// Registers a reset of static state that must not outlive a host. Every registered reset runs
    /// each time a host is disposed, so each test starts clean.
    /// </summary>
    public static void RegisterStaticReset(Action reset)
    {
        ArgumentNullException.ThrowIfNull(reset);
        lock (ResetLock)
        {
            if (!StaticResets.Contains(reset))
            {
                StaticResets.Add(reset);
            }
        }
    }

    /// <summary>Adds a handler run once per frame at the given phase.</summary>
    public void AddPhaseHandler(FramePhase phase, Action handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        (phase == FramePhase.Input ? _inputHandlers : _drawHandlers).Add(handler);
    }

    public void RemovePhaseHandler(FramePhase phase, Action handler) =>
        (phase == FramePhase.Input ? _inputHandlers : _drawHandlers).Remove(handler);

    /// <summary>Changes the screen size (a window resize on the desktop).</summary>
    public void SetScreenSize(int width, int height)
    {
        ScreenWidth = Math.Max(1, width);
        ScreenHeight = Math.Max(1, height);
        Renderer.SetScreenSize(ScreenWidth, ScreenHeight);
    }

    /// <summary>Runs one frame of <paramref name="realDeltaSeconds"/> of real (unscaled) time.</summary>
    public void Step(float realDeltaSeconds) => Step(realDeltaSeconds, draw: true);

    /// <summary>As <see cref="Step(float)"/>; without <paramref name="draw"/> nothing is drawn (a window that shows only some of its frames).</summary>
    public void Step(float realDeltaSeconds, bool draw)
    {
        ThrowIfDisposed();
        Clock.BeginFrame(realDeltaSeconds);
        _steppedDeviceClock?.Advance(TimeSpan.FromSeconds(Clock.UnscaledDeltaTime));
        Input.BeginFrame();
        RunHandlers(_inputHandlers);
        Loop.RunFixedSteps();
        Loop.RunStarts();
        Loop.RunUpdate();
        Loop.RunLateUpdate();
        Loop.RunEndOfFrame();
        if (draw)
        {
            Draw();
        }

        Audio.Update(Clock.UnscaledDeltaTime);
    }

    /// <summary>Runs <paramref name="frames"/> frames of the same real delta.</summary>
    public void StepFrames(int frames, float realDeltaSeconds)
    {
        for (var i = 0; i < frames; i++)
        {
            Step(realDeltaSeconds);
        }
    }

    /// <summary>The application was paused (true) or resumed (false).</summary>
    public void Pause(bool paused)
    {
        IsPaused = paused;
        Loop.NotifyPause(paused);
    }

    /// <summary>The application gained (true) or lost (false) focus.</summary>
    public void Focus(bool focused)
    {
        HasFocus = focused;
        Loop.NotifyFocus(focused);
    }

    /// <summary>The application quits: behaviours hear it, the settings are saved, then the back end stops stepping.</summary>
    public void Quit()
    {
        if (QuitRequested)
        {
            return;
        }

        QuitRequested = true;
        Loop.NotifyQuit();
        Quitting?.Invoke();

        // The one save that may wait for another program's lock: nothing is left to play.
        Settings.SaveBeforeExit();
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        try
        {
            Scenes.DestroyEverything();
        }
        finally
        {
            // Closing without saving: what was not saved is lost, as in a crash.
            Settings.Dispose();
            Localization.Dispose();
            _dataLock.Dispose();
            Loop.Shutdown();
            if (SynchronizationContext.Current == Loop.Context)
            {
                SynchronizationContext.SetSynchronizationContext(_previousContext);
            }

            Current = null;
            Action[] resets;
            lock (ResetLock)
            {
                resets = StaticResets.ToArray();
            }

            foreach (var reset in resets)
            {
                reset();
            }

            Log.ResetSinks();
        }
    }

    private static void RunHandlers(List<Action> handlers)
    {
        for (var i = 0; i < handlers.Count; i++)
        {
            handlers[i]();
        }
    }

    private void Draw()
    {
        Renderer.BeginFrame(BackgroundColor);
        try
        {
            RunHandlers(_drawHandlers);
            Ui.Draw(Renderer);
        }
        finally
        {
            Renderer.EndFrame();
        }
    }

    private void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(_disposed, this);
}
