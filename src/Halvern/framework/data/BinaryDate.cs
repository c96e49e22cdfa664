namespace Orlick.Modules.Data;

/// <summary>
/// The stored 64-bit form of a date and time: bits 0-61 ticks, bits 62-63 the kind (bit 62 UTC, bit 63
/// local). A local time is stored as the ticks of the same instant in UTC, so its number is negative.
/// The offset to UTC is the device's, at that instant.
/// </summary>
public static class BinaryDate
{
    private const long TicksMask = 0x3FFF_FFFF_FFFF_FFFF;
    private const long KindUtc = 0x4000_0000_0000_0000;
    private const ulong KindLocal = 0x8000_0000_0000_0000;
    private const long TicksCeiling = 0x4000_0000_0000_0000;

    public static long Encode(DateTime value, TimeZoneInfo zone)
    {
        switch (value.Kind)
        {
            case DateTimeKind.Utc:
                return value.Ticks | KindUtc;
            case DateTimeKind.Local:
                var ticks = value.Ticks - zone.GetUtcOffset(DateTime.SpecifyKind(value, DateTimeKind.Unspecified)).Ticks;

                // Near either end of the calendar the instant may lie outside it: it is clamped to what
                // reading turns back into a local date, so a stored date is never one its reader refuses.
                ticks = Math.Min(ticks, DateTime.MaxValue.Ticks);
                if (ticks < 0)
                {
                    var earliest = zone.GetUtcOffset(DateTime.SpecifyKind(DateTime.MinValue, DateTimeKind.Utc)).Ticks;
                    ticks = Math.Max(ticks, -earliest);
                    if (ticks < 0)
                    {
                        ticks += TicksCeiling;
                    }
                }

                return (long)((ulong)ticks | KindLocal);
            default:
                return value.Ticks;
        }
    }

    /// <summary>The date of a stored number; false for a number that is no valid date.</summary>
    public static bool TryDecode(long data, TimeZoneInfo zone, out DateTime value)
    {
        value = default;
        var ticks = data & TicksMask;
        if ((data & unchecked((long)KindLocal)) != 0)
        {
            if (ticks > DateTime.MaxValue.Ticks)
            {
                ticks -= TicksCeiling;
            }

            // Early local dates of zones east of UTC have no UTC instant of their own: use the earliest offset.
            var utc = new DateTime(Math.Clamp(ticks, DateTime.MinValue.Ticks, DateTime.MaxValue.Ticks), DateTimeKind.Utc);
            var local = ticks + zone.GetUtcOffset(utc).Ticks;
            if (local < DateTime.MinValue.Ticks || local > DateTime.MaxValue.Ticks)
            {
                return false;
            }

            value = new DateTime(local, DateTimeKind.Local);
            return true;
        }

        if (ticks > DateTime.MaxValue.Ticks)
        {
            return false;
        }

        value = new DateTime(ticks, (data & KindUtc) != 0 ? DateTimeKind.Utc : DateTimeKind.Unspecified);
        return true;
    }
}
