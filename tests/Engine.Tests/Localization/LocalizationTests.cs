/*
 * Checks how the localization service loads language tables, switches language, falls back when a
 * term is missing and survives damaged files. Tests load either the assets beside the test
 * binaries or small English and German tables written by Tables. They then read results from
 * Translate, from labels that carry a LocalizedText, and from the host's captured log. Load must
 * come before SetLanguage, since only languages listed in the loaded languages.json can be chosen.
 */
using Engine.Localization;
using Engine.Scenes;
using Engine.Tests.UI;
using Engine.UI;
using R3;

namespace Engine.Tests.Localization;

public class LocalizationTests
{
    /// <summary>
    /// Resolved from the binaries' folder, not the working directory, so the tables must be copied
    /// to the build output.
    /// </summary>
    private static readonly string Assets = Path.Combine(AppContext.BaseDirectory, "assets", "localization");

    [Fact]
    public void Switching_the_language_updates_every_localised_text()
    {
        using var t = new TestHost();
        var loc = t.Host.Localization;
        loc.Load(Assets);
        var canvas = UiKit.Canvas();
        var close = Localised(canvas, "Common/Close");
        var settings = Localised(canvas, "Common/Settings");
        var hidden = Localised(canvas, "Common/Level");
        // Inactive during the switch to German below, this label must still show "Stufe" once it
        // is active again.
        hidden.SceneObject.SetActive(false);
        var seen = new List<string>();
        // The subscription delivers the current language at once, which is why "English" is the
        // first entry in seen. The underscore is a real variable here, disposed at the end of the
        // test.
        using var _ = loc.CurrentLanguage.Subscribe(seen.Add);

        Assert.Equal(new[] { "English", "Deutsch", "Français" }, loc.Languages);
        Assert.Equal("Close", close.Text);
        Assert.Equal("Settings", settings.Text);

        loc.SetLanguage("Deutsch");
        Assert.Equal("Schließen", close.Text);
        Assert.Equal("Einstellungen", settings.Text);
        hidden.SceneObject.SetActive(true);
        Assert.Equal("Stufe", hidden.Text);
        Assert.Equal("Stufe", new LocalizedTerm("Common/Level").Text);

        // An unknown name keeps German, logs one line and notifies no subscriber, so seen stays at
        // two entries.
        loc.SetLanguage("Klingon");
        Assert.Equal("Deutsch", loc.CurrentLanguage.CurrentValue);
        Assert.Equal(1, t.Logs.Count("[Localization]: Language 'Klingon' is not enabled."));
        Assert.Equal(new[] { "English", "Deutsch" }, seen);
    }

    /// <summary>
    /// Case is ignored, and both "-" and "_" end the primary subtag: "DE-at" comes down to "de" and
    /// "en_GB" to "en". A code that matches no enabled language, or an empty one, gives null.
    /// </summary>
    [Theory]
    [InlineData("de", "Deutsch")]
    [InlineData("DE-at", "Deutsch")]
    [InlineData("en_GB", "English")]
    [InlineData("it", null)]
    [InlineData("", null)]
    public void A_language_code_names_the_enabled_language_with_that_code_or_primary_subtag(string code, string? language)
    {
        using var t = new TestHost();
        t.Host.Localization.Load(Assets);

        Assert.Equal(language, t.Host.Localization.LanguageOfCode(code));
    }

    [Fact]
    public void A_missing_term_falls_back_to_English_with_one_warning()
    {
        using var t = new TestHost();
        var dir = Tables(t, """{ "Hello": "Hello", "Only": "Only in English" }""", """{ "Hello": "Hallo" }""");
        var loc = t.Host.Localization;
        loc.Load(dir);
        loc.SetLanguage("Deutsch");

        Assert.Equal("Hallo", loc.Translate("Hello"));
        Assert.Equal("Only in English", loc.Translate("Only"));
        // The repeated lookup gives the same text but must not log again; the counts below expect
        // one line per term.
        Assert.Equal("Only in English", loc.Translate("Only"));
        // In neither table, so the term itself is returned as the text.
        Assert.Equal("Nowhere", loc.Translate("Nowhere"));
        Assert.Equal("Nowhere", loc.Translate("Nowhere"));

        Assert.Equal(1, t.Logs.Count("[Localization]: Term 'Only' is missing in Deutsch; English is shown."));
        Assert.Equal(1, t.Logs.Count("[Localization]: Term 'Nowhere' is missing."));
    }

