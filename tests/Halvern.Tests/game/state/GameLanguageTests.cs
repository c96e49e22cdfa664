/*
 * Checks which language a started game uses: a stored choice that is enabled comes first, then the
 * device's language, and English for an Italian device. The choice is put into the settings before
 * StartGame, and the outcome is read from the host's localization and from gift descriptions. The
 * gifts come from one config library shared by the tests.
 */
using System.Globalization;
using Engine;
using Halvern.Configs;

namespace Halvern.Tests.Game.State;

public sealed class GameLanguageTests
{
    private static readonly ConfigLibrary Library = ConfigLibrary.Load();

    /// <summary>
    /// Choices are stored by language name, such as Deutsch, not by culture code. de-AT shows that
    /// the region does not matter, and it-IT ends in English without a warning.
    /// </summary>
    [Theory]
    [InlineData("en-US", "", "English", "+2 LVL", "Golden towns")]
    [InlineData("de-DE", "", "Deutsch", "+2 STUFE", "Goldene Städte")]
    [InlineData("de-AT", "", "Deutsch", "+2 STUFE", "Goldene Städte")]
    [InlineData("it-IT", "", "English", "+2 LVL", "Golden towns")]
    [InlineData("de-DE", "English", "English", "+2 LVL", "Golden towns")]
    [InlineData("en-GB", "Deutsch", "Deutsch", "+2 STUFE", "Goldene Städte")]
    public void A_started_game_shows_its_texts_in_the_chosen_or_the_devices_language(string culture, string chosen, string language, string levelGift, string skinGift)
    {
        using var t = OnDevice(culture);
        if (chosen.Length > 0)
        {
            t.Settings.SetString(GameLanguage.LANGUAGE_KEY, chosen);
        }

        t.StartGame();
        t.RunUntilStep("12_game_fully_launched", maxSeconds: 10);

        Assert.Equal(language, t.Host.Localization.CurrentLanguage.CurrentValue);
        Assert.Equal(levelGift, Library.Find<ExperienceGift>("exp_200")!.Description);
        Assert.Equal(skinGift, Library.Find<SkinGift>("skin_city_gold")!.Description);
        Assert.Empty(t.Messages(LogLevel.Warning));
    }

    [Fact]
    public void A_language_picked_in_the_game_is_the_one_of_the_next_start()
    {
        using var t = new TestHost(fakeServices: true);
        t.StartGame();
        t.RunUntilStep("12_game_fully_launched", maxSeconds: 10);
        // The test calls no save, so the choice has to reach the next start through SetLanguage or
        // the restart itself.
        t.Host.Localization.SetLanguage("Deutsch");

        t.Restart();
        t.StartGame();

        Assert.Equal("Deutsch", t.Host.Localization.CurrentLanguage.CurrentValue);
    }

    [Fact]
    public void A_stored_language_that_is_not_enabled_gives_way_to_the_devices_with_a_warning()
    {
        using var t = OnDevice("de-DE");
        t.Settings.SetString(GameLanguage.LANGUAGE_KEY, "Klingon");

        t.StartGame();

        Assert.Equal("Deutsch", t.Host.Localization.CurrentLanguage.CurrentValue);
        Assert.Equal(["[Localization]: The chosen language 'Klingon' is not enabled; the device's language is used."], t.Messages(LogLevel.Warning));
    }

    private static TestHost OnDevice(string culture)
    {
        var t = new TestHost(fakeServices: true);
        t.Device.Culture = CultureInfo.GetCultureInfo(culture);
        // The culture is set on the device of a host already built, so a restart is needed to get
        // a host that starts with it.
        t.Restart();
        return t;
    }
}
