/*
 * Gives a test its own uniquely named directory under the system's temporary path, created on
 * construction and deleted with its contents on Dispose; Dir and File create entries below Root
 * and return their full paths.
 */
namespace Halvern.Tests.Framework.Common;

/// <summary>A temporary directory tree for file tests, removed afterwards.</summary>
internal sealed class TempTree : IDisposable
{
    public TempTree()
    {
        Root = Path.Combine(Path.GetTempPath(), "common-files-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
    }

    public string Root { get; }

    public string Dir(string relative)
    {
        var path = Path.Combine(Root, relative);
        Directory.CreateDirectory(path);
        return path;
    }

    public string File(string relative, string text = "x")
    {
        var path = Path.Combine(Root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // Qualified because the method's own name hides the File class here.
        System.IO.File.WriteAllText(path, text);
        return path;
    }

    public void Dispose() => Directory.Delete(Root, recursive: true);
}
