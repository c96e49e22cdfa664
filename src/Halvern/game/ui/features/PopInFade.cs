using Halvern.Utilities.AnimationCurves;

namespace Halvern.UI;

/// <summary>
/// The sequence of a small banner or popup, stepped by its owner each frame in real time: it pops in
/// along the overshoot curve (alpha doubles the curve, the scale grows from where it starts), stays a
/// while, then fades out linearly. Starting a pop or a fade replaces whatever was running.
/// </summary>
internal sealed class PopInFade
{
    private Stage _stage;
    private float _time;
    private float _stay;
    private float _fromAlpha;
    private float _fromScale;

    private enum Stage
    {
        Idle,
        Appear,
        Stay,
        Fade,
    }

    public float AppearDuration { get; set; } = 0.25f;

    public float DisappearDuration { get; set; } = 0.2f;

    /// <summary>Fading out, by itself after its stay or when asked.</summary>
    public bool IsFading => _stage == Stage.Fade;

    public bool IsRunning => _stage != Stage.Idle;

    /// <summary>Pops in from the given alpha and scale, then stays <paramref name="stay"/> seconds before it fades.</summary>
    public void Appear(float fromAlpha, float fromScale, float stay)
    {
        (_fromAlpha, _fromScale, _stay) = (fromAlpha, fromScale, stay);
        Begin(Stage.Appear);
    }

    public void Fade(float fromAlpha)
    {
        _fromAlpha = fromAlpha;
        Begin(Stage.Fade);
    }

    public void Stop() => _stage = Stage.Idle;

    /// <summary>Advances by <paramref name="dt"/>; answers false once the fade has ended (the owner then hides).</summary>
    public bool Step(float dt, ref float alpha, ref float scale)
    {
        if (_stage == Stage.Idle)
        {
            return true;
        }

        _time += dt;
        switch (_stage)
        {
            case Stage.Appear:
                var t = Fraction(AppearDuration);
                var c = Curves.Overshoot?.Evaluate(t) ?? t;
                alpha = _fromAlpha + (Math.Clamp(2f * c, 0f, 1f) * (1f - _fromAlpha));
                scale = _fromScale + ((1f - _fromScale) * c);
                if (t >= 1f)
                {
                    Begin(Stage.Stay);
                }

                return true;
            case Stage.Stay:
                if (_time >= _stay)
                {
                    Fade(1f);
                }

                return true;
            default:
                var f = Fraction(DisappearDuration);
                alpha = _fromAlpha * (1f - f);
                if (f < 1f)
                {
                    return true;
                }

                _stage = Stage.Idle;
                return false;
        }
    }

    private float Fraction(float duration) => duration > 0 ? Math.Clamp(_time / duration, 0f, 1f) : 1f;

    private void Begin(Stage stage)
    {
        _stage = stage;
        _time = 0f;
    }
}
