using System.Globalization;
using Engine;
using Engine.Storage;

namespace Orlick.Modules.Data;

/// <summary>
/// The encodings of stored values, one per kind: ints, floats and texts as themselves, bools as 1 or
/// 0 (any other number reads as true), enumerations as their ints, dates as the decimal text of
/// their 64-bit form in the device's time zone.
/// </summary>
public static class StoredKinds
{
    private const string AbsentDate = "-1";

    public static readonly StoredKind<int> Int = new(static (s, k, d) => s.GetInt(k, d), static (s, k, v) => s.SetInt(k, v));

    public static readonly StoredKind<float> Float = new(static (s, k, d) => s.GetFloat(k, d), static (s, k, v) => s.SetFloat(k, v));

    public static readonly StoredKind<string> Text = new(static (s, k, d) => s.GetString(k, d), static (s, k, v) => s.SetString(k, v));

    public static readonly StoredKind<bool> Bool = new(static (s, k, d) => s.HasKey(k) ? s.GetInt(k) != 0 : d, static (s, k, v) => s.SetInt(k, v ? 1 : 0));

    public static readonly StoredKind<DateTime> Date = new(ReadDate, static (s, k, v) => s.SetString(k, DateToBinary(v).ToString(CultureInfo.InvariantCulture)));

    private static TimeZoneInfo Zone => GameHost.Require.Device.Clock.LocalTimeZone;

    public static StoredKind<TE> Enum<TE>()
        where TE : struct, Enum => EnumKind<TE>.Kind;

    /// <summary>The 64-bit form of a date in the device's time zone, whose decimal text is stored.</summary>
    public static long DateToBinary(DateTime value) => BinaryDate.Encode(value, Zone);

    private static DateTime ReadDate(SettingsStore store, string key, DateTime noKeyValue)
    {
        var text = store.GetString(key, AbsentDate);
        if (text == AbsentDate)
        {
            return noKeyValue;
        }

        if (long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var data)
            && BinaryDate.TryDecode(data, Zone, out var value))
        {
            return value;
        }

        Log.Error($"[DataManager]: couldn't read a date from key \"{Log.Clip(key)}\": \"{Log.Clip(text)}\"");
        store.KeepUnreadable(key);
        return noKeyValue;
    }

    private static class EnumKind<TE>
        where TE : struct, Enum
    {
        public static readonly StoredKind<TE> Kind = new(
            static (s, k, d) => s.HasKey(k) ? (TE)System.Enum.ToObject(typeof(TE), s.GetInt(k)) : d,
            static (s, k, v) => s.SetInt(k, Convert.ToInt32(v, CultureInfo.InvariantCulture)));
    }
}
