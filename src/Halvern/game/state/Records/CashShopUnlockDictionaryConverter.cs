/*
 * Converts the shop's unlock dictionary to and from three parallel arrays. Read collects the
 * arrays in whatever order the members come and pairs them by index only after the object ends;
 * Write emits them from the same dictionary, so positions agree.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Halvern.Configs;

namespace Halvern;

/// <summary>
/// The stored form of a serializable dictionary: "_keyValues" and "_keys" both list the keys, "_values"
/// the values in the same order. Reading pairs "_keys" with "_values" (false where "_values" runs
/// short) and ignores "_keyValues".
/// </summary>
internal sealed class CashShopUnlockDictionaryConverter : JsonConverter<CashShopUnlockDictionary>
{
    private const string KeyValuesMember = "_keyValues";
    private const string KeysMember = "_keys";
    private const string ValuesMember = "_values";

    /// <summary>
    /// Without this the serializer would handle null itself; here null reads as an empty dictionary
    /// and is written as three empty arrays.
    /// </summary>
    public override bool HandleNull => true;

    public override CashShopUnlockDictionary Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        var dictionary = new CashShopUnlockDictionary();
        if (reader.TokenType == JsonTokenType.Null)
        {
            return dictionary;
        }

        if (reader.TokenType != JsonTokenType.StartObject)
        {
            throw new JsonException("A stored dictionary must be an object.");
        }

        int[]? keys = null;
        bool[]? values = null;
        while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
        {
            var member = reader.GetString();
            // Steps from the member's name to its value. Each case then leaves the reader on the
            // value's last token, so the loop's next Read reaches the following name.
            reader.Read();
            switch (member)
            {
                case KeysMember:
                    keys = JsonSerializer.Deserialize<int[]>(ref reader, options);
                    break;
                case ValuesMember:
                    values = JsonSerializer.Deserialize<bool[]>(ref reader, options);
                    break;
                default:
                    reader.Skip();
                    break;
            }
        }

        // Missing keys give an empty dictionary. Keys [3, 5] with values [true] give 3 unlocked
        // and 5 locked.
        for (var i = 0; i < (keys?.Length ?? 0); i++)
        {
            dictionary[(CashShopItemType)keys![i]] = values != null && i < values.Length && values[i];
        }

        return dictionary;
    }

    public override void Write(Utf8JsonWriter writer, CashShopUnlockDictionary value, JsonSerializerOptions options)
    {
        writer.WriteStartObject();
        WriteKeys(writer, KeyValuesMember, value);
        WriteKeys(writer, KeysMember, value);
        writer.WriteStartArray(ValuesMember);
        // Must enumerate in the same order as WriteKeys, or flags would move to other items.
        foreach (var pair in value ?? [])
        {
            writer.WriteBooleanValue(pair.Value);
        }

        writer.WriteEndArray();
        writer.WriteEndObject();
    }

    private static void WriteKeys(Utf8JsonWriter writer, string member, CashShopUnlockDictionary? value)
    {
        writer.WriteStartArray(member);
        foreach (var pair in value ?? [])
        {
            writer.WriteNumberValue((int)pair.Key);
        }

        writer.WriteEndArray();
    }
}
