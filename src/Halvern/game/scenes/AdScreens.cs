/*
 * Composes the consent question for the ad popup, building its object tree in code and handing the
 * pressable parts back through the popup's fields. Consent lays a shade over the root, then a
 * card, and hangs the title, text, links and accept button on that card. Button and Text get their
 * rectangles from Place, which centres a child in its parent, so positions are offsets from the
 * parent's centre. No press is handled here; the popup holds the three buttons.
 */
using System.Numerics;
using Engine.Localization;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using Halvern.UI;
using Skellan.UI;

namespace Halvern.Scenes;

/// <summary>The ads' own screens, composed in code on the 1080×1920 reference screen.</summary>
public static class AdScreens
{
    public static readonly Color ConsentShadeColor = new(0f, 0f, 0f, 0.6f);
    public static readonly Color ConsentCardColor = Color.FromBytes(0xF4, 0xEE, 0xE0);
    public static readonly Color ConsentAcceptColor = Color.FromBytes(0x4C, 0xC2, 0x4A);
    public static readonly Color ConsentLinkColor = Color.FromBytes(0x3F, 0x7F, 0xD0);

    /// <summary>Size of the consent card, which stands where popups' cards do.</summary>
    public static readonly Vector2 ConsentCardSize = new(900, 960);

    /// <summary>The accept button's centre, from the card's centre.</summary>
    public static readonly Vector2 ConsentAcceptOffset = new(0, -360);

    /// <summary>
    /// The consent question: a shade over the whole screen that takes every press, and a card with the
    /// title, the text, two links to the privacy policy and the accept button.
    /// </summary>
    public static void Consent(UIPGdrp popup, RectTransform root)
    {
        UiParts.Backdrop("Shade", root).SceneObject.AddComponent<Image>().Color = ConsentShadeColor;

        var card = Place("Card", root, HudLayout.PopupCentre, ConsentCardSize);
        Panel(card, ConsentCardColor);
        // The card reaches 480 up and down from its centre; the title spans 325 to 435, so it
        // keeps a margin of 45 at the top.
        Text("Title", card, new Vector2(0, 380), new Vector2(820, 110), 60, "Ads/ConsentTitle");
        var body = Text("Text", card, new Vector2(0, 110), new Vector2(800, 400), 40, "Ads/ConsentText");
        // Text turns wrapping off for single-line captions, so the long body has to turn it on
        // afterwards.
        body.Wrap = true;
        // The links span -400 to -10 and 10 to 400, leaving a gap of 20 between them inside a card
        // that reaches 450 to either side.
        popup._linkButton1 = Button("Privacy", card, new Vector2(-205, -170), new Vector2(390, 100), ConsentLinkColor, 34, "Ads/ConsentPrivacy");
        popup._linkButton2 = Button("Partners", card, new Vector2(205, -170), new Vector2(390, 100), ConsentLinkColor, 34, "Ads/ConsentPartners");
        popup._acceptButton = Button("Accept", card, ConsentAcceptOffset, new Vector2(560, 150), ConsentAcceptColor, 54, "Ads/ConsentAccept");
    }

    private static Button Button(string name, RectTransform parent, Vector2 position, Vector2 size, Color color, float fontSize, string term)
    {
        var rect = Place(name, parent, position, size);
        Panel(rect, color);
        // The label takes no raycasts, so a press goes to the panel's image; white replaces the
        // dark colour that Text sets.
        Text("Label", rect, Vector2.Zero, UiParts.CaptionSize(size), fontSize, term).Color = Color.White;
        return rect.SceneObject.AddComponent<Button>();
    }

    private static void Panel(RectTransform rect, Color color)
    {
        var image = rect.SceneObject.AddComponent<Image>();
        image.Color = color;
        image.CornerRadius = 24;
    }

    private static RectTransform Place(string name, RectTransform parent, Vector2 position, Vector2 size)
    {
        var rect = SceneObject.CreateUI(name, parent).RectTransform!;
        // Anchors that coincide make SizeDelta the real size, not an addition to the parent's.
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        return rect;
    }

    private static Label Text(string name, RectTransform parent, Vector2 position, Vector2 size, float fontSize, string term)
    {
        var label = Place(name, parent, position, size).SceneObject.AddComponent<Label>();
        label.FontSize = fontSize;
        label.Color = Color.FromBytes(0x20, 0x24, 0x2B);
        label.Alignment = UiAlignment.Center;
        label.Wrap = false;
        label.RaycastTarget = false;
        return UiParts.Localized(UiParts.ShrinkToFit(label), term);
    }
}
