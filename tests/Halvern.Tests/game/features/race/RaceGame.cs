using Engine.Scenes;
using Halvern.AppManagers;
using Halvern.Scenes;
using Halvern.UI;
using Orlick.Core.ManagersCore;
using Orlick.Core.UI;
using Orlick.Core.UI.Manager;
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

    public UIPRaceEventActivationPopup Popup => UIM.ResolveUIEntity<UIPRaceEventActivationPopup>()!;

    public UIWRaceEvent Window => UIM.ResolveUIEntity<UIWRaceEvent>()!;

    public UIManager Screens => Managers.Resolve<UIManager>()!;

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

    /// <summary>Closes the popup the event offered itself with in gameplay, with its close button.</summary>
    public void ClosePopup()
    {
        Host.RunUntil(() => Popup.IsOpen.Value, maxSeconds: 2);
        Tap(Popup._closeButton!);
        Assert.False(Popup.IsOpen.Value);
    }

    /// <summary>Opens the race window as the side panel's race button does, and runs until its show has ended.</summary>
    public void OpenWindow()
    {
        Host.RunUntil(() => UIM.ResolveUIEntity<UIWRaceEvent>() != null, maxSeconds: 2);
        var shown = false;
        using var _ = Screens.UiEntityShowEnd.Where(e => e is UIWRaceEvent).Subscribe(_ => shown = true);
        UIM.ShowWindowWithTransition<UIWRaceEvent>(GameScreens.CROSS_FADE);
        Host.RunUntil(() => shown, maxSeconds: 3);
    }

    /// <summary>
    /// Runs a whole race in which the player used enough rewarded ads to be beatable, then gives the player
    /// the fewest points that rank it at <paramref name="place"/>; the race waits for its finish.
    /// </summary>
    public void FinishWithPlayerAt(int place)
    {
        Activate();
        Events.TrackMonetizationTokenUsed.Execute(5);
        Pass(Race.RaceConfigRemote.RaceDuration);
        Assert.Equal(MRaceEvent.EventState.FinishPending, State);
        for (var points = 0; points < 1000; points++)
        {
            Record.RacersData[0].CurrentPoints = points;
            Record.RacersData[0].CurrentPointsRaw = points;
            Race.UpdateBotsProgression.Execute(Unit.Default);
            if (Record.RacersData[0].CurrentPlace <= place)
            {
                Assert.Equal(place, Record.RacersData[0].CurrentPlace);
                return;
            }
        }

        Assert.Fail("no score places the player there");
    }

    /// <summary>Opens the race window on a finished race and runs until its results are shown.</summary>
    public void OpenResults()
    {
        OpenWindow();
        Host.RunUntil(() => Window._finishedViewSwitch!.SceneObject.ActiveSelf && !Window._finishedViewSwitch.IsAnimationInProgress, maxSeconds: 5);
    }

    /// <summary>A press and release at the centre of a screen element, through the host's input.</summary>
    public void Tap(Component element) => new MapDriver(Host).TapUi(element.SceneObject.RectTransform!);

    /// <summary>Time passes on the device with the game running; then the once-a-second checks run.</summary>
    public void Pass(double seconds)
    {
        Host.Wait(seconds);
        Host.Run(1.05);
    }
}
