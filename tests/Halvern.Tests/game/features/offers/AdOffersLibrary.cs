using Halvern.Configs;

namespace Halvern.Tests.Game.Features.Offers;

/// <summary>Configurations for the offers for a rewarded ad, tuned by a test.</summary>
internal static class AdOffersLibrary
{
    /// <summary>The authored configuration with both offers run from the first level and tuned by the test; an offer not tuned is switched off.</summary>
    public static ConfigLibrary Tuned(Action<AdOfferConfigData>? money = null, Action<AdOfferConfigData>? booster = null)
    {
        var library = ConfigLibrary.Load();
        var core = library.Get<CoreConfig>();
        Tune(core.MoneyBubbleAdOffer, money);
        Tune(core.SpeedBoosterAdOffer, booster);
        return library;
    }

    private static void Tune(AdOfferConfigData offer, Action<AdOfferConfigData>? tune)
    {
        offer.IsEnabled = tune != null;
        offer.ShowFromLevel = 0;
        tune?.Invoke(offer);
    }
}
