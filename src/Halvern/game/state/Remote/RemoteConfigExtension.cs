/*
 * Turns the text of a remote value into a typed one, in the invariant culture so that the device's
 * language does not matter. Each getter takes the text from TryRead, parses it and falls back
 * through Invalid. The UpdateValue forms pass the target's current value as the default, so a
 * failed read leaves the target as it was. The forms with a range send the result through InRange
 * as well.
 */
using System.Globalization;
using Engine;
using Engine.Services.Remote;
using Halvern.Configs;

namespace Halvern;

/// <summary>
/// Typed reads of remote-configuration values. A missing key, or a value that is not of the asked
/// kind (a remote value is outside input), logs an error and gives the default.
/// </summary>
public static class RemoteConfigExtension
{
    /// <summary>
    /// Compared with trimmed, lower-cased text, so entries in both lists must be lower case.
    /// </summary>
    private static readonly string[] TrueTexts = ["true", "1", "yes", "on"];
    private static readonly string[] FalseTexts = ["false", "0", "no", "off"];

    /// <summary>
    /// The text is given as it stands, neither trimmed nor checked; an empty value counts as
    /// present and does not give the default.
    /// </summary>
    public static string GetStringValue(this IRemoteConfig client, string key, string defaultValue) =>
        client.TryRead(key, out var text) ? text : defaultValue;

    public static bool GetBoolValue(this IRemoteConfig client, string key, bool defaultValue)
    {
        if (!client.TryRead(key, out var text))
        {
            return defaultValue;
        }

        // " Yes " becomes "yes" and reads as true, while "2" is in neither list and gives the
        // default.
        var word = text.Trim().ToLowerInvariant();
        if (Array.IndexOf(TrueTexts, word) >= 0)
        {
            return true;
        }

        return Array.IndexOf(FalseTexts, word) >= 0 ? false : Invalid(key, "bool", text, defaultValue);
    }

    /// <summary>Read as a 64-bit integer; a value outside the 32-bit range is refused rather than cut.</summary>
    public static int GetIntValue(this IRemoteConfig client, string key, int defaultValue)
    {
        if (!client.TryRead(key, out var text))
        {
            return defaultValue;
        }

        // "3000000000" parses as a long but exceeds 2147483647, so the default is given instead of
        // a wrapped negative number.
        return TryParseLong(text, out var value) && value is >= int.MinValue and <= int.MaxValue
            ? (int)value
            : Invalid(key, "int", text, defaultValue);
    }

    public static long GetLongValue(this IRemoteConfig client, string key, long defaultValue)
    {
        if (!client.TryRead(key, out var text))
        {
            return defaultValue;
        }

        return TryParseLong(text, out var value) ? value : Invalid(key, "long", text, defaultValue);
    }

    /// <summary>Read as a double, kept in single precision.</summary>
    public static float GetFloatValue(this IRemoteConfig client, string key, float defaultValue)
    {
        if (!client.TryRead(key, out var text))
        {
            return defaultValue;
        }

        // The check is on the narrowed value: 1e300 is a finite double but becomes infinity as a
        // float, and is refused.
        return TryParseDouble(text, out var value) && float.IsFinite((float)value)
            ? (float)value
            : Invalid(key, "float", text, defaultValue);
    }

    public static double GetDoubleValue(this IRemoteConfig client, string key, double defaultValue)
    {
        if (!client.TryRead(key, out var text))
        {
            return defaultValue;
        }

        return TryParseDouble(text, out var value) ? value : Invalid(key, "double", text, defaultValue);
    }

    public static void UpdateValue(this IRemoteConfig client, ref string target, string key) => target = client.GetStringValue(key, target);

    public static void UpdateValue(this IRemoteConfig client, ref int target, string key) => target = client.GetIntValue(key, target);

    public static void UpdateValue(this IRemoteConfig client, ref bool target, string key) => target = client.GetBoolValue(key, target);

    public static void UpdateValue(this IRemoteConfig client, ref float target, string key) => target = client.GetFloatValue(key, target);

    public static void UpdateValue(this IRemoteConfig client, ref double target, string key) => target = client.GetDoubleValue(key, target);

    public static void UpdateValue(this IRemoteConfig client, ref long target, string key) => target = client.GetLongValue(key, target);

    /// <summary>As the plain form, but a value outside <paramref name="range"/> is ignored with a warning and the target kept.</summary>
    public static void UpdateValue(this IRemoteConfig client, ref int target, string key, ValueRange range) =>
        target = InRange(key, client.GetIntValue(key, target), target, range);

    /// <inheritdoc cref="UpdateValue(IRemoteConfig, ref int, string, ValueRange)"/>
    public static void UpdateValue(this IRemoteConfig client, ref float target, string key, ValueRange range) =>
        target = InRange(key, client.GetFloatValue(key, target), target, range);

    /// <summary>
    /// After a failed read, value is already the same as current, so either branch returns the
    /// target's old value.
    /// </summary>
    private static T InRange<T>(string key, T value, T current, ValueRange range)
        where T : IConvertible, IFormattable
    {
        // Every int and float converts to double exactly, so the comparison with the range loses
        // nothing.
        if (ConfigRanges.Contains(range, value.ToDouble(CultureInfo.InvariantCulture)))
        {
            return value;
        }

        Log.Warning(string.Format(
            CultureInfo.InvariantCulture,
            "Remote config value for key: {0} is {1}, which is not {2}; {3} is kept",
            key,
            value,
            ConfigRanges.Describe(range),
            current));
        return current;
    }

    /// <summary>
    /// Checks the client for every getter. A missing key is logged as an error, so a caller with an
    /// optional key must probe it with TryGetValue first.
    /// </summary>
    private static bool TryRead(this IRemoteConfig client, string key, out string text)
    {
        ArgumentNullException.ThrowIfNull(client);
        if (client.TryGetValue(key, out var value))
        {
            text = value.AsString();
            return true;
        }

        Log.Error("Failed to get remote config value for key: " + key);
        text = string.Empty;
        return false;
    }

    /// <summary>
    /// The integer style takes a leading sign but no decimal point or thousands separator: "-5"
    /// parses, "1.0" and "1,000" do not.
    /// </summary>
    private static bool TryParseLong(string text, out long value) =>
        long.TryParse(text.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out value);

    /// <summary>
    /// The float style also takes exponents, so "1e3" is 1000. TryParse accepts "NaN" and
    /// "Infinity" too, hence the finite check.
    /// </summary>
    private static bool TryParseDouble(string text, out double value) =>
        double.TryParse(text.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out value) && double.IsFinite(value);

    /// <summary>
    /// Returns the default so that a getter can log and fall back within one expression.
    /// </summary>
    private static T Invalid<T>(string key, string kind, string text, T defaultValue)
    {
        Log.Error(string.Format(CultureInfo.InvariantCulture, "Remote config value for key: {0} is not a valid {1}: \"{2}\"", key, kind, text));
        return defaultValue;
    }
}
