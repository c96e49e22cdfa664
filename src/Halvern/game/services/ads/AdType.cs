namespace Halvern.AppManagers;

/// <summary>The two kinds of full-screen ads the game asks for.</summary>
public enum AdType
{
    Interstitial = 0,
    Rewarded = 1,
}
