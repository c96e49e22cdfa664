using Engine;
using Velmor.Common.Async.Operations;

namespace Velmor.Common;

/// <summary>File searches and whole-file writes over normalised paths.</summary>
public static class Files
{
    /// <summary>The first file matching <paramref name="pattern"/> in <paramref name="location"/> or any directory below it.</summary>
    public static IOperationResult<string?> Find(string location, string pattern) => FileSearch.Find(location, pattern, First);

    /// <summary>As <see cref="Find(string, string)"/>, repeated in up to <paramref name="searchUpwardsLevel"/> parent directories.</summary>
    public static IOperationResult<string?> Find(string location, string pattern, uint searchUpwardsLevel) =>
        FileSearch.FindUpwards(location, pattern, searchUpwardsLevel, First, "File [{0}] not found within at path [{1}] with upwards depth of [{2}]");

    /// <summary>Searches the application's data directory.</summary>
    public static IOperationResult<string?> FindInAssets(string fileName) => Find(GameHost.Require.DataDirectory, fileName);

    /// <summary>Searches the "Plugins" directory of the application's data directory.</summary>
    public static IOperationResult<string?> FindInPlugins(string fileName) => Find(Paths.Combine(GameHost.Require.DataDirectory, "Plugins"), fileName);

    public static void WriteAllText(string path, string text) => File.WriteAllText(Paths.Normalize(path), text);

    /// <summary>Writes the whole file, creating its directory first.</summary>
    public static void ReplaceAllText(string path, string text)
    {
        var directory = Paths.GetDirectoryName(path) ?? throw new InvalidOperationException();

        // A bare file name has an empty directory part: the current directory, nothing to create.
        if (directory.Length > 0)
        {
            Directory.CreateDirectory(directory);
        }

        if (string.IsNullOrEmpty(Paths.GetFileName(path)))
        {
            throw new ArgumentException("File name is null or empty. Path: " + path);
        }

        WriteAllText(path, text);
    }

    public static void ReplaceAllText(string directoryPath, string filename, string text) =>
        ReplaceAllText(Paths.Combine(directoryPath, filename), text);

    private static IOperationResult<string?> First(string directory, string pattern, string quotedLocation)
    {
        foreach (var file in Directory.EnumerateFiles(directory, pattern, SearchOption.AllDirectories))
        {
            return FileSearch.Found(file);
        }

        return FileSearch.NotFound(null, "File [" + pattern + "] not found within at path [" + quotedLocation + "]");
    }
}
