using Engine.Scenes;
using Engine.Services;
using Halvern.AppManagers;
using Halvern.Components;
using Halvern.Tests.Game.State;
using Halvern.Tests.Game.State.PlayerData;
using Orlick.Core.ManagersCore;

namespace Halvern.Tests.Game.Services.Device;

/// <summary>
/// A launch with fake outside services, the configuration, the player data on a small continent and
/// the missions hub, to which a test adds the games-services manager.
/// </summary>
public abstract class PlayServicesTestBase : PlayerDataTestBase
{
    protected const string PREFIX = "<b>[MPlayServices]:</b> ";

    internal FakeServices Services { get; private set; } = null!;

    internal MMissions Hub { get; private set; } = null!;

    internal CContinent Continent { get; private set; } = null!;

    /// <summary>Launches the game's data with the fakes installed; <paramref name="configure"/> scripts them first.</summary>
    internal void LaunchData(Action<FakeServices>? configure = null)
    {
        Launch();
        Services = new FakeServices(clock: Device.Clock).Install();
        configure?.Invoke(Services);
        Continent = TestContinent.Create(3);
        StartPlayerData();
        Data.LoadContinentData(Continent);
        Hub = MissionsProbe.Start(Game).Hub;
    }

    /// <summary>Adds the manager and steps until it is registered (the sign-in answer may still be on its way).</summary>
    internal MPlayServices StartPlayServices()
    {
        var manager = new SceneObject("MPlayServices").AddComponent<MPlayServices>();
        Game.RunUntil(() => Managers.Resolve<MPlayServices>() != null, 2);
        return manager;
    }

    /// <summary>Adds the manager and steps until the service's achievements are loaded.</summary>
    internal MPlayServices StartSignedIn()
    {
        var manager = StartPlayServices();
        Game.RunUntil(() => manager.AchievementsLoaded.Value, 5);
        return manager;
    }

    /// <summary>The manager's own messages of <paramref name="level"/>, without its prefix.</summary>
    internal string[] Own(Engine.LogLevel level) =>
        Game.Messages(level).Where(m => m.StartsWith(PREFIX, StringComparison.Ordinal)).Select(m => m[PREFIX.Length..]).ToArray();
}
