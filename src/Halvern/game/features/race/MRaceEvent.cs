using Engine.Timing;
using Halvern.Configs;
using Halvern.UI;
using Orlick.Core.Extensions;
using Orlick.Core.ManagersCore;
using Orlick.Core.UI;
using R3;

namespace Halvern.AppManagers;

/// <summary>
/// The timed race event. Once the player has enough levels and the pause since the last event has
/// passed, an event waits to be activated; activated, a race of fixed length runs against computer
/// opponents, the player scoring one point per city or capital upgrade; when its time is over the event
/// waits for the race window to show the finish, then ends. Every switch of state is written to the race
/// record with the dates it started, so an event survives restarts and time spent away counts. The
/// one-shot timer and the once-a-second checks run on scaled engine time.
/// </summary>
public sealed class MRaceEvent : Manager<MRaceEvent>
{
    private const double ONE_SECOND = 1;

    private readonly CompositeDisposable _stateDisposables = new();
    private MConfig? _mConfig;
    private MRemoteConfig? _mRemoteConfig;
    private MData? _mData;
    private MGameMode? _mGameMode;
    private UIWRaceEvent? _uiwRaceEvent;
    private UIPRaceEventActivationPopup? _activationPopup;

    public enum EventState
    {
        NotInProgress = 0,
        ActivationPending = 1,
        RaceActive = 2,
        FinishPending = 3,
    }

    public ReactiveProperty<EventState> CurrentState { get; } = new(EventState.NotInProgress);

    /// <summary>Whole seconds left to activate the pending event.</summary>
    public ReactiveProperty<int> ActivationPendingTimeLeft { get; } = new();

    /// <summary>Whole seconds left of the running race; 0 or less once it is over.</summary>
    public ReactiveProperty<int> RaceTimeLeft { get; } = new();

    /// <summary>Starts the pending race; heard only while an event is pending.</summary>
    public ReactiveCommand ActivateRace { get; } = new();

    /// <summary>One point for the player; heard only while a race runs.</summary>
    public ReactiveCommand TrackPointGain { get; } = new();

    /// <summary>Brings the opponents' scores and everyone's places up to now; heard in every state.</summary>
    public ReactiveCommand UpdateBotsProgression { get; } = new();

    /// <summary>Ends an event whose race is over; heard only while the finish is pending.</summary>
    public ReactiveCommand FinishEvent { get; } = new();

    public RaceEventSaveData SaveData => Data.RaceEventSD;

    public RaceEventConfig RaceConfig => Config.RaceEvent;

    public RaceEventRemoteData RaceConfigRemote => Remote.Data.RaceEvent;

    private MData Data => _mData ?? throw new InvalidOperationException("The race event has not started.");

    private MConfig Config => _mConfig ?? throw new InvalidOperationException("The race event has not started.");

    private MRemoteConfig Remote => _mRemoteConfig ?? throw new InvalidOperationException("The race event has not started.");

    /// <summary>The racers placed first, second and third, first place first.</summary>
    public List<RacerData> GetPodiumRacers()
    {
        var podium = new List<RacerData>(3);
        for (var place = 0; place < 3; place++)
        {
            foreach (var racer in SaveData.RacersData)
            {
                if (racer.CurrentPlace == place)
                {
                    podium.Add(racer);
                    break;
                }
            }
        }

        return podium;
    }

    protected override async Task ManagerInitialization()
    {
        _mConfig = await Managers.ResolveAsync<MConfig>();
        _mRemoteConfig = await Managers.ResolveAsync<MRemoteConfig>();
        _mData = await Managers.ResolveAsync<MData>();
        _mGameMode = await Managers.ResolveAsync<MGameMode>();
        CurrentState.Value = EventState.NotInProgress;
        ActivationPendingTimeLeft.Value = 0;
        RaceTimeLeft.Value = 0;
        if (_mConfig == null || _mRemoteConfig == null || _mData == null)
        {
            LogError("The configuration, remote values or player data are missing; no race event runs.");
            return;
        }

        foreach (var problem in RaceConfig.FindProblems())
        {
            LogError(problem);
        }

        DelayedSetup().RunParallel();
    }

    protected override void OnManagerDisable() => _stateDisposables.Clear();

    /// <summary>The screens are found here rather than before registering, so nothing that waits for the manager waits for the screens too.</summary>
    private async Task DelayedSetup()
    {
        await Remote.RemoteDataInitialized.FirstAsync();
        _uiwRaceEvent = await UIM.ResolveUIEntityAsync<UIWRaceEvent>();
        _activationPopup = await UIM.ResolveUIEntityAsync<UIPRaceEventActivationPopup>();
        Events.TrackMonetizationTokenUsed
            .Where(this, static (_, race) => race.CurrentState.Value == EventState.RaceActive)
            .Subscribe(this, static (count, race) => race.SaveData.CurrentRaceBoostersUsedCount += count)
            .AddTo(LifetimeDisposables);
        UpdateBotsProgression.Subscribe(this, static (_, race) => race.UpdateBotsPointsProgression()).AddTo(LifetimeDisposables);

        // The player's last seen points move when the race window closes, so its next opening counts up from there.
        _uiwRaceEvent?.IsOpen.Skip(1)
            .Where(static open => !open)
            .Subscribe(this, static (_, race) => race.PlayerSeen())
            .AddTo(LifetimeDisposables);
        var record = SaveData;
        EnterState(record.IsEventPendingActivation ? EventState.ActivationPending
            : record.IsRaceCurrentlyActive ? EventState.RaceActive
            : record.IsEventPendingFinish ? EventState.FinishPending
            : EventState.NotInProgress);
    }

