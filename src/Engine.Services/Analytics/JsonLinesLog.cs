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
    private bool _failing;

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
            AppendWholeLine(buffer);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A full disk fails every append: said once, until one is written again.
            if (!_failing)
            {
                _failing = true;
                Log.Error($"[{_tag}] {System.IO.Path.GetFileName(Path)} could not be written: {e.Message}");
            }

            return;
        }

        if (_failing)
        {
            _failing = false;
            Log.Info($"[{_tag}] {System.IO.Path.GetFileName(Path)} is written again.");
        }
    }

    /// <summary>
    /// Appends the line whole or not at all: a write that fails part-way (a full disk, a file that may not
    /// grow) is cut back off, and a torn line left by an earlier failure is ended first, so every line of
    /// the file stays one record.
    /// </summary>
    private void AppendWholeLine(MemoryStream line)
    {
        // Unbuffered: a write the disk refused must not stay behind in a buffer to be written again when
        // the file is cut back or closed.
        using var file = new FileStream(Path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.Read, bufferSize: 0);
        var before = file.Length;
        if (before > 0)
        {
            file.Position = before - 1;
            if (file.ReadByte() != '\n')
            {
                // The torn fragment is dropped back to the end of the last whole line.
                before = LastLineEnd(file, before);
                file.SetLength(before);
            }
        }

        file.Position = before;
        try
        {
            file.Write(line.GetBuffer(), 0, (int)line.Length);
        }
        catch (Exception e) when (e is IOException or ArgumentOutOfRangeException)
        {
            CutBack(file, before);

            // A file at its size limit is refused as an argument out of range rather than an I/O error.
            throw e as IOException ?? new IOException(e.Message, e);
        }
    }

    private static void CutBack(FileStream file, long length)
    {
        try
        {
            file.SetLength(length);
        }
        catch (IOException)
        {
            // A file that cannot be cut keeps the fragment; the next append drops it first.
        }
    }

    private static long LastLineEnd(FileStream file, long length)
    {
        var chunk = new byte[4096];
        for (var end = length; end > 0;)
        {
            var start = Math.Max(0, end - chunk.Length);
            file.Position = start;
            var read = (int)(end - start);
            file.ReadExactly(chunk, 0, read);
            var newline = Array.LastIndexOf(chunk, (byte)'\n', read - 1);
            if (newline >= 0)
            {
                return start + newline + 1;
            }

            end = start;
        }

        return 0;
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
