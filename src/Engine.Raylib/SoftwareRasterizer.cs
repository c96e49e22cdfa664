using System.Runtime.InteropServices;

namespace Engine.Raylib;

/// <summary>
/// Mesa's software rasterizer (llvmpipe, where a machine has no graphics card) starts one thread per core.
/// The game's frame is half a million pixels of flat shapes, which a few threads draw within the frame;
/// waking and joining a dozen more for every frame costs more processor time than they save (the idle map:
/// 1.3 cores with fifteen threads, 1.1 with four). A count the player set is kept; other drivers ignore it.
/// </summary>
internal static partial class SoftwareRasterizer
{
    private const string ThreadsVariable = "LP_NUM_THREADS";
    private const int Threads = 4;

    /// <summary>Call before the window's graphics context is made: the driver reads the count when it starts.</summary>
    public static void LimitThreads()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return;
        }

        // The driver reads the process environment itself, which .NET's own copy does not reach.
        if (Environment.GetEnvironmentVariable(ThreadsVariable) == null && Setenv(ThreadsVariable, Math.Min(Threads, Environment.ProcessorCount).ToString(System.Globalization.CultureInfo.InvariantCulture), 0) != 0)
        {
            Log.Warning($"[RaylibWindow]: {ThreadsVariable} could not be set; the software rasterizer keeps a thread per core.");
        }
    }

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Setenv(string name, string value, int overwrite);
}
