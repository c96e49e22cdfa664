using Orlick.Utilities;

namespace Orlick.Core.ManagersCore;

/// <summary>
/// What the registry stores. The engine's life-cycle hooks stay overridable here; <see cref="Manager{T}"/>
/// seals them for the game's managers, while the screen manager derives from this class directly.
/// </summary>
public abstract class Manager : MBWithLog
{
}
