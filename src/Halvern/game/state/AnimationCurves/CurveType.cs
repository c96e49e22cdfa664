namespace Halvern.Utilities.AnimationCurves;

/// <summary>The shared easing curves.</summary>
public enum CurveType
{
    EaseInOut = 0,
    SlowIn = 1,
    FastIn = 2,
    Overshoot = 3,
    BouncyOvershoot = 4,
}
