/*
 * Shows one bound mission and plays its fill, completed look and claim effects. Init resets the
 * panel for a new mission and arms the claim button; UpdateView is then called with new progress
 * and switches the look before moving the fill. Two lifetimes matter: the mission's disposables,
 * supplied by the caller, end the claim subscription, reward pulse and fill, while the panel's own
 * fill disposables let a newer fill replace a running one. Init must therefore come before
 * UpdateView, which relies on the disposables and the progress bar flag it stores.
 */
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using Halvern.AppManagers;
using Halvern.Configs;
using Orlick.Core.Extensions;
using Orlick.Core.ManagersCore;
using Orlick.Utilities;
using R3;

namespace Halvern.UI;

/// <summary>
/// One mini mission beside the map: its description, reward, a progress fill and, once done, the done
/// look with a pulsing reward and the claim button. The missions manager binds it and decides what a
/// claim grants; the panel only shows, animates and reports the claim.
/// </summary>
public sealed class UIEMissionPanel : MBWithLog
{
    // Authored.
    internal RectTransform? _scaledRt;
    internal RectTransform? _rewardFxSpawnRt;
    internal Label? _descriptionText;
    internal Image? _progressFillImage;
    internal Label? _rewardAmountText;
    internal Button? _claimButton;
    internal List<Image> _backgroundColoredImages = [];
    internal List<Image> _outlineColoredImages = [];
    internal List<SceneObject> _doneParts = [];
    internal float _rewardBubbleAnimationDuration = 1f;
    internal float _rewardBubbleAnimationScale = 1.1f;
    internal Color _outlineNotCompletedColor = Color.White;
    internal Color _outlineCompletedColor = Color.White;
    internal Color _backgroundNotCompletedColor = Color.White;
    internal Color _backgroundCompletedColor = Color.White;
    internal Color _descriptionNotCompletedColor = Color.Black;
    internal Color _descriptionCompletedColor = Color.Black;
    internal float _minProgressChangeToAnimate = 0.1f;
    internal float _defaultFillSpeed = 1.5f;
    internal float _singleRepeatProgressBarFillSpeed = 3f;

    /// <summary>
    /// Holds only the running fill animation; it is cleared, not disposed, so that it can be used
    /// again for the next fill.
    /// </summary>
    private readonly CompositeDisposable _fillDisposables = new();
    private bool _currentIsCompletedState;
    private bool _isCurrentWithProgressBar;
    /// <summary>
    /// Supplied through Init and never cleared here; the caller decides when the mission's
    /// subscriptions and animations end.
    /// </summary>
    private CompositeDisposable? _currentMissionDisposables;

    /// <summary>The fill shown now.</summary>
    public float Fill => _progressFillImage?.FillAmount ?? 0f;

    /// <summary>Whether the done look is applied.</summary>
    public bool IsCompletedLook => _currentIsCompletedState;

    /// <summary>Shows a newly bound mission in the not-done look; the claim button passes its first click to <paramref name="onClaimAction"/>.</summary>
    public void Init(string description, GiftBase? reward, bool withProgressBar, float currentProgress, CompositeDisposable missionDisposables, Action? onClaimAction)
    {
        ArgumentNullException.ThrowIfNull(missionDisposables);
        if (_scaledRt != null)
        {
            // A pulse from the previous mission may have stopped at an enlarged scale.
            _scaledRt.LocalScale = System.Numerics.Vector3.One;
        }

        // Set to the opposite state on purpose: UpdateIsCompletedView returns early when nothing
        // changes, so this forces the not-done look to be written to every part, even on the first
        // binding.
        _currentIsCompletedState = true;
        UpdateIsCompletedView(false);
        // Stops a fill left from the previous mission, which would otherwise go on overwriting the
        // starting value set next.
        _fillDisposables.Clear();
        SetFill(currentProgress);
        _currentMissionDisposables = missionDisposables;
        _isCurrentWithProgressBar = withProgressBar;
        UpdateDescription(description);
        if (_rewardAmountText != null)
        {
            _rewardAmountText.Text = reward?.Description ?? string.Empty;
        }

        // The subscription ends after one click or with the mission's disposables, so one binding
        // reports at most one claim.
        _claimButton?.Clicked.OnFirstClickAsObservable()
            .Subscribe((this, reward, onClaimAction), static (_, s) => s.Item1.OnClaim(s.reward, s.onClaimAction))
            .AddTo(missionDisposables);
    }

