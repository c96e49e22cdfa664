namespace Engine.Storage;

/// <summary>
/// Small files written whole or not at all: through a temporary file beside them, flushed and then renamed
/// over the old one. A full disk or a crash leaves the old file, never an empty or half-written one.
/// </summary>
public static class AtomicFile
{
    /// <summary>Writes <paramref name="text"/>; throws <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/> with the old file kept.</summary>
    public static void WriteAllText(string path, string text)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(text);
        var temporary = path + ".tmp";
        try
        {
            using (var file = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                var bytes = System.Text.Encoding.UTF8.GetBytes(text);
                file.Write(bytes);
                file.Flush(flushToDisk: true);
            }

            File.Move(temporary, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(temporary);
            throw;
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // What is left is only the temporary file; the next write replaces it.
        }
    }
}
