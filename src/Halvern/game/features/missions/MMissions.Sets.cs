/*
 * Runs the daily and weekly mission sets and exposes them to callers, who reach both through Set.
 * InitializeMissionsCenter must run first, since it creates the two MissionsSet objects; from the
 * unlock level on, continent events drive them. A finished or changed continent unloads the sets
 * at once, and a change also rebuilds them a few frames later. The same objects serve each
 * continent, and _setsLoaded tells the one-second ticker and RenewMissionsSet whether they are
 * filled.
 */
using Engine.Timing;
using Orlick.Core.Extensions;
using Orlick.Core.ManagersCore;
using R3;

namespace Halvern.AppManagers;

/// <summary>The daily and weekly sets of the missions centre, loaded with each continent from the unlock level on.</summary>
public sealed partial class MMissions
{
    private const int REBUILD_DELAY_FRAMES = 3;

    private MissionsSet? _daily;
    private MissionsSet? _weekly;
    /// <summary>
    /// False from UnloadSets until RebuildSets has loaded both sets.
    /// </summary>
    private bool _setsLoaded;
    /// <summary>
    /// RebuildSets runs again for later continents; this keeps it from adding a second interval,
    /// which would tick the sets twice a second.
    /// </summary>
    private bool _tickerStarted;

    /// <summary>True from the first build of the sets on.</summary>
    public ReactiveProperty<bool> IsMissionsCenterInitialized { get; } = new();

    /// <summary>Some set has a mission or a points-track reward to claim.</summary>
    public ReactiveProperty<bool> HasPendingRewardForAnySet { get; } = new();

    /// <summary>Fired after every build of the sets.</summary>
    public ReactiveCommand MissionsSetsRebuilt { get; } = new();

    /// <summary>
    /// Like the other forwarding members, this throws until InitializeMissionsCenter has run. A
    /// subscription made afterwards outlives a continent change, because a rebuild reloads the set
    /// instead of replacing it.
    /// </summary>
    public ReadOnlyReactiveProperty<int> DailyMissionsPoints => Set(MissionSetType.Daily).Points;

    public ReadOnlyReactiveProperty<int> WeeklyMissionsPoints => Set(MissionSetType.Weekly).Points;

    public ReadOnlyReactiveProperty<TimeSpan> DailyMissionsTimer => Set(MissionSetType.Daily).Timer;

    public ReadOnlyReactiveProperty<TimeSpan> WeeklyMissionsTimer => Set(MissionSetType.Weekly).Timer;

    public ReadOnlyReactiveProperty<bool> HasPendingMissionRewardForDaily => Set(MissionSetType.Daily).HasPendingMissionReward;

    public ReadOnlyReactiveProperty<bool> HasPendingMissionRewardForWeekly => Set(MissionSetType.Weekly).HasPendingMissionReward;

    public ReadOnlyReactiveProperty<bool> HasPendingProgressRewardForDaily => Set(MissionSetType.Daily).HasPendingProgressReward;

    public ReadOnlyReactiveProperty<bool> HasPendingProgressRewardForWeekly => Set(MissionSetType.Weekly).HasPendingProgressReward;

    public Observable<Unit> DailyMissionsRenewed => Set(MissionSetType.Daily).Renewed;

    public Observable<Unit> WeeklyMissionsRenewed => Set(MissionSetType.Weekly).Renewed;

    public int GetMissionsCount(MissionSetType setType) => Set(setType).Count;

    /// <summary>The slots' handlers in slot order; an empty slot holds none.</summary>
    public IReadOnlyList<MissionHandler?> GetMissionsHandlers(MissionSetType setType) => Set(setType).Handlers;

    public ReadOnlyReactiveProperty<int> GetMissionsPoints(MissionSetType setType) => Set(setType).Points;

    public ReadOnlyReactiveProperty<TimeSpan> GetMissionsTimer(MissionSetType setType) => Set(setType).Timer;

    public Observable<Unit> GetMissionsRenewed(MissionSetType setType) => Set(setType).Renewed;

    public IReadOnlyList<MissionsProgressReward> GetProgressRewards(MissionSetType setType) => Set(setType).ProgressRewards;

    /// <summary>The points of the last reward of the set's track; 0 for a set without one.</summary>
    public int GetProgressRewardsPointsTarget(MissionSetType setType) => Set(setType).ProgressRewardsPointsTarget;

    /// <summary>Adds a completed mission's points to its set, once; a claim its set no longer holds does nothing.</summary>
    public void ClaimMissionReward(MissionHandler? handler)
    {
        // The pattern also turns away null and other set types, for which Set would throw.
        if (handler is { SetType: MissionSetType.Daily or MissionSetType.Weekly })
        {
            Set(handler.SetType).Claim(handler);
        }
    }

    /// <summary>Grants a reached, unclaimed reward of the set's points track.</summary>
    public void ClaimProgressReward(MissionSetType setType, int rewardIndex) => Set(setType).ClaimProgressReward(rewardIndex);

