using System.Text.Json;
using Engine;
using Engine.Audio;
using Engine.Device;
using Engine.Rendering;
using Engine.Services;
using Engine.Services.Consent;
using Engine.Storage;
using Engine.Timing;
using Halvern.Configs;
using Halvern.Scenes;
using Pavlet;
using Xunit;

namespace Halvern.Testing;

/// <summary>
/// A headless game host for tests, on a simulated device whose clocks move with the stepped frames.
/// It owns a temporary data folder and removes it afterwards, or runs on a given folder and leaves it
/// (to test restarts across hosts). Optionally it installs fake outside services and starts the game.
/// </summary>
public sealed class TestHost : IDisposable
{
    /// <summary>The length of one frame unless told otherwise.</summary>
    public const float Frame = 1f / 60;

    /// <summary>Where a new simulated device's clock starts.</summary>
    public static readonly DateTimeOffset DefaultStartTime = new(2030, 1, 1, 12, 0, 0, TimeSpan.Zero);

    private readonly bool _ownsDirectory;
    private readonly bool _withFakeServices;
    private readonly Func<DevicePlatform, HostOptions> _options;
    private FakeServices? _services;

    /// <param name="seed">Seed of the shared random generator.</param>
    /// <param name="fixedDeltaTime">Length of one physics step.</param>
    /// <param name="dataDirectory">A folder to run on and leave afterwards; a temporary one (removed) when not given.</param>
    /// <param name="device">The device to run on (it keeps its own clock and facts); a new one from <paramref name="startTime"/> when not given.</param>
    /// <param name="debugBuild">Whether the device reports a debug build; a new device does unless told otherwise.</param>
    /// <param name="startTime">When a new device's clock starts (<see cref="DefaultStartTime"/> when not given).</param>
    /// <param name="screenWidth">Screen width in pixels.</param>
    /// <param name="screenHeight">Screen height in pixels.</param>
    /// <param name="fakeServices">Install a fresh <see cref="FakeServices"/> as the game's outside services.</param>
    /// <param name="renderer">A window's renderer to draw into; frames are only recorded when not given.</param>
    /// <param name="audio">A sound device to play on; sounds are only recorded when not given.</param>
    public TestHost(
        int seed = 1,
        float fixedDeltaTime = 0.02f,
        string? dataDirectory = null,
        SimulatedDevice? device = null,
        bool? debugBuild = null,
        DateTimeOffset? startTime = null,
        int screenWidth = 1080,
        int screenHeight = 1920,
        bool fakeServices = false,
        IRenderer? renderer = null,
        IAudioOutput? audio = null)
    {
        if (device != null && startTime != null)
        {
            throw new ArgumentException("A given device keeps its own clock; give a start time only for a new one.", nameof(startTime));
        }

        _ownsDirectory = dataDirectory == null;
        DataDirectory = dataDirectory ?? Path.Combine(Path.GetTempPath(), "dunmarsh-tests-" + Guid.NewGuid().ToString("N"));
        Device = device ?? new SimulatedDevice(startTime ?? DefaultStartTime) { IsDebugBuild = true };
        if (debugBuild is { } debug)
        {
            Device.IsDebugBuild = debug;
        }

        _withFakeServices = fakeServices;
        _options = platform => new HostOptions
        {
            Seed = seed,
            FixedDeltaTime = fixedDeltaTime,
            DataDirectory = DataDirectory,
            ScreenWidth = screenWidth,
            ScreenHeight = screenHeight,
            Renderer = renderer,
            Audio = audio,
            Device = platform,
        };
        Host = Create();
    }

    public GameHost Host { get; private set; }

    /// <summary>The device the host runs on; its clock moves with every stepped frame.</summary>
    public SimulatedDevice Device { get; }

    public string DataDirectory { get; }

    /// <summary>The installed fakes; throws unless the host was made with fake services.</summary>
    public FakeServices Services => _services ?? throw new InvalidOperationException("This test host was made without fake services.");

    public SettingsStore Settings => Host.Settings;

    public LogCapture Logs => Host.Logs!;

    /// <summary>The names of the technical steps reported so far, in order.</summary>
    public List<string> Steps => TechnicalEvents().Select(e => e.GetProperty("step_name").GetString()!).ToList();

