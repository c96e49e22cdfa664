using Engine.Rendering;
using Engine.UI;
using Halvern.AppManagers;
using Orlick.Core.Extensions;
using Orlick.Core.ManagersCore;
using Orlick.Core.UI;
using Orlick.Utilities;
using R3;

namespace Halvern.UI;

/// <summary>
/// The rewarded-ad button that reward screens embed. Bound for one showing of its screen, a click passes
/// while a rewarded ad is ready, none plays and a claim is available; it shows the ad for its placement and
/// fires <see cref="ClaimReward"/> when the reward was earned. It looks active while it can be claimed and
/// pulses when it becomes so.
/// </summary>
public sealed class UIERewardButton : MBWithLog
{
    // Authored.
    internal Button? _button;
    internal Label? _rewardText;
    internal Graphic? _face;
    internal Color _activeColor = Color.FromBytes(0x3F, 0xB7, 0xF0);
    internal Color _inactiveColor = Color.FromBytes(0x8A, 0x8F, 0x96);
    internal UIScalePulseOneTimeAnimation? _activePulse;

    private bool _claimAvailable;
    private bool _claiming;
    private MAds? _mAds;
    private int _maxClaims;
    private int _claimsResetDuration;
    private ReactiveProperty<DateTime>? _lastResetDate;
    private ReactiveProperty<int>? _claimsLeft;
    private IDisposable? _claimsWatch;

    /// <summary>The rewarded-ad placement the button shows.</summary>
    public string Placement { get; private set; } = string.Empty;

    /// <summary>Whether claims are limited per period (never for a simple button).</summary>
    public bool HasClaimsLimit { get; private set; }

    /// <summary>Fired after each granted reward.</summary>
    public ReactiveCommand ClaimReward { get; } = new();

    /// <summary>Whether it looks active and can be pressed: a claim is available and a rewarded ad is ready.</summary>
    public bool Interactable { get; private set; }

    /// <summary>The reward text shown on the button.</summary>
    public string text
    {
        get => _rewardText?.Text ?? string.Empty;
        set
        {
            if (_rewardText != null)
            {
                _rewardText.Text = value;
            }
        }
    }

    private Button? Button => _button ??= GetComponent<Button>();

    /// <summary>Found when first needed: the button may be set up before the ads manager has registered.</summary>
    private MAds? Ads => _mAds ??= Managers.Resolve<MAds>();

    /// <summary>Sets the button up for <paramref name="placement"/> with no claim limit: a claim is always available.</summary>
    public void InitAsSimpleButton(string placement)
    {
        ArgumentNullException.ThrowIfNull(placement);
        Placement = placement;
        HasClaimsLimit = false;
        _claimAvailable = true;
        SetActive(Ads is { RewardedAdIsReadyRx.Value: true }, pulse: false);
    }

    /// <summary>
    /// Sets the button up for <paramref name="placementId"/> with at most <paramref name="maxClaims"/> claims every
    /// <paramref name="claimsResetDuration"/> seconds, counted in the given stored values: buttons handed the same
    /// values share one allowance.
    /// </summary>
    public void InitAsWithMaxClaimsButton(
        string placementId,
        int maxClaims,
        int claimsResetDuration,
        ReactiveProperty<DateTime> lastResetDateRxRef,
        ReactiveProperty<int> claimsLeftCounterRef)
    {
        ArgumentNullException.ThrowIfNull(placementId);
        ArgumentNullException.ThrowIfNull(lastResetDateRxRef);
        ArgumentNullException.ThrowIfNull(claimsLeftCounterRef);
        Placement = placementId;
        HasClaimsLimit = true;
        (_maxClaims, _claimsResetDuration) = (maxClaims, claimsResetDuration);
        (_lastResetDate, _claimsLeft) = (lastResetDateRxRef, claimsLeftCounterRef);
        RefreshClaims();

        // Every button counting in these values follows a claim made on any of them.
        _claimsWatch?.Dispose();
        _claimsWatch = claimsLeftCounterRef.Subscribe(this, static (left, b) =>
        {
            b._claimAvailable = left > 0;
            b.SetActive(b._claimAvailable && b.Ads is { RewardedAdIsReadyRx.Value: true }, pulse: false);
        });
    }

    /// <summary>Binds the click and the active look for one showing of the host; <paramref name="parentShowDisposables"/> ends them.</summary>
    public void OnParentShowBegin(CompositeDisposable parentShowDisposables)
    {
        ArgumentNullException.ThrowIfNull(parentShowDisposables);
        Button?.Clicked
            .Where(this, static (_, b) => b.CanClaim())
            .Subscribe(this, static (_, b) => b.Claim().RunParallel())
            .AddTo(parentShowDisposables);
        if (Ads is not { } ads)
        {
            SetActive(false, pulse: false);
            return;
        }

        ads.RewardedAdIsReadyRx
            .Subscribe(this, static (ready, b) => b.SetActive(ready && b._claimAvailable, pulse: true))
            .AddTo(parentShowDisposables);
    }

    protected override void OnDestroyed()
    {
        _claimsWatch?.Dispose();
        ClaimReward.Dispose();
    }

    private bool CanClaim()
    {
        RefreshClaims();
        return !_claiming && _claimAvailable && Ads is { RewardedAdIsReadyRx.Value: true, AdInProgress.Value: false };
    }

    /// <summary>A period that has run out gives the full allowance again.</summary>
    private void RefreshClaims()
    {
        if (!HasClaimsLimit || _lastResetDate == null || _claimsLeft == null)
        {
            return;
        }

        var now = GameClock.Now;
        if (now < _lastResetDate.Value || (now - _lastResetDate.Value).TotalSeconds >= _claimsResetDuration)
        {
            _lastResetDate.Value = now;
            _claimsLeft.Value = _maxClaims;
        }

        _claimAvailable = _claimsLeft.Value > 0;
    }

    /// <summary>One ad at a time: clicks while it plays are not counted.</summary>
    private async Task Claim()
    {
        var ads = Ads!;
        _claiming = true;
        try
        {
            if (await ads.ShowRewarded(Placement))
            {
                if (_claimsLeft != null)
                {
                    _claimsLeft.Value -= 1;
                }

                ClaimReward.Execute(Unit.Default);
            }
        }
        finally
        {
            _claiming = false;
        }
    }

    private void SetActive(bool active, bool pulse)
    {
        var becameActive = active && !Interactable;
        Interactable = active;
        if (_face != null)
        {
            _face.Color = active ? _activeColor : _inactiveColor;
        }

        if (becameActive && pulse)
        {
            _activePulse?.Pulse();
        }
    }
}
