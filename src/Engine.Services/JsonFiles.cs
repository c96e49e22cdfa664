using System.Text.Json;

namespace Engine.Services;

/// <summary>State files of the desktop services: read with a safe default, written atomically.</summary>
internal static class JsonFiles
{
    public static readonly JsonSerializerOptions Options = new()
    {
        WriteIndented = true,
        PropertyNameCaseInsensitive = true,
    };

    /// <summary>The file's record, or a new one when the file is missing or unreadable (which is logged).</summary>
    public static T Read<T>(string path, string tag)
        where T : new()
    {
        if (!File.Exists(path))
        {
            return new T();
        }

        try
        {
            return JsonSerializer.Deserialize<T>(File.ReadAllText(path), Options) ?? new T();
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Log.Warning($"[{tag}] {Path.GetFileName(path)} could not be read, starting empty: {e.Message}");
            return new T();
        }
    }

    /// <summary>Writes through a temporary file, so a crash never leaves half a file behind.</summary>
    public static void Write<T>(string path, T value, string tag)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            var temporary = path + ".tmp";
            File.WriteAllText(temporary, JsonSerializer.Serialize(value, Options));
            File.Move(temporary, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"[{tag}] {Path.GetFileName(path)} could not be written: {e.Message}");
        }
    }
}
