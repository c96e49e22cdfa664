/*
 * Lets a test switch the offer through Active while consumers get it read-only.
 */
using Halvern.AppManagers;
using R3;

namespace Halvern.Tests.Game.State;

internal sealed class FakeAdOffer : IAdOffer
{
    public ReactiveProperty<bool> Active { get; } = new(false);

    public ReadOnlyReactiveProperty<bool> IsOfferActive => Active;
}
