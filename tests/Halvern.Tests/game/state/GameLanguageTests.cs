using Engine;
using Halvern.Configs;
using Halvern.Scenes;
using Halvern.Tests.Game;

namespace Halvern.Tests.Game.State;

public sealed class GameLanguageTests
{
    private static readonly ConfigLibrary Library = ConfigLibrary.Load();

    [Theory]
    [InlineData("en-US", "", "English", "+2 LVL", "Golden towns")]
    [InlineData("de-DE", "", "Deutsch", "+2 STUFE", "Goldene Städte")]
    [InlineData("de-AT", "", "Deutsch", "+2 STUFE", "Goldene Städte")]
    [InlineData("fr-FR", "", "English", "+2 LVL", "Golden towns")]
    [InlineData("de-DE", "English", "English", "+2 LVL", "Golden towns")]
    [InlineData("en-GB", "Deutsch", "Deutsch", "+2 STUFE", "Goldene Städte")]
    public void A_started_game_shows_its_texts_in_the_chosen_or_the_devices_language(string culture, string chosen, string language, string levelGift, string skinGift)
    {
        using var t = new StartupHost(culture: culture);
        if (chosen.Length > 0)
        {
            t.Host.Settings.SetString(GameLanguage.LANGUAGE_KEY, chosen);
        }

        GameBootstrap.Start(t.Host);
        t.RunUntilStep("12_game_fully_launched", maxSeconds: 10);

        Assert.Equal(language, t.Host.Localization.CurrentLanguage.CurrentValue);
        Assert.Equal(levelGift, Library.Find<ExperienceGift>("exp_200")!.Description);
        Assert.Equal(skinGift, Library.Find<SkinGift>("skin_city_gold")!.Description);
        Assert.Empty(t.Messages(LogLevel.Warning));
    }

    [Fact]
    public void A_language_picked_in_the_game_is_the_one_of_the_next_start()
    {
        var dir = Path.Combine(Path.GetTempPath(), "language-tests-" + Guid.NewGuid().ToString("N"));
        using (var first = new StartupHost(dir))
        {
            GameBootstrap.Start(first.Host);
            first.RunUntilStep("12_game_fully_launched", maxSeconds: 10);
            first.Host.Localization.SetLanguage("Deutsch");
        }

        using (var second = new StartupHost(dir))
        {
            GameBootstrap.Start(second.Host);
            Assert.Equal("Deutsch", second.Host.Localization.CurrentLanguage.CurrentValue);
        }

        Directory.Delete(dir, recursive: true);
    }

    [Fact]
    public void A_stored_language_that_is_not_enabled_gives_way_to_the_devices_with_a_warning()
    {
        using var t = new StartupHost(culture: "de-DE");
        t.Host.Settings.SetString(GameLanguage.LANGUAGE_KEY, "Klingon");

        GameBootstrap.Start(t.Host);

        Assert.Equal("Deutsch", t.Host.Localization.CurrentLanguage.CurrentValue);
        Assert.Equal(["[Localization]: The chosen language 'Klingon' is not enabled; the device's language is used."], t.Messages(LogLevel.Warning));
    }
}
