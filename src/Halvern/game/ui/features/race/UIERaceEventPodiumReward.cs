using Engine.Scenes;
using Engine.Timing;
using Engine.UI;
using Halvern.Configs;
using Orlick.Utilities;
using R3;

namespace Halvern.UI;

/// <summary>
/// One podium place's reward: a button that opens a bubble with the place's gifts, which hides again
/// a while after the last press. The bubble is drawn in front of the other places' rewards.
/// </summary>
public sealed class UIERaceEventPodiumReward : MBWithLog
{
    // Authored.
    internal float _rewardsPreviewShowDuration = 2f;
    internal Button? _infoButton;
    internal HorizontalLayout? _rewardsPreviewLg;
    internal Transform? _rewardsPreviewBubbleParent;
    internal UISmoothActiveStateSwitchWithFade? _rewardsViewSwitch;
    internal UIEGiftsList? _rewardGiftsList;

    private float _hideTimer;
    private bool _isShown;

    /// <summary>Hides the bubble at the next frame.</summary>
    public ReactiveCommand ForceHide { get; } = new();

    /// <summary>Fired when the bubble begins to show.</summary>
    public ReactiveCommand OnShowRc { get; } = new();

    public HorizontalLayout? RewardsPreviewLg => _rewardsPreviewLg;

    /// <summary>Fills the bubble and binds its button, its forced hide and its timer (scaled time) into <paramref name="bindDisposables"/>.</summary>
    public void Init(IReadOnlyList<GiftBase> rewardsList, CompositeDisposable bindDisposables)
    {
        ArgumentNullException.ThrowIfNull(rewardsList);
        ArgumentNullException.ThrowIfNull(bindDisposables);
        _rewardGiftsList?.Setup(rewardsList);
        _rewardsPreviewBubbleParent?.SetParent(Transform.Parent, keepWorld: true);
        _rewardsViewSwitch?.InstantSetActive(false);
        _isShown = false;
        _hideTimer = 0f;
        _infoButton?.Clicked.Subscribe(this, static (_, reward) => reward.Press()).AddTo(bindDisposables);
        ForceHide.Subscribe(this, static (_, reward) => reward._hideTimer = 0f).AddTo(bindDisposables);
        Observable.EveryUpdate().Subscribe(this, static (_, reward) => reward.CountDown()).AddTo(bindDisposables);
    }

    /// <summary>The bubble starts hidden.</summary>
    protected override void OnCreated()
    {
        _rewardsViewSwitch?.InstantSetActive(true);
        _rewardsViewSwitch?.InstantSetActive(false);
    }

    protected override void OnDestroyed()
    {
        ForceHide.Dispose();
        OnShowRc.Dispose();
    }

    private void Press()
    {
        _hideTimer = _rewardsPreviewShowDuration;
        _rewardsPreviewBubbleParent?.SetAsLastSibling();
        if (_isShown)
        {
            return;
        }

        _isShown = true;
        _rewardsViewSwitch?.SmoothSetActive(true);
        OnShowRc.Execute(Unit.Default);
    }

    private void CountDown()
    {
        _hideTimer = Math.Max(0f, _hideTimer - GameTime.DeltaTime);
        if (_hideTimer <= 0f && _isShown)
        {
            _isShown = false;
            _rewardsViewSwitch?.SmoothSetActive(false);
        }
    }
}
