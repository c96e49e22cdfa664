namespace Engine.Services.Ads;

/// <summary>The kinds of ads the mediation service serves.</summary>
public enum AdKind
{
    Interstitial,
    Rewarded,
    Banner,
}
