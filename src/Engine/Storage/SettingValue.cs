using System.Globalization;

namespace Engine.Storage;

/// <summary>One stored value: its kind and the field of that kind.</summary>
internal readonly struct SettingValue : IEquatable<SettingValue>
{
    private SettingValue(SettingKind kind, int intValue, float floatValue, string? text)
    {
        Kind = kind;
        IntValue = intValue;
        FloatValue = floatValue;
        Text = text;
    }

    public SettingKind Kind { get; }

    public int IntValue { get; }

    public float FloatValue { get; }

    public string? Text { get; }

    public static SettingValue Of(int value) => new(SettingKind.Int, value, 0f, null);

    public static SettingValue Of(float value) => new(SettingKind.Float, 0, value, null);

    public static SettingValue Of(string value) => new(SettingKind.String, 0, 0f, value);

    /// <summary>The value as text, whatever its kind: nothing of it is lost.</summary>
    public string ToText() => Kind switch
    {
        SettingKind.Int => IntValue.ToString(CultureInfo.InvariantCulture),
        SettingKind.Float => FloatValue.ToString("R", CultureInfo.InvariantCulture),
        _ => Text!,
    };

    // Floats compare by their bits so that writing NaN over NaN is not a change.
    public bool Equals(SettingValue other) =>
        Kind == other.Kind
        && IntValue == other.IntValue
        && BitConverter.SingleToInt32Bits(FloatValue) == BitConverter.SingleToInt32Bits(other.FloatValue)
        && string.Equals(Text, other.Text, StringComparison.Ordinal);

    public override bool Equals(object? obj) => obj is SettingValue other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(Kind, IntValue, BitConverter.SingleToInt32Bits(FloatValue), Text);
}
