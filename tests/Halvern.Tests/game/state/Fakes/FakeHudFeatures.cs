using Halvern.AppManagers;
using R3;

namespace Halvern.Tests.Game.State;

/// <summary>The chain offer and side offers as the HUD panels see them, set by hand.</summary>
internal sealed class FakeHudFeatures : IChainOffer, IForAdOffers
{
    public ReactiveProperty<bool> ChainOfferRunning { get; } = new(false);

    public ReactiveProperty<int> ChainOfferLeft { get; } = new(0);

    public Dictionary<AdOfferType, FakeAdOffer> Offers { get; } = new();

    ReadOnlyReactiveProperty<bool> IChainOffer.IsOfferActive => ChainOfferRunning;

    ReadOnlyReactiveProperty<int> IChainOffer.OfferTimeLeft => ChainOfferLeft;

    /// <summary>Puts itself into the neighbour slots, for a game about to start.</summary>
    public FakeHudFeatures Install()
    {
        Neighbours.ChainOffer = this;
        Neighbours.ForAdOffers = this;
        return this;
    }

    public IAdOffer? GetOffer(AdOfferType type) => Offers.GetValueOrDefault(type);
}
