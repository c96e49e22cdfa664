/*
 * Runs the income booster button from three overlapping lifetimes. OnCreated starts Initialize,
 * which resolves the managers and makes the subscriptions that last until destruction, and it also
 * watches the parent entity opening. Whichever comes second, managers or opening, leads to
 * OnParentShown, which binds the timer, the unlock check, the clicks and the finger to the
 * parent's own disposables, so they are made again at a later opening. A click that passes the
 * filters runs Activate, which takes the free use or an ad and then adds time through MMeta. The
 * result comes back through the observables in MData, not from Activate itself, and those redraw
 * the button.
 */
using System.Globalization;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using Halvern.AppManagers;
using Halvern.Configs;
using Orlick.Core.Extensions;
using Orlick.Core.ManagersCore;
using Orlick.Core.UI;
using Orlick.Utilities;
using R3;

namespace Halvern.UI;

/// <summary>
/// The button that starts the x2 income booster. It unlocks part-way through the first level; the first
/// use is free, each later one costs a rewarded ad, and each adds the booster's duration. While the booster
/// runs it shows the time left and cannot start another. Until the free use is taken a finger points at it.
/// </summary>
public sealed class UIEIncomeBooster : MBWithLog
{
    public const string PLACEMENT = "IncomeX2Booster";

    /// <summary>Only the first click in this many seconds passes.</summary>
    private const float CLICK_THROTTLE = 0.5f;

    /// <summary>"mm:ss", minutes growing past two digits if they must.</summary>
    private const int TIMER_CAPACITY = 16;

    // Authored.
    internal Button? _mainButton;
    internal Label? _timerText;
    internal Image? _timerFillImage;
    internal RectTransform? _tutorClickPosRt;
    internal UISmoothActiveStateSwitchWithFade? _availableViewSmoothSwitch;
    internal UISmoothActiveStateSwitchWithFade? _notAvailableViewSmoothSwitch;
    internal UISmoothActiveStateSwitchWithFade? _notificationSmoothSwitch;
    internal UIScalePulseOneTimeAnimation? _becameAvailableAnimation;
    internal SceneObject? _forRewardedPartGo;
    internal SceneObject? _forFreePartGo;
    internal UISmoothActiveStateSwitchWithFade? _activatedPartSmoothSwitch;
    internal UISmoothActiveStateSwitchWithFade? _notActivatedPartSmoothSwitch;
    internal SceneObject? _adAvailablePart;
    internal SceneObject? _adLoadingPart;
    internal Color _buttonInteractableTextColor = Color.White;
    internal Color _buttonNotInteractableTextColor = Color.FromBytes(0x8A, 0x8F, 0x96);
    internal readonly List<Label> _textToChangeColor = new();
    internal readonly List<Image> _imagesToChangeColor = new();

    /// <summary>
    /// Mirrors whether the timer is above zero. The click filter reads it, and the interactable
    /// state is combined from it.
    /// </summary>
    private readonly ReactiveProperty<bool> _isBoosterActive = new(false);
    /// <summary>
    /// Holds the subscription that keeps the button's interactable state current; it is emptied
    /// before a new one is made.
    /// </summary>
    private readonly CompositeDisposable _buttonStateDisposables = new();
    /// <summary>
    /// Holds the finger's subscriptions, so that marking the free use as taken can end them while
    /// the parent stays open.
    /// </summary>
    private readonly CompositeDisposable _tutorialDisposables = new();
    private readonly CompositeDisposable _lifetime = new();
    private readonly char[] _timerBuffer = new char[TIMER_CAPACITY];
    private UIEntity? _parentEntity;
    private MData? _mData;
    private MMeta? _mMeta;
    private MConfig? _mConfig;
    private MAds? _mAds;
    private MMissions? _mMissions;
    /// <summary>
    /// Tells whether the level unlock has been reached, whatever the ad state. It is a plain field,
    /// so BindTutorial polls it once a frame.
    /// </summary>
    private bool _isCurrentlyAvailable;
    /// <summary>
    /// True from an accepted click until Activate ends, which covers the whole time an ad is on
    /// screen.
    /// </summary>
    private bool _activationInProgress;
    private bool _initialized;
    /// <summary>
    /// The whole second last written to the label; -1 matches no real value, because ShowTimeLeft
    /// never works with less than 0.
    /// </summary>
    private int _shownSeconds = -1;

    protected override void OnCreated()
    {
        base.OnCreated();
        _parentEntity = SceneObject.GetComponentInParent<UIEntity>(includeInactive: true)
            ?? throw new NullReferenceException("Parent UIEntity was not found");
        Initialize().RunParallel();
        _parentEntity.IsOpen
            .DistinctUntilChanged()
            .Where(static open => open)
            .Subscribe(this, static (_, booster) => booster.OnParentShown())
            .AddTo(_lifetime);
    }

