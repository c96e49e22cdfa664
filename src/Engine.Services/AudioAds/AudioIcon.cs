namespace Engine.Services.AudioAds;

/// <summary>An audio-ad icon of one placement: where it sits, how large it is, and what it is doing.</summary>
public sealed class AudioIcon
{
    internal AudioIcon(string placementId) => PlacementId = placementId;

    public string PlacementId { get; }

    public IconAnchor Anchor { get; internal set; } = IconAnchor.BottomLeft;

    public int OffsetX { get; internal set; }

    public int OffsetY { get; internal set; }

    /// <summary>Size in screen pixels.</summary>
    public int Size { get; internal set; } = 70;

    public bool Available { get; internal set; }

    /// <summary>The ad is playing; the icon is on screen.</summary>
    public bool Playing { get; internal set; }
}
