/*
 * Reads the texts on the started game's screens and on the desktop services' overlays, in English
 * first and then in German and French. The English reading is the baseline: a text spills if it
 * does not fit, and counts as untranslated if the same wording stands at the same screen and path
 * in another language. The screen test keeps one ScreenWalk and switches language through the
 * settings popup, while OverlayTexts starts a new game for each language. Problems are gathered in
 * a list and asserted once, so a single run reports them together.
 */
using System.Text.Json;
using Engine.Services;
using Engine.Services.Ads;
using Engine.Services.Consent;
using Engine.Services.Store;
using Engine.UI;
using Halvern.AppManagers;
using Halvern.AppManagers.InAppPurchases;
using Halvern.UI;
using Orlick.Core.Extensions;
using Orlick.Core.ManagersCore;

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
        // If a screen did not open, the walk would read just the HUD behind it. A screen whose
        // text paths all occur in the HUD is therefore taken as unopened.
        var unopened = english.GroupBy(t => t.Screen).Where(g => g.Key != "HUD" && g.All(t => hud.Contains(t.Path))).Select(g => g.Key);
        Assert.Empty(unopened);
        // A screen that yielded no text would be absent from the groups above, so the number of
        // screens is checked as well.
        Assert.Equal(walk.Screens().Count(), english.Select(t => t.Screen).Distinct().Count());
        var problems = english.Where(t => !t.Fits).Select(t => "spills: " + t).ToList();
        foreach (var language in new[] { "Deutsch", "Français" })
        {
            ChooseLanguage(walk, language);
            var shown = walk.Walk();
            // Several texts can share one screen and path, so each key holds a set of English
            // texts.
            var inEnglish = english.GroupBy(t => (t.Screen, t.Path)).ToDictionary(g => g.Key, g => g.Select(t => t.Text).ToHashSet());
            problems.AddRange(shown.Where(t => !t.Fits).Select(t => "spills: " + t));
            // Reported only if it is wording, is not an allowed name and equals an English text at
            // the same place. A path that the English walk did not see is passed over.
            problems.AddRange(shown.Where(t => IsWording(t.Text) && !names.Contains(t.Text) && inEnglish.TryGetValue((t.Screen, t.Path), out var texts) && texts.Contains(t.Text)).Select(t => "English: " + t));
        }

        Assert.True(problems.Count == 0, string.Join("\n", problems.Distinct()));
    }

    [Fact]
    public void The_service_overlays_speak_the_players_language_and_their_texts_fit()
    {
        var english = OverlayTexts("English");
        var problems = english.Where(t => !t.Fits).Select(t => "spills: " + t).ToList();
        // These three texts belong to the store card, the ad and the consent form. They prove that
        // the overlays were really on screen when read, since an empty reading would show no
        // problems.
        Assert.Contains(english, t => t.Text == "Test purchase");
        Assert.Contains(english, t => t.Text == "Rewarded ad");
        Assert.Contains(english, t => t.Text == "Refuse all");
        foreach (var language in new[] { "Deutsch", "Français" })
        {
            var shown = OverlayTexts(language);
            problems.AddRange(shown.Where(t => !t.Fits).Select(t => "spills: " + t));
            // The ad service's name is exempt, as it stays the same in each language.
            problems.AddRange(shown.Where(t => IsWording(t.Text) && english.Any(e => e.Screen == t.Screen && e.Path == t.Path && e.Text == t.Text) && t.Text != DesktopAdMediation.Name).Select(t => "English: " + t));
        }

        Assert.True(problems.Count == 0, string.Join("\n", problems.Distinct()));
    }

    /// <summary>
    /// The texts of the desktop stand-ins' overlays over the started game of a player who chose
    /// <paramref name="language"/>: a rewarded ad and the banner, the store's test card, the consent form.
    /// </summary>
    private static List<ShownText> OverlayTexts(string language)
    {
        using var t = new TestHost();
        // Fonts, language and the ads stage are set before the start, so the game comes up with
        // them. The font matters to the result because it decides whether a text fits.
        ScreenWalk.UseGameFonts(t);
        t.Settings.SetString(GameLanguage.LANGUAGE_KEY, language);
        var stage = DesktopAdsStage.Install(t);
        t.StartGame();
        t.RunUntil(() => Managers.Resolve<MGameMode>()?.CurrentGameMode.Value == GameMode.ContinentGameplay, maxSeconds: 20);
        var ads = Managers.Resolve<MAds>()!;
        t.RunUntil(() => ads.RewardedAdIsReadyRx.Value, maxSeconds: 5);
        t.Run(1);
        var texts = new List<ShownText>();

        ads.ShowRewarded(UIECashShopTabCrystals.CRYSTALS_FOR_AD_PLACEMENT).RunParallel();
        // The ad is read twice, half a second in and again three seconds in, because its texts
        // differ once it has been watched.
        t.Run(0.5);
        texts.AddRange(ScreenWalk.TextsUnder("Ad", stage.Overlays));
        t.Run(2.5);
        texts.AddRange(ScreenWalk.TextsUnder("Ad watched", stage.Overlays));
        // Single requires exactly one visible Close button. The ad has to be closed before the
        // banner is read.
        new OverlayDriver(t, stage.Overlays).Tap(stage.Overlays.GetComponentsInChildren<Button>().Single(b => b.SceneObject.Name == "Close" && b.SceneObject.ActiveInHierarchy).SceneObject);
        t.Run(1);
        texts.AddRange(ScreenWalk.TextsUnder("Banner", stage.Overlays));

        var store = (DesktopStore)GameServices.Current.Store!;
        store.Purchase(nameof(ProductType.StarterPack), UiTexts.Text(UIPStarterPackOfferPopup.NAME_TERM), _ => { });
        t.Step(2);
        texts.AddRange(ScreenWalk.TextsUnder("Store card", stage.Overlays));
        // Ends the open purchase, so the card is out of the way before the consent form is shown.
        store.Fail();

        var consent = (DesktopConsentManagement)GameServices.Current.ConsentManagement!;
        // The consent information is updated before the form is loaded. Should no form arrive,
        // nothing is shown and the 'Refuse all' check fails.
        consent.RequestConsentInfoUpdate(_ => { });
        t.Run(0.5);
        consent.LoadForm((form, _) => form?.Show(_ => { }));
        t.Run(0.5);
        texts.AddRange(ScreenWalk.TextsUnder("Consent form", stage.Overlays));
        return texts;
    }

    /// <summary>The names a language may keep: the continents' names in English, and the game's own.</summary>
    private static HashSet<string> Names()
    {
        var english = JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(Path.Combine(AssetsFolder.Locate(GameLanguage.FolderName), "en.json")))!;
        // Only terms whose key starts with continent_ are taken, by their English value, so a
        // continent may keep that name in another language.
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
        // Open screens are closed first, so the tap can reach the settings button on the map.
        walk.CloseEverything();
        game.Map.TapUi(game.Screens.ResolveUIEntity<UIPSettingsButton>()!.Button!.SceneObject.RectTransform!);
        var settings = game.Screens.ResolveUIEntity<UIPSettingsPopUp>()!;
        game.Host.Run(1);
        Assert.True(settings.IsOpen.Value, string.Join(",", game.Screens.ShowedPanels.Select(p => p.GetType().Name)) + " window " + game.Screens.CurrentWindow.CurrentValue?.GetType().Name);
        // The button steps through the languages in turn, so it is tapped until the wanted one
        // shows. Five taps are the limit, and the check below fails if the language was not
        // reached.
        for (var i = 0; i < 5 && game.Host.Host.Localization.CurrentLanguage.CurrentValue != language; i++)
        {
            game.Map.TapUi(settings.NextLanguageButton!.SceneObject.RectTransform!);
        }

        Assert.Equal(language, game.Host.Host.Localization.CurrentLanguage.CurrentValue);
        // Settings is closed again and given a second to leave, so the next walk starts from the
        // map.
        game.Map.TapUi(settings._closeButton1!.SceneObject.RectTransform!);
        game.Host.Run(1);
    }
}