    /// <summary>Ends the previous state's subscriptions and binds the new state's.</summary>
    private void EnterState(EventState state)
    {
        _stateDisposables.Clear();
        CurrentState.Value = state;
        switch (state)
        {
            case EventState.NotInProgress:
                BindNotInProgress();
                break;
            case EventState.ActivationPending:
                BindActivationPending();
                break;
            case EventState.RaceActive:
                EnsureRacersOfThisRace();
                BindRaceActive();
                break;
            case EventState.FinishPending:
                EnsureRacersOfThisRace();
                FinishEvent.Subscribe(this, static (_, race) => race.SwitchToNotInProgress()).AddTo(_stateDisposables);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(state), state, null);
        }
    }

    private void BindNotInProgress()
    {
        var remote = RaceConfigRemote;
        if (SaveData.EventStartedCount >= remote.ShowEventNumberOfTimes)
        {
            return;
        }

        var minLevel = remote.FirstEventMinLevel - 1;
        if (Data.TotalLevelsGained.Value >= minLevel)
        {
            ScheduleActivation();
            return;
        }

        Data.TotalLevelsGained
            .Where(minLevel, static (levels, min) => levels >= min)
            .Take(1)
            .Subscribe(this, static (_, race) => race.ScheduleActivation())
            .AddTo(_stateDisposables);
    }

    private void ScheduleActivation()
    {
        var due = UtilityCalculations.After(SaveData.LastEventEndTime.Value, RaceConfigRemote.BetweenEventsMinTimeInterval);
        var seconds = UtilityCalculations.WholeSecondsUntil(due);
        if (due <= GameClock.Now)
        {
            SwitchToActivationPending();
            return;
        }

        Observable.Timer(TimeSpan.FromSeconds(seconds), LoopTiming.Time(TimeKind.Scaled))
            .Subscribe(this, static (_, race) => race.SwitchToActivationPending())
            .AddTo(_stateDisposables);
    }

    private void SwitchToActivationPending()
    {
        SetFlags(pendingActivation: true, raceActive: false, pendingFinish: false);
        SaveData.EventStartTime = GameClock.Now;
        Data.SaveRaceEventData();
        EnterState(EventState.ActivationPending);
        if (!Config.Dev.SkipAllOffers)
        {
            OfferOnceInGameplay().RunParallel();
        }
    }

    /// <summary>
    /// Shows the popup the first moment the continent is played with the gameplay window open, while the
    /// event is still pending. After a restart into this state the launch popups offer the race instead.
    /// </summary>
    private async Task OfferOnceInGameplay()
    {
        var gameplay = await UIM.ResolveUIEntityAsync<UIWGameplay>();
        if (gameplay == null || _mGameMode == null || CurrentState.Value != EventState.ActivationPending)
        {
            return;
        }

        _mGameMode.CurrentGameMode
            .CombineLatest(gameplay.IsOpen, static (mode, open) => mode == GameMode.ContinentGameplay && open)
            .Where(static ready => ready)
            .Take(1)
            .Subscribe(static _ => UIM.ShowPanel<UIPRaceEventActivationPopup>(true).RunParallel())
            .AddTo(_stateDisposables);
    }

    private void BindActivationPending()
    {
        if (!CheckActivationTimeout())
        {
            return;
        }

        // The pending time stands still while the popup offering the race is open.
        EverySecond()
            .Where(this, static (_, race) => race._activationPopup?.IsOpen.Value != true)
            .Subscribe(this, static (_, race) => race.CheckActivationTimeout())
            .AddTo(_stateDisposables);
        ActivateRace.Subscribe(this, static (_, race) => race.SwitchToRaceActive()).AddTo(_stateDisposables);
    }

    /// <summary>Counts the pending time down; an event left unactivated ends. Answers whether it is still pending.</summary>
    private bool CheckActivationTimeout()
    {
        ActivationPendingTimeLeft.Value = UtilityCalculations.WholeSecondsUntil(UtilityCalculations.After(SaveData.EventStartTime.Value, RaceConfig.ActivationPendingDuration));
        if (ActivationPendingTimeLeft.Value > 0)
        {
            return true;
        }

        SwitchToNotInProgress();
        return false;
    }

    private void SwitchToRaceActive()
    {
        SetFlags(pendingActivation: false, raceActive: true, pendingFinish: false);
        var record = SaveData;
        record.RaceStartTime = GameClock.Now;
        record.CurrentRaceBoostersUsedCount = 0;
        GenerateRacers();
        Data.SaveRaceEventData();
        EnterState(EventState.RaceActive);
    }

    private void BindRaceActive()
    {
        if (!CheckRaceEnd())
        {
            return;
        }

        EverySecond()
            .Subscribe(this, static (_, race) => race.CheckRaceEnd())
            .AddTo(_stateDisposables);
        TrackPointGain.Subscribe(this, static (_, race) =>
            {
                ref var player = ref race.SaveData.RacersData[0];
                player.CurrentPoints += 1;
                player.CurrentPointsRaw += 1;
            })
            .AddTo(_stateDisposables);
    }

    /// <summary>Counts the race time down; a race whose time is over waits for its finish. Answers whether it still runs.</summary>
    private bool CheckRaceEnd()
    {
        RaceTimeLeft.Value = UtilityCalculations.WholeSecondsUntil(UtilityCalculations.After(SaveData.RaceStartTime.Value, RaceConfigRemote.RaceDuration));
        if (RaceTimeLeft.Value > 0)
        {
            return true;
        }

        SetFlags(pendingActivation: false, raceActive: false, pendingFinish: true);
        Data.SaveRaceEventData();
        EnterState(EventState.FinishPending);
        return false;
    }

    private void SwitchToNotInProgress()
    {
        SetFlags(pendingActivation: false, raceActive: false, pendingFinish: false);
        var record = SaveData;
        record.EventStartedCount += 1;
        record.LastEventEndTime = GameClock.Now;
        Data.SaveRaceEventData();
        EnterState(EventState.NotInProgress);
    }

    private void PlayerSeen()
    {
        var racers = SaveData.RacersData;
        if (racers.Length > 0)
        {
            racers[0].LastKnownPoints = racers[0].CurrentPoints;
        }
    }

    private void SetFlags(bool pendingActivation, bool raceActive, bool pendingFinish)
    {
        var record = SaveData;
        record.IsEventPendingActivation = pendingActivation;
        record.IsRaceCurrentlyActive = raceActive;
        record.IsEventPendingFinish = pendingFinish;
    }

    /// <summary>A new field for the race; the rewards of the last one are forgotten.</summary>
    private void GenerateRacers(RacerData? player = null)
    {
        var record = SaveData;
        record.RacersData = RaceOpponents.Generate(RaceConfig, player);
        record.LastKnownRacersUpdateTimerValue = record.CurrentRacersUpdateTimerValue = RaceConfigRemote.RaceDuration;
        record.GrantedRewardsMask = 0;
    }

    /// <summary>
    /// A stored race whose field does not match the configuration (changed presets, a cut record) gets new
    /// opponents; the player keeps its points.
    /// </summary>
    private void EnsureRacersOfThisRace()
    {
        var record = SaveData;
        if (record.RacersData.Length == RaceConfig.BotsCount + 1)
        {
            return;
        }

        LogWarning($"The stored race has {record.RacersData.Length} racers where the configuration races {RaceConfig.BotsCount + 1}; new opponents take part, the player keeps its points");
        GenerateRacers(record.RacersData.Length > 0 ? record.RacersData[0] : null);
        RaceOpponents.Rank(record.RacersData);
        Data.SaveRaceEventData();
    }

    /// <summary>The opponents' scores and the places for the present moment of the race, their last values kept for the race window.</summary>
    private void UpdateBotsPointsProgression()
    {
        var record = SaveData;
        if (CurrentState.Value is EventState.RaceActive or EventState.FinishPending)
        {
            EnsureRacersOfThisRace();
        }
        else if (record.RacersData.Length != RaceConfig.BotsCount + 1)
        {
            LogWarning("No race to update the opponents of");
            return;
        }

        var duration = RaceConfigRemote.RaceDuration;
        var elapsed = Math.Clamp(-UtilityCalculations.WholeSecondsUntil(record.RaceStartTime.Value), 0, Math.Max(0, duration));
        var t = duration > 0 ? elapsed / (float)duration : 1f;
        record.LastKnownRacersUpdateTimerValue = record.CurrentRacersUpdateTimerValue;
        record.CurrentRacersUpdateTimerValue = RaceTimeLeft.Value;
        var racers = record.RacersData;
        for (var i = 0; i < racers.Length; i++)
        {
            racers[i].LastKnownPlace = racers[i].CurrentPlace;
            if (i > 0)
            {
                racers[i].LastKnownPoints = racers[i].CurrentPoints;
            }
        }

        RaceOpponents.UpdatePoints(racers, RaceConfig.BotProgressionPresets, t, duration, record.CurrentRaceBoostersUsedCount);
        RaceOpponents.Rank(racers);
        Data.SaveRaceEventData();
    }

    private static Observable<Unit> EverySecond() =>
        Observable.Interval(TimeSpan.FromSeconds(ONE_SECOND), LoopTiming.Time(TimeKind.Scaled));
}
