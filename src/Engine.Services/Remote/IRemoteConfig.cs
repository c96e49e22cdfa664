namespace Engine.Services.Remote;

/// <summary>
/// The remote-configuration service: values fetched from the service and activated, over defaults
/// given by the game. The values of the last activation stay readable across starts.
/// </summary>
public interface IRemoteConfig
{
    /// <summary>When the values were last fetched; null when never.</summary>
    DateTimeOffset? LastFetchTime { get; }

    IReadOnlyCollection<string> Keys { get; }

    Task<RemoteDependencyStatus> CheckDependenciesAsync();

    Task SetDefaultsAsync(IReadOnlyDictionary<string, object?> defaults);

    Task SetSettingsAsync(RemoteConfigSettings settings);

    /// <summary>Fetches and activates; true when new values were activated. Fails when the fetch fails.</summary>
    Task<bool> FetchAndActivateAsync();

    bool TryGetValue(string key, out RemoteValue value);
}