    /// <summary>Messages logged at <paramref name="level"/>, in order.</summary>
    public string[] Messages(LogLevel level) => Logs.Entries.Where(e => e.Level == level).Select(e => e.Message).ToArray();

    /// <summary>The parameters of each technical step reported so far.</summary>
    public List<JsonElement> TechnicalEvents() => Services.AppMetrics.Events
        .Where(e => e.Name == "technical")
        .Select(e => JsonDocument.Parse(e.Json).RootElement)
        .ToList();

    /// <summary>Starts the game as the desktop executable does, as a returning player who answered the consent questions.</summary>
    public void StartGame()
    {
        AnswerConsent();
        GameBootstrap.Start(Host);
    }

    /// <summary>As <see cref="StartGame()"/>, on <paramref name="library"/> in place of the authored configuration.</summary>
    public void StartGame(ConfigLibrary library)
    {
        AnswerConsent();
        GameBootstrap.Start(Host, library);
    }

    /// <summary>Starts the game as a new player: the consent window comes first.</summary>
    public void StartGameAsNewPlayer() => GameBootstrap.Start(Host);

    /// <summary>
    /// Stores what a returning player answered: the GDPR consent, the current terms version, a CMP answer of
    /// now, and (with fake services) every purpose consented to. The next start asks nothing.
    /// </summary>
    public void AnswerConsent()
    {
        UserConsentManager.Instance.StoreReturningPlayerAnswers();
        _services?.SharedPreferences.SetString(IConsentManagement.PurposeConsentsKey, DesktopConsentManagement.AllPurposes);
    }

    /// <summary>Runs <paramref name="frames"/> frames of <paramref name="dt"/> seconds.</summary>
    public void Step(int frames = 1, float dt = Frame) => Host.StepFrames(frames, dt);

    /// <summary>Lets at least <paramref name="seconds"/> pass in frames of <paramref name="dt"/> (one frame at least).</summary>
    public void Run(double seconds, float dt = Frame) => Step(Math.Max(1, (int)Math.Ceiling((seconds / dt) - 1e-6)), dt);

    /// <summary>Steps frames until <paramref name="condition"/> holds; fails after <paramref name="maxSeconds"/>.</summary>
    public void RunUntil(Func<bool> condition, double maxSeconds = 60)
    {
        for (var t = 0.0; t < maxSeconds; t += Frame)
        {
            if (condition())
            {
                return;
            }

            Step();
        }

        Assert.Fail($"not reached within {maxSeconds} s");
    }

    /// <summary>
    /// Makes a call that answers through a callback and steps frames until it has; fails after
    /// <paramref name="maxSeconds"/>. Answers what the callback was given.
    /// </summary>
    public T Answer<T>(Action<Action<T>> call, double maxSeconds = 2)
    {
        ArgumentNullException.ThrowIfNull(call);
        var answered = false;
        T result = default!;
        call(r =>
        {
            result = r;
            answered = true;
        });
        RunUntil(() => answered, maxSeconds);
        return result;
    }

    /// <summary>Steps until the technical step is reported and answers the seconds that took.</summary>
    public double RunUntilStep(string stepName, double maxSeconds = 60)
    {
        var start = GameTime.RealtimeSinceStartupAsDouble;
        RunUntil(() => Steps.Contains(stepName), maxSeconds);
        return GameTime.RealtimeSinceStartupAsDouble - start;
    }

    /// <summary>Lets <paramref name="seconds"/> of the device's time pass without a frame (the game is not running meanwhile).</summary>
    public void Wait(double seconds) => Device.Clock.Advance(TimeSpan.FromSeconds(seconds));

    /// <summary>Disposes the host (what was not saved is lost, as in a crash) and starts a new one on the same folder and device.</summary>
    public void Restart()
    {
        Host.Dispose();
        Host = Create();
    }

    public void Dispose()
    {
        Host.Dispose();
        if (!_ownsDirectory)
        {
            return;
        }

        try
        {
            Directory.Delete(DataDirectory, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private GameHost Create()
    {
        // Each start reads the device anew, as after a restart of the process.
        var host = GameHost.CreateHeadless(_options(Device.ToPlatform()));
        _services = _withFakeServices ? new FakeServices(clock: Device.Clock).Install() : null;
        return host;
    }
}