    /// <summary>The look of <paramref name="isCompleted"/>, then the fill towards <paramref name="progress"/>.</summary>
    public void UpdateView(float progress, bool isCompleted)
    {
        UpdateIsCompletedView(isCompleted);
        // The animation starts from the fill currently on screen, including one reached halfway
        // through an earlier animation, so a new update does not jump back.
        var from = Fill;
        var change = MathF.Abs(from - progress);
        _fillDisposables.Clear();
        // Small steps are applied directly: with the default threshold, going from 0.50 to 0.55 is
        // set at once, while 0.2 to 0.8 is animated.
        if (change < _minProgressChangeToAnimate)
        {
            SetFill(progress);
            return;
        }

        // Speed is in fill per second, so the time grows with the distance: a change of 0.6 takes
        // 0.6 / 1.5 = 0.4 s with a progress bar and 0.6 / 3 = 0.2 s without.
        var speed = _isCurrentWithProgressBar ? _defaultFillSpeed : _singleRepeatProgressBarFillSpeed;
        var fill = CorCol.LerpValue01(change / speed, TimeScaleType.UNSCALED, t => SetFill(from + (Math.Clamp(t, 0f, 1f) * (progress - from))))
            .ToObservable()
            .Subscribe();
        fill.AddTo(_fillDisposables);
        if (_currentMissionDisposables != null)
        {
            // Registered with a second owner, so the fill stops either when a newer update
            // replaces it or when the mission is released, whichever comes first.
            fill.AddTo(_currentMissionDisposables);
        }
    }

    public void UpdateDescription(string description)
    {
        if (_descriptionText != null)
        {
            _descriptionText.Text = description;
        }
    }

    private void UpdateIsCompletedView(bool isCompleted)
    {
        // Repeated updates in the same state stop here, which also keeps a second pulse loop from
        // being started on top of the first.
        if (isCompleted == _currentIsCompletedState)
        {
            return;
        }

        _currentIsCompletedState = isCompleted;
        foreach (var image in _outlineColoredImages)
        {
            image.Color = isCompleted ? _outlineCompletedColor : _outlineNotCompletedColor;
        }

        foreach (var image in _backgroundColoredImages)
        {
            image.Color = isCompleted ? _backgroundCompletedColor : _backgroundNotCompletedColor;
        }

        if (_descriptionText != null)
        {
            _descriptionText.Color = isCompleted ? _descriptionCompletedColor : _descriptionNotCompletedColor;
        }

        foreach (var part in _doneParts)
        {
            part.SetActive(isCompleted);
        }

        // The pulse needs an owner that can stop it, so it starts only when a mission's
        // disposables are present.
        if (isCompleted && _scaledRt != null && _currentMissionDisposables != null)
        {
            ScalePulseLoop.Start(_scaledRt, _rewardBubbleAnimationDuration, _rewardBubbleAnimationScale).AddTo(_currentMissionDisposables);
        }
    }

    private void SetFill(float fill)
    {
        if (_progressFillImage != null)
        {
            _progressFillImage.FillAmount = fill;
        }
    }

    private void OnClaim(GiftBase? reward, Action? onClaimAction)
    {
        Sound.PlaySound(SoundTypes.GiftReceived);
        var fx = Managers.Resolve<MGiftFxSpawn>();
        // The effect is optional: with no reward, spawn point, effect manager or animation for the
        // gift type it is skipped, and the claim is still reported below.
        if (reward != null && _rewardFxSpawnRt != null && fx != null && MGiftFxSpawn.HasAnimationForGiftType(reward.Type))
        {
            // Runs alongside and is not awaited, so the claim action is invoked without waiting
            // for the effect to end.
            fx.SpawnGiftFx(reward.Type, _rewardFxSpawnRt, 1).RunParallel();
        }

        onClaimAction?.Invoke();
    }
}
