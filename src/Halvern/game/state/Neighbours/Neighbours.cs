using Engine;

namespace Halvern.AppManagers;

/// <summary>
/// The managers of the achievements and daily rewards, as the economy, gifts, shop, sound, map, upgrade
/// popups, race window and HUD panels reach them. The main scene fills every slot, with a
/// <see cref="MissingNeighbour"/> where the game has no such manager yet; a slot is empty only
/// outside a started game, and every caller says what it does then. Cleared with every host.
/// </summary>
public static class Neighbours
{
    static Neighbours() => GameHost.RegisterStaticReset(Clear);

    public static IAchievementsHub? Achievements { get; set; }

    public static IDailyReward? DailyReward { get; set; }

    private static void Clear()
    {
        Achievements = null;
        DailyReward = null;
    }
}
