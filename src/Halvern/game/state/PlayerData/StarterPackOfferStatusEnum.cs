namespace Halvern;

/// <summary>Where the starter-pack offer stands; stored as its integer.</summary>
public enum StarterPackOfferStatusEnum
{
    Pending = 0,
    InProgress = 1,
    Purchased = 2,
    Expired = 3,
}
