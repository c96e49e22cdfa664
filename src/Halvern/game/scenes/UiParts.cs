using System.Numerics;
using Engine.Localization;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using Halvern.UI;
using Orlick.Utilities;

namespace Halvern.Scenes;

/// <summary>The pieces screens are composed of in code: placed rectangles, rounded plates, icons, texts, bars and buttons.</summary>
internal static class UiParts
{
    /// <summary>How far a text may shrink below its authored size to fit its rectangle.</summary>
    public const float SHRINK_TO_FIT_SHARE = 0.5f;

    /// <summary>The room a button's caption keeps from its left and right edges, so that a long caption never touches them.</summary>
    public const float CAPTION_MARGIN = 14f;

    /// <summary>A rectangle anchored and pivoted at <paramref name="anchor"/> of its parent, at <paramref name="position"/> from there.</summary>
    public static RectTransform Place(string name, RectTransform parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var rect = SceneObject.CreateUI(name, parent).RectTransform!;
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = anchor;
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        return rect;
    }

    /// <summary>A rectangle placed from the top-left corner of its parent, y downwards.</summary>
    public static RectTransform Top(string name, RectTransform parent, float x, float y, float width, float height) =>
        Place(name, parent, new Vector2(0, 1), new Vector2(x, -y), new Vector2(width, height));

    /// <summary>A rectangle filling its parent, inset by <paramref name="inset"/> on every side.</summary>
    public static RectTransform Stretched(string name, RectTransform parent, float inset = 0f)
    {
        var rect = SceneObject.CreateUI(name, parent).RectTransform!;
        rect.Stretch();
        rect.OffsetMin = new Vector2(inset, inset);
        rect.OffsetMax = new Vector2(-inset, -inset);
        return rect;
    }

    /// <summary>What a screen lays under its content, across the whole screen even where the screen keeps to the safe area.</summary>
    public static RectTransform Backdrop(string name, RectTransform root)
    {
        var rect = Stretched(name, root);
        rect.SceneObject.AddComponent<UIScreenBackdrop>();
        return rect;
    }

    /// <summary>A rounded plate of <paramref name="color"/>; it takes presses only when <paramref name="raycast"/> says so.</summary>
    public static Image Plate(RectTransform rect, Color color, float radius = 18f, bool raycast = false)
    {
        var image = rect.SceneObject.AddComponent<Image>();
        image.Color = color;
        image.CornerRadius = radius;
        image.RaycastTarget = raycast;
        return image;
    }

