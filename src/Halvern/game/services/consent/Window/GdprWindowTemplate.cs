/*
 * Builds the GDPR window's object tree and hands its parts to GDPRWindowController through fields.
 * Template wraps Build, which creates the root with its canvas, then the shade and the panel, and
 * fills the panel with the help of Header, HindiBlock and LinkButton. Parts inside the panel are
 * positioned by offsets from their parent's centre. Apart from the Hindi wording and the iOS mark,
 * labels get no text here, so the controller's Initialize has to run before the window is of use.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using Halvern;
using Halvern.Scenes;

namespace Pavlet;

/// <summary>
/// The GDPR window's template ("GDPRWindow"), composed in code on the 1080×1920 reference screen: a shade
/// that takes every press, and a card with the header block, the description (or the Hindi block), the two
/// link buttons and the accept button. It stands above the loading screen and below the services' overlays.
/// </summary>
public static class GdprWindowTemplate
{
    public const string Name = "GDPRWindow";
    public const int SortOrder = 20000;

    public static readonly Color ShadeColor = new(0.05f, 0.08f, 0.12f, 0.7f);
    public static readonly Color PanelColor = Color.FromBytes(0xF7, 0xF3, 0xEA);
    public static readonly Color AcceptColor = Color.FromBytes(0x4C, 0xC2, 0x4A);
    public static readonly Color LinkColor = Color.FromBytes(0x1B, 0x51, 0xE8);
    public static readonly Color TextColor = Color.FromBytes(0x20, 0x24, 0x2B);

    /// <summary>
    /// Half of it is 480 by 780, the range that offsets inside the panel have to stay in, counted
    /// from its centre.
    /// </summary>
    public static readonly Vector2 PanelSize = new(960, 1560);

    /// <summary>Centres from the screen's centre, in reference units.</summary>
    public static readonly Vector2 AcceptOffset = new(0, -620);

    /// <summary>
    /// At AcceptOffset the button spans y -695 to -545: 85 above the panel's lower edge at -780 and
    /// 100 below the link buttons, which end at -445.
    /// </summary>
    public static readonly Vector2 AcceptSize = new(640, 150);
    public static readonly Vector2 BigLogoOffset = new(0, 580);
    public static readonly Vector2 BigLogoSize = new(260, 260);

    public static SceneTemplate Template { get; } = new(Name, Build);

    /// <summary>The Hindi wording around the company name; the block's own, in Devanagari (shown in Kruti Dev 010).</summary>
    internal const string HindiWording = "इस ऐप का उपयोग करके मैं उपयोग की शर्तों और गोपनीयता नीति से सहमत हूँ";

    private static SceneObject Build(Transform? parent)
    {
        var root = SceneObject.CreateUI(Name, parent);
        root.AddComponent<Canvas>().SortOrder = SortOrder;
        root.AddComponent<CanvasScaler>();
        root.AddComponent<CanvasRaycaster>();
        var window = root.AddComponent<GDPRWindowController>();
        // Sits on the root, so its alpha covers the shade and the panel together.
        window.canvasGroup = root.AddComponent<CanvasGroup>();
        window.defaultFont = GameHost.Require.Ui.DefaultFont;
        window.thaiFont = Font.TryLoad(Path.Combine(AssetsFolder.Root, "fonts", "ArundinaSans.ttf"));

        // No Kruti Dev 010 font can be shipped: Hindi texts keep the default font.
        window.hindiFontChankaya = null;
        var screen = root.RectTransform!;

        var shade = SceneObject.CreateUI("Shade", screen).RectTransform!;
        shade.Stretch();
        shade.SceneObject.AddComponent<Image>().Color = ShadeColor;

        // The rows inside the panel are stacked by hand. Their spans of y are: header block 710 to
        // 410, header text 405 to 275, description 260 to -280, links -315 to -445, accept -545 to
        // -695. Enlarging one means moving its neighbours, since no layout component is added
        // here.
        var panel = Place("Panel", screen, Vector2.Zero, PanelSize);
        var panelImage = panel.SceneObject.AddComponent<Image>();
        panelImage.Color = PanelColor;
        panelImage.CornerRadius = 40;

        window.headerBlockController = Header(panel);
        window._headerText = Text("Header", panel, new Vector2(0, 340), new Vector2(880, 130), 72);
        window._gdprText = Text("Description", panel, new Vector2(0, -10), new Vector2(880, 540), 46);
        // The description wraps unless Initialize is called with goesOverflow, which turns this
        // off again.
        window._gdprText.Wrap = true;
        window.hindiBlockController = HindiBlock(panel);

        (window._termsButton, window._termsText, window._termsOutline) = LinkButton("Terms", panel, new Vector2(-230, -380));
        (window._privacyButton, window._privacyText, window._privacyOutline) = LinkButton("Privacy", panel, new Vector2(230, -380));

        var accept = Place("Accept", panel, AcceptOffset, AcceptSize);
        var acceptImage = accept.SceneObject.AddComponent<Image>();
        acceptImage.Color = AcceptColor;
        acceptImage.CornerRadius = 36;
        window._acceptButton = accept.SceneObject.AddComponent<Button>();
        // The box is 600 by 130, which leaves 20 at each side and 10 above and below, so the text
        // shrinks before it reaches the button's edge.
        window._acceptText = Text("Label", accept, Vector2.Zero, AcceptSize - new Vector2(40, 20), 64);
        window._acceptText.Color = Color.White;
        // Only the colour is set here; the controller sets the distance as well, and another
        // colour, for Hindi, Thai and Arabic.
        window._acceptOutline = window._acceptText.SceneObject.AddComponent<Outline>();
        window._acceptOutline.EffectColor = Color.FromBytes(0x2E, 0x8A, 0x2C);

        // Spans x 340 to 460 and y -770 to -730, in the panel's lower right corner and clear of
        // the accept button.
        window.isoIosText = Text("IsoIosText", panel, new Vector2(400, -750), new Vector2(120, 40), 24);
        window.isoIosText.Text = "iOS";
        // Runs last, when the three buttons already stand under the root.
        PressFeedback.AddBelow(screen);
        return root;
    }

    private static HeaderBlockController Header(RectTransform panel)
    {
        // The controller is a component of the panel itself, not of the container, which it
        // receives through a field.
        var header = panel.SceneObject.AddComponent<HeaderBlockController>();
        var container = Place("HeaderContainer", panel, new Vector2(0, 560), new Vector2(900, 300));
        header._headerContainer = container.SceneObject;

        // Centred in the container, it overlaps the top image and the small logo created below, so
        // the two arrangements cannot be shown side by side.
        var big = Place("BigCompanyLogo", container, Vector2.Zero, BigLogoSize);
        header._bigCompanyLogo = big.SceneObject;
        header._bigLogoImage = big.SceneObject.AddComponent<Image>();

        // Spans y -50 to 150, flush with the top of the 300-high container; the extra space
        // follows directly below it, from -50 to -70.
        var top = Place("SmallLogoTopImage", container, new Vector2(0, 50), new Vector2(860, 200));
        header._smallLogoTopImage = top.SceneObject;
        header._topImage = top.SceneObject.AddComponent<Image>();

        header._smallLogoExtraSpace = Place("SmallLogoExtraSpace", container, new Vector2(0, -60), new Vector2(900, 20)).SceneObject;

        var small = Place("SmallCompanyLogo", container, new Vector2(0, -100), new Vector2(120, 120));
        header._smallCompanyLogo = small.SceneObject;
        header._smallLogoImage = small.SceneObject.AddComponent<Image>();
        return header;
    }

    private static HindiBlockController HindiBlock(RectTransform panel)
    {
        // Has the position and size of the description, whose place it takes when the controller
        // switches one off and the other on.
        var block = Place("HindiBlock", panel, new Vector2(0, -10), new Vector2(880, 540));
        var hindi = block.SceneObject.AddComponent<HindiBlockController>();
        (hindi.shortCompanyNameBlock, hindi.shortCompanyNameTextView) = HindiVariant("Short", block, 44);
        (hindi.longCompanyNameBlock, hindi.longCompanyNameTextView) = HindiVariant("Long", block, 36);
        // Stays off for other languages; the controller's Hindi branch turns it on before passing
        // the company name.
        block.SceneObject.SetActive(false);
        return hindi;
    }

    /// <summary>A block with the wording and the company name under it; hidden until chosen.</summary>
    private static (SceneObject Block, Label Name) HindiVariant(string name, RectTransform parent, float nameSize)
    {
        // Both variants fill the whole block at the same place, so showing both would print one
        // over the other.
        var block = Place(name + "CompanyNameBlock", parent, Vector2.Zero, new Vector2(880, 540));
        var wording = Text("Wording", block, new Vector2(0, 60), new Vector2(860, 380), 44);
        wording.Wrap = true;
        wording.Text = HindiWording;
        wording.SceneObject.AddComponent<hindiGlyph>().hindiText = wording;
        // The name's box spans y -160 to -240, 30 below the wording, which ends at -130. Its
        // largest font size is 44 in the short variant and 36 in the long one.
        var companyName = Text("CompanyName", block, new Vector2(0, -200), new Vector2(860, 80), nameSize);
        block.SceneObject.SetActive(false);
        return (block.SceneObject, companyName);
    }

    private static (Button Button, Label Text, Outline Outline) LinkButton(string name, RectTransform parent, Vector2 position)
    {
        // Two buttons of this width at x -230 and 230 span -440 to -20 and 20 to 440, leaving a
        // gap of 40 between them.
        var size = new Vector2(420, 130);
        var rect = Place(name, parent, position, size);
        var image = rect.SceneObject.AddComponent<Image>();
        image.Color = Color.White;
        image.CornerRadius = 28;
        var button = rect.SceneObject.AddComponent<Button>();
        var label = Text("Label", rect, Vector2.Zero, size - new Vector2(30, 10), 40);
        label.Color = LinkColor;
        var outline = label.SceneObject.AddComponent<Outline>();
        // A faint outline in the link's own colour; the controller overwrites both values for
        // Hindi, Thai and Arabic.
        outline.EffectDistance = new Vector2(0.5f, -0.5f);
        outline.EffectColor = new Color(LinkColor.R, LinkColor.G, LinkColor.B, 0.25f);
        return (button, label, outline);
    }

    private static RectTransform Place(string name, RectTransform parent, Vector2 position, Vector2 size) =>
        UiParts.Place(name, parent, new Vector2(0.5f, 0.5f), position, size);

    /// <summary>A centred text that fits itself into its box, up to <paramref name="maxSize"/>.</summary>
    private static Label Text(string name, RectTransform parent, Vector2 position, Vector2 size, float maxSize)
    {
        var label = UiParts.Text(name, parent, position, size, maxSize, TextColor);
        label.AutoSize = true;
        // Shrinking stops at 18, so a text too long even at that size no longer fits its box.
        label.MinFontSize = 18;
        label.MaxFontSize = maxSize;
        // With rich text off, tags inside a translated text or a company name appear as plain
        // characters.
        label.RichText = false;
        return label;
    }
}
