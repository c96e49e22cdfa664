using Engine.Scenes;
using Halvern.Configs;

namespace Halvern.AppManagers;

/// <summary>The reward fly effects: the economy waits for the keys' before it adds them; an upgrade during a race flies a point; the missions screens fly gifts and points.</summary>
public interface IGiftFxSpawn
{
    /// <summary>Flies key icons from a map object to the key counter; completes when the flight time has passed.</summary>
    Task SpawnKeysFx(Transform from, int count);

    /// <summary>Seconds of one flight.</summary>
    float AnimationDuration { get; }

    /// <summary>Whether gifts of <paramref name="type"/> fly icons to a counter.</summary>
    bool HasAnimationForGiftType(GiftType type);

    /// <summary>Flies the kind's usual number of icons of the gift's kind from <paramref name="from"/> to its counter.</summary>
    Task SpawnGiftFx(GiftType type, RectTransform from);

    /// <summary>Flies <paramref name="count"/> + 1 icons of the gift's kind from <paramref name="from"/> to its counter.</summary>
    Task SpawnGiftFx(GiftType type, RectTransform from, int count);

    /// <summary>Flies one mission-point icon per 5 points (at least one) to the missions centre's points.</summary>
    Task SpawnMissionPointsFxForGainedPoints(RectTransform from, int gainedPoints);

    /// <summary>Flies race-point icons from a map object to the race widget; completes when the flight time has passed.</summary>
    Task SpawnRaceEventPointFx(Transform from);
}
