using Engine.Scenes;
using Halvern.AppManagers;

namespace Halvern.Tests.Game.State;

/// <summary>A key flight that lands when the test says so; race-point flights are only noted.</summary>
internal sealed class FakeGiftFx : IGiftFxSpawn
{
    private TaskCompletionSource _flight = new();

    public List<(Transform From, int Count)> Flights { get; } = new();

    public Task SpawnKeysFx(Transform from, int count)
    {
        Flights.Add((from, count));
        _flight = new TaskCompletionSource();
        return _flight.Task;
    }

    public void Land() => _flight.TrySetResult();

    public List<Transform> RacePointFlights { get; } = new();

    public Task SpawnRaceEventPointFx(Transform from)
    {
        RacePointFlights.Add(from);
        return Task.CompletedTask;
    }
}
