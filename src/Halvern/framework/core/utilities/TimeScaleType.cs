namespace Orlick.Utilities;

/// <summary>The clock a timing routine follows and whether it steps per frame or per physics step.</summary>
public enum TimeScaleType
{
    /// <summary>Scaled frame time, one step per frame.</summary>
    NORMAL = 0,

    /// <summary>Real frame time, one step per frame; keeps running while the game's time scale is 0.</summary>
    UNSCALED = 1,

    /// <summary>Scaled physics-step time, one step per physics step.</summary>
    FIXED = 2,

    /// <summary>Real physics-step time, one step per physics step.</summary>
    FIXED_UNSCALED = 3,
}