    public static Image Icon(RectTransform rect, IconShape shape, Color color)
    {
        var image = rect.SceneObject.AddComponent<Image>();
        image.Sprite = SpriteFactory.Icon(shape, 64, color);
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>
    /// A one-line centred text that takes no presses, placed from the parent's centre unless <paramref name="anchor"/>
    /// says otherwise. It is drawn at <paramref name="fontSize"/> and shrinks to fit a longer text.
    /// </summary>
    public static Label Text(string name, RectTransform parent, Vector2 position, Vector2 size, float fontSize, Color color, Vector2? anchor = null)
    {
        var label = Place(name, parent, anchor ?? new Vector2(0.5f, 0.5f), position, size).SceneObject.AddComponent<Label>();
        label.FontSize = fontSize;
        label.Color = color;
        label.Alignment = UiAlignment.Center;
        label.Wrap = false;
        label.RaycastTarget = false;
        return ShrinkToFit(label);
    }

    /// <summary>
    /// The text keeps its size while it fits its rectangle and shrinks, down to <see cref="SHRINK_TO_FIT_SHARE"/>
    /// of it, where it does not: words run longer in some languages than in others, and numbers grow.
    /// </summary>
    public static Label ShrinkToFit(Label label)
    {
        label.AutoSize = true;
        label.MaxFontSize = label.FontSize;
        label.MinFontSize = MathF.Max(1f, MathF.Floor(label.FontSize * SHRINK_TO_FIT_SHARE));
        return label;
    }

    /// <summary>The label shows the text of <paramref name="term"/> in the current language, now and after every change of language.</summary>
    public static Label Localized(Label label, string term)
    {
        label.SceneObject.AddComponent<LocalizedText>().Term = term;
        return label;
    }

    /// <summary>A bar: a dark track with a fill from the left, whose image is returned.</summary>
    public static Image Bar(string name, RectTransform parent, Vector2 anchor, Vector2 position, Vector2 size, Color track, Color fill)
    {
        var bar = Place(name, parent, anchor, position, size);
        Plate(bar, track, size.Y / 2f);
        var image = Stretched("Fill", bar).SceneObject.AddComponent<Image>();
        image.Color = fill;
        image.Mode = ImageMode.Filled;
        image.FillMethod = FillMethod.Horizontal;
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>A rounded button of <paramref name="color"/> with a white caption, the text of <paramref name="captionTerm"/> in the current language.</summary>
    public static Button Button(string name, RectTransform parent, Vector2 anchor, Vector2 position, Vector2 size, Color color, string captionTerm, float fontSize)
    {
        var rect = Place(name, parent, anchor, position, size);
        var image = rect.SceneObject.AddComponent<Image>();
        image.Color = color;
        image.CornerRadius = size.Y / 2f;
        Localized(Text("Caption", rect, Vector2.Zero, CaptionSize(size), fontSize, Engine.Rendering.Color.White), captionTerm);
        return rect.SceneObject.AddComponent<Button>();
    }

    /// <summary>The rectangle of a caption on a button of <paramref name="button"/> size: its height, inside its side margins.</summary>
    public static Vector2 CaptionSize(Vector2 button) => new(MathF.Max(button.X - (2 * CAPTION_MARGIN), button.X / 2), button.Y);

    /// <summary><paramref name="views"/> gift views a step apart with a thin divider between neighbours.</summary>
    public static UIEGiftsList GiftsList(RectTransform rect, int views, float step, Color dividerColor)
    {
        var list = rect.SceneObject.AddComponent<UIEGiftsList>();
        var first = -step * (views - 1) / 2f;
        for (var i = 0; i < views; i++)
        {
            var viewRect = Place("Gift " + i, rect, new Vector2(0.5f, 0.5f), new Vector2(first + (i * step), 0), new Vector2(step - 10, rect.SizeDelta.Y));
            var view = viewRect.SceneObject.AddComponent<UIEGiftRewardView>();
            var icon = Place("Icon", viewRect, new Vector2(0.5f, 0.5f), new Vector2(0, 20), new Vector2(80, 80)).SceneObject.AddComponent<Image>();
            icon.RaycastTarget = false;
            view._rewardIcon = icon;
            view._rewardDescriptionText = Text("Amount", viewRect, new Vector2(0, -45), new Vector2(step - 10, 44), 30, Color.Black);
            list._gifts.Add(view);
            if (i < views - 1)
            {
                var divider = Place("Divider " + i, rect, new Vector2(0.5f, 0.5f), new Vector2(first + ((i + 0.5f) * step), 0), new Vector2(4, rect.SizeDelta.Y * 0.6f));
                Plate(divider, dividerColor, raycast: true).CornerRadius = 0;
                list._dividers.Add(divider.SceneObject);
            }
        }

        return list;
    }

    public static (RectTransform Rect, UISmoothActiveStateSwitchWithFade Switch) Switch(RectTransform rect) =>
        (rect, rect.SceneObject.AddComponent<UISmoothActiveStateSwitchWithFade>());

    /// <summary>A rounded button with a white caption, the text of <paramref name="captionTerm"/> in the current language, placed from the parent's centre.</summary>
    public static Button TextButton(string name, RectTransform parent, Vector2 position, Vector2 size, Color color, string captionTerm)
    {
        var rect = Place(name, parent, new Vector2(0.5f, 0.5f), position, size);
        Plate(rect, color, raycast: true);
        Localized(Text("Label", rect, Vector2.Zero, CaptionSize(size), 48, Color.White), captionTerm);
        return rect.SceneObject.AddComponent<Button>();
    }

    /// <summary>A square close button marked with an "X" (a sign, the same in every language), placed from the parent's centre.</summary>
    public static Button CloseCross(string name, RectTransform parent, Vector2 position, float size, Color color)
    {
        var rect = Place(name, parent, new Vector2(0.5f, 0.5f), position, new Vector2(size, size));
        Plate(rect, color, raycast: true);
        Text("Label", rect, Vector2.Zero, new Vector2(size, size), 48, Color.White).Text = "X";
        return rect.SceneObject.AddComponent<Button>();
    }
}
