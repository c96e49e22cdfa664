using Engine;
using R3;

namespace Halvern.AppManagers;

/// <summary>
/// Fills a neighbour slot whose subsystem the game does not have yet. It says so once, when the
/// scene fills the slot; after that it hears of nothing. No chain or side offer runs.
/// </summary>
public sealed class MissingNeighbour : IChainOffer, IForAdOffers
{
    public MissingNeighbour(string subsystem)
    {
        Log.Info($"[Neighbours]: The game has no {subsystem} yet; what is asked of it does nothing.");
    }

    public ReadOnlyReactiveProperty<bool> IsOfferActive { get; } = new ReactiveProperty<bool>(false);

    public ReadOnlyReactiveProperty<int> OfferTimeLeft { get; } = new ReactiveProperty<int>(0);

    /// <summary>No side offer runs, so every offer view stays hidden.</summary>
    public IAdOffer? GetOffer(AdOfferType type) => null;
}
