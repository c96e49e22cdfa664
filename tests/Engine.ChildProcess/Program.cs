using System.Globalization;
using Engine;

// Modes (the tests start this process and read its markers on standard output):
//   hold DIR                     start a host on DIR, print "ready", run until standard input closes.
//   save DIR COUNT VALUE PAUSE   start a host on DIR, write COUNT keys "k{i}" = "VALUE-{i}…" and save;
//                                print "committing" just before the commit (and, when PAUSE is "pause",
//                                stop there), print "saved" after it, then wait until killed.
if (args.Length < 2)
{
    Console.Error.WriteLine("usage: hold DIR | save DIR COUNT VALUE pause|run");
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
    default:
        Console.Error.WriteLine($"unknown mode '{args[0]}'");
        return 2;
}
