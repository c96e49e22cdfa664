using Engine;
using Engine.Raylib;
using Halvern.Desktop;

const string NoDisplay = "No display found: run under xvfb-run, or pass --headless";
const float HeadlessFrameSeconds = 1f / 60f;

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

if (options.Headless)
{
    using var headless = GameHost.CreateHeadless(new HostOptions
    {
        Seed = options.Seed,
        DataDirectory = options.DataDirectory,
        CaptureLogs = false,
        LogToConsole = true,
    });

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

using var host = GameHost.Create(new HostOptions
{
    Seed = options.Seed,
    DataDirectory = options.DataDirectory,
    CaptureLogs = false,
    LogToConsole = true,
    Renderer = window.Renderer,
});

TitleCard.Attach(host, Path.Combine(AppContext.BaseDirectory, "assets", "fonts", "DejaVuSans-Bold.ttf"));
window.Run(host, options.Frames);
host.Quit();
if (options.ScreenshotPath != null && !PngFile.Save(window.Renderer.CaptureScreen(), options.ScreenshotPath))
{
    return 1;
}

return 0;
