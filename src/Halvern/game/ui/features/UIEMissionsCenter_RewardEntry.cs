/*
 * Runs one entry of a points track, deriving its state from the current points and the reward's
 * claimed flag. Bind subscribes to both and sends each change of state to ApplyState, which
 * switches the visible parts, the button and the pulse. Clicks go to OnMainClick, which previews
 * the gifts of a locked entry or passes a claim request to the callback given to Bind. The entry
 * grants nothing itself: it stays in progress until the claimed flag arrives or it is bound again.
 * The preview is moved out of the entry while shown, so its authored position is recorded at
 * creation.
 */
using System.Globalization;
using System.Numerics;
using Engine.Scenes;
using Engine.Timing;
using Engine.UI;
using Halvern.AppManagers;
using Orlick.Core.UI;
using Orlick.Utilities;
using R3;

namespace Halvern.UI;

/// <summary>
/// One reward of the points track: locked until the set's points reach it, then ready (pulsing) until
/// claimed. A tap on a locked entry previews its gifts for a while; a tap on a ready one asks for the claim.
/// </summary>
public sealed class UIEMissionsCenter_RewardEntry : MBWithLog
{
    // Authored.
    internal UISmoothActiveStateSwitchWithFade? _notClaimedPartSwitch;
    internal UISmoothActiveStateSwitchWithFade? _readyForClaimPartSwitch;
    internal UISmoothActiveStateSwitchWithFade? _claimedPartSwitch;
    internal UIScalePulseLoopAnimation? _readyToClaimPulseAnimation;
    internal Label? _targetPointsText;
    internal Button? _mainButton;
    internal UISmoothActiveStateSwitchWithFade? _giftsPreviewSwitch;
    internal UIEGiftsList? _giftsPreviewList;
    internal float _giftsPreviewShowDuration = 2f;
    internal float _claimGiftsPreviewHoldDuration = 0.25f;

    /// <summary>
    /// Cleared on every Bind and at the end of the host's showtime.
    /// </summary>
    private readonly CompositeDisposable _bindingDisposables = new();
    /// <summary>
    /// Holds the pending timer that hides the preview; kept apart from the binding so that it can
    /// be restarted or cancelled alone.
    /// </summary>
    private readonly CompositeDisposable _giftsPreviewHideDisposables = new();
    private EntryState _currentState;
    /// <summary>
    /// False until the first state after a Bind is applied, which makes that state appear without a
    /// fade.
    /// </summary>
    private bool _isStateApplied;
    /// <summary>
    /// Blocks clicks between a claim request and the arrival of the Claimed state.
    /// </summary>
    private bool _isClaimInProgress;
    private UIEntity? _hostEntity;
    private Vector2 _giftsPreviewDefaultAnchoredPosition;
    private Action? _onClaimRequested;

    public enum EntryState
    {
        Locked = 0,
        ReadyToClaim = 1,
        Claimed = 2,
    }

    /// <summary>Fired whenever the entry shows its gifts preview.</summary>
    public ReactiveCommand<UIEMissionsCenter_RewardEntry> GiftsPreviewShown { get; } = new();

    public bool IsClaimInProgress => _isClaimInProgress;

    public EntryState State => _currentState;

    public RectTransform FxSourceRt => SceneObject.RectTransform!;

    public RectTransform? GiftsPreviewRt => _giftsPreviewSwitch?.SceneObject.RectTransform;

