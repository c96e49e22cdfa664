using System.Numerics;
using Engine.Rendering;
using Engine.Services;
using Engine.Services.Ads;
using Engine.Services.Overlays;
using Halvern.Testing;

namespace Halvern.Desktop.Tests;

public class WidgetSampleScreenTests
{
    [DisplayFact]
    public void The_widget_sample_screen_shows_its_buttons_toggles_fill_pressed_face_and_safe_area_and_then_runs_without_allocating()
    {
        using var w = new DesktopTestWindow();
        var screen = Open(w);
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

        // Steady frames with a loop pulse, a shake and a switch running allocate nothing, once the ads'
        // one-off start-up timers (banner retry at 5 s, the first-rewarded wait at about 10.1 s) are behind.
        w.Run(660);
        var before = GC.GetAllocatedBytesForCurrentThread();
        w.Run(300);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(screen.Switch!.IsAnimationInProgress && screen.Loop!.IsActiveAndEnabled && screen.Shake!.IsActiveAndEnabled);
        Assert.Equal((Vector2.Zero, Vector2.Zero, Vector3.One), (screen.Slide!.OffsetMin, screen.Slide.OffsetMax, screen.Slide.Parent!.LocalScale));

        // The popup has faded, scaled and slid in to its place.
        var settled = w.Screenshot("ui-widgets-sample-settled");
        ScreenshotAssert.Pixel(WidgetSampleScreen.FaceUp, settled, 915, 375);
    }

    private static WidgetSampleScreen Open(DesktopTestWindow w)
    {
        w.Host.BackgroundColor = WidgetSampleScreen.Background;
        var font = Font.Load(DesktopTestWindow.FontPath());
        w.Host.Ui.DefaultFont = font;
        Configs.ConfigLibrary.Load();
        // The desktop's ads (their banner strip and device facts) among fakes of everything else.
        var ads = new DesktopAdMediation(new DesktopAdOptions { InitialiseSeconds = 0, LoadSeconds = 0 });
        var fakes = new FakeServices();
        var services = MixedServices.Of(fakes, adMediation: ads);
        GameServices.Install(services);
        ServiceOverlays.Install(services);
        var config = AdsStage.Config();
        config.EnableBannerOnStart = true;
        var manager = AdsStage.Start(w.Test, config);
        var screen = new WidgetSampleScreen(font);
        w.RunUntil(() => manager.BannerIsActive.CurrentValue && ads.Banners[0].Visible);
        w.Run(3);
        w.Host.Input.PointerDown(screen.PressedFace);
        w.Run(3);
        return screen;
    }
}