    [Fact]
    public void Modifiers_adjust_the_translation_and_a_language_can_bring_its_own_font()
    {
        using var t = new TestHost();
        var font = Path.Combine(AppContext.BaseDirectory, "assets", "fonts", "DejaVuSans-Bold.ttf");
        var dir = Tables(t, """{ "Count": "{number} roads, {number} left" }""", """{ "Count": "{number} Straßen" }""", font);
        var loc = t.Host.Localization;
        loc.Load(dir);
        var label = UiKit.Text("count", UiKit.Canvas(), 500, 50, string.Empty);
        // The modifier and its number are in place before the term is set, so the first
        // translation already passes through it.
        label.SceneObject.AddComponent<NumberInserter>().Number = 25;
        var text = label.SceneObject.AddComponent<LocalizedText>();
        text.Term = "Count";

        Assert.Equal("25 roads, 25 left", label.Text);
        Assert.Same(UiKit.Regular, label.Font);
        loc.SetLanguage("Deutsch");
        Assert.Equal("25 Straßen", label.Text);
        Assert.Equal("DejaVuSans-Bold", label.Font!.Name);
        loc.SetLanguage("English");
        // English names no font of its own, so the label must get back the one it had before the
        // German font replaced it.
        Assert.Same(UiKit.Regular, label.Font);
    }

    [Fact]
    public void Unreadable_tables_are_logged_and_leave_safe_defaults()
    {
        using var t = new TestHost();
        var loc = t.Host.Localization;
        var empty = Directory.CreateTempSubdirectory("loc-").FullName;
        // Without a languages.json there are no languages at all, and Translate hands back the
        // term it was given.
        loc.Load(empty);
        Assert.Empty(loc.Languages);
        Assert.Equal("Term", loc.Translate("Term"));
        Assert.Equal(1, t.Logs.Count("[Localization]: Cannot read '" + Path.Combine(empty, "languages.json") + "'"));

        // The English file is not valid JSON, yet English stays listed and becomes current. "A"
        // exists only in the German table, which is no fallback, so the term itself comes back.
        var broken = Tables(t, "{ not json", """{ "A": "B" }""");
        loc.Load(broken);
        Assert.Equal(new[] { "English", "Deutsch" }, loc.Languages);
        Assert.Equal("English", loc.CurrentLanguage.CurrentValue);
        Assert.Equal("A", loc.Translate("A"));
        Assert.Equal(1, t.Logs.Count("[Localization]: Cannot read '" + Path.Combine(broken, "en.json") + "'"));
        Directory.Delete(empty, true);
    }

