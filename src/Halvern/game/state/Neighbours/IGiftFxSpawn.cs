using Engine.Scenes;

namespace Halvern.AppManagers;

/// <summary>The reward fly effect that the economy waits for before it adds keys.</summary>
public interface IGiftFxSpawn
{
    /// <summary>Flies key icons from a map object to the key counter; completes when the flight time has passed.</summary>
    Task SpawnKeysFx(Transform from, int count);
}
