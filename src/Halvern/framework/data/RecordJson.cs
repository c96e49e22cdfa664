using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Orlick.Modules.Data;

/// <summary>
/// The field-based serializer of stored records: public instance fields and private ones marked
/// <see cref="StoredFieldAttribute"/>, no properties, compact JSON. Missing members keep the record's
/// constructor defaults and unknown members are skipped, so records can grow between versions.
/// </summary>
public static class RecordJson
{
    private static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        WriteIndented = false,
        TypeInfoResolver = new DefaultJsonTypeInfoResolver { Modifiers = { FieldsOnly } },
    };

    public static string Serialize<T>(T record) => JsonSerializer.Serialize(record, Options);

    /// <summary>The record parsed from <paramref name="text"/>, or null when the text gives none.</summary>
    public static T? Deserialize<T>(string? text)
        where T : class
    {
        if (string.IsNullOrWhiteSpace(text))
        {
            return null;
        }

        try
        {
            return JsonSerializer.Deserialize<T>(text, Options);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
        {
            return null;
        }
    }

    private static void FieldsOnly(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object)
        {
            return;
        }

        for (var i = info.Properties.Count - 1; i >= 0; i--)
        {
            if (info.Properties[i].AttributeProvider is not FieldInfo)
            {
                info.Properties.RemoveAt(i);
            }
        }

        foreach (var field in info.Type.GetFields(BindingFlags.Instance | BindingFlags.NonPublic))
        {
            if (field.GetCustomAttribute<StoredFieldAttribute>() == null)
            {
                continue;
            }

            var property = info.CreateJsonPropertyInfo(field.FieldType, field.Name);
            property.Get = field.GetValue;
            property.Set = field.SetValue;
            property.AttributeProvider = field;
            info.Properties.Add(property);
        }
    }
}
