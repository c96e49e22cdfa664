using System.Numerics;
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
        rect.SceneObject.AddComponent<HitBox>();
        return rect;
    }

    /// <summary>The lower-left corner of a rectangle in screen pixels.</summary>
    public static Vector2 ScreenMin(RectTransform rect)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        return new Vector2(corners[0].X, corners[0].Y);
    }

    /// <summary>A plain graphic that only takes hits.</summary>
    internal sealed class HitBox : Graphic
    {
    }
}
