using Engine;

namespace Halvern.AppManagers;

/// <summary>
/// The managers of the screens, missions, achievements, reward effects and city
/// popups, as the economy, gifts, shop, sound and map reach them. The main scene fills every slot, with a
/// <see cref="MissingNeighbour"/> where the game has no such manager yet; a slot is empty only
/// outside a started game, and every caller says what it does then. Cleared with every host.
/// </summary>
public static class Neighbours
{
    static Neighbours() => GameHost.RegisterStaticReset(Clear);

    public static IScreenManager? Screens { get; set; }

    public static IMissionsHub? Missions { get; set; }

    public static IAchievementsHub? Achievements { get; set; }


    public static IGiftFxSpawn? GiftFx { get; set; }

    public static ICityPopups? CityPopups { get; set; }

    private static void Clear()
    {
        Screens = null;
        Missions = null;
        Achievements = null;
        GiftFx = null;
        CityPopups = null;
    }
}
