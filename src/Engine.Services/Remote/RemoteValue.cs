using System.Globalization;
using System.Text.Json;

namespace Engine.Services.Remote;

/// <summary>
/// One remote-configuration value, kept as text and readable as text, bool, whole number or double
/// (invariant formats). A text that is not of the asked kind reads as false or 0.
/// </summary>
public readonly record struct RemoteValue(string Text, RemoteValueSource Source)
{
    public string AsString() => Text;

    /// <summary>True for "true", "1", "yes" and "on" (any case).</summary>
    public bool AsBool() => Text.Trim().ToLowerInvariant() is "true" or "1" or "yes" or "on";

    public long AsLong()
    {
        var text = Text.Trim();
        if (long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var whole))
        {
            return whole;
        }

        return double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var number)
            && number is >= long.MinValue and <= long.MaxValue
            ? (long)number
            : 0;
    }

    public double AsDouble() =>
        double.TryParse(Text.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var number) ? number : 0;

    /// <summary>The text form of a value given in code (a default).</summary>
    public static string TextOf(object? value) => value switch
    {
        null => string.Empty,
        bool b => b ? "true" : "false",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? string.Empty,
    };

    /// <summary>The text form of a JSON value: strings as they stand, anything else as its JSON text.</summary>
    public static string TextOf(JsonElement element) =>
        element.ValueKind == JsonValueKind.String ? element.GetString()! : element.GetRawText();
}
