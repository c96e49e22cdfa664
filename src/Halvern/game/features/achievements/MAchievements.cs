using Halvern.Configs;
using Orlick.Core.ManagersCore;
using R3;

namespace Halvern.AppManagers;

/// <summary>
/// Turns the player's lifetime progress into games-services achievements. Six lifetime counters live in
/// the player data: derived once from the saved continents, then raised by the missions hub's commands and
/// by this manager's own. Counting runs from start-up; reporting waits until the games services have
/// loaded their achievements, sends the state reached so far, and from then on reports every rise. What is
/// already unlocked, incremental or known to the service is for the games-services manager to decide.
/// </summary>
public sealed class MAchievements : Manager<MAchievements>
{
    private static readonly Family[] Families =
    [
        new(static d => d.TotalRoadsBuilt, AchievementId.BuildRoads0, [AchievementId.BuildRoads1, AchievementId.BuildRoads2, AchievementId.BuildRoads3], 0),
        new(static d => d.TotalCitiesUpgradedToMax, AchievementId.UpgradeCityToMax0, [AchievementId.UpgradeCityToMax1, AchievementId.UpgradeCityToMax2, AchievementId.UpgradeCityToMax3], 0),

        // The car level counts from 0, the achievement's steps from the first car.
        new(static d => d.MaxCarsUpgradeReached, AchievementId.UpgradeCars0, [AchievementId.UpgradeCars1, AchievementId.UpgradeCars2, AchievementId.UpgradeCars3], 1),
        new(static d => d.TotalStatesUnlocked, AchievementId.UnlockNewState0, [AchievementId.UnlockNewState1, AchievementId.UnlockNewState2, AchievementId.UnlockNewState3], 0),
        new(static d => d.TotalMiniMissionsCompleted, AchievementId.CompleteMiniMission0, [AchievementId.CompleteMiniMission1, AchievementId.CompleteMiniMission2, AchievementId.CompleteMiniMission3], 0),
    ];

    private MData? _mData;
    private MConfig? _mConfig;
    private MMissions? _mMissions;
    private MPlayServices? _mPlayServices;

    /// <summary>Fired by the region system when the player opens a region with keys.</summary>
    public ReactiveCommand RegionUnlocked { get; } = new();

    /// <summary>Fired by the mini missions on every claim.</summary>
    public ReactiveCommand MiniMissionCompleted { get; } = new();

    /// <summary>Carries the unique id of the continent whose cities were all connected.</summary>
    public ReactiveCommand<int> ContinentCompleted { get; } = new();

    public static AchievementId GetContinentAchievement(int continentId) => continentId switch
    {
        0 => AchievementId.CompleteContinent_NorthAmerica,
        2 => AchievementId.CompleteContinent_Europe,
        4 => AchievementId.CompleteContinent_Russia,
        5 => AchievementId.CompleteContinent_Asia,
        _ => AchievementId.Null,
    };

    protected override async Task ManagerInitialization()
    {
        _mData = await Managers.ResolveAsync<MData>();
        _mConfig = await Managers.ResolveAsync<MConfig>();
        _mMissions = await Managers.ResolveAsync<MMissions>();
        _mPlayServices = await Managers.ResolveAsync<MPlayServices>();
        if (_mData == null || _mConfig == null)
        {
            LogError("The player data or the configuration is missing; no achievement is counted");
            return;
        }

        if (!_mData.AchievementsInitialized.Value)
        {
            DeriveCounters(_mData, _mConfig.Core.MaxCityLevel);
        }

        BindCounters(_mData);
        if (_mPlayServices == null)
        {
            Log("No games services: the achievements are counted, not reported");
            return;
        }

        _mPlayServices.AchievementsLoaded
            .Where(static loaded => loaded)
            .Take(1)
            .Subscribe(this, static (_, m) =>
            {
                m.SendInitialState();
                m.BindReporting();
            })
            .AddTo(LifetimeDisposables);
    }

