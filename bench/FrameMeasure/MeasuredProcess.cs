/*
 * Starts a child program under dotnet, watches its standard output for a start line and an end
 * line, and builds a Measurement from the clock and processor readings taken as each arrives. The
 * output handlers run on other threads and write to locals of Run, which polls an event until the
 * end line has been handled. Run then waits for the child to exit, and throws with the tail of its
 * error output if no end line came.
 */
using System.Diagnostics;
using System.Globalization;
using Halvern.Desktop;

namespace Halvern.FrameMeasure;

/// <summary>
/// Runs one child that prints the frame measurement's two lines, and reads its processor time from
/// /proc/&lt;pid&gt;/stat the moment each line comes.
/// </summary>
internal static class MeasuredProcess
{
    /// <summary>
    /// Bounds only the wait for the end line; the grace periods after it come on top.
    /// </summary>
    private static readonly TimeSpan Limit = TimeSpan.FromMinutes(10);

    /// <summary>Runs <c>dotnet <paramref name="dll"/> <paramref name="args"/></c> until it has printed its measurement.</summary>
    public static Measurement Run(string scenario, string app, string dll, params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(dll);
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        using var process = Process.Start(start) ?? throw new InvalidOperationException($"{dll} did not start.");
        var pid = process.Id;
        var ended = new ManualResetEventSlim();
        var clock = Stopwatch.StartNew();
        double wallStart = 0, wallEnd = 0, cpuStart = 0, cpuEnd = 0, seconds = 0, load = 0;
        var frames = 0;
        var errors = new List<string>();
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data != null)
            {
                lock (errors)
                {
                    errors.Add(e.Data);
                }
            }
        };
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data == FrameMeasurement.StartLine)
            {
                // Read here and not after the exit, because the child's /proc entry goes away with
                // it.
                cpuStart = ProcessorTime.Of(pid);
                wallStart = clock.Elapsed.TotalSeconds;
            }
            else if (e.Data != null && e.Data.StartsWith(FrameMeasurement.EndPrefix, StringComparison.Ordinal))
            {
                cpuEnd = ProcessorTime.Of(pid);
                wallEnd = clock.Elapsed.TotalSeconds;
                load = ProcessorTime.Load();
                // Only words 0 and 3 after the prefix are read, so the printed line must keep the
                // count and the seconds in those places.
                var words = e.Data[FrameMeasurement.EndPrefix.Length..].Split(' ');
                frames = int.Parse(words[0], CultureInfo.InvariantCulture);
                seconds = double.Parse(words[3], CultureInfo.InvariantCulture);
                // Set last, so that Run sees every value above once the wait succeeds.
                ended.Set();
            }
        };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        while (!ended.Wait(TimeSpan.FromMilliseconds(100)) && !process.HasExited && clock.Elapsed < Limit)
        {
        }

        // The end line may still be on its way when the process has just ended.
        ended.Wait(TimeSpan.FromSeconds(1));
        // A child that measured but does not exit within a minute is killed, and its measurement
        // still counts.
        if (!process.WaitForExit(TimeSpan.FromMinutes(1)))
        {
            process.Kill(entireProcessTree: true);
        }

        if (!ended.IsSet)
        {
            lock (errors)
            {
                throw new InvalidOperationException($"{app} ({scenario}) ended without measuring: exit {(process.HasExited ? process.ExitCode : -1)}\n{string.Join('\n', errors.TakeLast(20))}");
            }
        }

        return new Measurement(scenario, app, frames, seconds, wallEnd - wallStart, cpuEnd - cpuStart, load);
    }
}
