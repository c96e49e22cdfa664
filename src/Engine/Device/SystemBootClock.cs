using System.Runtime.InteropServices;

namespace Engine.Device;

/// <summary>
/// The system's time since boot, sleep included: CLOCK_BOOTTIME on Linux, the tick count on Windows
/// (which counts sleep there). Other systems have none that is known to count sleep.
/// </summary>
public sealed partial class SystemBootClock : IBootClock
{
    private const int ClockBootTime = 7;

    public long ReadElapsedMilliseconds()
    {
        if (OperatingSystem.IsLinux())
        {
            if (ClockGetTime(ClockBootTime, out var time) != 0)
            {
                throw new IOException($"clock_gettime(CLOCK_BOOTTIME) failed with error {Marshal.GetLastPInvokeError()}.");
            }

            return ((long)time.Seconds * 1000) + ((long)time.Nanoseconds / 1_000_000);
        }

        if (OperatingSystem.IsWindows())
        {
            return Environment.TickCount64;
        }

        throw new PlatformNotSupportedException("This system offers no clock that counts sleep since boot.");
    }

    [LibraryImport("libc", EntryPoint = "clock_gettime", SetLastError = true)]
    private static partial int ClockGetTime(int clockId, out Timespec time);

    // struct timespec: time_t and long, both the width of a native integer on Linux.
    [StructLayout(LayoutKind.Sequential)]
    private struct Timespec
    {
        public nint Seconds;
        public nint Nanoseconds;
    }
}
