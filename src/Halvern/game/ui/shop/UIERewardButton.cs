using Orlick.Utilities;

namespace Halvern.UI;

/// <summary>
/// The rewarded-ad button that reward screens embed. For now it only knows its ad placement; showing the
/// ad and following the ad's readiness come with the ad screens.
/// </summary>
public sealed class UIERewardButton : MBWithLog
{
    /// <summary>The rewarded-ad placement the button shows.</summary>
    public string Placement { get; private set; } = string.Empty;

    /// <summary>Whether claims are limited per period (never for a simple button).</summary>
    public bool HasClaimsLimit { get; private set; }

    /// <summary>Sets the button up for <paramref name="placement"/> with no claim limit.</summary>
    public void InitAsSimpleButton(string placement)
    {
        ArgumentNullException.ThrowIfNull(placement);
        Placement = placement;
        HasClaimsLimit = false;
    }
}
