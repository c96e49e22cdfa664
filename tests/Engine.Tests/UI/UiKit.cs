using System.Numerics;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>Builds small UI trees for tests: a screen-sized canvas and boxes placed from the parent's bottom-left corner.</summary>
internal static class UiKit
{
    public static RectTransform Canvas(string name = "canvas", int sortOrder = 0, bool raycaster = true)
    {
        var o = SceneObject.CreateUI(name);
        o.AddComponent<Canvas>().SortOrder = sortOrder;
        if (raycaster)
        {
            o.AddComponent<CanvasRaycaster>();
        }

        return o.RectTransform!;
    }

    /// <summary>A box with its lower-left corner at (x, y) of the parent's rectangle.</summary>
    public static RectTransform Box(string name, Transform parent, float x, float y, float width, float height)
    {
        var rect = SceneObject.CreateUI(name, parent).RectTransform!;
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.Zero;
        rect.Pivot = Vector2.Zero;
        rect.AnchoredPosition = new Vector2(x, y);
        rect.SizeDelta = new Vector2(width, height);
        return rect;
    }

    /// <summary>A box that pointers can hit.</summary>
    public static RectTransform Target(string name, Transform parent, float x, float y, float width, float height)
    {
        var rect = Box(name, parent, x, y, width, height);
        rect.SceneObject.AddComponent<Image>();
        return rect;
    }

    public static readonly Font Regular = Font.Load(Path.Combine(AppContext.BaseDirectory, "assets", "fonts", "DejaVuSans.ttf"));

    public static readonly Font Bold = Font.Load(Path.Combine(AppContext.BaseDirectory, "assets", "fonts", "DejaVuSans-Bold.ttf"));

    /// <summary>A text on a box, in the regular font.</summary>
    public static Label Text(string name, Transform parent, float width, float height, string text, float size = 20)
    {
        var label = Box(name, parent, 0, 0, width, height).SceneObject.AddComponent<Label>();
        label.Font = Regular;
        label.FontSize = size;
        label.Text = text;
        return label;
    }

    /// <summary>The lower-left corner of a rectangle in screen pixels.</summary>
    public static Vector2 ScreenMin(RectTransform rect)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        return new Vector2(corners[0].X, corners[0].Y);
    }
}
