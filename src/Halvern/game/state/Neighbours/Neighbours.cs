using Engine;

namespace Halvern.AppManagers;

/// <summary>
/// The managers of the chain offer and rewarded side offers, as the HUD panels reach them. The main scene fills
/// every slot, with a <see cref="MissingNeighbour"/> where the game has no such manager yet; a slot is empty only
/// outside a started game, and every caller says what it does then. Cleared with every host.
/// </summary>
public static class Neighbours
{
    static Neighbours() => GameHost.RegisterStaticReset(Clear);

    public static IChainOffer? ChainOffer { get; set; }

    public static IForAdOffers? ForAdOffers { get; set; }

    private static void Clear()
    {
        ChainOffer = null;
        ForAdOffers = null;
    }
}
