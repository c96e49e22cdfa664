using System.Numerics;
using Engine;
using Engine.Scenes;
using Engine.UI;
using Pavlet;

namespace Halvern.Testing;

/// <summary>Finds the consent window and presses its buttons where they stand on the screen, as a player would.</summary>
public static class ConsentWindowDriver
{
    /// <summary>The consent window on screen, or null.</summary>
    public static GDPRWindowController? Find() => GameHost.Require.Scenes.FindFirst<GDPRWindowController>();

    /// <summary>Screen pixels (origin bottom-left) of the centre of a UI element of a canvas.</summary>
    public static Vector2 ScreenOf(RectTransform element)
    {
        ArgumentNullException.ThrowIfNull(element);
        Span<Vector3> corners = stackalloc Vector3[4];
        element.GetWorldCorners(corners);
        var centre = (corners[0] + corners[2]) / 2;
        var canvas = element.SceneObject.GetComponentInParent<Canvas>()!.RootCanvas;
        var p = Vector3.Transform(centre, canvas.WorldToScreen);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>The accept button's centre on the screen.</summary>
    public static Vector2 AcceptPoint(GDPRWindowController window) => ScreenOf(window._acceptButton!.SceneObject.RectTransform!);

    /// <summary>Presses and releases the window's accept button, a frame apart.</summary>
    public static void Accept(TestHost t, GDPRWindowController window) => Tap(t, window._acceptButton!.SceneObject.RectTransform!);

    /// <summary>Presses and releases at the centre of a UI element, a frame apart.</summary>
    public static void Tap(TestHost t, RectTransform element)
    {
        ArgumentNullException.ThrowIfNull(t);
        var point = ScreenOf(element);
        t.Host.Input.PointerDown(point);
        t.Step();
        t.Host.Input.PointerUp(point);
        t.Step();
    }
}
