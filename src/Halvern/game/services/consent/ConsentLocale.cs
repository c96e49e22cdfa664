namespace Pavlet;

/// <summary>A locale as the platform gives it: a language and a country ("pt", "PT").</summary>
public sealed record ConsentLocale(string Language, string Country);
