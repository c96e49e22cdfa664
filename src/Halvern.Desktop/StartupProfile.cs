using System.Runtime;

namespace Halvern.Desktop;

/// <summary>
/// Start-up is mostly the just-in-time compiler's work: the methods that one start compiled are recorded in
/// the data folder, and the next start compiles them ahead on other cores. A Release build keeps a profile
/// recorded by a first start of itself beside the game, so a player's first start has one too.
/// </summary>
public static class StartupProfile
{
    public const string FileName = "startup.jitprofile";

    /// <summary>Plays back the data folder's profile (seeded from the game's own when it has none) and records this start's.</summary>
    public static void Start(string dataDirectory)
    {
        Seed(AppContext.BaseDirectory, dataDirectory);
        ProfileOptimization.SetProfileRoot(dataDirectory);
        ProfileOptimization.StartProfile(FileName);
    }

    /// <summary>
    /// Copies the game's profile into a data folder that has none; the folder's own profile, from this
    /// player's earlier starts, is kept.
    /// </summary>
    public static void Seed(string gameDirectory, string dataDirectory)
    {
        var shipped = Path.Combine(gameDirectory, FileName);
        var own = Path.Combine(dataDirectory, FileName);
        if (!File.Exists(shipped) || File.Exists(own))
        {
            return;
        }

        try
        {
            File.Copy(shipped, own);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Only this start is slower: a folder that cannot be written is reported once the host opens it.
        }
    }
}
