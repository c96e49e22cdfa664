using System.Numerics;
using Engine.Scenes;
using Engine.UI;

namespace Halvern.Tests.Framework.Core;

/// <summary>Screen-sized canvases and images that pointers can hit.</summary>
internal static class UiScreen
{
    public static RectTransform Canvas(string name = "canvas", int sortOrder = 0)
    {
        var o = SceneObject.CreateUI(name);
        o.AddComponent<Canvas>().SortOrder = sortOrder;
        o.AddComponent<CanvasRaycaster>();
        return o.RectTransform!;
    }

    /// <summary>An image over the whole of <paramref name="parent"/>.</summary>
    public static Image FullImage(Transform parent, string name = "image")
    {
        var rect = SceneObject.CreateUI(name, parent).RectTransform!;
        rect.Stretch();
        return rect.SceneObject.AddComponent<Image>();
    }

    /// <summary>An image with its lower-left corner at (x, y) of the parent's rectangle.</summary>
    public static Image Box(Transform parent, float x, float y, float width, float height, string name = "box")
    {
        var rect = SceneObject.CreateUI(name, parent).RectTransform!;
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.Zero;
        rect.Pivot = Vector2.Zero;
        rect.AnchoredPosition = new Vector2(x, y);
        rect.SizeDelta = new Vector2(width, height);
        return rect.SceneObject.AddComponent<Image>();
    }
}