    /// <summary>
    /// Ends what this component owns. Bindings made during a showing were also added to the
    /// parent's disposables.
    /// </summary>
    protected override void OnDestroyed()
    {
        _lifetime.Dispose();
        _buttonStateDisposables.Dispose();
        _tutorialDisposables.Dispose();
        base.OnDestroyed();
    }

    /// <summary>
    /// Resolves the managers one after another, then makes the subscriptions that outlive a single
    /// showing. Without one of the four required managers it stops before setting _initialized, and
    /// OnParentShown then returns at once at any opening. MMissions may be missing, since it is
    /// only told about an activation.
    /// </summary>
    private async Task Initialize()
    {
        _mData = await Managers.ResolveAsync<MData>();
        _mMeta = await Managers.ResolveAsync<MMeta>();
        _mConfig = await Managers.ResolveAsync<MConfig>();
        _mAds = await Managers.ResolveAsync<MAds>();
        _mMissions = await Managers.ResolveAsync<MMissions>();
        if (_mData == null || _mMeta == null || _mConfig == null || _mAds == null)
        {
            LogError("The income booster misses a manager; it stays as it is.");
            return;
        }

        // The timer's stream of values is reduced to the moments it starts or runs out, so the two
        // views are switched once per change and not on each tick.
        _mData.IncomeBoosterActiveTimer
            .Select(static left => left > 0f)
            .DistinctUntilChanged()
            .Subscribe(this, static (active, booster) =>
            {
                booster._isBoosterActive.Value = active;
                booster._activatedPartSmoothSwitch?.SmoothSetActive(active);
                booster._notActivatedPartSmoothSwitch?.SmoothSetActive(!active);
            })
            .AddTo(_lifetime);
        // Swaps the free and the rewarded part. Activate sets this flag on the free use, so the
        // button changes to its ad look without a further call.
        _mData.SpeedBoosterTutorialCompleted
            .Subscribe(this, static (freeUsed, booster) =>
            {
                booster._forRewardedPartGo?.SetActive(freeUsed);
                booster._forFreePartGo?.SetActive(!freeUsed);
            })
            .AddTo(_lifetime);
        _mAds.RewardedAdIsReadyRx
            .DistinctUntilChanged()
            .Subscribe(this, static (ready, booster) =>
            {
                booster._adAvailablePart?.SetActive(ready);
                booster._adLoadingPart?.SetActive(!ready);
                booster._notificationSmoothSwitch?.SmoothSetActive(ready);
                if (ready)
                {
                    booster._becameAvailableAnimation?.Pulse();
                }
            })
            .AddTo(_lifetime);
        // Must be set before the check below, because OnParentShown returns early while it is
        // false.
        _initialized = true;

        // A parent that opened before the managers came is bound now.
        if (_parentEntity!.IsOpen.Value)
        {
            OnParentShown();
        }
    }

    /// <summary>
    /// Binds everything that belongs to one showing. It can be reached from the IsOpen subscription
    /// or from the end of Initialize, and it does nothing until the managers are there.
    /// </summary>
    private void OnParentShown()
    {
        if (!_initialized)
        {
            return;
        }

        var parent = _parentEntity!;
        // At least 1, because ShowTimeLeft divides by it.
        var duration = Math.Max(1, _mConfig!.Core.IncomeBoosterDuration);
        _mData!.IncomeBoosterActiveTimer
            .Subscribe((Booster: this, Duration: (float)duration), static (left, s) => s.Booster.ShowTimeLeft(left, s.Duration))
            .AddTo(parent.ShowtimeDisposables);
        // Makes the next timer value write the label even if its second equals the one written
        // last.
        _shownSeconds = -1;
        BindAvailability();
        _activationInProgress = false;
        // A click has to pass the throttle first, then find no booster running and no activation
        // under way. The second test is needed because an ad lasts far longer than the throttle.
        _mainButton?.Clicked
            .OnThrottledClickAsObservable(CLICK_THROTTLE)
            .Where(this, static (_, booster) => !booster._isBoosterActive.Value && !booster._activationInProgress)
            .Subscribe(this, static (_, booster) => booster.Activate().RunParallel())
            .AddTo(parent.ButtonsBindingsDisposables);
        BindTutorial().RunParallel();
    }

