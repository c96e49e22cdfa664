using Engine;
using Engine.Storage;
using Halvern.Desktop;

var options = DesktopOptions.Parse(args, out var error);
if (error != null)
{
    Console.Error.WriteLine($"Dunmarsh: {error}");
    Console.Error.WriteLine("Options: --headless  --frames N  --seed N  --data-dir DIR");
    return 2;
}

const float FrameSeconds = 1f / 60f;
GameHost startedHost;
try
{
    startedHost = GameHost.CreateHeadless(new HostOptions
    {
        Seed = options.Seed,
        DataDirectory = options.DataDirectory,
        CaptureLogs = false,
        LogToConsole = true,
    });
}
catch (DataDirectoryInUseException e)
{
    Console.Error.WriteLine(e.Message);
    return 3;
}

using var host = startedHost;

// Without a window the game steps a fixed number of frames of 1/60 s each.
var frames = options.Frames ?? 120;
host.StepFrames(frames, FrameSeconds);
host.Quit();
Console.WriteLine($"Dunmarsh ran {frames} frames headless.");
return 0;
