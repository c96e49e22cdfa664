using System.Globalization;
using Engine;
using Orlick.Modules.Data;

namespace Halvern;

/// <summary>
/// Dates inside stored records: the decimal text of the stored 64-bit date form, in the device's
/// time zone. A text that is no such date reads as nothing, with an error, so that a damaged record
/// never stops the game.
/// </summary>
internal static class RecordDates
{
    private static TimeZoneInfo Zone => GameHost.Current?.Device.Clock.LocalTimeZone ?? TimeZoneInfo.Local;

    public static string ToText(DateTime value) =>
        BinaryDate.Encode(value, Zone).ToString(CultureInfo.InvariantCulture);

    /// <summary>The date of a non-empty <paramref name="text"/>; false (logged) when it holds none.</summary>
    public static bool TryParse(string text, out DateTime value)
    {
        if (long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var data)
            && BinaryDate.TryDecode(data, Zone, out value))
        {
            return true;
        }

        value = DateTime.MinValue;
        Log.Error($"[Records]: \"{Log.Clip(text)}\" is not a stored date; it is read as no date");
        return false;
    }
}
