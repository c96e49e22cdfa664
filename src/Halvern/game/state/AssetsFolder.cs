namespace Halvern;

/// <summary>
/// Where the game's authored assets are at run time: the "assets" folder that the build copies
/// next to the game's assemblies.
/// </summary>
public static class AssetsFolder
{
    public const string FolderName = "assets";

    public static string Root => Path.Combine(AppContext.BaseDirectory, FolderName);

    public static string Config => Locate("config");

    /// <summary>The path of a subfolder of the assets; throws when the build did not copy it.</summary>
    public static string Locate(string subfolder)
    {
        var path = Path.Combine(Root, subfolder);
        if (!Directory.Exists(path))
        {
            throw new DirectoryNotFoundException($"The game's assets folder '{path}' is missing; the build copies it next to the game.");
        }

        return path;
    }
}
