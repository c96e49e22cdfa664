using Halvern.AppManagers;
using Orlick.Core.ManagersCore;
using Orlick.Utilities;
using R3;

namespace Halvern.UI;

/// <summary>
/// The rewarded-ad button that reward screens embed. For now it knows its ad placement and follows the ad's
/// readiness; showing the ad comes with the ad screens.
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

    /// <summary>Whether it can be pressed: while a rewarded ad is ready.</summary>
    public bool Interactable { get; private set; }

    /// <summary>Follows the rewarded ad's readiness for as long as <paramref name="showSet"/> lives (the parent's time on screen).</summary>
    public void OnParentShowBegin(CompositeDisposable showSet)
    {
        ArgumentNullException.ThrowIfNull(showSet);
        if (Managers.Resolve<MAds>() is not { } ads)
        {
            Interactable = false;
            return;
        }

        ads.RewardedAdIsReadyRx.Subscribe(this, static (ready, b) => b.Interactable = ready).AddTo(showSet);
    }
}
