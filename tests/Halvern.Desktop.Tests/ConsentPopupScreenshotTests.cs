using System.Numerics;
using Engine.Rendering;
using Engine.Scenes;
using Engine.Services.Ads;
using Halvern.Scenes;
using Halvern.Testing;
using Orlick.Core.UI;
using Pavlet;
using Skellan.UI;

namespace Halvern.Desktop.Tests;

public class ConsentPopupScreenshotTests
{
    [DisplayFact]
    public void The_consent_popup_stands_over_the_shaded_map_with_its_card_and_green_accept_button()
    {
        using var w = new DesktopTestWindow(fakeServices: true);
        w.UseGameFonts();
        w.Test.Settings.SetInt(UserConsentManager.GDPR_CONSENT_KEY, 1);
        w.Test.Services.AdMediation.StartInfoToReport = new MediationStartInfo(ConsentDialogState.Applies, "DE");
        w.Test.StartGame();
        w.RunUntil(() => w.Test.Steps.Contains("11_loading_scene_unloaded"));
        var popup = UIM.ResolveUIEntity<UIPGdrp>()!;
        w.RunUntil(() => popup.IsOpen.Value);

        // The start-up fade has gone (1 s), so the map's sea shows through the shade: the continent is launched only after the answer.
        w.Run(90);
        var shot = w.Screenshot("ads-consent-popup");

        var card = popup._acceptButton!.Transform.Parent!.SceneObject.RectTransform!;
        ScreenshotAssert.Pixel(AdScreens.ConsentCardColor, shot, Inside(card, 0.05f, 0.95f));
        ScreenshotAssert.Pixel(AdScreens.ConsentAcceptColor, shot, Inside(popup._acceptButton.SceneObject.RectTransform!, 0.08f, 0.5f));
        ScreenshotAssert.Pixel(AdScreens.ConsentLinkColor, shot, Inside(popup._linkButton1!.SceneObject.RectTransform!, 0.06f, 0.5f));

        // Outside the card the map is darkened, not hidden.
        var (x, y) = Inside(card, -0.03f, 0.5f);
        var shade = shot.GetPixel(x, y);
        Assert.True(shade.R + shade.G + shade.B is > 0.02f and < 1.2f, $"the shade beside the card is {shade.ToHex()}");
    }

    /// <summary>The screenshot pixel at fractions of an element's rectangle, from its lower-left corner.</summary>
    private static (int X, int Y) Inside(RectTransform element, float fx, float fy)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        element.GetWorldCorners(corners);
        var at = MapDriver.ScreenOfUi(element) + new Vector2((fx - 0.5f) * (corners[2].X - corners[0].X), (fy - 0.5f) * (corners[2].Y - corners[0].Y));
        return ((int)MathF.Round(at.X), (int)MathF.Round(at.Y));
    }
}
