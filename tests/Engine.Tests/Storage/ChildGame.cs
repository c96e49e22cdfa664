using System.Diagnostics;

namespace Engine.Tests.Storage;

/// <summary>A second game process (tests/Engine.ChildProcess) that the tests talk to through its standard streams.</summary>
internal sealed class ChildGame : IDisposable
{
    // A bound for a broken child, not a pacing delay: a healthy one answers in well under a second.
    private static readonly TimeSpan AnswerTimeout = TimeSpan.FromSeconds(60);

    private readonly Process _process;
    private readonly System.Text.StringBuilder _errors = new();

    private ChildGame(Process process)
    {
        _process = process;

        // Drained as it comes, so a chatty child never blocks on a full pipe.
        _process.ErrorDataReceived += (_, e) =>
        {
            lock (_errors)
            {
                _errors.AppendLine(e.Data);
            }
        };
        _process.BeginErrorReadLine();
    }

    private string Errors
    {
        get
        {
            lock (_errors)
            {
                return _errors.ToString();
            }
        }
    }

    public static ChildGame Start(params string[] arguments) => Start(null, arguments);

    /// <summary>
    /// Starts the child with no file it writes allowed beyond <paramref name="kilobytes"/>: a write past the
    /// limit is cut short and then refused, as on a disk that fills.
    /// </summary>
    public static ChildGame StartWithFileSizeLimit(int kilobytes, params string[] arguments) => Start(kilobytes, arguments);

    private static ChildGame Start(int? fileSizeLimitKilobytes, string[] arguments)
    {
        var info = new ProcessStartInfo(fileSizeLimitKilobytes == null ? DotnetHost() : "bash")
        {
            UseShellExecute = false,
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        if (fileSizeLimitKilobytes is { } limit)
        {
            // The signal a write past the limit raises is ignored, so the write fails instead of ending
            // the process; the runtime's double-mapped code memory is a file the limit would refuse.
            info.ArgumentList.Add("-c");
            info.ArgumentList.Add($"trap '' XFSZ; ulimit -f {limit.ToString(System.Globalization.CultureInfo.InvariantCulture)}; exec \"$0\" \"$@\"");
            info.ArgumentList.Add(DotnetHost());
            info.Environment["DOTNET_EnableWriteXorExecute"] = "0";
        }

        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Engine.ChildProcess.dll"));
        foreach (var argument in arguments)
        {
            info.ArgumentList.Add(argument);
        }

        var process = Process.Start(info) ?? throw new InvalidOperationException("The child game did not start.");
        return new ChildGame(process);
    }

    /// <summary>Reads the child's output until <paramref name="marker"/> arrives.</summary>
    public void WaitFor(string marker)
    {
        while (true)
        {
            var line = _process.StandardOutput.ReadLineAsync().WaitAsync(AnswerTimeout).GetAwaiter().GetResult();
            if (line == null)
            {
                throw new InvalidOperationException($"The child game ended before \"{marker}\": {Errors}");
            }

            if (line == marker)
            {
                return;
            }
        }
    }

    /// <summary>Writes one line to the child's standard input.</summary>
    public void Send(string line)
    {
        _process.StandardInput.WriteLine(line);
        _process.StandardInput.Flush();
    }

    /// <summary>SIGKILL: the child gets no chance to finish anything.</summary>
    public void Kill()
    {
        _process.Kill();
        _process.WaitForExit();
    }

    /// <summary>Closes the child's input, which ends it normally, and answers its exit code.</summary>
    public int Finish()
    {
        _process.StandardInput.Close();
        if (!_process.WaitForExit(AnswerTimeout))
        {
            throw new TimeoutException("The child game did not end: " + Errors);
        }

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
    }

    private static string DotnetHost()
    {
        var fromSdk = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(fromSdk))
        {
            return fromSdk;
        }

        var current = Environment.ProcessPath;
        return current != null && Path.GetFileNameWithoutExtension(current) == "dotnet" ? current : "dotnet";
    }
}