    /// <summary>
    /// The first two rows hold entries without a name. In the next two, the JSON escape puts a null
    /// character into a path, which file calls reject. The last row has no list, so the loop below
    /// never runs and only the lookup of "Gap" is checked.
    /// </summary>
    [Theory]
    [InlineData("""{ "languages": [ null, { "name": "English", "terms": "en.json" } ] }""", "Language entry '' is unnamed or listed twice; it is skipped.")]
    [InlineData("""{ "languages": [ { "name": null, "terms": null, "font": null }, { "name": "English", "terms": "en.json" } ] }""", "Language entry '' is unnamed or listed twice; it is skipped.")]
    [InlineData("""{ "languages": [ { "name": "English", "terms": "en.json" }, { "name": "Deutsch", "terms": "de\u0000.json" } ] }""", "Cannot read '")]
    [InlineData("""{ "languages": [ { "name": "English", "terms": "en.json" }, { "name": "Deutsch", "terms": "de.json", "font": "f\u0000.ttf" } ] }""", "could not be loaded")]
    [InlineData("""{ "languages": null }""", null)]
    public void A_damaged_language_list_leaves_the_sound_languages_and_a_log_line(string languages, string? logged)
    {
        using var t = new TestHost();
        var dir = Tables(t, """{ "A": "a", "Gap": null }""", """{ "A": "ä" }""");
        File.WriteAllText(Path.Combine(dir, "languages.json"), languages);
        var loc = t.Host.Localization;

        loc.Load(dir);
        foreach (var language in loc.Languages)
        {
            loc.SetLanguage(language);
            // Read for every language so that a font that can't be loaded shows up here, as a log
            // line and not an exception.
            _ = loc.CurrentFont;
            // Where the German table is unreadable, the English "a" still fills in, so the text is
            // never empty.
            Assert.NotEmpty(loc.Translate("A"));
        }

        Assert.Equal("Gap", loc.Translate("Gap"));
        // Null means that no particular log line is required, not that the log must be empty.
        if (logged != null)
        {
            Assert.Contains(t.Logs.Entries, e => e.Level >= LogLevel.Warning && e.Message.Contains(logged, StringComparison.Ordinal));
        }
    }

    /// <summary>
    /// A null text counts as a missing term, so English shows the term itself. German has its own
    /// text and is not affected by the gap.
    /// </summary>
    [Fact]
    public void A_term_without_a_text_is_left_out_with_a_warning()
    {
        using var t = new TestHost();
        var loc = t.Host.Localization;
        loc.Load(Tables(t, """{ "A": "a", "Gap": null }""", """{ "Gap": "Lücke" }"""));
        Assert.Equal("Gap", loc.Translate("Gap"));
        Assert.Equal(1, t.Logs.Count("[Localization]: Term 'Gap' in 'en.json' has no text; it is left out.", LogLevel.Warning));
        loc.SetLanguage("Deutsch");
        Assert.Equal("Lücke", loc.Translate("Gap"));
    }

    /// <summary>
    /// The label starts with an empty text, so whatever a test reads from it was put there by
    /// LocalizedText.
    /// </summary>
    private static Label Localised(RectTransform parent, string term)
    {
        var label = UiKit.Text(term, parent, 500, 50, string.Empty);
        label.SceneObject.AddComponent<LocalizedText>().Term = term;
        return label;
    }

    /// <summary>
    /// Writes a language list and two term files to a new folder and returns its path. The texts
    /// are written unchanged, so a test can pass broken JSON. The GUID keeps folders of repeated
    /// calls apart.
    /// </summary>
    private static string Tables(TestHost t, string english, string german, string? germanFont = null)
    {
        var dir = Path.Combine(t.Host.DataDirectory, "loc-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        // Serializing adds the quotes and escapes backslashes, which a Windows path needs to be
        // valid JSON. Without a font the property is left out entirely.
        var font = germanFont == null ? string.Empty : $", \"font\": {System.Text.Json.JsonSerializer.Serialize(germanFont)}";
        File.WriteAllText(Path.Combine(dir, "languages.json"), $$"""
            { "languages": [
                { "name": "English", "code": "en", "terms": "en.json" },
                { "name": "Deutsch", "code": "de", "terms": "de.json"{{font}} } ] }
            """);
        File.WriteAllText(Path.Combine(dir, "en.json"), english);
        File.WriteAllText(Path.Combine(dir, "de.json"), german);
        return dir;
    }

    private sealed class NumberInserter : Behaviour, ILocalizationModifier
    {
        public int Number { get; set; }

        /// <summary>
        /// Replaces every occurrence, so "{number} roads, {number} left" becomes "25 roads, 25
        /// left". A text without the placeholder passes through unchanged.
        /// </summary>
        public void OnModifyLocalization(ref string translation) => translation = translation.Replace("{number}", Number.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal);
    }
}
