using System.Globalization;
using Engine;
using Engine.Rendering;
using Engine.Scenes;
using Engine.Timing;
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
/// fires <see cref="ClaimReward"/> when the reward was earned. With a claims limit, every button of one
/// placement shares one counter kept in the player data, refilled a period after the first claim taken from
/// a full count. It looks active while it can be claimed and pulses when it becomes so.
/// </summary>
public sealed class UIERewardButton : MBWithLog
{
    private static readonly Dictionary<string, SharedClaimsState> SharedClaimsStatesByPlacementId = new(StringComparer.Ordinal);

    // Authored.
    internal Button? _button;
    internal Label? _rewardText;
    internal Graphic? _face;
    internal Color _activeColor = Color.FromBytes(0x3F, 0xB7, 0xF0);
    internal Color _inactiveColor = Color.FromBytes(0x8A, 0x8F, 0x96);
    internal UIScalePulseOneTimeAnimation? _activePulse;
    internal UISmoothActiveStateSwitchWithFade? _buttonActiveCommonPart;
    internal UISmoothActiveStateSwitchWithFade? _buttonNotActiveCommonPart;
    internal UISmoothActiveStateSwitchWithFade? _availableView;
    internal UISmoothActiveStateSwitchWithFade? _onCooldownView;
    internal UISmoothActiveStateSwitchWithFade? _availableActivePart;
    internal UISmoothActiveStateSwitchWithFade? _availableNotActivePart;
    internal SceneObject? _claimsLeftCounterGo;
    internal Label? _claimsLeftCounterText;
    internal Label? _cooldownTimerText;
    internal List<SceneObject> _forAdViews = new();
    internal List<SceneObject> _forSkipItViews = new();

    private readonly char[] _claimsLeftBuffer = new char[16];
    private readonly char[] _cooldownBuffer = new char[12];
    private readonly ReactiveProperty<int> _cooldownUntilReset = new(0);
    private readonly ReactiveProperty<bool> _isClaimAvailable = new(false);
    private readonly CompositeDisposable _lifetime = new();
    private bool _isInitilized;
    private bool _claiming;
    private MAds? _mAds;
    private SharedClaimsState? _sharedClaimsState;

    static UIERewardButton() => GameHost.RegisterStaticReset(ClearSharedClaimsStates);

    /// <summary>The rewarded-ad placement the button shows.</summary>
    public string Placement { get; private set; } = string.Empty;

    /// <summary>Whether claims are limited per period (never for a simple button).</summary>
    public bool HasClaimsLimit { get; private set; }

    /// <summary>Fired after each granted reward.</summary>
    public ReactiveCommand ClaimReward { get; } = new();

    /// <summary>Whether it looks active and can be pressed: a claim is available and a rewarded ad is ready.</summary>
    public bool Interactable { get; private set; }

    /// <summary>Seconds until the claims come back; 0 while none is pending.</summary>
    public ReadOnlyReactiveProperty<int> CooldownUntilReset => _cooldownUntilReset;

    /// <summary>Whether a claim is left (always, without a limit).</summary>
    public ReadOnlyReactiveProperty<bool> IsClaimAvailable => _isClaimAvailable;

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

    public int _maxClaims => _sharedClaimsState?.MaxClaims ?? 0;

    public int _claimsResetDuration => _sharedClaimsState?.ClaimsResetDuration ?? 0;

    public ReactiveProperty<DateTime>? _lastResetDateDataRef => _sharedClaimsState?.LastResetDateDataRef;

    public ReactiveProperty<int>? _claimsLeftDataRef => _sharedClaimsState?.ClaimsLeftDataRef;

    private Button? Button => _button ??= GetComponent<Button>();

    /// <summary>Found when first needed too: a host may bind the button before the ads manager has registered.</summary>
    private MAds? Ads => _mAds ??= Managers.Resolve<MAds>();

    /// <summary>
    /// The placement's shared counter: the first registration creates it, a larger maximum replaces the
    /// maximum and brings its period, and every registration points it at its own stored values.
    /// </summary>
    public static SharedClaimsState RegisterSharedClaimsState(
        string placementId,
        int maxClaims,
        int claimsResetDuration,
        ReactiveProperty<DateTime> lastResetDateRxRef,
        ReactiveProperty<int> claimsLeftCounterRef)
    {
        ArgumentNullException.ThrowIfNull(placementId);
        ArgumentNullException.ThrowIfNull(lastResetDateRxRef);
        ArgumentNullException.ThrowIfNull(claimsLeftCounterRef);
        if (!SharedClaimsStatesByPlacementId.TryGetValue(placementId, out var state))
        {
            state = new SharedClaimsState { MaxClaims = maxClaims, ClaimsResetDuration = claimsResetDuration };
            SharedClaimsStatesByPlacementId[placementId] = state;
        }
        else if (maxClaims > state.MaxClaims)
        {
            (state.MaxClaims, state.ClaimsResetDuration) = (maxClaims, claimsResetDuration);
        }

        state.LastResetDateDataRef = lastResetDateRxRef;
        state.ClaimsLeftDataRef = claimsLeftCounterRef;
        return state;
    }

