using Engine;
using Engine.Raylib;
using Engine.Rendering;
using Engine.Services;
using Engine.Services.Consent;
using Engine.Services.Overlays;
using Engine.Storage;
using Halvern;
using Halvern.AppManagers;
using Halvern.AppManagers.InAppPurchases;
using Halvern.Configs;
using Halvern.Desktop;
using Halvern.Scenes;
using Pavlet;
using AppCore = Halvern.AppCore.AppCore;

const string NoDisplay = "No display found: run under xvfb-run, or pass --headless";
const float HeadlessFrameSeconds = 1f / 60f;

// Exit codes: 0 a normal quit, 1 start-up stopped (or no screenshot), 2 the game cannot start here, 3 already running.
const int StartUpStopped = 1;
const int CannotStart = 2;
const int AlreadyRunning = 3;

var options = DesktopOptions.Parse(args, out var error);
if (error != null)
{
    Console.Error.WriteLine($"Dunmarsh: {error}");
    Console.Error.WriteLine(DesktopOptions.Usage);
    return CannotStart;
}

try
{
    Directory.CreateDirectory(options.DataDirectory);
}
catch (Exception e) when (e is IOException or UnauthorizedAccessException)
{
    Console.Error.WriteLine($"Dunmarsh: the data folder '{options.DataDirectory}' cannot be used: {e.Message}");
    return CannotStart;
}

StartupProfile.Start(options.DataDirectory);

// The configuration is read on another core from here on, while the window, the host and the fonts are made:
// it touches nothing of the host but the list of loaded assets.
var configuration = Task.Run(ConfigLibrary.Load);

using var signals = new QuitSignals();
if (options.Headless)
{
    using var headless = Start(() => GameHost.CreateHeadless(new HostOptions
    {
        Seed = options.Seed,
        DataDirectory = options.DataDirectory,
        CaptureLogs = false,
        LogToConsole = true,
    }), out var refused);
    if (headless == null)
    {
        return refused;
    }

    using var headlessReport = StartGame(headless, options, configuration, out var configError);
    if (configError != null)
    {
        Console.Error.WriteLine($"Dunmarsh: {configError}");
        return CannotStart;
    }

    // Without a window the game steps a fixed number of frames of 1/60 s each.
    var frames = options.Frames ?? 120;
    var ran = 0;
    while (ran < frames && signals.Received == null && GameBootstrap.StartUpFailure == null)
    {
        headless.Step(HeadlessFrameSeconds);
        ran++;
    }

    headless.Quit();
    return Finish($"Dunmarsh ran {ran} frames headless.");
}

using var window = RaylibWindow.Open("Dunmarsh", options.WindowWidth, options.WindowHeight);
if (window == null)
{
    Console.Error.WriteLine(NoDisplay);
    return CannotStart;
}

var audio = RaylibAudioOutput.Open();
using var audioDevice = audio as IDisposable;
using var host = Start(() => GameHost.Create(new HostOptions
{
    Seed = options.Seed,
    DataDirectory = options.DataDirectory,
    CaptureLogs = false,
    LogToConsole = true,
    Renderer = window.Renderer,
    Audio = audio,
}), out var refusedWindowed);
if (host == null)
{
    return refusedWindowed;
}

if (!audio.IsAudible)
{
    Log.Warning(RaylibAudioOutput.NoDeviceMessage);
}

using var report = StartGame(host, options, configuration, out var windowedConfigError);
if (windowedConfigError != null)
{
    // The player sees why before the window goes, until they close it (or the frames run out).
    Console.Error.WriteLine($"Dunmarsh: {windowedConfigError}");
    StartErrorScreen.Show(windowedConfigError);
    RunWindow(loading: false);
    SaveScreenshot();
    return CannotStart;
}

RunWindow(loading: true);
host.Quit();
return SaveScreenshot() ? Finish(null) : 1;

bool SaveScreenshot()
{
    if (options.ScreenshotPath == null)
    {
        return true;
    }

    if (window.Frames == 0)
    {
        Console.Error.WriteLine("Dunmarsh: no frame was drawn, so there is no screenshot");
        return false;
    }

    return PngFile.Save(window.Renderer.CaptureScreen(), options.ScreenshotPath);
}

