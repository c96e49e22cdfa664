/*
 * Copies the authored configuration into a uniquely named temporary folder, so that a test can
 * damage files and load the library from Path while the authored ones stay intact. Hold it in a
 * using declaration, because Dispose is what deletes the folder.
 */
using System.Text.Json.Nodes;

namespace Halvern.Tests.Game.State.Configs;

/// <summary>A throw-away copy of the authored configuration folder that a test may edit.</summary>
internal sealed class ConfigFolderCopy : IDisposable
{
    public ConfigFolderCopy()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "config-tests-" + Guid.NewGuid().ToString("N"));
        foreach (var file in Directory.GetFiles(AssetsFolder.Config, "*", SearchOption.AllDirectories))
        {
            var target = System.IO.Path.Combine(Path, System.IO.Path.GetRelativePath(AssetsFolder.Config, file));
            // File.Copy does not create folders, so each subfolder must exist first.
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    public string Path { get; }

    public void Write(string file, string text) => File.WriteAllText(System.IO.Path.Combine(Path, file), text);

    public void Delete(string file) => File.Delete(System.IO.Path.Combine(Path, file));

    /// <summary>Sets one top-level property of a file to the given JSON value.</summary>
    public void Set(string file, string property, string json)
    {
        var full = System.IO.Path.Combine(Path, file);
        var root = JsonNode.Parse(File.ReadAllText(full))!.AsObject();
        // Replaces the property or adds it if absent, which also lets a test plant an unknown
        // name.
        root[property] = JsonNode.Parse(json);
        File.WriteAllText(full, root.ToJsonString());
    }

    public void Dispose() => Directory.Delete(Path, recursive: true);
}
