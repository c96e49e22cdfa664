using System.Numerics;
using Engine.Scenes;
using Halvern.Tests.Framework.Core;

namespace Halvern.Tests.Framework.UI;

/// <summary>UI objects for widget tests, and the frame length the tests step by (a power of two, so times add up exactly).</summary>
internal static class WidgetKit
{
    public const float Frame = 1f / 16;

    /// <summary>A UI object with its lower-left corner at (x, y) of the parent and the given size.</summary>
    public static RectTransform Rect(Transform parent, string name, float x = 0, float y = 0, float width = 100, float height = 100)
    {
        var rect = SceneObject.CreateUI(name, parent).RectTransform!;
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.Zero;
        rect.Pivot = Vector2.Zero;
        rect.AnchoredPosition = new Vector2(x, y);
        rect.SizeDelta = new Vector2(width, height);
        return rect;
    }

    /// <summary>A screen-sized canvas.</summary>
    public static RectTransform Canvas() => UiScreen.Canvas();
}
