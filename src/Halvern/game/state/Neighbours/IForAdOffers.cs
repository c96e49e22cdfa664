namespace Halvern.AppManagers;

/// <summary>The rewarded side offers, one per offer type at most.</summary>
public interface IForAdOffers
{
    /// <summary>The offer of <paramref name="type"/>, or null when that type has none.</summary>
    IAdOffer? GetOffer(AdOfferType type);
}