// A run's last frame is shown, for its screenshot.
void RunWindow(bool loading)
{
    while (options.Frames == null || window.Frames < options.Frames)
    {
        window.Loading = loading && StillLoading();
        window.ShowNextFrame = window.Frames + 1 == options.Frames;
        if (signals.Received != null || !window.RunFrame(host))
        {
            return;
        }
    }
}

// The game's start-up is hurried until the main scene is up or start-up stops, but not while a consent window
// or form waits for the player's answer.
static bool StillLoading() =>
    AppCore.APP_INITIALIZED is not { Value: true }
    && AppCore.APP_INITIALIZATION_FAILED is not { Value: true }
    && GameBootstrap.StartUpFailure == null
    && !(UserConsentManager.TryGetInstance(out var consent) && consent.IsGdprWindowShown)
    && GameServices.Current.ConsentManagement is not DesktopConsentManagement { ShownForm: not null };

// Says how the run ended; a stopped start-up is not a success.
int Finish(string? summary)
{
    if (signals.Received != null)
    {
        Console.Error.WriteLine($"Dunmarsh: quit on {signals.Received}.");
    }

    if (GameBootstrap.StartUpFailure != null)
    {
        // The reason's first line: the loading screen's log above holds the rest.
        Console.Error.WriteLine($"Dunmarsh: start-up stopped: {GameBootstrap.StartUpFailure.Split('\n')[0].TrimEnd()}");
        return StartUpStopped;
    }

    if (summary != null)
    {
        Console.WriteLine(summary);
    }

    return 0;
}

// The desktop stand-ins of the outside services, with what they show on screen, then the game itself;
// what is returned ends the start-up measurement, when one was asked for. The games services are made once
// the configuration is read, since they are handed its achievements. A configuration that cannot be loaded
// gives its error (naming the file) and no game.
static IDisposable? StartGame(GameHost host, DesktopOptions options, Task<ConfigLibrary> configuration, out string? configError)
{
    var report = options.ReportStartup ? StartupReport.Watch(Console.Out) : null;
    var fonts = Path.Combine(AssetsFolder.Root, "fonts");
    host.Ui.DefaultFont = Font.TryLoad(Path.Combine(fonts, "DejaVuSans.ttf"));
    host.Ui.DefaultBoldFont = Font.TryLoad(Path.Combine(fonts, "DejaVuSans-Bold.ttf"));
    ConfigLibrary? library = null;
    try
    {
        library = configuration.GetAwaiter().GetResult();
        configError = null;
    }
    catch (ConfigLoadException e)
    {
        configError = e.Message;
    }

    var services = DesktopServices.Create(host, new DesktopServiceOptions
    {
        Achievements = library == null ? [] : MPlayServices.ServiceAchievements(library.Get<AchievementsConfig>()),
        StorePrices = library == null ? new Dictionary<string, string>() : AllPurchases.StorePrices(library.Get<CashShopConfig>()),
    });
    GameServices.Install(services);
    ServiceOverlays.Install(services);
    if (library == null)
    {
        return report;
    }

    if (options.ReturningPlayer && UserConsentManager.TryGetInstance(out var consent))
    {
        consent.StoreReturningPlayerAnswers();
    }

    try
    {
        GameBootstrap.Start(host, library);
    }
    catch (ConfigLoadException e)
    {
        configError = e.Message;
    }

    return report;
}

// A data folder that another instance holds, or that cannot be written, is refused with one line.
static GameHost? Start(Func<GameHost> create, out int exitCode)
{
    exitCode = 0;
    try
    {
        return create();
    }
    catch (DataDirectoryInUseException e)
    {
        Console.Error.WriteLine(e.Message);
        exitCode = AlreadyRunning;
    }
    catch (DataDirectoryUnusableException e)
    {
        Console.Error.WriteLine(e.Message);
        exitCode = CannotStart;
    }

    return null;
}
