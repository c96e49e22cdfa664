/*
 * Drives the GDPR window without the flow that normally opens it. Open instantiates the template
 * and calls Initialize with literal texts, and the tests then step frames and read the window's
 * labels, images and active flags. Initialize fixes the layout for logo, Hindi, Thai or
 * right-to-left text and starts a count of hidden frames, so a test that needs the window visible
 * must step past them first.
 */
using Engine;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using Pavlet;

namespace Halvern.Tests.Game.Services.Consent;

/// <summary>The GDPR window as the template builds it and <see cref="GDPRWindowController.Initialize"/> sets it up.</summary>
public sealed class ConsentWindowTests
{
    [Fact]
    public void The_window_is_invisible_for_four_frames_then_fully_visible()
    {
        using var t = new TestHost(fakeServices: true);
        var window = Open(t, "Your privacy");
        var group = window.SceneObject.GetComponent<CanvasGroup>()!;
        // Alpha is read before each step, so the value right after Initialize is checked too. The
        // window turns visible on the step after the loop, which makes HiddenFrames + 1 steps in
        // all.
        for (var frame = 0; frame < GDPRWindowController.HiddenFrames; frame++)
        {
            Assert.Equal(0f, group.Alpha);
            t.Step();
        }

        t.Step();
        Assert.Equal(1f, group.Alpha);
        Assert.Equal(GdprWindowTemplate.SortOrder, window.SceneObject.GetComponent<Canvas>()!.SortOrder);
    }

    [Fact]
    public void Setting_it_up_again_starts_the_hidden_frames_again()
    {
        using var t = new TestHost(fakeServices: true);
        var window = Open(t, "Your privacy");
        t.Step(3);
        // Six steps have passed by the next check, more than a single count lasts, so an alpha of
        // 0 there proves that this call began the count anew. Two further steps bring it to five
        // and show the window.
        Initialize(window, "Again");
        t.Step(3);
        Assert.Equal(0f, window.canvasGroup!.Alpha);
        t.Step(2);
        Assert.Equal(1f, window.canvasGroup.Alpha);
        Assert.Equal("Again", window._headerText!.Text);
    }

    /// <summary>
    /// The logo decides whether there is a header at all; a top image without a logo shows nothing.
    /// With both, the small logo takes the big one's place.
    /// </summary>
    [Theory]
    [InlineData(false, false, "")]
    [InlineData(false, true, "")]
    [InlineData(true, false, "BigCompanyLogo")]
    [InlineData(true, true, "SmallCompanyLogo SmallLogoExtraSpace SmallLogoTopImage")]
    public void The_header_shows_no_logo_a_big_one_or_a_small_one_under_the_top_image(bool logo, bool top, string shown)
    {
        using var t = new TestHost(fakeServices: true);
        var logoSprite = logo ? SpriteFactory.Circle(8, Color.White) : null;
        var topSprite = top ? SpriteFactory.Circle(8, Color.Black) : null;
        var window = Open(t, "Header", logo: logoSprite, top: topSprite);
        var header = window.headerBlockController!;

        string[] parts = ["BigCompanyLogo", "SmallCompanyLogo", "SmallLogoExtraSpace", "SmallLogoTopImage"];
        // ActiveInHierarchy also counts the parents, so a part whose own flag is on still drops
        // out when the header container is off.
        Assert.Equal(shown, string.Join(' ', parts.Where(p => header._headerContainer!.Transform.Find(p)!.SceneObject.ActiveInHierarchy)));
        Assert.Equal(logo, header._headerContainer!.ActiveSelf);
        // Sprites are compared by reference, and the image that is not in use must hold null, not
        // a leftover sprite.
        Assert.Same(logo && !top ? logoSprite : null, header._bigLogoImage!.Sprite);
        Assert.Same(logo && top ? logoSprite : null, header._smallLogoImage!.Sprite);
        Assert.Same(logo && top ? topSprite : null, header._topImage!.Sprite);
    }

