using Engine.Animation;

namespace Halvern.Utilities.AnimationCurves;

/// <summary>A pick of one shared curve, for components that let the author choose their easing.</summary>
public sealed class AnimationCurvePreset
{
    public CurveType Type;

    public AnimationCurve? Curve => Curves.GetPreset(Type);

    public AnimationCurve? GetCorrespondingCurve() => Curves.GetPreset(Type);
}