    /// <summary>Shows <paramref name="reward"/> against <paramref name="points"/>; a tap on it when ready calls <paramref name="onClaimRequested"/>.</summary>
    public void Bind(MissionsProgressReward reward, ReadOnlyReactiveProperty<int> points, UIEntity host, Action onClaimRequested)
    {
        ArgumentNullException.ThrowIfNull(reward);
        ArgumentNullException.ThrowIfNull(points);
        // Drops the subscriptions to the earlier reward, which could otherwise still apply its
        // state to this entry.
        _bindingDisposables.Clear();
        _giftsPreviewHideDisposables.Clear();
        _hostEntity = host;
        _onClaimRequested = onClaimRequested;
        // Must be reset before the subscription below, which can deliver the first state during
        // this call.
        _isStateApplied = false;
        _isClaimInProgress = false;
        if (_targetPointsText != null)
        {
            _targetPointsText.Text = reward.TargetPoints.ToString(CultureInfo.InvariantCulture);
        }

        _giftsPreviewList?.Setup(reward.Gifts);
        _giftsPreviewSwitch?.InstantSetActive(false);
        var target = reward.TargetPoints;
        // Either source can change the state, but only a different result is passed on: with a
        // target of 20, going from 10 to 15 points stays Locked and restarts no animation.
        points.CombineLatest(reward.IsClaimed, (p, claimed) => StateOf(p, claimed, target))
            .DistinctUntilChanged()
            .Subscribe(this, static (state, e) => e.ApplyState(state))
            .AddTo(_bindingDisposables);
        _mainButton?.Clicked
            .Where(this, static (_, e) => !e._isClaimInProgress)
            .Subscribe(this, static (_, e) => e.OnMainClick())
            .AddTo(_bindingDisposables);
        host?.ShowtimeDisposables.Add(Disposable.Create(this, static e => e._bindingDisposables.Clear()));
    }

    /// <summary>Shows the gifts, then holds them for the fade and a moment more.</summary>
    public async Task ShowGiftsPreviewForClaim()
    {
        // Starts no hide timer, unlike a tap on a locked entry, so the preview stays until
        // HideGiftsPreview is called or a Bind hides it.
        ShowGiftsPreview();
        var fade = _giftsPreviewSwitch?.SwitchDuration ?? 0f;
        // Waits in scaled time for the fade plus the hold: a fade of 0.3 s with the default hold
        // gives 0.55 s. Without a preview switch only the hold remains.
        await GameTask.Delay(fade + _claimGiftsPreviewHoldDuration, TimeKind.Scaled);
    }

    public void HideGiftsPreview()
    {
        // Cancels a pending timer, so it cannot hide a preview that is opened later.
        _giftsPreviewHideDisposables.Clear();
        _giftsPreviewSwitch?.SmoothSetActive(false);
    }

    /// <summary>The icon of gift <paramref name="giftIndex"/> in the preview, or the entry itself beyond the preview's views.</summary>
    public RectTransform GetGiftFxSourceRt(int giftIndex) =>
        _giftsPreviewList != null && giftIndex >= 0 && giftIndex < _giftsPreviewList.GiftViewsCount
            ? _giftsPreviewList.GetGiftIconRt(giftIndex)
            : FxSourceRt;

    protected override void OnCreated()
    {
        if (GiftsPreviewRt is not { } preview)
        {
            return;
        }

        // Recorded before any preview is shown, since showing it changes its parent and with that
        // its anchored position.
        _giftsPreviewDefaultAnchoredPosition = preview.AnchoredPosition;
        foreach (var graphic in preview.SceneObject.GetComponentsInChildren<Graphic>(includeInactive: true))
        {
            // Keeps masks on ancestors from clipping the preview where it extends beyond the
            // track.
            graphic.Maskable = false;
        }

        _giftsPreviewSwitch!.InstantSetActive(true);
        _giftsPreviewSwitch.InstantSetActive(false);
    }

    protected override void OnDestroyed()
    {
        _bindingDisposables.Dispose();
        _giftsPreviewHideDisposables.Dispose();
        GiftsPreviewShown.Dispose();
    }

    /// <summary>
    /// Claimed takes precedence over the points, so a claimed reward stays claimed even if the
    /// points are below its target. Otherwise reaching the target is enough: for a target of 20, 19
    /// is Locked and 20 is ReadyToClaim.
    /// </summary>
    private static EntryState StateOf(int points, bool claimed, int target) =>
        claimed ? EntryState.Claimed : points >= target ? EntryState.ReadyToClaim : EntryState.Locked;

