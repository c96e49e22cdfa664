/*
 * Checks how UI rectangles fit their surroundings: a panel inside the safe area and beside an ad
 * banner, content scaled into a frame, and two kinds of fill bar. The banner tests call Phone to
 * set up the screen and the ads manager, SafePanel to build the panel, and Show to bring the
 * banner up; the panel may be built before or after the banner appears. Expected anchors are
 * fractions of the screen, written as pixels over 2400 or as layout units over 1920.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.Scenes;
using Engine.Services;
using Engine.Services.Ads;
using Engine.UI;
using Halvern.AppManagers;
using Halvern.AppManagers.Ads;
using Halvern.Testing;
using Halvern.UI;
using Orlick.Core.UI;
using static Halvern.Tests.Framework.UI.WidgetKit;

namespace Halvern.Tests.Game.UI;

public class SafeAreaAndLayoutFittingTests
{
    /// <summary>
    /// The strip of 110 layout units is 137.5 of the 2400 pixels, or 50 times the density of 2.75.
    /// It takes 0.057 of the height, so it decides when the safe area starts at 0, while a safe
    /// area starting at 200 pixels takes 0.083 and wins.
    /// </summary>
    [Theory]
    [InlineData(0f, 110f / 1920)]
    [InlineData(200f, 200f / 2400)]
    public void A_phone_bottom_banner_keeps_the_stricter_of_the_safe_area_and_its_110_unit_strip(float safeAreaY, float anchorMinY)
    {
        using var t = new TestHost();
        var ads = Phone(t, density: 2.75f, safeArea: new Rect(0, safeAreaY, 1080, 2400 - safeAreaY));
        Show(t, ads);
        var panel = SafePanel();
        Assert.Equal(anchorMinY, panel.AnchorMin.Y, 6);
        Assert.Equal(new Vector2(0, 1), (new Vector2(panel.AnchorMin.X, panel.AnchorMax.Y)));
    }

    /// <summary>
    /// The lower of the two tops wins: the strip alone leaves 0.943, and a notch of 300 pixels
    /// leaves 2100 / 2400 = 0.875.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f - (110f / 1920))]
    [InlineData(300f, 2100f / 2400)]
    public void A_top_banner_lowers_the_top_only_where_the_safe_area_reaches_into_its_strip(float notch, float anchorMaxY)
    {
        using var t = new TestHost();
        var ads = Phone(t, density: 2.75f, safeArea: new Rect(0, 0, 1080, 2400 - notch), position: BannerPosition.TopCenter);
        Show(t, ads);
        var panel = SafePanel();
        Assert.Equal(anchorMaxY, panel.AnchorMax.Y, 6);
        Assert.Equal(0f, panel.AnchorMin.Y);
    }

    [Theory]
    [InlineData(true, BannerPosition.Centered)]
    [InlineData(false, BannerPosition.BottomCenter)]
    [InlineData(false, BannerPosition.TopCenter)]
    public void A_centred_or_hidden_banner_leaves_the_plain_safe_area(bool shown, BannerPosition position)
    {
        using var t = new TestHost();
        var ads = Phone(t, density: 2.75f, safeArea: new Rect(60, 120, 960, 2160), position: position);
        // Only the centred banner is shown. The other two rows have just a configured position,
        // which must not move the panel by itself.
        if (shown)
        {
            Show(t, ads);
        }

        var panel = SafePanel();
        // The far corner is origin plus size: 60 + 960 = 1020 and 120 + 2160 = 2280.
        Assert.Equal((new Vector2(60f / 1080, 120f / 2400), new Vector2(1020f / 1080, 2280f / 2400)), (panel.AnchorMin, panel.AnchorMax));
    }

    [Fact]
    public void The_panel_follows_the_banner_as_it_comes_and_goes_while_enabled()
    {
        using var t = new TestHost();
        var ads = Phone(t, density: 3f, safeArea: null, tablet: true);
        var panel = SafePanel();
        Assert.Equal(0f, panel.AnchorMin.Y);

        // A tablet banner is 90 units high: 270 pixels, 216 layout units of the 2400-pixel screen.
        Show(t, ads);
        Assert.Equal(216f / 1920, panel.AnchorMin.Y, 6);
        ads.HideBanner();
        Assert.Equal(0f, panel.AnchorMin.Y);

        // Once disabled, the component must ignore the banner's next showing.
        panel.GetComponent<UISafeArea>()!.Enabled = false;
        ads.ShowBanner();
        t.Step();
        // Makes sure the banner really is up; otherwise the unchanged anchor below would prove
        // nothing.
        Assert.True(ads.BannerIsActive.CurrentValue);
        Assert.Equal(0f, panel.AnchorMin.Y);
    }

    [Fact]
    public void Without_an_ads_manager_the_panel_keeps_the_plain_safe_area()
    {
        using var t = new TestHost();
        t.Host.SetScreenSize(1080, 2400);
        // 90 + 2310 reaches the full 2400, so only the bottom anchor moves.
        t.Host.Device.SafeAreaOverride = new Rect(0, 90, 1080, 2310);
        var panel = SafePanel();
        Assert.Equal((new Vector2(0, 90f / 2400), Vector2.One), (panel.AnchorMin, panel.AnchorMax));
    }

    [Fact]
    public void A_safe_area_on_an_object_without_rectangle_logs_and_destroys_the_object()
    {
        using var t = new TestHost();
        // An object made this way has no RectTransform, unlike one from CreateUI. The error is
        // logged as soon as the component is added, while the destruction is checked a frame
        // later.
        var o = new SceneObject("not ui");
        o.AddComponent<UISafeArea>();
        Assert.True(t.Logs.Contains("Cannot apply the safe area: not ui has no RectTransform.", LogLevel.Error));
        t.Step();
        Assert.True(o.IsDestroyed);
    }

    [Fact]
    public void A_fit_rectangle_of_540_by_1000_scales_the_default_design_by_a_half()
    {
        using var t = new TestHost();
        // The smaller ratio decides: 540 / 1080 = 0.5 against 1000 / 1500 = 0.67. The content
        // keeps its design size, and only its scale changes.
        var (fit, content) = Fit(t, 540, 1000, allowUpscale: false);
        Assert.Equal((new Vector3(0.5f, 0.5f, 1f), new Vector2(1080, 1500)), (content.LocalScale, content.Size));

        // Twice the design size would give a scale of 2, but without upscaling it stops at 1. The
        // new scale is there without a frame step.
        fit.SceneObject.RectTransform!.SizeDelta = new Vector2(2160, 3000);
        Assert.Equal(Vector3.One, content.LocalScale);
    }

    [Fact]
    public void An_allowed_upscale_grows_the_content_with_its_rectangle()
    {
        using var t = new TestHost();
        // The ratios are 2160 / 1080 = 2 and 6000 / 1500 = 4, and again the smaller one is used on
        // both axes.
        var (_, content) = Fit(t, 2160, 6000, allowUpscale: true);
        Assert.Equal(new Vector3(2f, 2f, 1f), content.LocalScale);
    }

    [Fact]
    public void A_span_fill_collapses_when_its_end_comes_before_its_start()
    {
        using var t = new TestHost();
        var (fill, rect) = SpanFill(1000);
        // The end is pulled up to the start, so the stored fill becomes 0.5 to 0.5 and not the
        // values passed in.
        fill.SetFill(0.5f, 0.3f);
        Assert.Equal(new Vector2(0.5f, 0.5f), fill.CurrentFill);
        Assert.Equal(0f, rect.Size.X);
    }

    /// <summary>
    /// Size on screen matters, not just the fraction: 0.2 to 0.215 is 15 units on a track of 1000
    /// and stays, but 0.75 units on a track of 50 and collapses, as do 10 units on the wide track.
    /// Ends outside 0 to 1 are clamped, so -1 to 2 fills the whole track.
    /// </summary>
    [Theory]
    [InlineData(1000f, 0.3f, 0.7f, 300f, 400f)]
    [InlineData(1000f, 0.2f, 0.215f, 200f, 15f)]
    [InlineData(50f, 0.2f, 0.215f, 0f, 0f)]
    [InlineData(1000f, 0.4f, 0.41f, 0f, 0f)]
    [InlineData(333f, 0.1f, 0.9f, 33.3f, 266.4f)]
    [InlineData(1000f, -1f, 2f, 0f, 1000f)]
    public void A_span_fill_places_itself_from_its_start_to_its_end_and_collapses_spans_too_small_to_see(float parentWidth, float start, float end, float left, float width)
    {
        using var t = new TestHost();
        var (fill, rect) = SpanFill(parentWidth);
        fill.SetFill(start, end);
        Assert.Equal(width, rect.Size.X, 3);
        // The position is checked only for a visible span; where a collapsed one sits is left
        // open.
        if (width > 0)
        {
            Assert.Equal(left, rect.OffsetMin.X, 3);
            Assert.Equal((0f, 1f), (rect.AnchorMin.Y, rect.AnchorMax.Y));
            Assert.Equal(80f, rect.Size.Y);
        }
    }

    [Fact]
    public void The_start_and_end_of_a_span_fill_can_be_set_alone()
    {
        using var t = new TestHost();
        var (fill, rect) = SpanFill(1000);
        fill.SetFill(0.6f);
        // Each single setter keeps the other end: the start changes to 0.25 beside 0.6, then the
        // end to 0.75, giving 250 to 750 on the track of 1000.
        fill.SetFillStart(0.25f);
        Assert.Equal(new Vector2(0.25f, 0.6f), fill.CurrentFill);
        fill.SetFillEnd(0.75f);
        Assert.Equal((250f, 500f), (rect.OffsetMin.X, rect.Size.X));
    }

    [Fact]
    public void A_left_fill_sizes_itself_from_its_parents_left_edge_and_keeps_its_height()
    {
        using var t = new TestHost();
        var parent = Rect(Canvas(), "bar", 0, 0, 500, 60);
        var rect = Rect(parent, "fill", 30, 0, 10, 60);
        rect.AnchorMax = new Vector2(0, 1);
        // With anchors stretched vertically, -20 means 20 less than the parent's 60, hence the
        // height of 40 below. The width becomes 0.4 * 500 = 200, and the first offset of 30 is
        // dropped.
        rect.SizeDelta = new Vector2(10, -20);
        var fill = rect.SceneObject.AddComponent<UiScaledFill>();
        fill.SetFill(0.4f);
        Assert.Equal((0f, 200f, 40f), (rect.OffsetMin.X, rect.Size.X, rect.Size.Y));
    }

    [Fact]
    public void A_fill_without_a_rectangle_parent_logs_and_changes_nothing()
    {
        using var t = new TestHost();
        var world = new SceneObject("world");
        // The parent is a plain scene object, so the fill has a rectangle of its own but none to
        // measure against.
        var rect = SceneObject.CreateUI("fill", world.Transform).RectTransform!;
        var size = rect.Size;
        rect.SceneObject.AddComponent<UIScaledFill>().SetFill(0.5f);
        // UiScaledFill and UIScaledFill are two different types whose names differ only in case:
        // this one grows from the left edge, the other spans a start and an end. Each logs the
        // error once.
        rect.SceneObject.AddComponent<Halvern.UiScaledFill>().SetFill(0.5f);
        Assert.Equal(2, t.Logs.Count("Parent RectTransform not found.", LogLevel.Error));
        Assert.Equal(size, rect.Size);
    }

    /// <summary>The ads manager on fake mediation of the given density, its banner at <paramref name="position"/>.</summary>
    private static MAds Phone(TestHost t, float density, Rect? safeArea, bool tablet = false, BannerPosition position = BannerPosition.BottomCenter)
    {
        t.Host.SetScreenSize(1080, 2400);
        t.Host.Device.SafeAreaOverride = safeArea;
        // The fakes and the banner position are set before AdsStage.Start, so the manager starts
        // with them.
        var services = new FakeServices().Install();
        services.AdMediation.Density = density;
        services.AdMediation.Tablet = tablet;
        var config = AdsStage.Config();
        config.BannerPosition = position;
        return AdsStage.Start(t, config);
    }

    /// <summary>Asks for the banner once ads have started and runs until the controller reports it on screen.</summary>
    private static void Show(TestHost t, MAds ads)
    {
        t.RunUntil(() => ads.GetComponent<AdMediationController>()!.Initialized.CurrentValue, maxSeconds: 2);
        ads.ShowBanner();
        t.RunUntil(() => ads.BannerIsActive.CurrentValue, maxSeconds: 2);
    }

    /// <summary>
    /// The panel is stretched before UISafeArea is added, so its anchors start at the full canvas.
    /// Callers read the fitted anchors right away, without a step.
    /// </summary>
    private static RectTransform SafePanel()
    {
        var canvas = Canvas();
        canvas.SceneObject.AddComponent<CanvasScaler>();
        var panel = SceneObject.CreateUI("content", canvas).RectTransform!;
        panel.Stretch();
        panel.SceneObject.AddComponent<UISafeArea>();
        return panel;
    }

    private static (UIScaleToFitRect Fit, RectTransform Content) Fit(TestHost t, float width, float height, bool allowUpscale)
    {
        var rect = Rect(Canvas(), "frame", 0, 0, width, height);
        var content = Rect(rect, "content");
        // Holds back the component's lifecycle calls until its fields are set. Returning from
        // inside the block still ends the deferral before the caller gets the component.
        using (t.Host.Scenes.DeferLifecycle())
        {
            var fit = rect.SceneObject.AddComponent<UIScaleToFitRect>();
            fit._contentRt = content;
            fit._allowUpscale = allowUpscale;
            return (fit, content);
        }
    }

    private static (UIScaledFill Fill, RectTransform Rect) SpanFill(float parentWidth)
    {
        var parent = Rect(Canvas(), "track", 0, 0, parentWidth, 80);
        var rect = SceneObject.CreateUI("fill", parent).RectTransform!;
        rect.Stretch();
        return (rect.SceneObject.AddComponent<UIScaledFill>(), rect);
    }
}