    /// <summary>Forgets every placement's shared counter; the stored values stay in the player data.</summary>
    public static void ClearSharedClaimsStates() => SharedClaimsStatesByPlacementId.Clear();

    /// <summary>Sets the button up for <paramref name="placementId"/> with no claim limit: a claim is always available.</summary>
    public void InitAsSimpleButton(string placementId) => Init(placementId, false, 0, 0, null, null).RunParallel();

    /// <summary>Sets the button up with at most <paramref name="maxClaims"/> claims every <paramref name="claimsResetDuration"/> seconds.</summary>
    public void InitAsWithMaxClaimsButton(
        string placementId,
        int maxClaims,
        int claimsResetDuration,
        ReactiveProperty<DateTime> lastResetDateRxRef,
        ReactiveProperty<int> claimsLeftCounterRef) =>
        Init(placementId, true, maxClaims, claimsResetDuration, lastResetDateRxRef, claimsLeftCounterRef).RunParallel();

    public void SetRewardText(string value) => text = value;

    /// <summary>Runs once; a later call, whatever it asks, changes nothing.</summary>
    public async Task Init(
        string placementId,
        bool withMaxClaims,
        int maxClaims,
        int claimsResetDuration,
        ReactiveProperty<DateTime>? lastResetDateRxRef,
        ReactiveProperty<int>? claimsLeftCounterRef)
    {
        ArgumentNullException.ThrowIfNull(placementId);
        if (_isInitilized)
        {
            return;
        }

        _isInitilized = true;
        if (withMaxClaims && (lastResetDateRxRef == null || claimsLeftCounterRef == null))
        {
            LogError($"The claims limit of \"{placementId}\" needs its stored values; the button stays unlimited");
            withMaxClaims = false;
        }

        Placement = placementId;
        HasClaimsLimit = withMaxClaims;
        if (withMaxClaims)
        {
            _sharedClaimsState = RegisterSharedClaimsState(placementId, maxClaims, claimsResetDuration, lastResetDateRxRef!, claimsLeftCounterRef!);
        }

        _availableView?.InstantSetActive(true);
        _onCooldownView?.InstantSetActive(false);
        _claimsLeftCounterGo?.SetActive(false);
        _isClaimAvailable.Value = true;
        SetButtonActiveState(Ads is { RewardedAdIsReadyRx.Value: true }, instant: true);

        _mAds = await Managers.ResolveAsync<MAds>();
        if (IsDestroyed)
        {
            return;
        }

        _mAds?.HasAvailableSkipIt.Subscribe(this, static (has, b) => SkipItViewSwitch.Apply(b._forAdViews, b._forSkipItViews, has)).AddTo(_lifetime);
        if (HasClaimsLimit)
        {
            _claimsLeftCounterGo?.SetActive(true);
            TryResetClaimsByCooldown();
            RefreshClaimsView(instant: false);
        }
    }

    /// <summary>Binds the click and the looks for one showing of the host; <paramref name="parentShowDisposables"/> ends them.</summary>
    public void OnParentShowBegin(CompositeDisposable parentShowDisposables)
    {
        ArgumentNullException.ThrowIfNull(parentShowDisposables);
        Button?.Clicked
            .Where(this, static (_, b) => b.CanClaim())
            .Subscribe(this, static (_, b) => b.Claim().RunParallel())
            .AddTo(parentShowDisposables);
        if (Ads is not { } ads)
        {
            SetButtonActiveState(false, instant: true);
            return;
        }

        SetButtonActiveState(_isClaimAvailable.Value && ads.RewardedAdIsReadyRx.Value, instant: true);
        _activePulse?.ResetToDefault();
        _isClaimAvailable
            .CombineLatest(ads.RewardedAdIsReadyRx, static (available, ready) => available && ready)
            .DistinctUntilChanged()
            .Skip(1)
            .Subscribe(this, static (active, b) =>
            {
                b.SetButtonActiveState(active, instant: false);
                if (active)
                {
                    b._activePulse?.Pulse();
                }
            })
            .AddTo(parentShowDisposables);
        if (_sharedClaimsState is not { } shared)
        {
            return;
        }

        Observable.Interval(TimeSpan.FromSeconds(1), LoopTiming.Time(TimeKind.Scaled))
            .Prepend(Unit.Default)
            .Subscribe(this, static (_, b) =>
            {
                b.TryResetClaimsByCooldown();
                b.RefreshClaimsView(instant: false);
            })
            .AddTo(parentShowDisposables);
        shared.ClaimsLeftDataRef.Skip(1).Subscribe(this, static (_, b) => b.RefreshClaimsView(instant: false)).AddTo(parentShowDisposables);
        _cooldownUntilReset.Subscribe(this, static (seconds, b) => b.SetCooldownTimerText(seconds)).AddTo(parentShowDisposables);
        RefreshClaimsView(instant: true);
    }

