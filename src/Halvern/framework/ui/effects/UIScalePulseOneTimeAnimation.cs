using System.Numerics;
using Engine.Scenes;

namespace Orlick.Core.UI;

/// <summary>Draws the eye to a changed value: its rectangle grows to the pulse scale and back once, in real time.</summary>
public sealed class UIScalePulseOneTimeAnimation : OneTimePulse
{
    // Authored.
    internal Vector2 _pulseScale = new(1.15f, 1.15f);

    private RectTransform? _pulseRt;
    private Vector2 _defaultScale;

    private protected override bool Setup()
    {
        _pulseRt = SceneObject.RectTransform;
        if (_pulseRt == null)
        {
            return false;
        }

        _defaultScale = new Vector2(_pulseRt.LocalScale.X, _pulseRt.LocalScale.Y);
        return true;
    }

    // The toolkit ignores depth, so the 0 written there is harmless.
    private protected override void Write(float towardsPulse)
    {
        var scale = Vector2.Lerp(_defaultScale, _pulseScale, towardsPulse);
        _pulseRt!.LocalScale = new Vector3(scale.X, scale.Y, 0f);
    }
}
