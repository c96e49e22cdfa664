/*
 * Lets a test choose the race state through State and counts executed TrackPointGain commands in
 * Points, whatever that state is at the time.
 */
using Halvern.AppManagers;
using R3;

namespace Halvern.Tests.Game.State;

internal sealed class FakeRace : IRaceEvent
{
    public FakeRace() => TrackPointGain.Subscribe(_ => Points++);

    public ReactiveProperty<IRaceEvent.EventState> State { get; } = new(IRaceEvent.EventState.NotInProgress);

    public ReadOnlyReactiveProperty<IRaceEvent.EventState> CurrentState => State;

    public ReactiveCommand TrackPointGain { get; } = new();

    public int Points { get; private set; }
}
