using System.Collections;
using System.Numerics;
using Engine.Scenes;
using Engine.UI;
using Halvern.Utilities.AnimationCurves;
using Orlick.Core.UI;
using Orlick.Utilities;
using R3;

namespace Halvern.UI;

/// <summary>
/// Slides a rectangle in from a side of the screen to its resting place (show variant), or from where it is
/// out to a side (hide variant), along the ease-in-out curve in real time. The rectangle rests with both
/// edge offsets at zero.
/// </summary>
public sealed class UIAMoveOut : UIAnimation
{
    // Authored.
    internal RectTransform? _targetRT;
    internal bool _hideVariant;
    internal ScreenSide _from;
    internal ScreenSide _to;
    internal float _duration = 0.25f;

    private Vector2 _targetOffsetMin;
    private Vector2 _targetOffsetMax;

    public enum ScreenSide
    {
        Bottom = 0,
        Up = 1,
        Left = 2,
        Right = 3,
    }

    public override void BeforeStart()
    {
        if (_targetRT == null)
        {
            return;
        }

        if (_hideVariant)
        {
            _targetOffsetMin = _targetOffsetMax = OffsetOf(_to);
            return;
        }

        _targetOffsetMin = _targetOffsetMax = Vector2.Zero;
        var away = OffsetOf(_from);
        _targetRT.OffsetMin = away;
        _targetRT.OffsetMax = away;
    }

    public override void ResetDefaultState()
    {
        if (_targetRT != null)
        {
            _targetRT.OffsetMin = Vector2.Zero;
            _targetRT.OffsetMax = Vector2.Zero;
        }
    }

    public override async Task Play(CancellationToken ct)
    {
        if (_targetRT != null)
        {
            await Routine(_targetRT).ToObservable().LastAsync(ct);
        }
    }

    private IEnumerator Routine(RectTransform rect)
    {
        var startMin = rect.OffsetMin;
        var startMax = rect.OffsetMax;
        var (endMin, endMax) = (_targetOffsetMin, _targetOffsetMax);
        void Update(float v)
        {
            var k = Math.Clamp(v, 0f, 1f);
            rect.OffsetMin = startMin + ((endMin - startMin) * k);
            rect.OffsetMax = startMax + ((endMax - startMax) * k);
        }

        // Without its curve preset (logged by the presets) the slide is linear.
        var curve = Curves.EaseInOut;
        return curve == null
            ? CorCol.LerpValue01(_duration, TimeScaleType.UNSCALED, Update)
            : CorCol.LerpValue01(_duration, curve, TimeScaleType.UNSCALED, Update);
    }

    /// <summary>
    /// A whole screen towards the side, in layout units: the root canvas's size, so a slide starts fully off
    /// screen whatever the canvas's scale factor.
    /// </summary>
    private Vector2 OffsetOf(ScreenSide side)
    {
        var screen = ScreenSize();
        return side switch
        {
            ScreenSide.Bottom => new Vector2(0f, -screen.Y),
            ScreenSide.Up => new Vector2(0f, screen.Y),
            ScreenSide.Left => new Vector2(-screen.X, 0f),
            ScreenSide.Right => new Vector2(screen.X, 0f),
            _ => throw new ArgumentOutOfRangeException(nameof(side), side, null),
        };
    }

    private Vector2 ScreenSize()
    {
        var root = _targetRT!.SceneObject.GetComponentInParent<Canvas>()?.RootCanvas;
        return root != null ? root.RectTransform.Size : new Vector2(SceneObject.Host.ScreenWidth, SceneObject.Host.ScreenHeight);
    }
}
