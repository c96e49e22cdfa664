using System.Text.Json;

namespace Engine.Services.Analytics;

/// <summary>The attribution service's install data: its field names and the parsing of its JSON text.</summary>
public static class ConversionData
{
    /// <summary>The field that tells an organic install from a campaign's.</summary>
    public const string InstallStatusKey = "install_status";

    public const string Organic = "Organic";

    public const string NonOrganic = "Non-organic";

    /// <summary>The JSON object's fields as texts, numbers, bools or null; anything else gives an empty map (logged).</summary>
    public static IReadOnlyDictionary<string, object?> Parse(string? text)
    {
        var result = new Dictionary<string, object?>();
        if (string.IsNullOrWhiteSpace(text))
        {
            return result;
        }

        try
        {
            using var document = JsonDocument.Parse(text);
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                Log.Warning("[Attribution] conversion data is not a JSON object");
                return result;
            }

            foreach (var property in document.RootElement.EnumerateObject())
            {
                result[property.Name] = property.Value.ValueKind switch
                {
                    JsonValueKind.String => property.Value.GetString(),
                    JsonValueKind.Number => property.Value.GetDouble(),
                    JsonValueKind.True => true,
                    JsonValueKind.False => false,
                    JsonValueKind.Null => null,
                    _ => property.Value.GetRawText(),
                };
            }
        }
        catch (JsonException e)
        {
            Log.Warning("[Attribution] conversion data could not be parsed: " + e.Message);
        }

        return result;
    }
}
