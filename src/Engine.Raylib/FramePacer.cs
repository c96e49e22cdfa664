using System.Diagnostics;

namespace Engine.Raylib;

/// <summary>
/// Holds frames to a rate by waiting out what is left of each, taking in the window's input every
/// millisecond meanwhile: raylib keeps no queue of mouse buttons, so a click that is over before the next
/// poll would be lost. A frame that ran late starts the next one at once, without racing to catch up.
/// </summary>
internal sealed class FramePacer
{
    private static readonly TimeSpan Slice = TimeSpan.FromMilliseconds(1);

    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly TimeSpan _frame;
    private TimeSpan _due;

    public FramePacer(int framesPerSecond) => _frame = TimeSpan.FromSeconds(1.0 / Math.Max(1, framesPerSecond));

    /// <summary>Returns when the next frame is due, calling <paramref name="poll"/> after each slice of the wait.</summary>
    public void Wait(Action poll)
    {
        var now = _clock.Elapsed;
        _due = _due + _frame > now ? _due + _frame : now;
        while (_clock.Elapsed < _due)
        {
            Thread.Sleep(Slice);
            poll();
        }
    }
}
