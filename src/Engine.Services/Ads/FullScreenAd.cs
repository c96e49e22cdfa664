using Engine.Timing;

namespace Engine.Services.Ads;

/// <summary>
/// A full-screen ad on the desktop while it plays: it counts down, then it can be closed. A rewarded
/// ad may be closed early, but earns its reward only once the countdown has run out.
/// </summary>
public sealed class FullScreenAd
{
    private readonly DesktopAdMediation _owner;
    private readonly double _startedAt;

    internal FullScreenAd(DesktopAdMediation owner, AdKind kind, AdInfo info, double duration)
    {
        _owner = owner;
        Kind = kind;
        Info = info;
        Duration = duration;
        _startedAt = GameTime.RealtimeSinceStartupAsDouble;
    }

    public AdKind Kind { get; }

    public AdInfo Info { get; }

    /// <summary>Seconds of the countdown.</summary>
    public double Duration { get; }

    /// <summary>Seconds left of the countdown.</summary>
    public double Remaining => Finished ? 0 : Math.Max(0, Duration - (GameTime.RealtimeSinceStartupAsDouble - _startedAt));

    /// <summary>The countdown has run out.</summary>
    public bool Finished { get; internal set; }

    public bool CanClose => Finished || Kind == AdKind.Rewarded;

    /// <summary>Closes the ad when it may be closed; answers whether it closed.</summary>
    public bool Close() => _owner.Close(this);
}
