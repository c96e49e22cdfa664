namespace Halvern;

/// <summary>The interstitial pacing the remote configuration can override.</summary>
public sealed class InterstitialAdsTimersRemoteData
{
    /// <summary>Seconds between interstitials.</summary>
    public float InterstitialAdsInterval;
}