    /// <summary>
    /// Moves the fill with every value but rewrites the text only when the whole second changes.
    /// With 125.7 left, the second is 125 and the label reads "02:05"; 125.2 then moves only the
    /// fill.
    /// </summary>
    private void ShowTimeLeft(float left, float duration)
    {
        if (_timerFillImage != null)
        {
            _timerFillImage.FillAmount = left / duration;
        }

        var seconds = (int)MathF.Floor(Math.Max(0f, left));
        if (seconds == _shownSeconds || _timerText == null)
        {
            return;
        }

        _shownSeconds = seconds;
        // The text is built in a buffer that is reused, so no string is made each second. The
        // largest int of seconds gives 35791394 minutes, 8 digits, so with the colon and two more
        // digits 11 of the 16 characters are used.
        var span = _timerBuffer.AsSpan();
        (seconds / 60).TryFormat(span, out var written, "00", CultureInfo.InvariantCulture);
        span[written++] = ':';
        (seconds % 60).TryFormat(span[written..], out var more, "00", CultureInfo.InvariantCulture);
        _timerText.SetText(span[..(written + more)]);
    }

    /// <summary>
    /// Splits the unlock level into whole levels and a share of the next one. An unlock of 1.5
    /// gives whole 1 and fraction 0.5, so the button opens at one gained level with half of the
    /// next level's points, or at two gained levels whatever the progress.
    /// </summary>
    private void BindAvailability()
    {
        var parent = _parentEntity!;
        var unlock = _mConfig!.Core.SpeedBoosterUnlockLevel;
        var whole = (int)MathF.Floor(unlock);
        var fraction = unlock - whole;
        if (_mData!.TotalLevelsGained.Value > whole)
        {
            SetAvailabilityState(true);
            return;
        }

        SetAvailabilityState(false);
        // Covers a level gained before the progress watcher fires, as progress measured against a
        // new level could be below the fraction again.
        _mData.TotalLevelsGained
            .Where(whole, static (levels, w) => levels >= w + 1)
            .Take(1)
            .Subscribe(this, static (_, booster) => booster.SetAvailabilityState(true))
            .AddTo(parent.ShowtimeDisposables);
        // Progress counts only once the whole levels are gained. For an unlock of 1.5, 60 points
        // of 100 pass with one level gained but not with none.
        _mData.TotalLevelsGained
            .CombineLatest(_mMeta!.CCCurrentLevelProgressRx, static (levels, progress) => (levels, progress))
            .Where((Meta: _mMeta, Whole: whole, Fraction: fraction), static (v, s) => v.levels >= s.Whole && v.progress / s.Meta.CCPointsToCompleteLevel >= s.Fraction)
            .Take(1)
            .Subscribe(this, static (_, booster) => booster.SetAvailabilityState(true))
            .AddTo(parent.ShowtimeDisposables);
    }

    /// <summary>
    /// Switches between the locked and unlocked views. Once unlocked, the button's interactable
    /// state follows the booster and the ads; while locked, it stays off and nothing is subscribed.
    /// </summary>
    private void SetAvailabilityState(bool available)
    {
        _isCurrentlyAvailable = available;
        SetButtonInteractableState(available);
        _availableViewSmoothSwitch?.SmoothSetActive(available);
        _notAvailableViewSmoothSwitch?.SmoothSetActive(!available);
        if (!available)
        {
            return;
        }

        // Both watchers in BindAvailability can fire in one showing, first for the progress and
        // later for the full level, so the earlier subscription is dropped before it is replaced.
        _buttonStateDisposables.Clear();
        // The button keeps its enabled look while the booster runs, even with no ad ready; the
        // click filter in OnParentShown is what stops a second start.
        var state = _isBoosterActive
            .CombineLatest(_mAds!.RewardedAdIsReadyRx, static (active, ready) => active || ready)
            .DistinctUntilChanged()
            .Subscribe(this, static (pressable, booster) => booster.SetButtonInteractableState(pressable));
        state.AddTo(_buttonStateDisposables);
        // Two owners hold the same subscription: either a new unlock call or the parent's
        // disposables can end it, and disposing it twice does nothing more.
        state.AddTo(_parentEntity!.ShowtimeDisposables);
    }

    /// <summary>
    /// Sets the button and tints the listed texts and images with it, so labels and icons match
    /// whether it can be pressed.
    /// </summary>
    private void SetButtonInteractableState(bool interactable)
    {
        if (_mainButton != null)
        {
            _mainButton.Interactable = interactable;
        }

        var color = interactable ? _buttonInteractableTextColor : _buttonNotInteractableTextColor;
        foreach (var text in _textToChangeColor)
        {
            text.Color = color;
        }

        foreach (var image in _imagesToChangeColor)
        {
            image.Color = color;
        }
    }