    /// <summary>A new period for the set now; nothing while the sets are not loaded.</summary>
    public void RenewMissionsSet(MissionSetType setType)
    {
        // Resolved before the flag is checked, so an unknown set type or a call before start-up
        // throws even while nothing is loaded.
        var set = Set(setType);
        if (_setsLoaded)
        {
            set.Renew();
        }
    }

    /// <summary>
    /// Throws ArgumentOutOfRangeException for a type other than daily or weekly, and
    /// InvalidOperationException while the sets have not been created.
    /// </summary>
    private MissionsSet Set(MissionSetType setType)
    {
        var set = setType switch
        {
            MissionSetType.Daily => _daily,
            MissionSetType.Weekly => _weekly,
            _ => throw new ArgumentOutOfRangeException(nameof(setType), setType, null),
        };
        return set ?? throw new InvalidOperationException("The missions centre has not started.");
    }

    /// <summary>Fixes both sets' sizes and builds them once the player reaches the unlock level.</summary>
    private void InitializeMissionsCenter()
    {
        var config = _mConfig!;
        var data = _mData!;
        _daily = new MissionsSet(MissionSetType.Daily, config.MissionsCenter, data);
        _weekly = new MissionsSet(MissionSetType.Weekly, config.MissionsCenter, data);
        // Each of the four properties replays its current value, so the combined flag is assigned
        // on subscribing and again on later changes. It turns false only when all four are false.
        _daily.HasPendingMissionReward
            .CombineLatest(_daily.HasPendingProgressReward, _weekly.HasPendingMissionReward, _weekly.HasPendingProgressReward, static (a, b, c, d) => a || b || c || d)
            .Subscribe(this, static (pending, m) => m.HasPendingRewardForAnySet.Value = pending)
            .AddTo(LifetimeDisposables);

        var unlock = config.Core.MissionsCenterUnlockLevel;
        if (data.TotalLevelsGained.Value >= unlock)
        {
            InitializeMissionsCenterDelayed().RunParallel();
            return;
        }

        // Take(1) keeps later level-ups from binding the continent events again: with an unlock
        // level of 4, reaching 4 starts the centre and reaching 5 does nothing here.
        data.TotalLevelsGained.Where(unlock, static (level, unlock) => level >= unlock).Take(1)
            .Subscribe(this, static (_, m) => m.InitializeMissionsCenterDelayed().RunParallel())
            .AddTo(LifetimeDisposables);
    }

    private async Task InitializeMissionsCenterDelayed()
    {
        var meta = await Managers.ResolveAsync<MMeta>();
        await GameTask.NextFrame();
        if (meta == null)
        {
            LogError("MMeta is missing; the missions centre stays empty");
            return;
        }

        Events.ContinentGameplayFinished.Subscribe(this, static (_, m) => m.UnloadSets()).AddTo(LifetimeDisposables);
        // A null continent passes neither subscription below, so it causes no unload and no
        // rebuild.
        var continents = meta.CurrentContinent.Where(static continent => continent != null);
        continents.Subscribe(this, static (_, m) => m.UnloadSets()).AddTo(LifetimeDisposables);
        // Works from the same change that has just unloaded the sets, so the previous continent's
        // missions are not left in place during the delay. Two changes within three frames lead to
        // two rebuilds.
        continents.DelayFrame(REBUILD_DELAY_FRAMES, LoopTiming.Update).Subscribe(this, static (_, m) => m.RebuildSets()).AddTo(LifetimeDisposables);
    }

    private void UnloadSets()
    {
        // Cleared before the resets, so a RenewMissionsSet call triggered by them already does
        // nothing.
        _setsLoaded = false;
        _daily!.Reset();
        _weekly!.Reset();
        _daily.RefreshPending();
        _weekly.RefreshPending();
    }

    private void RebuildSets()
    {
        // Resets again even after UnloadSets, so that Load starts from reset sets when two
        // rebuilds follow each other.
        _daily!.Reset();
        _weekly!.Reset();
        _daily.Load();
        _weekly.Load();
        // Raised only after both loads, and before TickSets, which hands the flag on to the sets.
        _setsLoaded = true;
        _daily.RefreshPending();
        _weekly.RefreshPending();
        // Ticks at once, since the interval's first tick comes a full second later.
        TickSets();
        if (!_tickerStarted)
        {
            _tickerStarted = true;
            Observable.Interval(TimeSpan.FromSeconds(1), LoopTiming.Time(TimeKind.Scaled))
                .Subscribe(this, static (_, m) => m.TickSets())
                .AddTo(LifetimeDisposables);
        }

        // Announced last, so listeners find both sets loaded, refreshed and ticked. The property
        // is already true on later rebuilds and does not publish an equal value, so only
        // MissionsSetsRebuilt signals those.
        IsMissionsCenterInitialized.Value = true;
        MissionsSetsRebuilt.Execute(Unit.Default);
    }

    /// <summary>
    /// The interval keeps running while the sets are unloaded; the flag passed to Tick tells them
    /// so.
    /// </summary>
    private void TickSets()
    {
        _daily!.Tick(_setsLoaded);
        _weekly!.Tick(_setsLoaded);
    }
}
