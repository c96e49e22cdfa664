namespace Engine.Services.Analytics;

/// <summary>One named parameter of a product-analytics event: a text or a number.</summary>
public readonly record struct AnalyticsParameter(string Name, string? Text, double? Number)
{
    public static AnalyticsParameter Of(string name, string? text) => new(name, text, null);

    public static AnalyticsParameter Of(string name, double number) => new(name, null, number);
}
