using Engine.Storage;
using Orlick.Modules.Data;

namespace Halvern.Tests.Game.State;

/// <summary>The host's stored settings as the disk holds them now: only what was saved.</summary>
internal static class DiskSettings
{
    public static float Float(TestHost host, string key) => Read(host, s => s.GetFloat(key));

    public static int Int(TestHost host, string key) => Read(host, s => s.GetInt(key));

    /// <summary>The stored record under the key, or nothing when none was saved.</summary>
    public static T? Record<T>(TestHost host, string key)
        where T : class => Read(host, s => s.HasKey(key) ? RecordJson.Deserialize<T>(s.GetString(key)) : null);

    private static T Read<T>(TestHost host, Func<SettingsStore, T> read)
    {
        using var stored = SettingsStore.Open(Path.GetDirectoryName(host.Host.Settings.FilePath)!, TimeProvider.System);
        return read(stored);
    }
}
