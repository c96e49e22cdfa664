namespace Engine.Localization;

/// <summary>One enabled language as listed in "languages.json".</summary>
internal sealed class LanguageEntry
{
    /// <summary>The language's name as the game shows and selects it ("English").</summary>
    public string Name { get; set; } = string.Empty;

    /// <summary>The language code ("en").</summary>
    public string Code { get; set; } = string.Empty;

    /// <summary>The term table file, relative to the localisation folder.</summary>
    public string Terms { get; set; } = string.Empty;

    /// <summary>A font file for scripts the default font lacks, relative to the localisation folder; empty for none.</summary>
    public string Font { get; set; } = string.Empty;
}