    /// <summary>
    /// The two names sit on either side of the limit: "Velmor Game" has 11 characters and is short,
    /// "Velmor Games" has 12 and is long.
    /// </summary>
    [Theory]
    [InlineData("Velmor Game", "Short")]
    [InlineData("Velmor Games", "Long")]
    public void A_hindi_window_shows_its_block_with_the_company_name_short_or_long(string company, string block)
    {
        using var t = new TestHost(fakeServices: true);
        var window = Open(t, "हिंदी", hindi: true, company: company);
        var hindi = window.hindiBlockController!;
        t.Step();

        // The Hindi block takes the place of the main text, so exactly one of the two may be
        // active.
        Assert.False(window._gdprText!.SceneObject.ActiveSelf);
        Assert.True(hindi.SceneObject.ActiveSelf);
        var chosen = block == "Short" ? hindi.shortCompanyNameBlock! : hindi.longCompanyNameBlock!;
        var other = block == "Short" ? hindi.longCompanyNameBlock! : hindi.shortCompanyNameBlock!;
        Assert.True(chosen.ActiveSelf);
        Assert.False(other.ActiveSelf);
        // The company name stays as given, while the header and the wording around it are
        // converted to Kruti Dev.
        Assert.Equal(company, (block == "Short" ? hindi.shortCompanyNameTextView! : hindi.longCompanyNameTextView!).Text);
        Assert.Equal("fganh", window._headerText!.Text);
        Assert.Equal(KrutiDevConverter.Convert(GdprWindowTemplate.HindiWording), chosen.Transform.Find("Wording")!.SceneObject.GetComponent<Label>()!.Text);
        Assert.Equal(GDPRWindowController.ScriptAcceptOutlineColor, window._acceptOutline!.EffectColor);
    }

    [Fact]
    public void A_thai_window_takes_the_thai_font_and_its_fixed_sizes()
    {
        using var t = new TestHost(fakeServices: true);
        var window = Open(t, "ไทย", thai: true);

        Assert.All(new[] { window._headerText, window._gdprText, window._termsText, window._privacyText, window._acceptText }, l => Assert.Same(window.thaiFont, l!.Font));
        // Needed beside the comparison above, which would also pass if the window's font and the
        // labels' fonts were all null.
        Assert.NotNull(window.thaiFont);
        // The header, description and accept labels are held by their largest size, the two links
        // by their plain size, so the tuple mixes two properties.
        Assert.Equal((80f, 60f, 80f, 80f, 80f), (window._headerText!.MaxFontSize, window._gdprText!.MaxFontSize, window._termsText!.FontSize, window._privacyText!.FontSize, window._acceptText!.MaxFontSize));
        Assert.Equal((GDPRWindowController.ScriptLinkOutlineDistance, GDPRWindowController.ScriptLinkOutlineColor), (window._termsOutline!.EffectDistance, window._termsOutline.EffectColor));
    }

    [Fact]
    public void Link_texts_show_on_one_line_the_description_of_right_to_left_scripts_does_not_wrap_and_links_open()
    {
        using var t = new TestHost(fakeServices: true);
        var window = Open(t, "Header", terms: "Terms of\nUse  ", overflow: true);
        // Goes one step past the hidden frames, so the taps below fall on a visible window.
        t.Step(GDPRWindowController.HiddenFrames + 1);

        // The line feed becomes a space and the trailing blanks go.
        Assert.Equal("Terms of Use", window._termsText!.Text);
        Assert.False(window._gdprText!.Wrap);
        Assert.False(window.isoIosText!.SceneObject.ActiveSelf);
        ConsentWindowDriver.Tap(t, window._termsButton!.SceneObject.RectTransform!);
        ConsentWindowDriver.Tap(t, window._privacyButton!.SceneObject.RectTransform!);
        // The simulated device records opened addresses in order, so this also shows that each
        // button opens its own link.
        Assert.Equal(["https://example.com/terms", "https://example.com/privacy"], t.Device.OpenedUrls.Select(u => u.AbsoluteUri));
    }

    /// <summary>
    /// Returns straight after Initialize without stepping a frame, so the window is still hidden
    /// when the caller gets it.
    /// </summary>
    private static GDPRWindowController Open(TestHost t, string header, bool hindi = false, bool thai = false, bool overflow = false, string company = "Velmor Games", string terms = "Terms", Sprite? logo = null, Sprite? top = null)
    {
        var window = GdprWindowTemplate.Template.Instantiate<GDPRWindowController>()!;
        window.Initialize(() => { }, header, "Main", terms, "Privacy", "https://example.com/terms", "https://example.com/privacy", "Accept", hindi, overflow, thai, false, company, logo, top);
        return window;
    }

    /// <summary>
    /// Sets up an existing window a second time with the plain options; only the header differs
    /// between calls.
    /// </summary>
    private static void Initialize(GDPRWindowController window, string header) =>
        window.Initialize(() => { }, header, "Main", "Terms", "Privacy", "https://example.com/terms", "https://example.com/privacy", "Accept", false, false, false, false, "Velmor Games", null, null);
}
