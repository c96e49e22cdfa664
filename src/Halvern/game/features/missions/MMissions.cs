using Engine;
using Halvern.Configs;
using Orlick.Core.Extensions;
using Orlick.Core.ManagersCore;
using R3;

namespace Halvern.AppManagers;

/// <summary>
/// The missions: the hub through which the game reports progress (one command per kind of event; the
/// live missions listen, nothing is queued), the daily and weekly sets of the missions centre and the
/// mini missions beside the map.
/// </summary>
public sealed partial class MMissions : Manager<MMissions>
{
    private MConfig? _mConfig;
    private MData? _mData;
    private MRemoteConfig? _mRemoteConfig;

    static MMissions()
    {
        NewAppSession();
        GameHost.RegisterStaticReset(NewAppSession);
    }

    /// <summary>This run of the game, as 32 lowercase hexadecimal digits; login missions count each run once.</summary>
    public static string CurrentAppSessionId { get; private set; } = string.Empty;

    /// <summary>Once per grade bought in the city and capital upgrade popups.</summary>
    public ReactiveCommand CityUpgraded { get; } = new();

    /// <summary>After <see cref="CityUpgraded"/> when the city reached the top grade.</summary>
    public ReactiveCommand CityUpgradedToMax { get; } = new();

    /// <summary>After a capital's <see cref="CityUpgradedToMax"/>.</summary>
    public ReactiveCommand CapitalUpgradedToMax { get; } = new();

    /// <summary>Once per new road.</summary>
    public ReactiveCommand RoadBuilt { get; } = new();

    /// <summary>Nothing in the game buys income upgrades.</summary>
    public ReactiveCommand IncomeUpgraded { get; } = new();

    /// <summary>Nothing in the game buys speed upgrades.</summary>
    public ReactiveCommand SpeedUpgraded { get; } = new();

    /// <summary>Nothing in the game buys experience upgrades.</summary>
    public ReactiveCommand ExperienceUpgraded { get; } = new();

    public ReactiveCommand CarsMerged { get; } = new();

    public ReactiveCommand PlanesMerged { get; } = new();

    /// <summary>A merge made a car of a new level.</summary>
    public ReactiveCommand CarGradeUnlocked { get; } = new();

    public ReactiveCommand PlaneGradeUnlocked { get; } = new();

    /// <summary>Every arrival that pays trip income, with the kind of vehicle.</summary>
    public ReactiveCommand<VehicleType> VehicleTripDone { get; } = new();

    /// <summary>An area opened at the end of its unlock timer.</summary>
    public ReactiveCommand StateOpened { get; } = new();

    /// <summary>Fired by the hub itself for every change of the levels gained after start-up.</summary>
    public ReactiveCommand LevelGained { get; } = new();

    /// <summary>Once per key credited.</summary>
    public ReactiveCommand KeyGained { get; } = new();

    /// <summary>Every city of an area reached the top grade.</summary>
    public ReactiveCommand StateMaxed { get; } = new();

    public ReactiveCommand IncomeBoosterActivated { get; } = new();

    /// <summary>An offer for a rewarded ad granted its gift.</summary>
    public ReactiveCommand<AdOfferType> AdOfferRewardGranted { get; } = new();

    public ReactiveCommand InventoryItemUpgraded { get; } = new();

    public ReactiveCommand InventoryChestOpened { get; } = new();

    /// <summary>The roads an end city of a new road has now, for each end.</summary>
    public ReactiveCommand<int> CityWithTotalRoadsCreated { get; } = new();

    /// <summary>The cities of a chain that one paid drag costing more than 50 joined.</summary>
    public ReactiveCommand<int> ConnectedCitiesInOneGo { get; } = new();

    protected override async Task ManagerInitialization()
    {
        _mConfig = await Managers.ResolveAsync<MConfig>();
        _mData = await Managers.ResolveAsync<MData>();
        _mRemoteConfig = await Managers.ResolveAsync<MRemoteConfig>();
        if (_mConfig == null || _mData == null)
        {
            LogError("The configuration or the player data is missing; no mission runs");
            return;
        }

        _mData.TotalLevelsGained.DistinctUntilChanged().Skip(1)
            .Subscribe(this, static (_, m) => m.LevelGained.Execute(Unit.Default))
            .AddTo(LifetimeDisposables);
        InitializeMiniMissions().RunParallel();
        InitializeMissionsCenter();
    }

    protected override void OnManagerDisable()
    {
        _miniMissions?.Reset();
        _daily?.Reset();
        _weekly?.Reset();
    }

    private static void NewAppSession() => CurrentAppSessionId = Guid.NewGuid().ToString("N");
}
