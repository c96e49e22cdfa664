using R3;

namespace Halvern.AppManagers;

/// <summary>What the upgrade popups need of the race event: whether a race runs, and the point an upgrade earns in it.</summary>
public interface IRaceEvent
{
    public enum EventState
    {
        NotInProgress = 0,
        ActivationPending = 1,
        RaceActive = 2,
        FinishPending = 3,
    }

    ReadOnlyReactiveProperty<EventState> CurrentState { get; }

    /// <summary>While the race is active, adds one point to the player.</summary>
    ReactiveCommand TrackPointGain { get; }
}
