using System.Collections;
using System.Reflection;
using System.Text.Json;
using Engine.Storage;

namespace Engine.Services;

/// <summary>
/// State files of the desktop services: read with a safe default, written atomically. A file with a null
/// where its type allows none, a member given twice or a file beyond its size is refused as unreadable;
/// empty entries inside its lists and maps are left out.
/// </summary>
internal static class JsonFiles
{
    public static readonly JsonSerializerOptions Options = new()
    {
        WriteIndented = true,
        PropertyNameCaseInsensitive = true,
        RespectNullableAnnotations = true,
        RespectRequiredConstructorParameters = true,
        AllowDuplicateProperties = false,
    };

    /// <summary>The file's record, or a new one when the file is missing or unreadable (which is logged).</summary>
    public static T Read<T>(string path, string tag, long maxBytes = long.MaxValue)
        where T : new() => TryRead(path, tag, out T value, maxBytes) ? value : new T();

    /// <summary>
    /// Reads the file's record: a missing file gives a new one and true; an unreadable one gives a new
    /// one and false (logged).
    /// </summary>
    public static bool TryRead<T>(string path, string tag, out T value, long maxBytes = long.MaxValue)
        where T : new()
    {
        value = new T();
        if (!File.Exists(path))
        {
            return true;
        }

        try
        {
            var length = new FileInfo(path).Length;
            if (length > maxBytes)
            {
                Log.Warning($"[{tag}] {Path.GetFileName(path)} holds {length} bytes, more than the {maxBytes} it may; starting empty.");
                return false;
            }

            value = JsonSerializer.Deserialize<T>(File.ReadAllText(path), Options) ?? throw new JsonException("it holds no record.");
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException or InvalidOperationException or ArgumentException)
        {
            Log.Warning($"[{tag}] {Path.GetFileName(path)} could not be read, starting empty: {e.Message}");
            value = new T();
            return false;
        }

        var dropped = NullEntries.Drop(value);
        if (dropped > 0)
        {
            Log.Warning($"[{tag}] {Path.GetFileName(path)}: {dropped} empty entries are left out.");
        }

        return true;
    }

    /// <summary>Writes through a temporary file, so a crash never leaves half a file behind.</summary>
    public static void Write<T>(string path, T value, string tag)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            AtomicFile.WriteAllText(path, JsonSerializer.Serialize(value, Options));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"[{tag}] {Path.GetFileName(path)} could not be written: {e.Message}");
        }
    }

    /// <summary>
    /// The serializer's null check stops at members; the elements of lists and the values of maps that
    /// their type declares non-null are checked here.
    /// </summary>
    private static class NullEntries
    {
        public static int Drop(object? value) => Drop(value, null, new NullabilityInfoContext());

        private static int Drop(object? value, NullabilityInfo? declared, NullabilityInfoContext context)
        {
            var dropped = 0;
            switch (value)
            {
                case null or string or ValueType:
                    return 0;
                case IDictionary map:
                    var nullable = declared?.GenericTypeArguments.Length == 2 && declared.GenericTypeArguments[1].ReadState == NullabilityState.Nullable;
                    foreach (var key in map.Keys.Cast<object>().ToList())
                    {
                        if (map[key] == null && !nullable)
                        {
                            map.Remove(key);
                            dropped++;
                        }
                        else
                        {
                            dropped += Drop(map[key], declared?.GenericTypeArguments.ElementAtOrDefault(1), context);
                        }
                    }

                    return dropped;
                case IList list when !list.IsFixedSize:
                    var nullableItems = declared?.GenericTypeArguments.Length == 1 && declared.GenericTypeArguments[0].ReadState == NullabilityState.Nullable;
                    for (var i = list.Count - 1; i >= 0; i--)
                    {
                        if (list[i] == null && !nullableItems)
                        {
                            list.RemoveAt(i);
                            dropped++;
                        }
                        else
                        {
                            dropped += Drop(list[i], declared?.GenericTypeArguments.ElementAtOrDefault(0), context);
                        }
                    }

                    return dropped;
            }

            foreach (var property in value.GetType().GetProperties(BindingFlags.Public | BindingFlags.Instance))
            {
                if (property.GetIndexParameters().Length == 0 && property.CanRead)
                {
                    dropped += Drop(property.GetValue(value), context.Create(property), context);
                }
            }

            return dropped;
        }
    }
}
