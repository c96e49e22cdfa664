namespace Engine.Raylib;

/// <summary>
/// How a window runs the frames of a game that is loading. They are hurried: not paced to the display, each counts
/// at least a display frame of the game's time however quickly it ran (so the loading's timed steps pass as fast as
/// the work allows), until the game's clocks are <see cref="MaxLeadSeconds"/> ahead of the wall clock; a wait of
/// real time (a time-out) is shortened by no more. Only some hurried frames are shown: at most one a display frame,
/// and after a shown frame the next only once <see cref="WaitsPerShownFrame"/> times as long as it took has passed,
/// so that showing takes at most about a quarter of the time (a loading screen over a scene being built is dear to show).
/// </summary>
public sealed class LoadingPace
{
    /// <summary>Enough for the loading screen's pauses and the stand-in services' answers.</summary>
    public const double MaxLeadSeconds = 2.0;

    public const double WaitsPerShownFrame = 3.0;

    private readonly float _displayFrameSeconds;
    private double _lead;
    private double _lastShownSeconds;

    public LoadingPace(float displayFrameSeconds) => _displayFrameSeconds = displayFrameSeconds;

    /// <summary>How far the game's clocks have run ahead of the wall clock.</summary>
    public double LeadSeconds => _lead;

    /// <summary>Whether a frame of a game that is <paramref name="loading"/> is hurried.</summary>
    public bool Hurries(bool loading) => loading && _lead < MaxLeadSeconds;

    /// <summary>The time a frame counts that followed the last one by <paramref name="wallSeconds"/>.</summary>
    public float FrameSeconds(float wallSeconds, bool hurried)
    {
        if (!hurried || wallSeconds >= _displayFrameSeconds)
        {
            return wallSeconds;
        }

        _lead += _displayFrameSeconds - wallSeconds;
        return _displayFrameSeconds;
    }

    /// <summary>Whether a hurried frame is shown, <paramref name="sinceShownSeconds"/> after the last shown one ended (null: none was yet).</summary>
    public bool Shows(double? sinceShownSeconds) =>
        sinceShownSeconds is not { } since || since >= Math.Max(_displayFrameSeconds, WaitsPerShownFrame * _lastShownSeconds);

    /// <summary>A shown frame took <paramref name="seconds"/>.</summary>
    public void WasShown(double seconds) => _lastShownSeconds = seconds;
}
