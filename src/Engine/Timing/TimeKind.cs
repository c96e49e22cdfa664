namespace Engine.Timing;

/// <summary>Which clock a wait or timer follows.</summary>
public enum TimeKind
{
    /// <summary>Game time: stops when the time scale is 0.</summary>
    Scaled,

    /// <summary>Frame time ignoring the time scale.</summary>
    Unscaled,

    /// <summary>Real time since start-up.</summary>
    Real,
}
