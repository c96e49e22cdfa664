using R3;

namespace Halvern;

/// <summary>What the player data hears of the remote configuration: when its values are final, and the A/B group.</summary>
public interface IRemoteConfigSource
{
    /// <summary>Yields once, when the remote values are final for this launch (at once for a late subscriber).</summary>
    Observable<Unit> RemoteDataInitialized { get; }

    /// <summary>Fetched values were applied before the time-out.</summary>
    bool IsRemoteDataLoaded { get; }

    /// <summary>The remote A/B group ("test:group"), empty when there is none.</summary>
    string ABGroup { get; }
}
