using Engine.Scenes;
using Halvern.Configs;

namespace Halvern.AppManagers;

/// <summary>The reward fly effects: keys the economy waits for, screens' rewards, race points from an upgraded city.</summary>
public interface IGiftFxSpawn
{
    /// <summary>Flies key icons from a map object to the key counter; completes when the flight time has passed.</summary>
    Task SpawnKeysFx(Transform from, int count);

    /// <summary>Seconds of one reward flight.</summary>
    float AnimationDuration { get; }

    /// <summary>Whether gifts of the type fly to a counter when granted.</summary>
    bool HasAnimationForGiftType(GiftType type);

    /// <summary>Flies the gift type's icons from a screen rectangle to its counter; completes after <see cref="AnimationDuration"/>.</summary>
    Task SpawnGiftFx(GiftType type, RectTransform from);

    /// <summary>Flies race-point icons from a map object to the race-event widget.</summary>
    Task SpawnRaceEventPointFx(Transform from);
}
