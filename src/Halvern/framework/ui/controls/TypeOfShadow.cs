namespace Orlick.Utilities;

/// <summary>How a <see cref="PIButton"/> finds its shadow colour.</summary>
public enum TypeOfShadow
{
    /// <summary>The face colour made darker.</summary>
    Darkening = 1,

    /// <summary>The authored shadow colours.</summary>
    CustomColor = 2,
}
