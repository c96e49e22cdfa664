using System.Globalization;
using System.Runtime.InteropServices;

namespace Halvern.FrameMeasure;

/// <summary>A process's processor time as the system counts it: user and system time from /proc/&lt;pid&gt;/stat.</summary>
internal static partial class ProcessorTime
{
    private const int ClockTicksName = 2;

    private static readonly double TicksPerSecond = Math.Max(1, Sysconf(ClockTicksName));

    /// <summary>Seconds of processor time the process has used so far (all its threads).</summary>
    public static double Of(int pid)
    {
        var stat = File.ReadAllText($"/proc/{pid}/stat");

        // The command name may hold spaces; the fields after it are space-separated, utime and stime the 12th and 13th.
        var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        var user = long.Parse(fields[11], CultureInfo.InvariantCulture);
        var system = long.Parse(fields[12], CultureInfo.InvariantCulture);
        return (user + system) / TicksPerSecond;
    }

    /// <summary>The system's one-minute load average.</summary>
    public static double Load() => double.Parse(File.ReadAllText("/proc/loadavg").Split(' ')[0], CultureInfo.InvariantCulture);

    [LibraryImport("libc", EntryPoint = "sysconf")]
    private static partial long Sysconf(int name);
}
