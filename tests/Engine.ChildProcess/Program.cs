using System.Globalization;
using Engine;
using Engine.Services.Analytics;

// Modes (the tests start this process and read its markers on standard output):
//   hold DIR                     start a host on DIR, print "ready", run until standard input closes.
//   save DIR COUNT VALUE PAUSE   start a host on DIR, write COUNT keys "k{i}" = "VALUE-{i}…" and save;
//                                print "committing" just before the commit (and, when PAUSE is "pause",
//                                stop there), print "saved" after it, then wait until killed.
//   play DIR FRAMES              start a host on DIR, print "ready", wait for a line on standard input, then
//                                step FRAMES frames, each changing "progress" and saving as play does; print
//                                "stepped FRAMES frames, N saves kept for the next", and when standard input
//                                closes, quit (the exit save) and end.
//   metrics DIR COUNT            without a host, report COUNT app-metrics events into DIR's analytics log,
//                                each with a parameter of a hundred characters, then print "reported".
if (args is ["metrics", var metricsDirectory, var events])
{
    var metrics = new DesktopAppMetrics(metricsDirectory);
    metrics.Activate(new AppMetricsSettings());
    for (var i = 0; i < int.Parse(events, CultureInfo.InvariantCulture); i++)
    {
        metrics.ReportEvent("event-" + i.ToString(CultureInfo.InvariantCulture), $"{{\"text\":\"{new string('x', 100)}\"}}");
    }

    Console.WriteLine("reported");
    return 0;
}

if (args.Length < 2)
{
    Console.Error.WriteLine("usage: hold DIR | save DIR COUNT VALUE pause|run | play DIR FRAMES | metrics DIR COUNT");
    return 2;
}

using var host = GameHost.CreateHeadless(new HostOptions { DataDirectory = args[1], CaptureLogs = false, LogToConsole = true });
switch (args[0])
{
    case "hold":
        Console.WriteLine("ready");
        Console.In.ReadToEnd();
        return 0;
    case "save" when args.Length == 5:
        var count = int.Parse(args[2], CultureInfo.InvariantCulture);
        var pause = args[4] == "pause";
        for (var i = 0; i < count; i++)
        {
            // Long values make the batch spill into the file before the commit.
            host.Settings.SetString("k" + i.ToString(CultureInfo.InvariantCulture), $"{args[3]}-{i}-{new string('x', 200)}");
        }

        host.Settings.Committing = () =>
        {
            Console.WriteLine("committing");
            if (pause)
            {
                Console.In.ReadToEnd();
            }
        };
        host.Settings.Save();
        Console.WriteLine("saved");
        Console.In.ReadToEnd();
        return 0;
    case "play" when args.Length == 3:
        var frames = int.Parse(args[2], CultureInfo.InvariantCulture);
        Console.WriteLine("ready");
        Console.In.ReadLine();
        var kept = 0;
        for (var frame = 1; frame <= frames; frame++)
        {
            host.Settings.SetInt("progress", frame);
            kept += host.Settings.Save() ? 0 : 1;
            host.Step(1f / 60);
        }

        Console.WriteLine($"stepped {frames} frames, {kept} saves kept for the next");
        Console.In.ReadToEnd();
        host.Quit();
        return 0;
    default:
        Console.Error.WriteLine($"unknown mode '{args[0]}'");
        return 2;
}
