using System.Text.Json;

namespace Engine.Services.Remote;

/// <summary>
/// The remote-configuration service on the desktop. Its "server" is "remote-config.json" in the data
/// directory (one JSON object of keys and values; no file serves no values). A fetch takes
/// <c>delaySeconds</c> of real time, fails when told to or when the delay is longer than the fetch
/// time-out, and is skipped while the last fetch is within the minimum interval. Activated values
/// and the fetch time are kept in "remote-config.active.json".
/// </summary>
public sealed class DesktopRemoteConfig : IRemoteConfig
{
    public const string FileName = "remote-config.json";
    public const string ActiveFileName = "remote-config.active.json";

    /// <summary>
    /// The most values, and bytes of file, kept between starts: the cache is read at every start on the
    /// main thread, so a configuration beyond this is used for the session but not kept.
    /// </summary>
    public const int MaxCachedValues = 10_000;

    public const long MaxCachedBytes = 4 * 1024 * 1024;

    private const string Tag = "RemoteConfig";
    private readonly string _sourcePath;
    private readonly string _activePath;
    private readonly double _delaySeconds;
    private readonly bool _fail;
    private readonly TimeProvider _clock;
    private readonly RemoteValueMap _values = new();
    private readonly ActiveState _state;
    private RemoteConfigSettings _settings = new(TimeSpan.FromSeconds(60), TimeSpan.FromHours(12));

    public DesktopRemoteConfig(string dataDirectory, double delaySeconds = 0.5, bool fail = false, TimeProvider? clock = null)
    {
        _sourcePath = Path.Combine(dataDirectory, FileName);
        _activePath = Path.Combine(dataDirectory, ActiveFileName);
        _delaySeconds = Math.Max(0, delaySeconds);
        _fail = fail;
        _clock = clock ?? TimeProvider.System;
        _state = JsonFiles.Read<ActiveState>(_activePath, Tag, MaxCachedBytes);
        if (_state.Values.Count > MaxCachedValues)
        {
            Log.Warning($"[{Tag}] {ActiveFileName} holds {_state.Values.Count} values, more than the {MaxCachedValues} kept; starting empty.");
            _state.Values.Clear();
        }

        _values.Activate(_state.Values);
    }

    public DateTimeOffset? LastFetchTime => _state.LastFetch;

    public IReadOnlyCollection<string> Keys => _values.Keys;

    public Task<RemoteDependencyStatus> CheckDependenciesAsync() => Task.FromResult(RemoteDependencyStatus.Available);

    public Task SetDefaultsAsync(IReadOnlyDictionary<string, object?> defaults)
    {
        ArgumentNullException.ThrowIfNull(defaults);
        _values.SetDefaults(defaults);
        return Task.CompletedTask;
    }

    public Task SetSettingsAsync(RemoteConfigSettings settings)
    {
        _settings = settings ?? throw new ArgumentNullException(nameof(settings));
        return Task.CompletedTask;
    }

    public Task<bool> FetchAndActivateAsync()
    {
        var answer = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        if (_state.LastFetch is { } last && _clock.GetUtcNow() - last < _settings.MinimumFetchInterval)
        {
            // Fresh enough: the service answers from its cache, with nothing new to activate.
            answer.SetResult(false);
            return answer.Task;
        }

        var timedOut = _delaySeconds > _settings.FetchTimeout.TotalSeconds;
        ServiceTimers.After(timedOut ? _settings.FetchTimeout.TotalSeconds : _delaySeconds, () =>
        {
            if (_fail || timedOut)
            {
                answer.SetException(new RemoteFetchException(timedOut ? "The fetch timed out" : "The service is unreachable"));
                return;
            }

            try
            {
                var fetched = ReadSource();
                _state.LastFetch = _clock.GetUtcNow();
                var changed = _values.Activate(fetched);
                _state.Values = Cacheable(fetched) ? new Dictionary<string, string>(fetched) : new Dictionary<string, string>();
                JsonFiles.Write(_activePath, _state, Tag);
                answer.SetResult(changed);
            }
            catch (RemoteFetchException e)
            {
                answer.SetException(e);
            }
        });
        return answer.Task;
    }

    public bool TryGetValue(string key, out RemoteValue value) => _values.TryGetValue(key, out value);

    private static bool Cacheable(Dictionary<string, string> values)
    {
        long size = 0;
        foreach (var (key, value) in values)
        {
            size += key.Length + value.Length + 8;
        }

        if (values.Count <= MaxCachedValues && size <= MaxCachedBytes / 2)
        {
            return true;
        }

        Log.Warning($"[{Tag}] The fetched configuration ({values.Count} values, about {size} characters) is used but not kept: at most {MaxCachedValues} values and {MaxCachedBytes / 2} characters are.");
        return false;
    }

    private Dictionary<string, string> ReadSource()
    {
        var values = new Dictionary<string, string>();
        if (!File.Exists(_sourcePath))
        {
            return values;
        }

        try
        {
            using var document = JsonDocument.Parse(File.ReadAllText(_sourcePath));
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                throw new RemoteFetchException(FileName + " is not a JSON object");
            }

            foreach (var property in document.RootElement.EnumerateObject())
            {
                values[property.Name] = RemoteValue.TextOf(property.Value);
            }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            throw new RemoteFetchException(FileName + " could not be read: " + e.Message, e);
        }

        return values;
    }

    private sealed class ActiveState
    {
        public DateTimeOffset? LastFetch { get; set; }

        public Dictionary<string, string> Values { get; set; } = new();
    }
}
