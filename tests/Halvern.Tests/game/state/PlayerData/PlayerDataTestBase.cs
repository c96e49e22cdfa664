using Engine;
using Engine.Device;
using Engine.Scenes;
using Halvern.AppManagers;
using Halvern.Configs;
using Orlick.Core.ManagersCore;

namespace Halvern.Tests.Game.State.PlayerData;

/// <summary>
/// Tests of the player data on one data folder, which outlives each host so that restarts can be tested.
/// Each launch is a headless game with the configuration, the game mode and the player data's neighbours
/// in place; the test adds continents and stored values, then starts the player data.
/// </summary>
public abstract class PlayerDataTestBase : IDisposable
{
    protected static readonly DateTimeOffset Start = new(2026, 5, 4, 10, 0, 0, TimeSpan.Zero);

    private readonly string _dir = Path.Combine(Path.GetTempPath(), "player-data-tests-" + Guid.NewGuid().ToString("N"));
    private TestHost? _game;

    /// <summary>The one device every launch of the test runs on.</summary>
    internal SimulatedDevice Device { get; } = new(Start);

    internal TestHost Game => _game ?? throw new InvalidOperationException("No game launched.");

    /// <summary>The configuration of the current launch.</summary>
    internal ConfigLibrary Library { get; private set; } = null!;

    internal CoreConfig Core => Library.Get<CoreConfig>();

    internal DevConfig Dev => Library.Get<DevConfig>();

    internal TestRemoteConfig Remote { get; private set; } = new();

    internal TestAnalytics Analytics { get; private set; } = new();

    /// <summary>The missions sets of the current launch's configuration: five daily entries, seven weekly slots.</summary>
    internal MissionsCenterConfig Missions => Library.Get<MissionsCenterConfig>();

    /// <summary>The game mode manager of the current launch, unless left out.</summary>
    internal MGameMode? Mode { get; private set; }

    internal MData Data { get; private set; } = null!;

    public void Dispose()
    {
        _game?.Dispose();
        GC.SuppressFinalize(this);
        try
        {
            Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>
    /// A new host on the test's data folder, <paramref name="after"/> the previous one (which is
    /// disposed without saving, as a crash would).
    /// </summary>
    internal TestHost Launch(TimeSpan? after = null)
    {
        _game?.Dispose();
        Device.Clock.Advance(after ?? TimeSpan.Zero);
        _game = new TestHost(dataDirectory: _dir, device: Device);
        Library = ConfigLibrary.Load();
        Remote = new TestRemoteConfig();
        Analytics = new TestAnalytics();
        Missions.DailyMissions.RemoveRange(5, Missions.DailyMissions.Count - 5);
        Missions.WeeklyMissionsCount = 7;
        Mode = null;
        return _game;
    }

    /// <summary>Starts the configuration, the game mode (unless left out) and the player data, and waits until the data is registered.</summary>
    internal MData StartPlayerData(bool withGameMode = true, bool withNeighbours = true)
    {
        using (Game.Host.Scenes.DeferLifecycle())
        {
            new SceneObject("MConfig").AddComponent<MConfig>().SetAssets(Library);
            if (withGameMode)
            {
                Mode = new SceneObject("MGameMode").AddComponent<MGameMode>();
            }

            Data = new SceneObject("MData").AddComponent<MData>();
            if (withNeighbours)
            {
                Data.RemoteConfig = Remote;
                Data.Analytics = Analytics;
            }
        }

        for (var frame = 0; frame < 5 && Managers.Resolve<MData>() == null; frame++)
        {
            Game.Step();
        }

        Assert.Same(Data, Managers.Resolve<MData>());
        return Data;
    }

    protected string[] Errors() => Game.Messages(LogLevel.Error);
}
