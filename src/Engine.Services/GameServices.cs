namespace Engine.Services;

/// <summary>
/// The outside services of the running game. The desktop executable installs the desktop stand-ins,
/// tests install fakes; a host's disposal takes them away again.
/// </summary>
public static class GameServices
{
    private static ServiceSet? _current;

    static GameServices() => GameHost.RegisterStaticReset(Reset);

    /// <summary>The installed services; throws when none are.</summary>
    public static ServiceSet Current => _current ?? throw new InvalidOperationException("No outside services are installed.");

    public static bool IsInstalled => _current != null;

    public static void Install(ServiceSet services) => _current = services ?? throw new ArgumentNullException(nameof(services));

    private static void Reset()
    {
        (_current?.WebRequests as IDisposable)?.Dispose();
        (_current?.SharedPreferences as IDisposable)?.Dispose();
        _current = null;
    }
}
