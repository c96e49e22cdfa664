/*
 * Lets game code report to a missions hub while a test reads plain counts and lists. The
 * constructor subscribes the fake to its own commands, so executing KeyGained, for example, raises
 * KeysGained, and VehicleTripDone appends its vehicle type to Trips. Listed values keep the order
 * in which they arrive.
 */
using Halvern.AppManagers;
using Halvern.Configs;
using R3;

namespace Halvern.Tests.Game.State;

internal sealed class FakeMissions : IMissionsHub
{
    /// <summary>
    /// Property initializers run before this body, so the commands and lists already exist when
    /// they are wired. CityUpgraded, CityUpgradedToMax, CapitalUpgradedToMax and LevelGained get no
    /// tally here; a test interested in them has to subscribe for itself.
    /// </summary>
    public FakeMissions()
    {
        KeyGained.Subscribe(_ => KeysGained++);
        RoadBuilt.Subscribe(_ => RoadsBuilt++);
        CityWithTotalRoadsCreated.Subscribe(CityRoadCounts.Add);
        ConnectedCitiesInOneGo.Subscribe(ConnectedInOneGo.Add);
        VehicleTripDone.Subscribe(Trips.Add);
        InventoryItemUpgraded.Subscribe(_ => ItemsUpgraded++);
        InventoryChestOpened.Subscribe(_ => ChestsOpened++);
        StateOpened.Subscribe(_ => StatesOpened++);
        StateMaxed.Subscribe(_ => StatesMaxed++);
    }

    public ReactiveCommand StateOpened { get; } = new();

    public ReactiveCommand StateMaxed { get; } = new();

    public int StatesOpened { get; private set; }

    public int StatesMaxed { get; private set; }

    public ReactiveCommand KeyGained { get; } = new();

    public ReactiveCommand RoadBuilt { get; } = new();

    public ReactiveCommand<int> CityWithTotalRoadsCreated { get; } = new();

    public ReactiveCommand CityUpgraded { get; } = new();

    public ReactiveCommand CityUpgradedToMax { get; } = new();

    public ReactiveCommand CapitalUpgradedToMax { get; } = new();

    public ReactiveCommand<int> ConnectedCitiesInOneGo { get; } = new();

    public List<int> ConnectedInOneGo { get; } = new();

    public ReactiveCommand<VehicleType> VehicleTripDone { get; } = new();

    public List<VehicleType> Trips { get; } = new();

    public int RoadsBuilt { get; private set; }

    public List<int> CityRoadCounts { get; } = new();

    public ReactiveCommand LevelGained { get; } = new();

    public int KeysGained { get; private set; }

    public ReactiveCommand InventoryItemUpgraded { get; } = new();

    public int ItemsUpgraded { get; private set; }

    public ReactiveCommand InventoryChestOpened { get; } = new();

    public int ChestsOpened { get; private set; }
}
