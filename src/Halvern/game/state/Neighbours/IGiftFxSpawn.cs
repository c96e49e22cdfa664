using Engine.Scenes;

namespace Halvern.AppManagers;

/// <summary>
/// The reward fly effects: the economy waits for the keys' before it adds them; an upgrade during a race flies a
/// point; the slot machine flies its rewards and free tickets.
/// </summary>
public interface IGiftFxSpawn
{
    /// <summary>Flies key icons from a map object to the key counter; completes when the flight time has passed.</summary>
    Task SpawnKeysFx(Transform from, int count);

    /// <summary>Seconds one flight takes.</summary>
    float AnimationDuration { get; }

    /// <summary>Flies count + 1 money icons from a screen element to the money counter.</summary>
    Task SpawnMoneyFx(Transform from, int count);

    /// <summary>Flies the gift kind's icons (a count of its own) from a screen element to its counter; nothing for kinds without a flight.</summary>
    Task SpawnGiftFx(Halvern.Configs.GiftType type, Transform from);

    /// <summary>Flies count + 1 ticket icons from a screen element to <paramref name="target"/>; nothing without a target.</summary>
    Task SpawnSlotTicketsFx(Transform from, Transform? target, int count);

    /// <summary>Flies race-point icons from a map object to the race widget; completes when the flight time has passed.</summary>
    Task SpawnRaceEventPointFx(Transform from);
}
