using System.Numerics;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using R3;

namespace Engine.Services.Overlays;

/// <summary>Small builders over the UI toolkit for the service overlays (layout units of a 1080 × 1920 screen).</summary>
internal static class OverlayKit
{
    public static readonly Color Ink = new(0.95f, 0.95f, 0.97f);
    public static readonly Color Shade = new(0.04f, 0.05f, 0.08f, 0.94f);
    public static readonly Color Card = new(0.13f, 0.15f, 0.21f);
    public static readonly Color Accent = new(0.18f, 0.62f, 0.34f);

    /// <summary>
    /// A text of the stand-ins: <paramref name="term"/> of the game's term tables in its current language where
    /// the tables have it, else <paramref name="english"/>, the stand-in's own wording.
    /// </summary>
    public static string Say(string term, string english)
    {
        var localization = GameHost.Current?.Localization;
        return localization != null && (localization.HasTerm(term) || localization.HasTerm(term, Localization.Localizer.FallbackLanguage))
            ? localization.Translate(term)
            : english;
    }

    /// <summary>As <see cref="Say(string, string)"/> for a text with one value in its "{0}"; a translation without it gets the English wording.</summary>
    public static string Say(string term, string englishFormat, string value)
    {
        var format = Say(term, englishFormat);
        return format.Contains("{0}", StringComparison.Ordinal)
            ? format.Replace("{0}", value, StringComparison.Ordinal)
            : englishFormat.Replace("{0}", value, StringComparison.Ordinal);
    }

    /// <summary>An object filling its parent.</summary>
    public static RectTransform Fill(string name, Transform parent)
    {
        var rect = SceneObject.CreateUI(name, parent).RectTransform!;
        rect.Stretch();
        return rect;
    }

    /// <summary>An object of a fixed size, placed by its pivot at an anchor point of its parent.</summary>
    public static RectTransform Box(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var rect = SceneObject.CreateUI(name, parent).RectTransform!;
        rect.AnchorMin = anchor;
        rect.AnchorMax = anchor;
        rect.Pivot = anchor;
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        return rect;
    }

    public static Image Paint(RectTransform rect, Color color, float cornerRadius = 0)
    {
        var image = rect.SceneObject.AddComponent<Image>();
        image.Color = color;
        image.CornerRadius = cornerRadius;
        return image;
    }

    /// <summary>A text filling its parent, drawn at <paramref name="size"/> and shrunk to fit a longer one (down to half of it).</summary>
    public static Label Text(Transform parent, string text, float size, UiAlignment alignment = UiAlignment.Center)
    {
        var label = Fill("Text", parent).SceneObject.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.AutoSize = true;
        (label.MinFontSize, label.MaxFontSize) = (MathF.Floor(size / 2), size);
        label.Alignment = alignment;
        label.Color = Ink;
        label.RaycastTarget = false;
        return label;
    }

    /// <summary>A rounded button with a text; <paramref name="onClick"/> runs on every click.</summary>
    public static Button Button(RectTransform rect, string text, Color color, Action onClick)
    {
        var image = Paint(rect, color, 24);
        var button = rect.SceneObject.AddComponent<Button>();
        button.TargetGraphic = image;
        button.Look = new SelectableLook
        {
            NormalColor = color,
            SelectedColor = color,
            HighlightedColor = Color.Lerp(color, Color.White, 0.15f),
            PressedColor = Color.Lerp(color, Color.Black, 0.25f),
            DisabledColor = color.WithAlpha(0.5f),
        };
        button.Clicked.Subscribe(onClick, static (_, click) => click());
        Text(rect, text, 44);
        return button;
    }
}
