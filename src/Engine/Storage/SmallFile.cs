namespace Engine.Storage;

/// <summary>
/// Reads the small files the game keeps beside its store (an identity, a stamp) with a limit on their size:
/// a file grown far beyond what the game writes is damaged or foreign, and reading it whole would cost
/// its size in memory.
/// </summary>
public static class SmallFile
{
    /// <summary>
    /// The file's text, or null when there is no file; throws <see cref="InvalidDataException"/> when it
    /// holds more than <paramref name="maxBytes"/>, and <see cref="IOException"/> or
    /// <see cref="UnauthorizedAccessException"/> when it cannot be read.
    /// </summary>
    public static string? ReadText(string path, int maxBytes)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentOutOfRangeException.ThrowIfNegative(maxBytes);
        FileStream file;
        try
        {
            file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        }
        catch (FileNotFoundException)
        {
            return null;
        }
        catch (DirectoryNotFoundException)
        {
            return null;
        }

        using (file)
        {
            var buffer = new byte[maxBytes + 1];
            var read = 0;
            int count;
            while (read < buffer.Length && (count = file.Read(buffer, read, buffer.Length - read)) > 0)
            {
                read += count;
            }

            if (read > maxBytes)
            {
                throw new InvalidDataException($"\"{Path.GetFileName(path)}\" holds more than the {maxBytes} bytes it may.");
            }

            return System.Text.Encoding.UTF8.GetString(buffer, 0, read);
        }
    }
}
