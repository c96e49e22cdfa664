namespace Halvern.Configs;

/// <summary>The ranges a configured number may take, each declared once in <see cref="ConfigRanges"/>.</summary>
public enum ValueRange
{
    /// <summary>Costs, amounts, levels, counts and waits: 0 or more.</summary>
    NotNegative,

    /// <summary>Speeds, intervals and durations that something waits out or divides by: more than 0.</summary>
    Positive,

    /// <summary>Bases of the cost and experience curves and the points of a level: 1 or more.</summary>
    AtLeastOne,

    /// <summary>Chances and shares: from 0 to 1.</summary>
    Share,
}
