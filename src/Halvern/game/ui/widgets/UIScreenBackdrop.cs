using System.Numerics;
using Engine.Scenes;

namespace Halvern.UI;

/// <summary>
/// What a screen lays under its content (a popup's shade, a window's background): placed against the whole screen,
/// though its screen keeps to the safe area, so that it also covers, and takes the presses over, the notch and the
/// banner's strip. It stands directly under its screen's root, whose <see cref="UISafeArea"/> keeps it in place.
/// </summary>
public sealed class UIScreenBackdrop : Component
{
    private bool _placed;
    private Vector2 _screenAnchorMin;
    private Vector2 _screenAnchorMax;

    /// <summary>Anchors it in its parent, which spans <paramref name="parentMin"/> to <paramref name="parentMax"/> of the screen, where it was placed on the screen.</summary>
    internal void Cover(Vector2 parentMin, Vector2 parentMax)
    {
        var rect = SceneObject.RectTransform;
        var span = parentMax - parentMin;
        if (rect == null || span.X <= 0 || span.Y <= 0)
        {
            return;
        }

        if (!_placed)
        {
            (_placed, _screenAnchorMin, _screenAnchorMax) = (true, rect.AnchorMin, rect.AnchorMax);
        }

        rect.AnchorMin = (_screenAnchorMin - parentMin) / span;
        rect.AnchorMax = (_screenAnchorMax - parentMin) / span;
    }
}
