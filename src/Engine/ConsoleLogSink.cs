using System.Text;
using Engine.Rendering;
using Engine.UI;

namespace Engine;

/// <summary>
/// Writes log entries to standard error, one line each. Messages keep their rich-text tags in the log
/// itself; here they are rendered: bold runs in bold on a terminal, and every tag left out otherwise.
/// </summary>
public sealed class ConsoleLogSink : ILogSink
{
    private const string BoldOn = "\u001b[1m";
    private const string BoldOff = "\u001b[22m";

    private readonly TextWriter _writer;
    private readonly bool _terminal;
    private TextChar[] _chars = new TextChar[128];
    private Color[] _colors = new Color[4];

    public ConsoleLogSink()
        : this(Console.Error, !Console.IsErrorRedirected)
    {
    }

    /// <summary>A sink writing to <paramref name="writer"/>; <paramref name="terminal"/> says whether it can show bold text.</summary>
    public ConsoleLogSink(TextWriter writer, bool terminal)
    {
        _writer = writer ?? throw new ArgumentNullException(nameof(writer));
        _terminal = terminal;
    }

    public void Write(in LogEntry entry)
    {
        var line = new StringBuilder();
        line.Append('[').Append(entry.Level).Append("] ");
        lock (_writer)
        {
            Render(entry.Message, line);
            if (entry.Exception != null)
            {
                line.Append(' ').Append(entry.Exception);
            }

            _writer.WriteLine(line.ToString());
        }
    }

    private void Render(string message, StringBuilder text)
    {
        var count = RichText.Parse(message, rich: true, ref _chars, ref _colors);
        var bold = false;
        Span<char> utf16 = stackalloc char[2];
        for (var i = 0; i < count; i++)
        {
            var c = _chars[i];
            if (_terminal && c.Bold != bold)
            {
                text.Append(c.Bold ? BoldOn : BoldOff);
                bold = c.Bold;
            }

            text.Append(utf16[..new Rune(c.Code).EncodeToUtf16(utf16)]);
        }

        if (bold)
        {
            text.Append(BoldOff);
        }
    }
}