    protected override void OnDestroyed()
    {
        _lifetime.Dispose();
        ClaimReward.Dispose();
        _cooldownUntilReset.Dispose();
        _isClaimAvailable.Dispose();
    }

    private bool CanClaim() =>
        !_claiming && _isClaimAvailable.Value && Ads is { RewardedAdIsReadyRx.Value: true, AdInProgress.Value: false };

    /// <summary>One ad at a time: clicks while it plays are not counted; a refused ad counts nothing.</summary>
    private async Task Claim()
    {
        var ads = Ads!;
        _claiming = true;
        try
        {
            if (await ads.ShowRewarded(Placement))
            {
                ClaimReward.Execute(Unit.Default);
                UpdateClaimsCount();
            }
        }
        finally
        {
            _claiming = false;
        }
    }

    /// <summary>The period begins with the first claim taken from a full count.</summary>
    private void UpdateClaimsCount()
    {
        if (_sharedClaimsState is not { } shared)
        {
            return;
        }

        var left = ClaimsLeft(shared);
        if (left >= shared.MaxClaims)
        {
            shared.LastResetDateDataRef.Value = GameClock.UtcNow;
        }

        shared.ClaimsLeftDataRef.Value = Math.Max(0, left - 1);
        RefreshClaimsView(instant: false);
    }

    /// <summary>The reset leaves the period start alone: the next claim from the full count sets it.</summary>
    private void TryResetClaimsByCooldown()
    {
        if (_sharedClaimsState is { } shared
            && ClaimsLeft(shared) < shared.MaxClaims
            && (GameClock.UtcNow - shared.LastResetDateDataRef.Value).TotalSeconds >= shared.ClaimsResetDuration)
        {
            shared.ClaimsLeftDataRef.Value = shared.MaxClaims;
        }
    }

    private void RefreshClaimsView(bool instant)
    {
        if (_sharedClaimsState is not { } shared)
        {
            _isClaimAvailable.Value = true;
            return;
        }

        var left = ClaimsLeft(shared);
        _isClaimAvailable.Value = left > 0;
        if (_claimsLeftCounterText != null)
        {
            left.TryFormat(_claimsLeftBuffer, out var digits, default, CultureInfo.InvariantCulture);
            " left".CopyTo(_claimsLeftBuffer.AsSpan(digits));
            _claimsLeftCounterText.SetText(_claimsLeftBuffer.AsSpan(0, digits + 5));
        }

        Switch(_availableView, left > 0, instant);
        Switch(_onCooldownView, left <= 0, instant);
        var elapsed = (long)Math.Truncate((GameClock.UtcNow - shared.LastResetDateDataRef.Value).TotalSeconds);
        _cooldownUntilReset.Value = left >= shared.MaxClaims ? 0 : (int)Math.Max(0, shared.ClaimsResetDuration - elapsed);
    }

    /// <summary>A stored count outside 0…maximum (edited, or left by a smaller maximum) reads as the nearest bound.</summary>
    private int ClaimsLeft(SharedClaimsState shared)
    {
        var stored = shared.ClaimsLeftDataRef.Value;
        var left = Math.Clamp(stored, 0, Math.Max(0, shared.MaxClaims));
        if (left != stored)
        {
            LogWarning($"Claims left of \"{Placement}\" were {stored}, outside 0…{shared.MaxClaims}; read as {left}");
            shared.ClaimsLeftDataRef.Value = left;
        }

        return left;
    }

    private void SetCooldownTimerText(int seconds) =>
        _cooldownTimerText?.SetText(_cooldownBuffer.AsSpan(0, UtilityCalculations.FormatCountdown(seconds, _cooldownBuffer)));

    private void SetButtonActiveState(bool active, bool instant)
    {
        Interactable = active;
        if (_face != null)
        {
            _face.Color = active ? _activeColor : _inactiveColor;
        }

        Switch(_buttonActiveCommonPart, active, instant);
        Switch(_availableActivePart, active, instant);
        Switch(_buttonNotActiveCommonPart, !active, instant);
        Switch(_availableNotActivePart, !active, instant);
    }

    private static void Switch(SmoothActiveStateSwitch? part, bool active, bool instant)
    {
        if (part == null)
        {
            return;
        }

        if (instant)
        {
            part.InstantSetActive(active);
        }
        else
        {
            part.SmoothSetActive(active);
        }
    }

    /// <summary>One placement's claims: the maximum and period, and the two stored values they count in.</summary>
    public sealed class SharedClaimsState
    {
        public int MaxClaims { get; internal set; }

        /// <summary>Seconds.</summary>
        public int ClaimsResetDuration { get; internal set; }

        /// <summary>When the current period began; the player data owns and stores it.</summary>
        public ReactiveProperty<DateTime> LastResetDateDataRef { get; internal set; } = null!;

        /// <summary>The player data owns and stores it.</summary>
        public ReactiveProperty<int> ClaimsLeftDataRef { get; internal set; } = null!;
    }
}
