namespace Halvern.Configs;

/// <summary>Where the audio-ads icon sits on the screen.</summary>
public enum AudioAdsIconPosition
{
    TopLeft = 0,
    TopRight = 1,
    BottomLeft = 2,
    BottomRight = 3,
    CenterLeft = 4,
    CenterRight = 5,
}
