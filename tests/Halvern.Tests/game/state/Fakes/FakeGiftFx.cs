using Engine.Scenes;
using Engine.Timing;
using Halvern.AppManagers;
using Halvern.Configs;

namespace Halvern.Tests.Game.State;

/// <summary>A key flight that lands when the test says so; gift and race-point flights are recorded and last their duration of game time.</summary>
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

    public float AnimationDuration { get; set; } = 1f;

    /// <summary>Each gift flight with the game time it started at.</summary>
    public List<(GiftType Type, RectTransform From, float At)> GiftFlights { get; } = new();

    public List<Transform> RacePointFlights { get; } = new();

    public bool HasAnimationForGiftType(GiftType type) => type is GiftType.Money or GiftType.Experience or GiftType.Crystals or GiftType.Booster
        or GiftType.SpeedUp or GiftType.Keys or GiftType.SkipIt or GiftType.MissionPoints or GiftType.SlotTickets;

    public Task SpawnGiftFx(GiftType type, RectTransform from)
    {
        GiftFlights.Add((type, from, GameTime.Time));
        return GameTask.Delay(AnimationDuration);
    }

    public Task SpawnRaceEventPointFx(Transform from)
    {
        RacePointFlights.Add(from);
        return Task.CompletedTask;
    }
}
