/*
 * Launches the game in a chosen language, opens the settings popup and checks that the privacy
 * button's long caption fits. Both tests share LongCaptionStaysInside, which first checks the
 * label's own measurements and then reads one row of pixels through the button's middle. That row
 * must be button colour near both edges, have white within the caption's span and none outside it.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.UI;
using Halvern.AppManagers;
using Halvern.Scenes;
using Halvern.UI;
using Orlick.Core.Extensions;
using Orlick.Core.ManagersCore;
using Orlick.Core.UI;
using Orlick.Core.UI.Manager;

namespace Halvern.Desktop.Tests;

public class SettingsTextsScreenshotTests
{
    /// <summary>The privacy buttons' captions run longest in German and French: they shrink to stay inside their buttons.</summary>
    [DisplayFact]
    public void In_German_the_settings_popup_keeps_its_long_captions_inside_their_buttons() => LongCaptionStaysInside("Deutsch", "Datenschutzoptionen");

    [DisplayFact]
    public void In_French_the_settings_popup_keeps_its_long_captions_inside_their_buttons() => LongCaptionStaysInside("Français", "Options de confidentialité");

    private static void LongCaptionStaysInside(string language, string caption)
    {
        using var w = new DesktopTestWindow(fakeServices: true);
        // The language is stored before the launch, so the game comes up in it.
        w.Test.Settings.SetString(GameLanguage.LANGUAGE_KEY, language);
        var screens = w.LaunchGame();
        UIM.ShowPanel<UIPSettingsPopUp>().RunParallel();
        w.Run(60);
        // The first two letters name the picture: Deutsch gives settings-de and Français
        // settings-fr.
        var shot = w.Screenshot("settings-" + language.ToLowerInvariant()[..2]);

        var popup = screens.ResolveUIEntity<UIPSettingsPopUp>()!;
        // The button is found by name, next to the GDPR button under the same parent.
        var button = popup._gdprButton!.SceneObject.Transform.Parent!.Find("PrivacyOptions")!.SceneObject.RectTransform!;
        var label = button.SceneObject.GetComponentInChildren<Label>()!;
        Assert.Equal(caption, label.Text);
        // The lower bound of 1 rejects a caption that was not laid out at all.
        Assert.InRange(label.LaidOutSize.X, 1, label.RectTransform.Rect.Width);
        // A smaller resolved size proves that the caption had to shrink, so the test does exercise
        // the long case.
        Assert.True(label.ResolvedFontSize < label.FontSize);

        // The caption's letters stand within the button, its edges keep the button's colour.
        var width = button.Rect.Width;
        var (left, y) = UiPlacement.Centre(screens, button, new Vector2((-width / 2) + 6, 0));
        var (right, _) = UiPlacement.Centre(screens, button, new Vector2((width / 2) - 6, 0));
        ScreenshotAssert.Pixel(HudPopupScreens.DotColor, shot, left, y);
        ScreenshotAssert.Pixel(HudPopupScreens.DotColor, shot, right, y);
        // The laid-out width is split evenly about the button's centre to give the first and last
        // pixel of the caption.
        var (start, _) = UiPlacement.Centre(screens, button, new Vector2(-label.LaidOutSize.X / 2, 0));
        var (end, _) = UiPlacement.Centre(screens, button, new Vector2(label.LaidOutSize.X / 2, 0));
        Assert.Contains(Enumerable.Range(start, end - start + 1), x => shot.GetPixel(x, y) is { R: > 0.9f, G: > 0.9f, B: > 0.9f });
        // Leaves a small gap around the caption for soft letter edges: with left 100 and start 120
        // it reads 100 to 117, and with end 300 and right 320 it reads 303 to 319. A caption wider
        // than the button would make a count negative, and Range then throws.
        Assert.DoesNotContain(Enumerable.Range(left, start - left - 2).Concat(Enumerable.Range(end + 3, right - end - 3)), x => shot.GetPixel(x, y) is { R: > 0.9f, G: > 0.9f, B: > 0.9f });
    }
}
