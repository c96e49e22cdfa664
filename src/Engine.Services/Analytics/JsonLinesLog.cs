using System.Globalization;
using System.Text.Json;

namespace Engine.Services.Analytics;

/// <summary>
/// One analytics service's local record: each call appends one JSON object on a line of its own,
/// with the wall-clock time and the kind of record first.
/// </summary>
internal sealed class JsonLinesLog
{
    private readonly string _tag;
    private readonly TimeProvider _clock;

    public JsonLinesLog(string path, string tag, TimeProvider clock)
    {
        Path = path;
        _tag = tag;
        _clock = clock;
    }

    public string Path { get; }

    public void Append(string kind, Action<Utf8JsonWriter>? fields = null)
    {
        var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            writer.WriteString("time", _clock.GetUtcNow().ToString("O", CultureInfo.InvariantCulture));
            writer.WriteString("kind", kind);
            fields?.Invoke(writer);
            writer.WriteEndObject();
        }

        buffer.WriteByte((byte)'\n');
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
            using var file = new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.Read);
            buffer.Position = 0;
            buffer.CopyTo(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"[{_tag}] {System.IO.Path.GetFileName(Path)} could not be written: {e.Message}");
        }
    }

    /// <summary>Writes <paramref name="json"/> as a nested value when it is JSON, else as text.</summary>
    public static void WriteJsonOrText(Utf8JsonWriter writer, string name, string? json)
    {
        if (json == null)
        {
            writer.WriteNull(name);
            return;
        }

        try
        {
            using var document = JsonDocument.Parse(json);
            writer.WritePropertyName(name);
            document.RootElement.WriteTo(writer);
        }
        catch (JsonException)
        {
            writer.WriteString(name, json);
            writer.WriteBoolean(name + "_invalid", true);
        }
    }
}
