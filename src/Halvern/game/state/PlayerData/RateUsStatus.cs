namespace Halvern;

/// <summary>The player's answer to the rate-us popup; stored as its integer.</summary>
public enum RateUsStatus
{
    NeverShown = 0,
    Rated5 = 1,
    RatedLessThan5 = 2,
    Closed = 3,
}
