/*
 * Listens to its own rectangle's size while enabled and, on each change, gives the content its
 * design size and one uniform scale.
 */
using System.Numerics;
using Engine.Scenes;

namespace Halvern.UI;

/// <summary>Scales content designed for a fixed size down (or, when allowed, up) to fit the rectangle it sits in, whenever that changes size.</summary>
public sealed class UIScaleToFitRect : Behaviour
{
    // Authored.
    internal RectTransform? _contentRt;
    internal Vector2 _contentDesignSize = new(1080f, 1500f);
    internal bool _allowUpscale;

    private RectTransform? _rect;
    private Action<RectTransform>? _onSizeChanged;

    protected override void OnEnabled()
    {
        _rect = SceneObject.RectTransform;
        if (_rect == null)
        {
            return;
        }

        // The delegate is kept in a field so that OnDisabled removes the same instance that was
        // added.
        _onSizeChanged ??= _ => Fit();
        _rect.SizeChanged += _onSizeChanged;
        // Size changes made while disabled were not heard, so fit at once.
        Fit();
    }

    protected override void OnDisabled()
    {
        if (_rect != null)
        {
            _rect.SizeChanged -= _onSizeChanged;
        }
    }

    private void Fit()
    {
        if (_contentRt == null || _rect == null || _contentDesignSize.X <= 0 || _contentDesignSize.Y <= 0)
        {
            return;
        }

        var size = _rect.Size;
        // The tighter axis decides: a 1080x1200 rectangle gives min(1, 0.8) = 0.8 for the default
        // design size.
        var s = MathF.Min(size.X / _contentDesignSize.X, size.Y / _contentDesignSize.Y);
        if (!_allowUpscale && s > 1f)
        {
            s = 1f;
        }
        else if (!(s > 0f))
        {
            // A rectangle without area leaves the previous scale in place.
            return;
        }

        _contentRt.SetSizeWithCurrentAnchors(0, _contentDesignSize.X);
        _contentRt.SetSizeWithCurrentAnchors(1, _contentDesignSize.Y);
        _contentRt.LocalScale = new Vector3(s, s, 1f);
    }
}