    private static void Switch(UISmoothActiveStateSwitchWithFade? part, bool on, bool instant)
    {
        if (part == null)
        {
            return;
        }

        if (instant)
        {
            part.InstantSetActive(on);
        }
        else
        {
            part.SmoothSetActive(on);
        }
    }

    private void ApplyState(EntryState state)
    {
        // Only the first state after a Bind is instant; later ones fade, because they happen in
        // front of the player.
        var instant = !_isStateApplied;
        _isStateApplied = true;
        _currentState = state;
        Switch(_claimedPartSwitch, state == EntryState.Claimed, instant);
        Switch(_readyForClaimPartSwitch, state == EntryState.ReadyToClaim, instant);
        // This part stays on for both Locked and ReadyToClaim, so the ready part is shown in
        // addition to it, not in its place.
        Switch(_notClaimedPartSwitch, state != EntryState.Claimed, instant);
        if (_mainButton != null)
        {
            // Locked entries remain clickable because a tap on them opens the preview.
            _mainButton.Interactable = state != EntryState.Claimed;
        }

        if (state == EntryState.ReadyToClaim)
        {
            _readyToClaimPulseAnimation?.EnablePulse();
        }
        else if (instant)
        {
            _readyToClaimPulseAnimation?.ResetToDefault();
        }
        else
        {
            _readyToClaimPulseAnimation?.DisablePulse();
        }

        if (state == EntryState.Claimed)
        {
            // The normal end of a claim. Until this state arrives the click filter in Bind ignores
            // further taps.
            _isClaimInProgress = false;
        }
    }

    private void OnMainClick()
    {
        switch (_currentState)
        {
            case EntryState.Locked:
                ShowGiftsPreview();
                // Unscaled time lets the preview close even when game time is paused. Showing the
                // preview has just cleared any earlier timer, so each new tap starts the full
                // duration again.
                Observable.Timer(TimeSpan.FromSeconds(_giftsPreviewShowDuration), LoopTiming.Time(TimeKind.Unscaled))
                    .Subscribe(this, static (_, e) => e.HideGiftsPreview())
                    .AddTo(_giftsPreviewHideDisposables);
                break;
            case EntryState.ReadyToClaim:
                // Set before the callback, which may complete the claim during the call. Setting
                // it afterwards would raise the flag again after ApplyState had cleared it.
                _isClaimInProgress = true;
                _onClaimRequested?.Invoke();
                break;
        }
    }

    /// <summary>Lifts the preview above the sibling entries, under the nearest ancestor free of a layout, and fades it in.</summary>
    private void ShowGiftsPreview()
    {
        // Comes first, so a timer from an earlier tap cannot close the preview about to open.
        _giftsPreviewHideDisposables.Clear();
        if (GiftsPreviewRt is not { } preview)
        {
            return;
        }

        var entry = SceneObject.RectTransform!;
        // An earlier showing leaves the preview under the overlay parent. Returning it to the
        // entry and restoring its authored position places it relative to where the entry is now,
        // for example after the track has scrolled.
        preview.SetParent(entry, keepWorld: false);
        preview.AnchoredPosition = _giftsPreviewDefaultAnchoredPosition;
        // Keeping the world position leaves the preview visually in place while it changes parent;
        // being the last sibling then draws it over the others there.
        preview.SetParent(OverlayParent(entry), keepWorld: true);
        preview.SetAsLastSibling();
        _giftsPreviewSwitch!.SmoothSetActive(true);
        GiftsPreviewShown.Execute(this);
    }

    /// <summary>
    /// Walks up from the entry's parent and takes the first ancestor without a LayoutGroup, since a
    /// layout would reposition the preview as one of its own children. If every ancestor has one,
    /// or there is none, the preview stays under the entry.
    /// </summary>
    private static Transform OverlayParent(Transform entry)
    {
        for (var ancestor = entry.Parent; ancestor != null; ancestor = ancestor.Parent)
        {
            if (ancestor.SceneObject.GetComponent<LayoutGroup>() == null)
            {
                return ancestor;
            }
        }

        return entry;
    }
}
