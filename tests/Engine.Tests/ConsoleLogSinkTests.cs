/*
 * Checks how ConsoleLogSink treats markup in messages: bold tags become escape codes on a terminal
 * and vanish elsewhere, while the log's own entries keep the text as written. A StringWriter takes
 * the console's place so the exact line can be compared.
 */
namespace Engine.Tests;

public sealed class ConsoleLogSinkTests
{
    /// <summary>
    /// The codes ESC[1m and ESC[22m switch bold on and off. A run left open is closed at the end of
    /// the line, and a lone "&lt;" or an &lt;i&gt; tag passes through as plain text.
    /// </summary>
    [Theory]
    [InlineData(false, "<b>[MRemoteConfig]:</b> Fetching remote config data...", "[Info] [MRemoteConfig]: Fetching remote config data...")]
    [InlineData(true, "<b>[MRemoteConfig]:</b> Fetching remote config data...", "[Info] \u001b[1m[MRemoteConfig]:\u001b[22m Fetching remote config data...")]
    [InlineData(false, "<color=#FF0000>red</color> and <b>bold", "[Info] red and bold")]
    [InlineData(true, "an open <b>bold run", "[Info] an open \u001b[1mbold run\u001b[22m")]
    [InlineData(true, "a < b and <i>x</i>", "[Info] a < b and <i>x</i>")]
    public void Tags_are_rendered_on_a_terminal_and_left_out_elsewhere(bool terminal, string message, string shown)
    {
        var output = new StringWriter();
        var sink = new ConsoleLogSink(output, terminal);

        sink.Write(new LogEntry(LogLevel.Info, message, null, null));

        Assert.Equal(shown + Environment.NewLine, output.ToString());
    }

    [Fact]
    public void The_log_itself_keeps_every_message_verbatim()
    {
        using var host = new TestHost();
        var output = new StringWriter();
        // The host's log and this sink receive the same message, so the two assertions show that
        // stripping happens in the sink alone.
        Log.AddSink(new ConsoleLogSink(output, terminal: false));

        Log.Info("<b>[MRemoteConfig]:</b> Remote config is ready");

        Assert.Equal("<b>[MRemoteConfig]:</b> Remote config is ready", host.Logs.Entries.Last().Message);
        Assert.Equal("[Info] [MRemoteConfig]: Remote config is ready" + Environment.NewLine, output.ToString());
    }
}
