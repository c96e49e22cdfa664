using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;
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

        // An overflowing amount is stored as "Infinity" rather than failing the save.
        NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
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

        var members = new List<JsonPropertyInfo>(info.Properties.Count);
        foreach (var property in info.Properties)
        {
            if (property.AttributeProvider is FieldInfo)
            {
                members.Add(property);
            }
        }

        // Private fields are declared per class, so a base record's marked fields are looked up on the base.
        for (var type = info.Type; type != null && type != typeof(object); type = type.BaseType)
        {
            foreach (var field in type.GetFields(BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (field.GetCustomAttribute<StoredFieldAttribute>() == null)
                {
                    continue;
                }

                var property = info.CreateJsonPropertyInfo(field.FieldType, field.Name);
                property.Get = field.GetValue;
                property.Set = field.SetValue;
                property.AttributeProvider = field;
                members.Add(property);
            }
        }

        // Members in declaration order, a base record's before its subclass's.
        members.Sort(static (a, b) => DeclarationOrder((FieldInfo)a.AttributeProvider!).CompareTo(DeclarationOrder((FieldInfo)b.AttributeProvider!)));
        info.Properties.Clear();
        foreach (var member in members)
        {
            info.Properties.Add(member);
        }
    }

    private static (int Depth, int Token) DeclarationOrder(FieldInfo field)
    {
        var depth = 0;
        for (var type = field.DeclaringType?.BaseType; type != null; type = type.BaseType)
        {
            depth++;
        }

        return (depth, field.MetadataToken);
    }
}
