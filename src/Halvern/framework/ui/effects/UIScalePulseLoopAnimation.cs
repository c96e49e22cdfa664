using System.Numerics;
using Engine.Scenes;

namespace Orlick.Core.UI;

/// <summary>Marks something waiting to be claimed: its rectangle swings between its scale and the pulse scale until stopped.</summary>
public sealed class UIScalePulseLoopAnimation : LoopPulse
{
    // Authored.
    internal Vector2 _pulseScale = new(0.9f, 0.9f);

    private RectTransform? _pulseRt;
    private Vector3 _defaultScale;

    private protected override bool Setup()
    {
        _pulseRt = SceneObject.RectTransform;
        if (_pulseRt == null)
        {
            return false;
        }

        _defaultScale = _pulseRt.LocalScale;
        return true;
    }

    // Depth swings to 0 at the peak with the rest; the toolkit ignores it.
    private protected override void Write(float towardsPulse)
    {
        var xy = Vector2.Lerp(new Vector2(_defaultScale.X, _defaultScale.Y), _pulseScale, towardsPulse);
        _pulseRt!.LocalScale = new Vector3(xy.X, xy.Y, _defaultScale.Z * (1f - towardsPulse));
    }
}
