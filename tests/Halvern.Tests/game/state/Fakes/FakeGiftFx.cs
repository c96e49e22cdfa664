/*
 * Records the gift flights asked for and controls when their tasks finish. Key and ticket flights
 * share one pending task source, replaced at each new flight and completed by Land; the other
 * flights return a finished task, so code awaiting them goes straight on.
 */
using Engine.Scenes;
using Halvern.AppManagers;
using Halvern.Configs;

namespace Halvern.Tests.Game.State;

/// <summary>Key and ticket flights that land when the test says so; race-point and other flights are only noted.</summary>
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

    /// <summary>
    /// Completes only the latest key or ticket flight; the task of an earlier one still in the air
    /// stays pending. A second call does nothing, because TrySetResult returns false instead of
    /// throwing.
    /// </summary>
    public void Land() => _flight.TrySetResult();

    public float AnimationDuration { get; set; }

    /// <summary>Each flight started from a screen element: its kind and count.</summary>
    public List<(string Kind, Transform From, int Count)> ScreenFlights { get; } = new();

    public Task SpawnMoneyFx(Transform from, int count)
    {
        ScreenFlights.Add(("Money", from, count));
        return Task.CompletedTask;
    }

    public Task SpawnGiftFx(GiftType type, Transform from)
    {
        // A gift flight is asked for without a count, so 0 is noted.
        ScreenFlights.Add((type.ToString(), from, 0));
        return Task.CompletedTask;
    }

    public Task SpawnSlotTicketsFx(Transform from, Transform? target, int count)
    {
        ScreenFlights.Add(("SlotTickets", from, count));
        _flight = new TaskCompletionSource();
        return _flight.Task;
    }

    public List<Transform> RacePointFlights { get; } = new();

    public Task SpawnRaceEventPointFx(Transform from)
    {
        RacePointFlights.Add(from);
        return Task.CompletedTask;
    }
}
