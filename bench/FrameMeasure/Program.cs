using System.Diagnostics;
using System.Globalization;
using Halvern.FrameMeasure;

// Frame time and processor use of the game in a window beside a minimal Raylib-cs window (540x960,
// a text a frame), in one run, each for a fixed number of frames after start-up. Run it under a display:
//   xvfb-run -a -s "-screen 0 1280x1024x24 -noreset" dotnet run -c Release --project bench/FrameMeasure -- [--frames N] [scenario ...]
// Scenarios: idle (the start continent, a returning player's new data folder), busy (the same while a child
// keeps every core busy), vehicles (10,000 vehicles on the largest continent at its opening zoom) and
// vehicles-zoomed-out; all four when none is named. Children: "--vehicles default|out N" and "--spin".
var minimal = Path.Combine(AppContext.BaseDirectory, "MinimalWindow.dll");
var self = typeof(BusyMachine).Assembly.Location;
string[] all = ["idle", "busy", "vehicles", "vehicles-zoomed-out"];

if (args.Length >= 1 && args[0] == "--spin")
{
    return BusyMachine.Spin();
}

if (args.Length == 3 && args[0] == "--vehicles")
{
    return VehicleScene.Run(args[1] == "out", int.Parse(args[2], CultureInfo.InvariantCulture));
}

var frames = 600;
var scenarios = new List<string>();
for (var i = 0; i < args.Length; i++)
{
    if (args[i] == "--frames" && i + 1 < args.Length && int.TryParse(args[++i], CultureInfo.InvariantCulture, out var n) && n > 0)
    {
        frames = n;
    }
    else if (all.Contains(args[i]))
    {
        scenarios.Add(args[i]);
    }
    else
    {
        Console.Error.WriteLine($"Unknown argument \"{args[i]}\". Usage: FrameMeasure [--frames N] [{string.Join(" | ", all)} ...]");
        return 2;
    }
}

if (scenarios.Count == 0)
{
    scenarios.AddRange(all);
}

if (scenarios.Exists(s => s is "idle" or "busy") && !File.Exists(GameBuild.Path))
{
    Console.Error.WriteLine($"{GameBuild.Path} is not built: build src/Halvern.Desktop in the same configuration first.");
    return 2;
}

var count = frames.ToString(CultureInfo.InvariantCulture);
var results = new List<Measurement>();
foreach (var scenario in scenarios)
{
    using var spinner = scenario == "busy" ? Process.Start("dotnet", [self, "--spin"]) : null;
    results.Add(MeasuredProcess.Run(scenario, "minimal", minimal, count));
    var data = Directory.CreateTempSubdirectory("frame-measure-").FullName;
    try
    {
        results.Add(scenario switch
        {
            "vehicles" => MeasuredProcess.Run(scenario, "game", self, "--vehicles", "default", count),
            "vehicles-zoomed-out" => MeasuredProcess.Run(scenario, "game", self, "--vehicles", "out", count),
            _ => MeasuredProcess.Run(scenario, "game", GameBuild.Path, "--returning-player", "--seed", "1", "--data-dir", data, "--measure-frames", count),
        });
    }
    finally
    {
        spinner?.Kill();
        Directory.Delete(data, recursive: true);
    }
}

Report.Print(results, Console.Out);
return 0;
