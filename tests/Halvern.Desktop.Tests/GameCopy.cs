namespace Halvern.Desktop.Tests;

/// <summary>
/// A copy of the built game in a temporary folder whose assets a test may change. The game finds its
/// assets next to its own assembly, so that one is copied; the rest are links to the build output.
/// </summary>
internal sealed class GameCopy : IDisposable
{
    private static readonly string[] CopiedFiles = ["Dunmarsh.dll", "Dunmarsh.deps.json", "Dunmarsh.runtimeconfig.json"];

    public GameCopy()
    {
        Folder = Path.Combine(Path.GetTempPath(), "game-copy-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        var built = AppContext.BaseDirectory;
        foreach (var entry in Directory.EnumerateFileSystemEntries(built))
        {
            var name = Path.GetFileName(entry);
            if (name == AssetsFolder.FolderName)
            {
                continue;
            }

            if (Array.IndexOf(CopiedFiles, name) >= 0)
            {
                File.Copy(entry, Path.Combine(Folder, name));
            }
            else
            {
                File.CreateSymbolicLink(Path.Combine(Folder, name), entry);
            }
        }

        Directory.CreateDirectory(Assets);
        foreach (var subfolder in Directory.GetDirectories(Path.Combine(built, AssetsFolder.FolderName)))
        {
            Directory.CreateSymbolicLink(Path.Combine(Assets, Path.GetFileName(subfolder)), subfolder);
        }
    }

    /// <summary>Where Dunmarsh.dll of the copy is.</summary>
    public string Folder { get; }

    private string Assets => Path.Combine(Folder, AssetsFolder.FolderName);

    /// <summary>Makes the assets subfolder a copy of its own and answers its path.</summary>
    public string Own(string subfolder)
    {
        var path = Path.Combine(Assets, subfolder);
        var source = Path.Combine(AppContext.BaseDirectory, AssetsFolder.FolderName, subfolder);
        Directory.Delete(path);
        foreach (var file in Directory.GetFiles(source, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(path, Path.GetRelativePath(source, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }

        return path;
    }

    /// <summary>Takes the assets subfolder away.</summary>
    public void Remove(string subfolder) => Directory.Delete(Path.Combine(Assets, subfolder));

    public void Dispose()
    {
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
