using Halvern.AppManagers;
using Orlick.Core.ManagersCore;
using R3;

namespace Halvern.Tests.Game.Features.Race;

/// <summary>
/// A started game for the race event: a data folder holding the levels gained, remote race values served
/// when the test gives them, and the race manager once it has entered its stored state.
/// </summary>
internal sealed class RaceGame
{
    public RaceGame(TestHost host, int levelsGained = 7, int? showTimes = null, int? betweenEvents = null, int? raceDuration = null)
    {
        Host = host;
        host.Settings.SetInt(nameof(MData.TotalLevelsGained), levelsGained);
        if (showTimes != null || betweenEvents != null || raceDuration != null)
        {
            var served = host.Services.RemoteConfig.ServedValues;
            served["IsRaceEventOverrideEnabled"] = true;
            served["FirstEventMinLevel"] = 8;
            served["ShowEventNumberOfTimes"] = showTimes ?? 10;
            served["BetweenEventsMinTimeInterval"] = betweenEvents ?? 172800;
            served["RaceDuration"] = raceDuration ?? 3600;
        }
    }

    public TestHost Host { get; }

    public MRaceEvent Race => Managers.Resolve<MRaceEvent>() ?? throw new InvalidOperationException("The race event is not registered.");

    public MData Data => Managers.Resolve<MData>()!;

    public RaceEventSaveData Record => Data.RaceEventSD;

    public MRaceEvent.EventState State => Race.CurrentState.Value;

    /// <summary>The record as stored now.</summary>
    public string Stored => Host.Settings.GetString(MData.RACE_EVENT_DATA_KEY);

    /// <summary>Starts the game (again, after a restart) and runs until the race event has entered its stored state.</summary>
    public RaceGame Start()
    {
        new MapDriver(Host).Launch();
        var remoteReady = false;
        using var _ = Managers.Resolve<MRemoteConfig>()!.RemoteDataInitialized.Subscribe(_ => remoteReady = true);
        Host.RunUntil(() => remoteReady && Managers.Resolve<MRaceEvent>() != null, maxSeconds: 5);
        Host.Step();
        return this;
    }

    /// <summary>Activates the pending race and answers the racers it set off with.</summary>
    public RacerData[] Activate()
    {
        Assert.Equal(MRaceEvent.EventState.ActivationPending, State);
        Race.ActivateRace.Execute(Unit.Default);
        Assert.Equal(MRaceEvent.EventState.RaceActive, State);
        return Record.RacersData;
    }

    /// <summary>Time passes on the device with the game running; then the once-a-second checks run.</summary>
    public void Pass(double seconds)
    {
        Host.Wait(seconds);
        Host.Run(1.05);
    }
}
