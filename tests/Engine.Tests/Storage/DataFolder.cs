using Engine.Device;

namespace Engine.Tests.Storage;

/// <summary>A temporary data directory that outlives the hosts started on it, so tests can restart the game.</summary>
internal sealed class DataFolder : IDisposable
{
    public static readonly DateTimeOffset Start = new(2030, 1, 2, 3, 4, 5, TimeSpan.Zero);

    public DataFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "engine-storage-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
        Device = new SimulatedDevice(Start);
    }

    public string Path { get; }

    /// <summary>The device every host of this folder runs on.</summary>
    public SimulatedDevice Device { get; }

    public string SettingsFile => System.IO.Path.Combine(Path, "settings.db");

    public string File(string name) => System.IO.Path.Combine(Path, name);

    /// <summary>Starts the game on this folder.</summary>
    public GameHost StartHost() => GameHost.CreateHeadless(new HostOptions
    {
        DataDirectory = Path,
        Device = Device.ToPlatform(),
    });

    /// <summary>Starts the game, runs <paramref name="play"/>, then ends it without saving, as a crash would.</summary>
    public void RunAndCrash(Action<GameHost> play)
    {
        using var host = StartHost();
        play(host);
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
