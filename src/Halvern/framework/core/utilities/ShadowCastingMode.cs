namespace Orlick.Utilities;

/// <summary>How instanced copies take part in shadows. Kept with the draw settings; this renderer draws no shadows.</summary>
public enum ShadowCastingMode
{
    Off = 0,
    On = 1,
    TwoSided = 2,
    ShadowsOnly = 3,
}
