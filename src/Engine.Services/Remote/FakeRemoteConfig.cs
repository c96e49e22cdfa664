namespace Engine.Services.Remote;

/// <summary>
/// A scriptable remote-configuration service for tests: the dependency status, the values served, a
/// failing fetch, with the timing of <see cref="Answering"/> (a fetch that never answers never ends).
/// </summary>
public sealed class FakeRemoteConfig : IRemoteConfig
{
    private readonly RemoteValueMap _values = new();

    public FakeAnswering Answering { get; } = new();

    public RemoteDependencyStatus DependencyStatus { get; set; } = RemoteDependencyStatus.Available;

    /// <summary>The values the service serves to the next fetch.</summary>
    public Dictionary<string, object?> ServedValues { get; } = new();

    /// <summary>When set, fetches fail with it.</summary>
    public Exception? FetchFailure { get; set; }

    public RemoteConfigSettings? Settings { get; private set; }

    public int FetchRequests { get; private set; }

    public DateTimeOffset? LastFetchTime { get; private set; }

    public IReadOnlyCollection<string> Keys => _values.Keys;

    public Task<RemoteDependencyStatus> CheckDependenciesAsync() => Answer(DependencyStatus);

    public Task SetDefaultsAsync(IReadOnlyDictionary<string, object?> defaults)
    {
        _values.SetDefaults(defaults);
        return Answer(true);
    }

    public Task SetSettingsAsync(RemoteConfigSettings settings)
    {
        Settings = settings;
        return Answer(true);
    }

    public Task<bool> FetchAndActivateAsync()
    {
        FetchRequests++;
        var failure = FetchFailure;
        var served = new Dictionary<string, string>();
        foreach (var (key, value) in ServedValues)
        {
            served[key] = RemoteValue.TextOf(value);
        }

        var answer = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        Answering.Deliver(() =>
        {
            if (failure != null)
            {
                answer.SetException(failure);
                return;
            }

            LastFetchTime = DateTimeOffset.UnixEpoch;
            answer.SetResult(_values.Activate(served));
        });
        return answer.Task;
    }

    public bool TryGetValue(string key, out RemoteValue value) => _values.TryGetValue(key, out value);

    private Task<T> Answer<T>(T value)
    {
        var answer = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        Answering.Deliver(() => answer.SetResult(value));
        return answer.Task;
    }
}
