using R3;

namespace Halvern.AppManagers;

/// <summary>What the side column shows of the chain offer.</summary>
public interface IChainOffer
{
    /// <summary>True while a chain offer runs.</summary>
    ReadOnlyReactiveProperty<bool> IsOfferActive { get; }

    /// <summary>Whole seconds left of the running offer; 0 when it ends.</summary>
    ReadOnlyReactiveProperty<int> OfferTimeLeft { get; }
}
