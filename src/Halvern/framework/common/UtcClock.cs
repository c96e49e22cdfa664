using Engine;

namespace Velmor.Common;

/// <summary>
/// The device's UTC wall clock as the common library reads it. Tests put a clock of their own in its
/// place; the host's disposal puts the system clock back.
/// </summary>
internal static class UtcClock
{
    private static Func<DateTime>? _source;

    static UtcClock() => GameHost.RegisterStaticReset(static () => _source = null);

    public static DateTime Now => _source?.Invoke() ?? DateTime.UtcNow;

    public static void Use(Func<DateTime>? source) => _source = source;
}
