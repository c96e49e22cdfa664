using Velmor.Common.Async.Operations;

namespace Velmor.Common;

/// <summary>Directory searches, copies, deletions and creation over normalised paths.</summary>
public static class Directories
{
    /// <summary>The parent of the first directory matching <paramref name="pattern"/> at any depth below <paramref name="location"/>.</summary>
    public static IOperationResult<string?> Find(string location, string pattern) => FileSearch.Find(location, pattern, First);

    /// <summary>As <see cref="Find(string, string)"/>, repeated in up to <paramref name="searchUpwardsLevel"/> parent directories.</summary>
    public static IOperationResult<string?> Find(string location, string pattern, uint searchUpwardsLevel) =>
        FileSearch.FindUpwards(location, pattern, searchUpwardsLevel, First, "Directory not found at [{1}] and within [{2}] steps upwards");

    /// <summary>
    /// Copies the tree of <paramref name="source"/> to <paramref name="target"/>. An existing target is
    /// removed first, which fails (and ends the copy) when it is not empty.
    /// </summary>
    public static void Copy(string source, string target)
    {
        source = Paths.Normalize(source);
        target = Paths.Normalize(target);
        if (Directory.Exists(target))
        {
            Directory.Delete(target, recursive: false);
        }

        // Listed before the target exists, so a target inside the source is not copied into itself.
        var files = Directory.GetFiles(source);
        var directories = Directory.GetDirectories(source);
        Directory.CreateDirectory(target);
        foreach (var file in files)
        {
            File.Copy(file, Path.Combine(target, Path.GetFileName(file)), overwrite: true);
        }

        foreach (var directory in directories)
        {
            Copy(directory, Path.Combine(target, Path.GetFileName(directory)));
        }
    }

    /// <summary>Deletes the directory when it exists; a missing one is no error.</summary>
    public static void Delete(string path, bool recursive = true)
    {
        path = Paths.Normalize(path);
        if (Directory.Exists(path))
        {
            Directory.Delete(path, recursive);
        }
    }

    /// <summary>Creates the directory and its missing parents.</summary>
    public static void Create(string path)
    {
        path = Paths.Normalize(path);
        if (!Directory.Exists(path))
        {
            Directory.CreateDirectory(path);
        }
    }

    private static IOperationResult<string?> First(string directory, string pattern, string quotedLocation)
    {
        try
        {
            foreach (var match in Directory.EnumerateDirectories(Path.GetFullPath(directory), pattern, SearchOption.AllDirectories))
            {
                return FileSearch.Found(Path.GetDirectoryName(match)!);
            }
        }
        catch (UnauthorizedAccessException)
        {
            return FileSearch.NotFound(string.Empty, nameof(UnauthorizedAccessException));
        }
        catch (PathTooLongException)
        {
            return FileSearch.NotFound(string.Empty, nameof(PathTooLongException));
        }

        return FileSearch.NotFound(string.Empty, "Directory not found at [" + quotedLocation + "]");
    }
}
