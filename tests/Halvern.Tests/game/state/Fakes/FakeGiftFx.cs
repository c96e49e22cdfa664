using Engine.Scenes;
using Halvern.AppManagers;

namespace Halvern.Tests.Game.State;

/// <summary>A key flight that lands when the test says so.</summary>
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
}
