namespace Engine.Services.AudioAds;

/// <summary>The screen corner or edge an audio-ad icon is anchored to.</summary>
public enum IconAnchor
{
    TopLeft,
    TopCenter,
    TopRight,
    CenterLeft,
    CenterRight,
    BottomLeft,
    BottomCenter,
    BottomRight,
}
