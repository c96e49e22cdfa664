namespace Engine.Localization;

/// <summary>The contents of "languages.json": the enabled languages in their order.</summary>
internal sealed class LanguageList
{
    public List<LanguageEntry> Languages { get; set; } = new();
}
