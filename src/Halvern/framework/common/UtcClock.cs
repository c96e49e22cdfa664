using Engine;

namespace Velmor.Common;

/// <summary>The device's UTC wall clock as the common library reads it (the system clock when no host runs).</summary>
internal static class UtcClock
{
    public static DateTime Now => (GameHost.Current?.Device.Clock ?? TimeProvider.System).GetUtcNow().UtcDateTime;
}