    /// <summary>The starting area and the starting region of each continent are not the player's doing, so they are not counted.</summary>
    private static void DeriveCounters(MData data, int maxCityLevel)
    {
        int roads = 0, topCities = 0, carLevel = 0, states = 0, regions = 0;
        foreach (var record in data.LoadAllSavedContinentsData())
        {
            roads += record.RoadsData?.Count ?? 0;
            foreach (var city in record.CitiesData ?? [])
            {
                if (city != null && city.Grade >= maxCityLevel)
                {
                    topCities++;
                }
            }

            carLevel = Math.Max(carLevel, record.CarsCurrentLevel);
            states += Math.Max(0, record.UnlockedAreasCount - 1);
            var unlockedRegions = 0;
            foreach (var region in record.RegionsData ?? [])
            {
                if (region is { Unlocked: true })
                {
                    unlockedRegions++;
                }
            }

            regions += Math.Max(0, unlockedRegions - 1);
        }

        data.TotalRoadsBuilt.Value = roads;
        data.TotalCitiesUpgradedToMax.Value = topCities;
        data.MaxCarsUpgradeReached.Value = carLevel;
        data.TotalStatesUnlocked.Value = states;
        data.TotalRegionsUnlocked.Value = regions;
        data.AchievementsInitialized.Value = true;
        data.SaveData();
    }

    private static void Raise(ReactiveProperty<int> counter) => counter.Value++;

    private void BindCounters(MData data)
    {
        RegionUnlocked.Subscribe(data, static (_, d) => Raise(d.TotalRegionsUnlocked)).AddTo(LifetimeDisposables);
        MiniMissionCompleted.Subscribe(data, static (_, d) => Raise(d.TotalMiniMissionsCompleted)).AddTo(LifetimeDisposables);
        if (_mMissions == null)
        {
            Log("No missions hub: roads, cities, states and cars are not counted");
            return;
        }

        _mMissions.RoadBuilt.Subscribe(data, static (_, d) => Raise(d.TotalRoadsBuilt)).AddTo(LifetimeDisposables);
        _mMissions.CityUpgradedToMax.Subscribe(data, static (_, d) => Raise(d.TotalCitiesUpgradedToMax)).AddTo(LifetimeDisposables);
        _mMissions.StateOpened.Subscribe(data, static (_, d) => Raise(d.TotalStatesUnlocked)).AddTo(LifetimeDisposables);
        _mMissions.CarsMerged.Subscribe(data, static (_, d) =>
        {
            var level = d.CCData.CarsCurrentLevel;
            if (level > d.MaxCarsUpgradeReached.Value)
            {
                d.MaxCarsUpgradeReached.Value = level;
            }
        }).AddTo(LifetimeDisposables);
    }

    private void SendInitialState()
    {
        var data = _mData!;
        var services = _mPlayServices!;
        foreach (var family in Families)
        {
            var count = family.Counter(data).Value;
            if (count <= 0)
            {
                continue;
            }

            services.UnlockAchievement(family.First);
            foreach (var id in family.Incremental)
            {
                services.PrimeIncrementalFirstStep(id);
                services.SetAchievementProgress(id, count + family.Offset);
            }
        }

        if (data.TotalRegionsUnlocked.Value > 0)
        {
            services.UnlockAchievement(AchievementId.UnlockNewRegion0);
        }

        foreach (var record in data.LoadAllSavedContinentsData())
        {
            if (record.Completed)
            {
                UnlockContinent(record.ContinentId);
            }
        }
    }

    private void BindReporting()
    {
        foreach (var family in Families)
        {
            family.Counter(_mData!)
                .Pairwise()
                .Where(static pair => pair.Current > pair.Previous)
                .Subscribe((this, family), static (pair, s) => s.Item1.ReportRise(s.family, pair.Previous, pair.Current))
                .AddTo(LifetimeDisposables);
        }

        RegionUnlocked.Subscribe(this, static (_, m) => m._mPlayServices!.UnlockAchievement(AchievementId.UnlockNewRegion0)).AddTo(LifetimeDisposables);
        ContinentCompleted.Subscribe(this, static (id, m) => m.UnlockContinent(id)).AddTo(LifetimeDisposables);
    }

    private void ReportRise(Family family, int previous, int current)
    {
        var services = _mPlayServices!;
        if (previous == 0)
        {
            services.UnlockAchievement(family.First);
            foreach (var id in family.Incremental)
            {
                services.PrimeIncrementalFirstStep(id);
            }
        }

        foreach (var id in family.Incremental)
        {
            services.SetAchievementProgress(id, current + family.Offset);
        }
    }

    private void UnlockContinent(int continentId)
    {
        var id = GetContinentAchievement(continentId);
        if (id != AchievementId.Null)
        {
            _mPlayServices!.UnlockAchievement(id);
        }
    }

    /// <summary>One counter with its first achievement, its three incremental ones and what is added to its count for them.</summary>
    private sealed record Family(Func<MData, ReactiveProperty<int>> Counter, AchievementId First, AchievementId[] Incremental, int Offset);
}
