/*
 * Brings a new player's game to the consent window and compares drawn pixels with the colours its
 * template and art painter use. The tests differ only in language and screenshot name: Check does
 * the work, and Inside turns a place on an element into a pixel.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Scenes;
using Halvern.Testing;
using Pavlet;

namespace Halvern.Desktop.Tests;

/// <summary>The consent window a new player meets over the loading screen, in English, Arabic and Thai.</summary>
public class GdprWindowScreenshotTests
{
    [DisplayFact]
    public void The_english_window_shows_its_card_header_logo_and_green_accept_button() => Check("en-US", "gdpr-window-english");

    [DisplayFact]
    public void The_arabic_window_shows_its_card_header_logo_and_green_accept_button() => Check("ar", "gdpr-window-arabic");

    [DisplayFact]
    public void The_thai_window_shows_its_card_header_logo_and_green_accept_button_in_the_thai_font() => Check("th", "gdpr-window-thai");

    private static void Check(string language, string name)
    {
        using var w = new DesktopTestWindow(fakeServices: true);
        w.UseGameFonts();
        // Set before the game starts, so that the window opens in this language.
        UserConsentManager.Instance.Localization.SetLanguage(language);
        w.Test.StartGameAsNewPlayer();
        // Waits for full opacity, since a half-faded window would blend with what lies behind it.
        // The pattern is also false while there is no window.
        w.RunUntil(() => ConsentWindowDriver.Find() is { canvasGroup.Alpha: 1f });
        w.Run(10);
        var shot = w.Screenshot(name);
        var window = ConsentWindowDriver.Find()!;

        ScreenshotAssert.Pixel(GdprWindowTemplate.AcceptColor, shot, Inside(window._acceptButton!.SceneObject.RectTransform!, 0.06f, 0.5f));
        ScreenshotAssert.Pixel(GdprWindowTemplate.PanelColor, shot, Inside(window._acceptButton.Transform.Parent!.SceneObject.RectTransform!, 0.02f, 0.5f));
        ScreenshotAssert.Pixel(ConsentArtPainter.LogoColor, shot, Inside(window.headerBlockController!._smallLogoImage!.RectTransform, 0.3f, 0.5f));
        ScreenshotAssert.Pixel(ConsentArtPainter.TopImageColor, shot, Inside(window.headerBlockController._topImage!.RectTransform, 0.5f, 0.9f));
        // The range holds Arabic presentation forms, the joined letter shapes. Comparing with the
        // language also demands that the English and Thai texts have none.
        Assert.Equal(language == "ar", window._gdprText!.Text.Any(c => c is >= '\uFE70' and <= '\uFEFC'));
        Assert.Equal(language == "th", window._gdprText.Font == window.thaiFont);
    }

    /// <summary>The screenshot pixel at fractions of an element's rectangle, from its lower-left corner.</summary>
    private static (int X, int Y) Inside(RectTransform element, float fx, float fy)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        element.GetWorldCorners(corners);
        // Corner 0 is the lower left and corner 2 the upper right, so their difference is the
        // size. The fractions become an offset from the centre: at width 400, fx 0.06 gives -0.44
        // * 400 = -176.
        var at = ConsentWindowDriver.ScreenOf(element) + new Vector2((fx - 0.5f) * (corners[2].X - corners[0].X), (fy - 0.5f) * (corners[2].Y - corners[0].Y));
        return ((int)MathF.Round(at.X), (int)MathF.Round(at.Y));
    }
}
