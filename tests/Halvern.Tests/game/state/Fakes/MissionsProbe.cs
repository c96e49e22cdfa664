/*
 * Listens to a missions hub and turns its commands into counts and lists a test can read. Start
 * adds a hub to a prepared scene, OfGame attaches to one already registered, and both end in the
 * constructor, which makes the subscriptions. Only reports made after that point are counted, as
 * the commands do not replay earlier ones.
 */
using Engine.Scenes;
using Halvern.AppManagers;
using Halvern.Configs;
using Orlick.Core.ManagersCore;
using R3;

namespace Halvern.Tests.Game.State;

/// <summary>Records what the game reports to the missions hub.</summary>
internal sealed class MissionsProbe : IDisposable
{
    private readonly CompositeDisposable _subscriptions = new();

    /// <summary>
    /// The subscriptions go into one composite, so a single Dispose detaches the probe from a hub
    /// that may outlive it.
    /// </summary>
    public MissionsProbe(MMissions missions)
    {
        ArgumentNullException.ThrowIfNull(missions);
        Hub = missions;
        missions.KeyGained.Subscribe(_ => KeysGained++).AddTo(_subscriptions);
        missions.RoadBuilt.Subscribe(_ => RoadsBuilt++).AddTo(_subscriptions);
        missions.CityWithTotalRoadsCreated.Subscribe(CityRoadCounts.Add).AddTo(_subscriptions);
        missions.ConnectedCitiesInOneGo.Subscribe(ConnectedInOneGo.Add).AddTo(_subscriptions);
        missions.VehicleTripDone.Subscribe(Trips.Add).AddTo(_subscriptions);
        missions.LevelGained.Subscribe(_ => LevelsGained++).AddTo(_subscriptions);
        missions.InventoryItemUpgraded.Subscribe(_ => ItemsUpgraded++).AddTo(_subscriptions);
        missions.InventoryChestOpened.Subscribe(_ => ChestsOpened++).AddTo(_subscriptions);
        missions.StateOpened.Subscribe(_ => StatesOpened++).AddTo(_subscriptions);
        missions.StateMaxed.Subscribe(_ => StatesMaxed++).AddTo(_subscriptions);
    }

    /// <summary>The hub of the started game.</summary>
    public static MissionsProbe OfGame() => new(Managers.Resolve<MMissions>() ?? throw new InvalidOperationException("The missions hub is not registered."));

    public MMissions Hub { get; }

    public int KeysGained { get; private set; }

    public int RoadsBuilt { get; private set; }

    public List<int> CityRoadCounts { get; } = new();

    public List<int> ConnectedInOneGo { get; } = new();

    public List<VehicleType> Trips { get; } = new();

    public int LevelsGained { get; private set; }

    public int ItemsUpgraded { get; private set; }

    public int ChestsOpened { get; private set; }

    public int StatesOpened { get; private set; }

    public int StatesMaxed { get; private set; }

    /// <summary>
    /// Adds the missions hub to a scene that has the configuration and the player data, with the remote
    /// configuration at its defaults when the scene has none, and steps until the hub is registered.
    /// </summary>
    public static MissionsProbe Start(TestHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        if (Managers.Resolve<MRemoteConfig>() == null)
        {
            // A remote configuration already in the scene is left as it is. Otherwise the switch
            // is set before the component is added, so that the component finds it when it starts;
            // MConfig must be registered by then.
            Managers.Resolve<MConfig>()!.Dev.DisableRemoteConfig = true;
            new SceneObject("MRemoteConfig").AddComponent<MRemoteConfig>();
        }

        new SceneObject("MMissions").AddComponent<MMissions>();
        // Adding the component is not taken as registration: the host runs until Resolve finds the
        // hub, with a limit of one second.
        host.RunUntil(() => Managers.Resolve<MMissions>() != null, maxSeconds: 1);
        return OfGame();
    }

    /// <summary>
    /// Ends the counting; the totals gathered so far stay readable.
    /// </summary>
    public void Dispose() => _subscriptions.Dispose();
}
