using System.Numerics;
using Engine.Rendering;
using Engine.Services;
using Engine.Services.Ads;
using Engine.Services.Overlays;
using Halvern.AppManagers;
using R3;

namespace Halvern.Desktop.Tests;

public class WidgetSampleScreenTests
{
    [DisplayFact]
    public void The_widget_sample_screen_shows_its_buttons_toggles_fill_pressed_face_and_a_safe_area_clear_of_the_banner()
    {
        using var w = new DesktopTestWindow();
        var (screen, _) = Open(w);
        var shot = w.Screenshot("ui-widgets-sample");

        // Face and shadow of an operable and of a greyed procedural button.
        ScreenshotAssert.Pixel(Color.FromBytes(164, 225, 0), shot, 285, 1650);
        ScreenshotAssert.Pixel(Color.FromBytes(113, 184, 1), shot, 285, 1566);
        ScreenshotAssert.Pixel(Color.FromBytes(165, 165, 165), shot, 795, 1650);
        ScreenshotAssert.Pixel(Color.FromBytes(138, 138, 138), shot, 795, 1566);

        // A toggle on, one off.
        ScreenshotAssert.Pixel(WidgetSampleScreen.ToggleOn, shot, 285, 1380);
        ScreenshotAssert.Pixel(WidgetSampleScreen.ToggleOff, shot, 795, 1380);

        // The fill spans 0.3 to 0.7 of its track; the left fill a quarter of it along the bottom.
        ScreenshotAssert.Pixel(WidgetSampleScreen.Track, shot, 330, 1150);
        ScreenshotAssert.Pixel(WidgetSampleScreen.Fill, shot, 540, 1150);
        ScreenshotAssert.Pixel(WidgetSampleScreen.Track, shot, 750, 1150);
        ScreenshotAssert.Pixel(Color.White, shot, 250, 1110);
        ScreenshotAssert.Pixel(WidgetSampleScreen.Track, shot, 380, 1110);

        // The held button shows its pressed face.
        ScreenshotAssert.Pixel(WidgetSampleScreen.FaceDown, shot, 380, 880);

        // The safe-area panel's bottom edge sits on top of the 150-unit banner strip.
        ScreenshotAssert.Pixel(WidgetSampleScreen.SafeMark, shot, 540, 170);
        ScreenshotAssert.Pixel(WidgetSampleScreen.SafeMark, shot, 540, 152);
        ScreenshotAssert.Pixel(BannerStrip.DefaultBackground, shot, 20, 140);
        Assert.True(screen.Switch!.IsAnimationInProgress);
    }

    [DisplayFact]
    public void Steady_frames_of_the_widget_sample_screen_allocate_nothing_while_its_animations_run()
    {
        using var w = new DesktopTestWindow();
        var (screen, _) = Open(w);
        w.Run(30);
        var before = GC.GetAllocatedBytesForCurrentThread();
        w.Run(300);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(screen.Switch!.IsAnimationInProgress);
    }

    private static (WidgetSampleScreen Screen, DesktopAdMediation Ads) Open(DesktopTestWindow w)
    {
        w.Host.BackgroundColor = WidgetSampleScreen.Background;
        var font = Font.Load(DesktopTestWindow.FontPath());
        w.Host.Ui.DefaultFont = font;
        var services = DesktopServices.Create(w.Host, new DesktopServiceOptions { Ads = new DesktopAdOptions { InitialiseSeconds = 0, LoadSeconds = 0 } });
        GameServices.Install(services);
        ServiceOverlays.Install(services);
        var ads = (DesktopAdMediation)services.AdMediation;
        var banner = new BannerEvents();
        Neighbours.Ads = banner;
        ads.Initialise();
        var screen = new WidgetSampleScreen(font);
        w.Run(2);
        ads.CreateBanner("banner", BannerPosition.BottomCenter);
        ads.ShowBanner("banner");
        w.Run(3);
        banner.Active.Value = ads.Banners[0].Visible;
        w.Host.Input.PointerDown(screen.PressedFace);
        w.Run(3);
        return (screen, ads);
    }

    /// <summary>The banner as the ads manager reports it, bottom-centre.</summary>
    private sealed class BannerEvents : IAdsEvents
    {
        public ReactiveProperty<bool> Active { get; } = new();

        public Observable<float> AdShowedSuccessfully => Observable.Empty<float>();

        public ReadOnlyReactiveProperty<bool> BannerIsActive => Active;

        public int BannerPosition => 7;
    }
}
