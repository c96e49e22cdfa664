using Engine;
using Engine.Device;
using Engine.Scenes;
using Engine.Storage;
using Halvern.AppManagers;
using Halvern.Configs;
using Halvern.Tests.Framework;
using Orlick.Core.ManagersCore;

namespace Halvern.Tests.Game.State.PlayerData;

/// <summary>
/// A headless game on a given data folder with the configuration, the game mode and the player data's
/// neighbours in place; the test adds continents and stored values, then starts the player data.
/// </summary>
internal sealed class PlayerDataHost : IDisposable
{
    private readonly FrameworkHost _framework;

    public PlayerDataHost(string dataDirectory, SimulatedDevice device)
    {
        Device = device;
        _framework = new FrameworkHost(device: Device.ToPlatform(), dataDirectory: dataDirectory);
        Library = ConfigLibrary.Load();
    }

    public GameHost Host => _framework.Host;

    public SettingsStore Settings => Host.Settings;

    public SimulatedDevice Device { get; }

    public ConfigLibrary Library { get; }

    public CoreConfig Core => Library.Get<CoreConfig>();

    public DevConfig Dev => Library.Get<DevConfig>();

    public TestRemoteConfig Remote { get; } = new();

    public TestAnalytics Analytics { get; } = new();

    public TestMissionsCenter Missions { get; } = new();

    public MGameMode? GameMode { get; private set; }

    public MData Data { get; private set; } = null!;

    /// <summary>Starts the configuration, the game mode (unless left out) and the player data, and waits until the data is registered.</summary>
    public MData Start(bool withGameMode = true, bool withNeighbours = true)
    {
        using (Host.Scenes.DeferLifecycle())
        {
            new SceneObject("MConfig").AddComponent<MConfig>().SetAssets(Library);
            if (withGameMode)
            {
                GameMode = new SceneObject("MGameMode").AddComponent<MGameMode>();
            }

            Data = new SceneObject("MData").AddComponent<MData>();
            if (withNeighbours)
            {
                Data.RemoteConfig = Remote;
                Data.Analytics = Analytics;
                Data.MissionsCenter = Missions;
            }
        }

        for (var frame = 0; frame < 5 && Managers.Resolve<MData>() == null; frame++)
        {
            Step();
        }

        Assert.Same(Data, Managers.Resolve<MData>());
        return Data;
    }

    public void Step(int frames = 1) => _framework.Step(frames);

    public string[] Messages(LogLevel level) => _framework.Messages(level);

    public void Dispose() => _framework.Dispose();
}
