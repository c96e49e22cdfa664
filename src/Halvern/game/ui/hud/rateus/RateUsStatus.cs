namespace Halvern.UI;

/// <summary>How the player last answered the rate-us popup, as the player data stores it.</summary>
public enum RateUsStatus
{
    NeverShown = 0,
    Rated5 = 1,
    RatedLessThan5 = 2,
    Closed = 3,
}
