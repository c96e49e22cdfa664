using System.Diagnostics;
using System.Text;

namespace Halvern.Desktop.Tests;

/// <summary>
/// The game's executable run as a child process, its output drained as it comes; one with a display waits for its
/// turn at it (<see cref="DisplayTurn"/>). A test class that runs it names a collection of its own, so that it runs
/// beside the tests of this process's own windows.
/// </summary>
internal sealed class GameProcess : IDisposable
{
    public const int SIGINT = 2;
    public const int SIGKILL = 9;
    public const int SIGTERM = 15;

    // A bound for a broken game, not a pacing delay. A game in a window draws its real-time frames in software
    // beside the other test processes: on a loaded machine its 600 frames have taken over two minutes.
    private static readonly TimeSpan ExitTimeout = TimeSpan.FromSeconds(300);

    private readonly Process _process;
    private readonly DisplayTurn? _displayTurn;
    private readonly StringBuilder _output = new();
    private readonly StringBuilder _errors = new();

    private GameProcess(Process process, DisplayTurn? displayTurn)
    {
        _process = process;
        _displayTurn = displayTurn;
        _process.OutputDataReceived += (_, e) => Append(_output, e.Data);
        _process.ErrorDataReceived += (_, e) => Append(_errors, e.Data);
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    public string Output => Read(_output);

    public string Errors => Read(_errors);

    /// <summary>
    /// Starts Dunmarsh.dll from <paramref name="gameFolder"/> (the build output when null). A game given a data
    /// folder starts as a returning player who answered the consent questions: on a new folder it would stop at the consent window.
    /// </summary>
    public static GameProcess Start(string? gameFolder, bool display, params string[] args)
    {
        var dataDir = Array.IndexOf(args, "--data-dir");
        if (dataDir >= 0 && dataDir + 1 < args.Length)
        {
            StoredSettingsFile.SeedAnsweredConsent(args[dataDir + 1]);
        }

        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(Path.Combine(gameFolder ?? AppContext.BaseDirectory, "Dunmarsh.dll"));
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        if (!display)
        {
            start.Environment.Remove("DISPLAY");
            start.Environment.Remove("WAYLAND_DISPLAY");
        }

        var turn = display ? DisplayTurn.Take() : null;
        try
        {
            return new GameProcess(Process.Start(start)!, turn);
        }
        catch
        {
            turn?.Dispose();
            throw;
        }
    }

    /// <summary>Runs the game to its end and answers its exit code and what it wrote.</summary>
    public static (int Code, string Output, string Errors) Run(string? gameFolder, bool display, params string[] args)
    {
        using var game = Start(gameFolder, display, args);
        var code = game.WaitForExit();
        return (code, game.Output, game.Errors);
    }

    /// <summary>Sends a signal as a shell's kill does.</summary>
    public void Signal(int signal)
    {
        using var kill = Process.Start("kill", ["-s", signal.ToString(System.Globalization.CultureInfo.InvariantCulture), _process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
        kill.WaitForExit();
        Assert.Equal(0, kill.ExitCode);
    }

    public bool HasExited => _process.HasExited;

    public int WaitForExit()
    {
        Assert.True(_process.WaitForExit(ExitTimeout), "the game did not exit: " + Errors);

        // The parameterless wait also drains the asynchronous output readers.
        _process.WaitForExit();
        return _process.ExitCode;
    }

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            _process.Kill();
            _process.WaitForExit();
        }

        _process.Dispose();
        _displayTurn?.Dispose();
    }

    private static void Append(StringBuilder text, string? line)
    {
        if (line == null)
        {
            return;
        }

        lock (text)
        {
            text.Append(line).Append('\n');
        }
    }

    private static string Read(StringBuilder text)
    {
        lock (text)
        {
            return text.ToString();
        }
    }
}
