namespace Engine.Services.Remote;

/// <summary>How the remote-configuration client fetches: its time-out, and how long a fetched copy stays fresh.</summary>
public sealed record RemoteConfigSettings(TimeSpan FetchTimeout, TimeSpan MinimumFetchInterval);
