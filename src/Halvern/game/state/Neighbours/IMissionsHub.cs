using Halvern.Configs;
using R3;

namespace Halvern.AppManagers;

/// <summary>The progress commands of the missions that the economy, the road builder and the items fire and the games services hear.</summary>
public interface IMissionsHub
{
    /// <summary>Fired once per key gained.</summary>
    ReactiveCommand KeyGained { get; }

    /// <summary>Fired once per new road.</summary>
    ReactiveCommand RoadBuilt { get; }

    /// <summary>Carries the number of roads a city has after a new one reached it.</summary>
    ReactiveCommand<int> CityWithTotalRoadsCreated { get; }

    /// <summary>Fired once per city grade bought.</summary>
    ReactiveCommand CityUpgraded { get; }

    /// <summary>Fired when a city reaches the top grade.</summary>
    ReactiveCommand CityUpgradedToMax { get; }

    /// <summary>Fired when a capital reaches the top grade, after <see cref="CityUpgradedToMax"/>.</summary>
    ReactiveCommand CapitalUpgradedToMax { get; }

    /// <summary>Carries the number of cities of a chain that one drag connected at a price above 50.</summary>
    ReactiveCommand<int> ConnectedCitiesInOneGo { get; }

    /// <summary>Fired once per change of the levels gained after start-up.</summary>
    ReactiveCommand LevelGained { get; }

    /// <summary>Fired once per finished vehicle leg, with the kind of vehicle.</summary>
    ReactiveCommand<VehicleType> VehicleTripDone { get; }

    /// <summary>Fired once per item upgrade.</summary>
    ReactiveCommand InventoryItemUpgraded { get; }

    /// <summary>Fired once per chest opened, with or without its panel.</summary>
    ReactiveCommand InventoryChestOpened { get; }

    /// <summary>Fired once for every area that becomes unlocked after its timer (or with none).</summary>
    ReactiveCommand StateOpened { get; }

    /// <summary>Fired once when every city of an area reached the top grade.</summary>
    ReactiveCommand StateMaxed { get; }
}
