/*
 * Runs the desktop ad service over an empty host and checks that its banner and its full-screen ad
 * are drawn on top. The overlays are installed on the services before any ad is shown, and each ad
 * is set up or loaded some frames before its screenshot. The interstitial is captured twice, while
 * it cannot be closed and once it can, and the same point is compared in both.
 */
using Engine.Rendering;
using Engine.Services;
using Engine.Services.Ads;
using Engine.Services.Overlays;

namespace Halvern.Desktop.Tests;

public class ServiceOverlayTests
{
    private static readonly Color Background = new(0.3f, 0.55f, 0.8f);
    private static readonly Color AdScreen = new(0.06f, 0.07f, 0.12f);

    [DisplayFact]
    public void The_banner_strip_and_the_full_screen_ad_are_drawn_over_the_game()
    {
        using var w = new DesktopTestWindow();
        w.Host.BackgroundColor = Background;
        w.Host.Ui.DefaultFont = Font.Load(DesktopTestWindow.FontPath());
        // Zero start and load times make ads ready within a few frames, while two seconds of
        // interstitial leave time to capture it before it may be closed.
        var options = new DesktopServiceOptions
        {
            Ads = new DesktopAdOptions { InitialiseSeconds = 0, LoadSeconds = 0, InterstitialSeconds = 2 },
        };
        var services = DesktopServices.Create(w.Host, options);
        ServiceOverlays.Install(services);
        var ads = (DesktopAdMediation)services.AdMediation;
        ads.Initialise();
        w.Run(2);
        ads.CreateBanner("banner", BannerPosition.BottomCenter);
        ads.SetBannerBackgroundColor("banner", Color.FromBytes(200, 40, 40));
        ads.ShowBanner("banner");
        // Loaded while the banner is up, so that it is ready when Show is called further down.
        ads.Load(AdKind.Interstitial, "interstitial");
        w.Run(3);

        var banner = w.Screenshot("services-banner-strip");
        ScreenshotAssert.Pixel(Color.FromBytes(200, 40, 40), banner, 40, 20);
        ScreenshotAssert.Pixel(Color.FromBytes(200, 40, 40), banner, 1040, 130);
        ScreenshotAssert.Pixel(Background, banner, 540, 400);
        // The strip still has its colour at y 130 and must have ended by 170.
        ScreenshotAssert.Pixel(Background, banner, 40, 170);
        // Every second pixel is read both ways, so 200 is a count out of 340 * 75 = 25500 samples.
        Assert.True(Lit(banner, 200, 0, 880, 150) > 200, "the strip carries its text");

        ads.Show(AdKind.Interstitial, "interstitial");
        w.Run(2);
        Assert.False(ads.CurrentAd!.CanClose);
        var counting = w.Screenshot("services-ad-overlay");
        ScreenshotAssert.Pixel(AdScreen, counting, 60, 60);
        ScreenshotAssert.Pixel(AdScreen, counting, 540, 1500);
        // The close button turns up at this point later; here it must still be plain ad
        // background.
        ScreenshotAssert.Pixel(AdScreen, counting, 900, 1800);
        Assert.True(Lit(counting, 40, 1000, 1000, 160) > 500, "the ad shows its name");

        // Waits for the countdown, for 600 frames at most, so an ad that never becomes closable
        // fails the check below and does not hang the test.
        for (var i = 0; i < 600 && !ads.CurrentAd!.CanClose; i++)
        {
            w.Run(1);
        }

        w.Run(2);
        var closable = w.Screenshot("services-ad-overlay-closable");
        ScreenshotAssert.Pixel(new Color(0.18f, 0.62f, 0.34f), closable, 900, 1800);
    }

    private static int Lit(Texture shot, int x, int y, int width, int height)
    {
        var lit = 0;
        for (var px = x; px < x + width; px += 2)
        {
            for (var py = y; py < y + height; py += 2)
            {
                var c = shot.GetPixel(px, py);
                // Only nearly white pixels count, which leaves out both the red strip and the dark
                // ad screen.
                lit += c.R > 0.85f && c.G > 0.85f && c.B > 0.85f ? 1 : 0;
            }
        }

        return lit;
    }
}
