namespace Engine.Localization;

/// <summary>A term to be translated into the current language when read.</summary>
public readonly record struct LocalizedTerm(string Term)
{
    /// <summary>The term's text in the current language (English, then the term itself, when missing).</summary>
    public string Text => GameHost.Current?.Localization.Translate(Term) ?? Term ?? string.Empty;

    public override string ToString() => Text;
}
