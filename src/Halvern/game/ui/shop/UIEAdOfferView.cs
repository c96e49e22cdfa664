using Halvern.AppManagers;
using Orlick.Utilities;
using R3;

namespace Halvern.UI;

/// <summary>
/// The view of one rewarded side offer in the side column: it slides in while its offer can be taken and
/// out when it ends. Taking the offer is the offer's own view's work, which comes with the offers.
/// </summary>
public sealed class UIEAdOfferView : MBWithLog
{
    // Authored.
    internal AdOfferType _offerType;
    internal UISmoothActiveStateSwitchWithResize? _resizeSwitch;
    internal UISmoothActiveStateSwitchWithFade? _fadeSwitch;

    private readonly CompositeDisposable _binding = new();

    public AdOfferType OfferType => _offerType;

    public UISmoothActiveStateSwitchWithResize? ResizeSwitch => _resizeSwitch;

    public void InstantHide()
    {
        _resizeSwitch?.InstantSetActive(false);
        _fadeSwitch?.InstantSetActive(false);
    }

    /// <summary>From now on the view follows <paramref name="offer"/>.</summary>
    public void Bind(IAdOffer offer)
    {
        ArgumentNullException.ThrowIfNull(offer);
        _binding.Clear();
        offer.IsOfferActive
            .DistinctUntilChanged()
            .Subscribe(this, static (active, view) =>
            {
                view._resizeSwitch?.SmoothSetActive(active);
                view._fadeSwitch?.SmoothSetActive(active);
            })
            .AddTo(_binding);
    }

    protected override void OnDestroyed()
    {
        _binding.Dispose();
        base.OnDestroyed();
    }
}
