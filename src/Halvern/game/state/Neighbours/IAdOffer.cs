using R3;

namespace Halvern.AppManagers;

/// <summary>One rewarded side offer, as its view in the side column sees it.</summary>
public interface IAdOffer
{
    /// <summary>True while the offer can be taken; its view is shown only then.</summary>
    ReadOnlyReactiveProperty<bool> IsOfferActive { get; }
}