    /// <summary>
    /// The first use only marks the free use as taken; later ones wait for the ad, and an ad that
    /// returns false leaves without time, sound or mission credit. The finally block frees the
    /// click filter on every way out, an exception included.
    /// </summary>
    private async Task Activate()
    {
        _activationInProgress = true;
        try
        {
            if (!_mData!.SpeedBoosterTutorialCompleted.Value)
            {
                // Setting this also makes the subscriptions in Initialize and BindTutorial swap
                // the price part and hide the finger.
                _mData.SpeedBoosterTutorialCompleted.Value = true;
            }
            else if (!await _mAds!.ShowRewarded(PLACEMENT))
            {
                return;
            }

            Sound.PlaySound(SoundTypes.GiftReceived);
            _mMeta!.AddIncomeBoosterTime(_mConfig!.Core.IncomeBoosterDuration);
            _mMissions?.IncomeBoosterActivated.Execute(Unit.Default);
        }
        finally
        {
            _activationInProgress = false;
        }
    }

    /// <summary>
    /// Arranges the finger for as long as the free use is untaken: one subscription waits to start
    /// it, one takes it away, and one ends the offer at a later level.
    /// </summary>
    private async Task BindTutorial()
    {
        if (_mData!.SpeedBoosterTutorialCompleted.Value)
        {
            return;
        }

        var finger = await UIM.ResolveUIEntityAsync<UIPTutorFinger>();
        var parent = _parentEntity!;
        // The parent may have closed during the wait for the finger, so it is checked again before
        // anything is bound to this showing.
        if (!parent.IsOpen.Value || finger == null)
        {
            return;
        }

        // The finger starts once, when the button is unlocked and the upgrade tutorial is done, in
        // whichever order those happen.
        Observable.EveryUpdate()
            .Select(this, static (_, booster) => booster._isCurrentlyAvailable)
            .DistinctUntilChanged()
            .CombineLatest(_mData.UpgradeTutorialCompleted, static (available, upgradeDone) => available && upgradeDone)
            .Where(static ready => ready)
            .Take(1)
            .Subscribe((Booster: this, Finger: finger), static (_, s) => s.Booster.StartFinger(s.Finger))
            .AddTo(_tutorialDisposables).AddTo(parent.ButtonsBindingsDisposables);
        _mData.SpeedBoosterTutorialCompleted
            .Where(static done => done)
            .Take(1)
            .Subscribe((Booster: this, Finger: finger), static (_, s) =>
            {
                s.Finger.Hide(true).RunParallel();
                s.Booster._tutorialDisposables.Clear();
            })
            .AddTo(_tutorialDisposables).AddTo(parent.ButtonsBindingsDisposables);
        // From this level on the free use counts as taken even if it was never pressed. An unlock
        // of 0.5 rounds up to 1 and gives level 2; an unlock of 1.5 gives level 3.
        var lastFreeLevel = (int)MathF.Ceiling(_mConfig!.Core.SpeedBoosterUnlockLevel) + 1;
        _mData.TotalLevelsGained
            .Where(lastFreeLevel, static (levels, last) => levels >= last)
            .Take(1)
            .Subscribe(_mData, static (_, data) => data.SpeedBoosterTutorialCompleted.Value = true)
            .AddTo(_tutorialDisposables).AddTo(parent.ButtonsBindingsDisposables);
    }

    /// <summary>
    /// Keeps the finger on the button's tap point every frame, so it follows when the layout moves,
    /// and runs the press animation beside it.
    /// </summary>
    private void StartFinger(UIPTutorFinger finger)
    {
        var parent = _parentEntity!;
        Observable.EveryUpdate()
            .Subscribe((Booster: this, Finger: finger), static (_, s) =>
            {
                if (s.Booster._tutorClickPosRt is { } target)
                {
                    var position = target.Position;
                    s.Finger.Move(new System.Numerics.Vector2(position.X, position.Y));
                }
            })
            .AddTo(_tutorialDisposables).AddTo(parent.ButtonsBindingsDisposables);
        FingerPresses(finger).Subscribe().AddTo(_tutorialDisposables).AddTo(parent.ButtonsBindingsDisposables);

        // A finger left behind would point at nothing over the next screen; the next showing starts it again.
        Disposable.Create(finger, static f =>
        {
            if (f.IsAtLeastPartiallyOpen.Value)
            {
                f.Hide(false).RunParallel();
            }
        }).AddTo(parent.ButtonsBindingsDisposables);
    }

    /// <summary>The finger appears from nothing, then presses again and again, reusing one set of routines.</summary>
    private static Observable<Unit> FingerPresses(UIPTutorFinger finger) =>
        Observable.Concat(
            RoutineChain.Run(() => finger.Delay(0.7f)),
            RoutineChain.Do(() =>
            {
                // The scale goes to zero before the finger is shown, so that it grows into view
                // and does not flash up at the size it had before.
                finger.SetScale(0f);
                finger.Show(true).RunParallel();
            }),
            RoutineChain.Run(() => finger.Scale(1f, 0.35f)),
            RoutineChain.Loop(finger.Delay(0.25f), finger.Scale(0.75f, 0.35f), finger.Scale(1f, 0.35f), finger.Delay(0.25f)));
}
