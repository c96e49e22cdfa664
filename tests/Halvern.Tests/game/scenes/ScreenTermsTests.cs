/*
 * Checks the wording of the screens and configuration against the language tables without starting
 * the game. The tests that need localization load the tables into a bare TestHost themselves, then
 * look each term up in each loaded language. The screen test instantiates one builder at a time
 * under a canvas and inspects its labels, while the table test reads the JSON files directly and
 * compares German and French with English.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using Engine.Localization;
using Engine.Scenes;
using Engine.UI;
using Halvern.Configs;
using Halvern.Scenes;

namespace Halvern.Tests.Game.Scenes;

/// <summary>The texts the screen builders write: every word comes from the term tables, and every term is in every shipped language.</summary>
public sealed class ScreenTermsTests
{
    /// <summary>
    /// One case per builder, passed by type name so that a failure names its screen; the test finds
    /// the builder again by that name.
    /// </summary>
    public static TheoryData<string> Screens => new(GameScreens.Builders.Keys.Select(t => t.Name));

    [Theory]
    [MemberData(nameof(Screens))]
    public void Every_word_a_screen_is_built_with_is_a_term_of_every_language(string screen)
    {
        using var t = new TestHost();
        var localization = t.Host.Localization;
        localization.Load(AssetsFolder.Locate(GameLanguage.FolderName));
        var canvas = SceneObject.CreateUI("Canvas");
        canvas.AddComponent<Canvas>();
        var built = GameScreens.Builders.Single(b => b.Key.Name == screen).Value.Instantiate(canvas.Transform);

        // Inactive children are searched too, since a screen may be built with parts that are
        // switched off.
        var labels = built.GetComponentsInChildren<Label>(includeInactive: true);
        // A label without LocalizedText is accepted only if it holds no wording: 'x2' passes,
        // 'Shop' is reported.
        var untranslated = labels
            .Where(l => l.SceneObject.GetComponent<LocalizedText>() == null && IsWording(l.Text))
            .Select(l => l.SceneObject.Name + " '" + l.Text + "'");
        Assert.Empty(untranslated);
        var terms = built.GetComponentsInChildren<LocalizedText>(includeInactive: true).Select(l => l.Term).Distinct();
        var missing = terms.SelectMany(term => localization.Languages.Where(language => !localization.HasTerm(term, language)).Select(language => term + " in " + language));
        Assert.Empty(missing);
    }

    [Fact]
    public void Every_shipped_language_has_every_term_with_the_same_placeholders()
    {
        var folder = AssetsFolder.Locate(GameLanguage.FolderName);
        var english = Table(folder, "en.json");
        foreach (var file in new[] { "de.json", "fr.json" })
        {
            var table = Table(folder, file);
            // Sorting makes the order within the files irrelevant, while a missing or an extra
            // term fails. It must come before the next check, which indexes the other table by the
            // English keys.
            Assert.Equal(english.Keys.Order(StringComparer.Ordinal), table.Keys.Order(StringComparer.Ordinal));
            // Compared as sets, so a translation may reorder or repeat placeholders but not drop
            // or add one.
            var mismatched = english.Where(p => !Placeholders(p.Value).SetEquals(Placeholders(table[p.Key]))).Select(p => file + ": " + p.Key);
            Assert.Empty(mismatched);
        }
    }

    [Fact]
    public void The_texts_the_configuration_names_are_terms_of_every_language()
    {
        using var t = new TestHost();
        var localization = t.Host.Localization;
        localization.Load(AssetsFolder.Locate(GameLanguage.FolderName));
        var library = ConfigLibrary.Load();
        var gacha = library.Get<GachaConfig>();
        var events = library.Get<ChoiceEventsConfig>();
        var terms = gacha.ItemsParameters.Values.SelectMany(i => new[] { i.Name, i.Description })
            .Concat(gacha.ItemsRaritiesParameters.Values.Select(r => r.Name))
            .Concat(library.All<MetaChestGift>().Select(c => c._description))
            .Concat(events._causeTexts)
            .Concat(events._tasks.SelectMany(task => new[] { task.TaskText, task.RewardedAnswer, task.InterstitialAnswer1, task.InterstitialAnswer2 }))
            .ToList();

        // Guards the check below, which would pass on an empty list.
        Assert.NotEmpty(terms);
        Assert.Empty(terms.SelectMany(term => localization.Languages.Where(language => !localization.HasTerm(term, language)).Select(language => term + " in " + language)));
    }

    private static Dictionary<string, string> Table(string folder, string file) =>
        JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(Path.Combine(folder, file)))!;

    /// <summary>
    /// Finds letters and digits in braces: '{0}' counts, '{0:N0}' does not.
    /// </summary>
    private static HashSet<string> Placeholders(string text) =>
        Regex.Matches(text, @"\{[A-Za-z0-9]+\}").Select(m => m.Value).ToHashSet(StringComparer.Ordinal);

    /// <summary>
    /// Looks for two letters side by side, starting at the second character, so an empty or
    /// one-character text is not wording.
    /// </summary>
    private static bool IsWording(string text)
    {
        for (var i = 1; i < text.Length; i++)
        {
            if (char.IsLetter(text[i]) && char.IsLetter(text[i - 1]))
            {
                return true;
            }
        }

        return false;
    }
}
