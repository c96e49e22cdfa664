using Engine.Scenes;

namespace Halvern.AppManagers;

/// <summary>The reward fly effects: the economy waits for the keys' before it adds them; an upgrade during a race flies a point.</summary>
public interface IGiftFxSpawn
{
    /// <summary>Flies key icons from a map object to the key counter; completes when the flight time has passed.</summary>
    Task SpawnKeysFx(Transform from, int count);

    /// <summary>Flies race-point icons from a map object to the race widget; completes when the flight time has passed.</summary>
    Task SpawnRaceEventPointFx(Transform from);
}
