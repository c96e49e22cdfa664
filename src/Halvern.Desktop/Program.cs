using System.Runtime;
using Engine;
using Engine.Raylib;
using Engine.Rendering;
using Engine.Services;
using Engine.Services.Overlays;
using Engine.Storage;
using Halvern;
using Halvern.AppManagers;
using Halvern.Configs;
using Halvern.Desktop;
using Halvern.Scenes;

const string NoDisplay = "No display found: run under xvfb-run, or pass --headless";
const float HeadlessFrameSeconds = 1f / 60f;
const string StartupProfileFile = "startup.jitprofile";

var options = DesktopOptions.Parse(args, out var error);
if (error != null)
{
    Console.Error.WriteLine($"Dunmarsh: {error}");
    Console.Error.WriteLine(DesktopOptions.Usage);
    return 2;
}

try
{
    Directory.CreateDirectory(options.DataDirectory);
}
catch (Exception e) when (e is IOException or UnauthorizedAccessException)
{
    Console.Error.WriteLine($"Dunmarsh: the data folder '{options.DataDirectory}' cannot be used: {e.Message}");
    return 2;
}

// Start-up is mostly the just-in-time compiler's work: the methods that one start compiled are recorded
// in the data folder, and the next start compiles them ahead on other cores.
ProfileOptimization.SetProfileRoot(options.DataDirectory);
ProfileOptimization.StartProfile(StartupProfileFile);

if (options.Headless)
{
    using var headless = Start(() => GameHost.CreateHeadless(new HostOptions
    {
        Seed = options.Seed,
        DataDirectory = options.DataDirectory,
        CaptureLogs = false,
        LogToConsole = true,
    }));
    if (headless == null)
    {
        return 3;
    }

    using var headlessReport = StartGame(headless, options);
    // Without a window the game steps a fixed number of frames of 1/60 s each.
    var frames = options.Frames ?? 120;
    headless.StepFrames(frames, HeadlessFrameSeconds);
    headless.Quit();
    Console.WriteLine($"Dunmarsh ran {frames} frames headless.");
    return 0;
}

using var window = RaylibWindow.Open("Dunmarsh", options.WindowWidth, options.WindowHeight);
if (window == null)
{
    Console.Error.WriteLine(NoDisplay);
    return 2;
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
}));
if (host == null)
{
    return 3;
}

if (!audio.IsAudible)
{
    Log.Warning(RaylibAudioOutput.NoDeviceMessage);
}

using var report = StartGame(host, options);
window.Run(host, options.Frames);
host.Quit();
if (options.ScreenshotPath != null)
{
    if (window.Frames == 0)
    {
        Console.Error.WriteLine("Dunmarsh: no frame was drawn, so there is no screenshot");
        return 1;
    }

    if (!PngFile.Save(window.Renderer.CaptureScreen(), options.ScreenshotPath))
    {
        return 1;
    }
}

return 0;

// The desktop stand-ins of the outside services, with what they show on screen, then the game itself;
// what is returned ends the start-up measurement, when one was asked for. The configuration is read on
// another core while the fonts load: it touches nothing of the host but the list of loaded assets. The
// games services are made after it, since they are handed its achievements.
static IDisposable? StartGame(GameHost host, DesktopOptions options)
{
    var report = options.ReportStartup ? StartupReport.Watch(Console.Out) : null;
    var configuration = Task.Run(ConfigLibrary.Load);
    var fonts = AssetsFolder.Locate("fonts");
    host.Ui.DefaultFont = Font.TryLoad(Path.Combine(fonts, "DejaVuSans.ttf"));
    host.Ui.DefaultBoldFont = Font.TryLoad(Path.Combine(fonts, "DejaVuSans-Bold.ttf"));
    var library = configuration.GetAwaiter().GetResult();
    var services = DesktopServices.Create(host, new DesktopServiceOptions
    {
        Achievements = MPlayServices.ServiceAchievements(library.Get<AchievementsConfig>()),
    });
    GameServices.Install(services);
    ServiceOverlays.Install(services);
    GameBootstrap.Start(host, library);
    return report;
}

// A second instance on the same data folder is refused with a message, not a stack trace.
static GameHost? Start(Func<GameHost> create)
{
    try
    {
        return create();
    }
    catch (DataDirectoryInUseException e)
    {
        Console.Error.WriteLine(e.Message);
        return null;
    }
}
