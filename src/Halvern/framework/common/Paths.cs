namespace Velmor.Common;

/// <summary>Paths in one normal form: forward slashes only, no surrounding white space.</summary>
public static class Paths
{
    public static string Normalize(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        return path.Replace('\\', '/').Trim();
    }

    public static string Combine(string first, string second) => Normalize(Path.Combine(first, second));

    public static string Combine(params string[] paths) => Normalize(Path.Combine(paths));

    /// <summary>The directory part of the normalised path; null for a root or a null path.</summary>
    public static string? GetDirectoryName(string? path) => path == null ? null : Path.GetDirectoryName(Normalize(path));

    /// <summary>The file-name part of the normalised path, trimmed; empty for a path that ends in '/'.</summary>
    public static string? GetFileName(string? path) => path == null ? null : Path.GetFileName(Normalize(path)).Trim();
}
