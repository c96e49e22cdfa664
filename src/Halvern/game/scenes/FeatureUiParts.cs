using System.Numerics;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;

namespace Halvern.Scenes;

/// <summary>The small pieces the items and slot-machine screens are composed of, on the 1080×1920 reference screen.</summary>
internal static class FeatureUiParts
{
    public static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>A rectangle whose pivot is its anchor, placed from that anchor.</summary>
    public static RectTransform Place(string name, RectTransform parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var rect = SceneObject.CreateUI(name, parent).RectTransform!;
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = anchor;
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        return rect;
    }

    /// <summary>A rectangle placed from its parent's centre.</summary>
    public static RectTransform Place(string name, RectTransform parent, Vector2 position, Vector2 size) => Place(name, parent, Centre, position, size);

    public static RectTransform Stretched(string name, RectTransform parent)
    {
        var rect = SceneObject.CreateUI(name, parent).RectTransform!;
        rect.Stretch();
        return rect;
    }

    /// <summary>A plain rounded panel in the colour.</summary>
    public static Image Panel(RectTransform rect, Color color, float radius = 18f)
    {
        var image = rect.SceneObject.AddComponent<Image>();
        image.Color = color;
        image.CornerRadius = radius;
        return image;
    }

    /// <summary>A picture that takes no presses.</summary>
    public static Image Picture(RectTransform rect, Sprite? sprite = null)
    {
        var image = rect.SceneObject.AddComponent<Image>();
        image.Sprite = sprite;
        image.RaycastTarget = false;
        return image;
    }

    public static Label Text(string name, RectTransform parent, Vector2 position, Vector2 size, float fontSize, Color color, string text = "")
    {
        var label = Place(name, parent, position, size).SceneObject.AddComponent<Label>();
        label.FontSize = fontSize;
        label.Color = color;
        label.Alignment = UiAlignment.Center;
        label.Wrap = false;
        label.RaycastTarget = false;
        label.Text = text;
        return UiParts.ShrinkToFit(label);
    }

    /// <summary>A text showing <paramref name="term"/> in the current language, as <see cref="Text"/> places it.</summary>
    public static Label TermText(string name, RectTransform parent, Vector2 position, Vector2 size, float fontSize, Color color, string term) =>
        UiParts.Localized(Text(name, parent, position, size, fontSize, color), term);

    /// <summary>A rounded button with a caption, placed from its parent's centre.</summary>
    public static Button Button(string name, RectTransform parent, Vector2 position, Vector2 size, Color color, string caption, float fontSize = 44f) =>
        Button(name, parent, Centre, position, size, color, caption, fontSize);

    /// <summary>A rounded button whose caption is <paramref name="term"/> in the current language, placed from its parent's centre.</summary>
    public static Button TermButton(string name, RectTransform parent, Vector2 position, Vector2 size, Color color, string term, float fontSize = 44f)
    {
        var button = Button(name, parent, Centre, position, size, color, string.Empty, fontSize);
        UiParts.Localized(button.SceneObject.Transform.Find("Label")!.SceneObject.GetComponent<Label>()!, term);
        return button;
    }

    /// <summary>A rounded button with a caption, placed from an anchor of its parent.</summary>
    public static Button Button(string name, RectTransform parent, Vector2 anchor, Vector2 position, Vector2 size, Color color, string caption, float fontSize = 44f)
    {
        var rect = Place(name, parent, anchor, position, size);
        var button = rect.SceneObject.AddComponent<Button>();
        button.TargetGraphic = Panel(rect, color, size.Y / 3);
        button.Look = Look(color);
        Text("Label", rect, Vector2.Zero, UiParts.CaptionSize(size), fontSize, Color.White, caption);
        return button;
    }

    /// <summary>The colour at rest, a little darker while pressed, greyed while it cannot be used.</summary>
    public static SelectableLook Look(Color color) => new()
    {
        NormalColor = color,
        HighlightedColor = color,
        SelectedColor = color,
        PressedColor = Color.Lerp(color, Color.Black, 0.15f),
        DisabledColor = Color.Lerp(color, new Color(0.55f, 0.57f, 0.6f), 0.75f),
    };

    public static CanvasGroup Group(RectTransform rect) => rect.SceneObject.AddComponent<CanvasGroup>();
}
