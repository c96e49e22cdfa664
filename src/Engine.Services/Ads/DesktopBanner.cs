namespace Engine.Services.Ads;

/// <summary>A banner on the desktop: a strip at its edge of the window, drawn while loaded and shown.</summary>
public sealed class DesktopBanner
{
    internal DesktopBanner(string adUnitId, BannerPosition position)
    {
        AdUnitId = adUnitId;
        Position = position;
    }

    public string AdUnitId { get; }

    public BannerPosition Position { get; }

    public bool Loaded { get; internal set; }

    /// <summary>The game asked for it to be shown.</summary>
    public bool Shown { get; internal set; }

    /// <summary>How many times it has loaded (the first load and each refresh).</summary>
    public int Loads { get; internal set; }

    public bool Visible => Loaded && Shown;

    internal IDisposable? Refresh { get; set; }
}
