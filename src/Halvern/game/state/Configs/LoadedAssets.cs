using Engine;

namespace Halvern.Configs;

/// <summary>
/// The assets loaded into the running game, for code that finds an asset by type rather than by
/// reference. Assets belong to the host that was running when they were loaded.
/// </summary>
public static class LoadedAssets
{
    private static readonly List<(GameHost? Host, ConfigAsset Asset)> Assets = new();

    static LoadedAssets()
    {
        GameHost.RegisterStaticReset(Clear);
    }

    public static void Register(ConfigAsset asset)
    {
        ArgumentNullException.ThrowIfNull(asset);
        Assets.Add((GameHost.Current, asset));
    }

    /// <summary>The first loaded asset of type T of the running host (or of no host), or null.</summary>
    public static T? FindFirst<T>()
        where T : ConfigAsset
    {
        var host = GameHost.Current;
        foreach (var (owner, asset) in Assets)
        {
            if (owner == host && asset is T found)
            {
                return found;
            }
        }

        return null;
    }

    // Runs when a host is disposed: its assets go with it.
    private static void Clear() => Assets.RemoveAll(entry => entry.Host != null);
}
