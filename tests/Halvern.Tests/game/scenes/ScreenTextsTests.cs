using System.Text.Json;
using Halvern.UI;

namespace Halvern.Tests.Game.Scenes;

/// <summary>The texts of every screen of the started game, read in each shipped language.</summary>
public sealed class ScreenTextsTests
{
    [Fact]
    public void In_German_and_French_no_shown_text_is_the_English_one_and_every_text_fits_its_rectangle()
    {
        using var walk = new ScreenWalk();
        var names = Names();
        var english = walk.Walk();
        var hud = english.Where(t => t.Screen == "HUD").Select(t => t.Path).ToHashSet();
        var unopened = english.GroupBy(t => t.Screen).Where(g => g.Key != "HUD" && g.All(t => hud.Contains(t.Path))).Select(g => g.Key);
        Assert.Empty(unopened);
        Assert.Equal(walk.Screens().Count(), english.Select(t => t.Screen).Distinct().Count());
        var problems = english.Where(t => !t.Fits).Select(t => "spills: " + t).ToList();
        foreach (var language in new[] { "Deutsch", "Français" })
        {
            ChooseLanguage(walk, language);
            var shown = walk.Walk();
            var inEnglish = english.GroupBy(t => (t.Screen, t.Path)).ToDictionary(g => g.Key, g => g.Select(t => t.Text).ToHashSet());
            problems.AddRange(shown.Where(t => !t.Fits).Select(t => "spills: " + t));
            problems.AddRange(shown.Where(t => IsWording(t.Text) && !names.Contains(t.Text) && inEnglish.TryGetValue((t.Screen, t.Path), out var texts) && texts.Contains(t.Text)).Select(t => "English: " + t));
        }

        Assert.True(problems.Count == 0, string.Join("\n", problems.Distinct()));
    }

    /// <summary>The names a language may keep: the continents' names in English, and the game's own.</summary>
    private static HashSet<string> Names()
    {
        var english = JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(Path.Combine(AssetsFolder.Locate(GameLanguage.FolderName), "en.json")))!;
        var names = english.Where(p => p.Key.StartsWith("continent_", StringComparison.Ordinal)).Select(p => p.Value).ToHashSet();
        names.Add(Engine.Device.DeviceInfo.ProductName);
        return names;
    }

    /// <summary>A text of words, not a name or a number: two letters in a row.</summary>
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

    /// <summary>Through the settings popup, as a player does: its next-language button until the language shows, then its close button.</summary>
    private static void ChooseLanguage(ScreenWalk walk, string language)
    {
        var game = walk.Game;
        walk.CloseEverything();
        game.Map.TapUi(game.Screens.ResolveUIEntity<UIPSettingsButton>()!.Button!.SceneObject.RectTransform!);
        var settings = game.Screens.ResolveUIEntity<UIPSettingsPopUp>()!;
        game.Host.Run(1);
        Assert.True(settings.IsOpen.Value, string.Join(",", game.Screens.ShowedPanels.Select(p => p.GetType().Name)) + " window " + game.Screens.CurrentWindow.CurrentValue?.GetType().Name);
        for (var i = 0; i < 5 && game.Host.Host.Localization.CurrentLanguage.CurrentValue != language; i++)
        {
            game.Map.TapUi(settings.NextLanguageButton!.SceneObject.RectTransform!);
        }

        Assert.Equal(language, game.Host.Host.Localization.CurrentLanguage.CurrentValue);
        game.Map.TapUi(settings._closeButton1!.SceneObject.RectTransform!);
        game.Host.Run(1);
    }
}
