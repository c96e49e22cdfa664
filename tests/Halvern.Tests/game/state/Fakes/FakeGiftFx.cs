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

    public float AnimationDuration { get; set; } = 1f;

    /// <summary>The gift kinds that fly; none unless the test says so.</summary>
    public HashSet<Halvern.Configs.GiftType> Animated { get; } = new();

    public List<(Halvern.Configs.GiftType Type, RectTransform From, int Count, double At)> GiftFlights { get; } = new();

    public List<(RectTransform From, int Points)> PointFlights { get; } = new();

    public bool HasAnimationForGiftType(Halvern.Configs.GiftType type) => Animated.Contains(type);

    public Task SpawnGiftFx(Halvern.Configs.GiftType type, RectTransform from) => SpawnGiftFx(type, from, -1);

    public Task SpawnGiftFx(Halvern.Configs.GiftType type, RectTransform from, int count)
    {
        GiftFlights.Add((type, from, count, Engine.Timing.GameTime.Time));
        return Task.CompletedTask;
    }

    public Task SpawnMissionPointsFxForGainedPoints(RectTransform from, int gainedPoints)
    {
        PointFlights.Add((from, gainedPoints));
        return Task.CompletedTask;
    }

    public List<Transform> RacePointFlights { get; } = new();

    public Task SpawnRaceEventPointFx(Transform from)
    {
        RacePointFlights.Add(from);
        return Task.CompletedTask;
    }
}
