using System.Globalization;
using System.Text.Json;
using Engine.Rendering;
using R3;

namespace Engine.Localization;

/// <summary>
/// Translations of the game's terms. The localisation folder holds "languages.json" (the enabled
/// languages in order, each with its term table and, where its script needs one, a font) and one JSON
/// table of term → text per language. English is the fallback: a term missing in the current language
/// shows its English text and logs one warning per term and language.
/// </summary>
public sealed class Localizer : IDisposable
{
    public const string FallbackLanguage = "English";

    public const string LanguagesFile = "languages.json";

    private static readonly JsonSerializerOptions JsonOptions = new() { PropertyNameCaseInsensitive = true, ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    private readonly List<string> _names = new();
    private readonly Dictionary<string, Dictionary<string, string>> _tables = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _fontFiles = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _codes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Font?> _fonts = new(StringComparer.Ordinal);
    private readonly HashSet<(string Language, string Term)> _warned = new();
    private readonly ReactiveProperty<string> _current = new(FallbackLanguage);
    private string _directory = string.Empty;

    internal Localizer()
    {
    }

    /// <summary>The names of the enabled languages, in their order.</summary>
    public IReadOnlyList<string> Languages => _names;

    /// <summary>The language texts are shown in; delivers its value to each new subscriber and on every change.</summary>
    public ReadOnlyReactiveProperty<string> CurrentLanguage => _current;

    /// <summary>
    /// The culture of the current language's code, for casing and formats that follow the language shown
    /// rather than the device; the invariant culture when the language has no code the runtime knows.
    /// </summary>
    public CultureInfo CurrentCulture
    {
        get
        {
            if (!_codes.TryGetValue(_current.Value, out var code) || string.IsNullOrWhiteSpace(code))
            {
                return CultureInfo.InvariantCulture;
            }

            try
            {
                return CultureInfo.GetCultureInfo(code);
            }
            catch (CultureNotFoundException)
            {
                return CultureInfo.InvariantCulture;
            }
        }
    }

    /// <summary>Reads the languages and their term tables; anything unreadable is logged and left out.</summary>
    public void Load(string directory)
    {
        ArgumentNullException.ThrowIfNull(directory);
        _names.Clear();
        _tables.Clear();
        _fontFiles.Clear();
        _codes.Clear();
        _fonts.Clear();
        _warned.Clear();
        _directory = directory;
        var list = Read<LanguageList>(Path.Combine(directory, LanguagesFile));
        foreach (var entry in list?.Languages ?? [])
        {
            if (entry == null || string.IsNullOrWhiteSpace(entry.Name) || _tables.ContainsKey(entry.Name))
            {
                Log.Warning($"[Localization]: Language entry '{entry?.Name}' is unnamed or listed twice; it is skipped.");
                continue;
            }

            var terms = string.IsNullOrWhiteSpace(entry.Terms) ? null : Read<Dictionary<string, string?>>(Path.Combine(directory, entry.Terms));
            _names.Add(entry.Name);
            _codes[entry.Name] = entry.Code ?? string.Empty;
            _tables[entry.Name] = Texts(terms, entry.Terms);
            if (!string.IsNullOrWhiteSpace(entry.Font))
            {
                _fontFiles[entry.Name] = entry.Font;
            }
        }

        var start = _tables.ContainsKey(_current.Value) ? _current.Value : _tables.ContainsKey(FallbackLanguage) ? FallbackLanguage : _names.FirstOrDefault();
        if (start != null)
        {
            _current.Value = start;
        }
    }

    /// <summary>Makes <paramref name="language"/> current; a language that is not enabled is refused with a warning.</summary>
    public void SetLanguage(string language)
    {
        if (language == null || !_tables.ContainsKey(language))
        {
            Log.Warning($"[Localization]: Language '{language}' is not enabled.");
            return;
        }

        _current.Value = language;
    }

    /// <summary>
    /// The enabled language of a language code ("de", "pt-BR"): the first whose code is the same, else
    /// the first with the same primary subtag; null when none is.
    /// </summary>
    public string? LanguageOfCode(string? code)
    {
        if (string.IsNullOrWhiteSpace(code))
        {
            return null;
        }

        foreach (var name in _names)
        {
            if (string.Equals(_codes[name], code, StringComparison.OrdinalIgnoreCase))
            {
                return name;
            }
        }

        var primary = PrimarySubtag(code);
        foreach (var name in _names)
        {
            if (string.Equals(PrimarySubtag(_codes[name]), primary, StringComparison.OrdinalIgnoreCase))
            {
                return name;
            }
        }

        return null;
    }

    public bool HasTerm(string term, string? language = null) =>
        term != null && _tables.TryGetValue(language ?? _current.Value, out var table) && table.ContainsKey(term);

    /// <summary>The term's text in the current language, else in English (with a warning), else the term itself.</summary>
    public string Translate(string term)
    {
        if (string.IsNullOrEmpty(term))
        {
            return string.Empty;
        }

        var language = _current.Value;
        if (_tables.TryGetValue(language, out var table) && table.TryGetValue(term, out var text))
        {
            return text;
        }

        if (language != FallbackLanguage && _tables.TryGetValue(FallbackLanguage, out var fallback) && fallback.TryGetValue(term, out text))
        {
            if (_warned.Add((language, term)))
            {
                Log.Warning($"[Localization]: Term '{term}' is missing in {language}; English is shown.");
            }

            return text;
        }

        if (_warned.Add((FallbackLanguage, term)))
        {
            Log.Warning($"[Localization]: Term '{term}' is missing.");
        }

        return term;
    }

    /// <summary>The term's text in <paramref name="language"/>, else in English, else the term itself; nothing is logged.</summary>
    public string TranslateIn(string term, string language)
    {
        if (string.IsNullOrEmpty(term))
        {
            return string.Empty;
        }

        foreach (var name in new[] { language, FallbackLanguage })
        {
            if (name != null && _tables.TryGetValue(name, out var table) && table.TryGetValue(term, out var text))
            {
                return text;
            }
        }

        return term;
    }

    /// <summary>The font the current language needs, or null when texts keep their own.</summary>
    public Font? CurrentFont => FontFor(_current.Value);

    /// <summary>The font a language needs, or null when texts keep their own (loaded once).</summary>
    public Font? FontFor(string language)
    {
        if (language == null || !_fontFiles.TryGetValue(language, out var file))
        {
            return null;
        }

        if (!_fonts.TryGetValue(language, out var font))
        {
            font = Font.TryLoad(Path.Combine(_directory, file));
            _fonts[language] = font;
        }

        return font;
    }

    public void Dispose() => _current.Dispose();

    // A term without a text is left out, so it falls back as a missing one does.
    private static Dictionary<string, string> Texts(Dictionary<string, string?>? terms, string file)
    {
        var texts = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (term, text) in terms ?? [])
        {
            if (text == null)
            {
                Log.Warning($"[Localization]: Term '{Log.Clip(term)}' in '{Log.Clip(file)}' has no text; it is left out.");
                continue;
            }

            texts[term] = text;
        }

        return texts;
    }

    private static string PrimarySubtag(string code)
    {
        var dash = code.IndexOfAny(['-', '_']);
        return dash < 0 ? code : code[..dash];
    }

    private static T? Read<T>(string path)
        where T : class
    {
        try
        {
            return JsonSerializer.Deserialize<T>(File.ReadAllText(path), JsonOptions)
                ?? throw new JsonException("the file is empty");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or NotSupportedException or ArgumentException)
        {
            // A file name with a NUL or another character the file system refuses is an ArgumentException.
            Log.Error($"[Localization]: Cannot read '{Log.Clip(path)}': {e.Message}");
            return null;
        }
    }
}
