using System.Diagnostics;
using System.Globalization;
using Engine;
using R3;

namespace Halvern.Desktop;

/// <summary>
/// Frames measured for a watcher outside the process (bench/FrameMeasure): after some frames to settle,
/// prints <see cref="StartLine"/>, runs a fixed number of frames, prints how long they took, then calls
/// its end. The watcher reads the process's processor time when each line comes.
/// </summary>
public sealed class FrameMeasurement : IDisposable
{
    public const string StartLine = "Frame measurement: started";

    /// <summary>Begins the closing line: "Frame measurement: N frames in S s".</summary>
    public const string EndPrefix = "Frame measurement: ";

    /// <summary>Frames run before measuring, so the first frames' uploads and layout are left out.</summary>
    public const int SettleFrames = 120;

    private readonly GameHost _host;
    private readonly int _frames;
    private readonly TextWriter _output;
    private readonly Action _end;
    private readonly Stopwatch _clock = new();
    private int _seen;
    private bool _watching = true;

    private FrameMeasurement(GameHost host, int frames, TextWriter output, Action end)
    {
        (_host, _frames, _output, _end) = (host, frames, output, end);
        host.AddPhaseHandler(FramePhase.Input, OnFrame);
    }

    /// <summary>Measures <paramref name="frames"/> frames from now (after the settling ones), then calls <paramref name="end"/>.</summary>
    public static FrameMeasurement Start(GameHost host, int frames, TextWriter output, Action end)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(end);
        ArgumentOutOfRangeException.ThrowIfLessThan(frames, 1);
        return new FrameMeasurement(host, frames, output, end);
    }

    /// <summary>Measures <paramref name="frames"/> frames once the main scene is initialised, then quits the game.</summary>
    public static IDisposable AfterStartup(GameHost host, int frames, TextWriter output)
    {
        var started = new SingleAssignmentDisposable();
        var ready = AppCore.AppCore.APP_INITIALIZED.Where(static ready => ready).Take(1)
            .Subscribe(_ => started.Disposable = Start(host, frames, output, host.Quit));
        return Disposable.Combine(ready, started);
    }

    public void Dispose() => Stop();

    private void OnFrame()
    {
        _seen++;
        if (_seen == SettleFrames)
        {
            _output.WriteLine(StartLine);
            _clock.Start();
        }
        else if (_seen == SettleFrames + _frames)
        {
            var seconds = _clock.Elapsed.TotalSeconds;
            _output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{EndPrefix}{_frames} frames in {seconds:0.000} s"));
            Stop();
            _end();
        }
    }

    private void Stop()
    {
        if (_watching)
        {
            _watching = false;
            _host.RemovePhaseHandler(FramePhase.Input, OnFrame);
        }
    }
}
