/*
 * Shows one mission on a plate and takes it from active, through completed, to claimed.
 * OnHostCreation supplies the host and resolves the missions manager; ConnectToMission then binds
 * a handler, following its progress until completion or going straight to the completed look. A
 * click in that look changes the plate at once, while Grant flies the icons and afterwards hands
 * the claim to the manager. Subscriptions are split by lifetime, and reconnecting or the end of
 * the host's showtime clears them.
 */
using System.Globalization;
using Engine.Scenes;
using Engine.UI;
using Halvern.AppManagers;
using Orlick.Core.Extensions;
using Orlick.Core.ManagersCore;
using Orlick.Core.UI;
using Orlick.Utilities;
using R3;

namespace Halvern.UI;

/// <summary>
/// One mission of the missions centre: its description, progress and points. A completed plate offers
/// its points; a claim flies the point icons, then adds the points to the set, and the plate looks
/// claimed at once.
/// </summary>
public sealed class UIEMissionPanelBig : MBWithLog
{
    // Authored.
    internal Label? _descriptionText;
    internal Label? _progressText;
    internal SceneObject? _progressBarGo;
    internal Image? _progressFillImage;
    internal Label? _rewardText;
    internal Image? _rewardIconImage;
    internal Button? _claimButton;
    internal RectTransform? _rewardAnimatedRt;
    internal float _rewardAnimationDuration = 0.8f;
    internal float _rewardAnimationScale = 1.15f;
    internal List<SceneObject> _activeStateObjects = [];
    internal List<SceneObject> _completedNotClaimedStateObjects = [];
    internal List<SceneObject> _completedClaimedStateObjects = [];

    /// <summary>
    /// Lasts as long as the connection: the language subscription and the claim click.
    /// </summary>
    private readonly CompositeDisposable _currentMissionDisposables = new();
    /// <summary>
    /// Lasts only while the mission is unfinished: progress, progress text and the wait for
    /// completion.
    /// </summary>
    private readonly CompositeDisposable _missionProgressDisposables = new();
    /// <summary>
    /// Holds the reward pulse, which SetState restarts or drops at each state change.
    /// </summary>
    private readonly CompositeDisposable _rewardAnimationDisposables = new();
    private UIEntity? _parentEntity;
    private MMissions? _mMissions;
    private MissionHandler? _missionHandler;
    private bool _isHostCreationCompleted;
    private bool _isRewardClaimInProgress;

    public enum PanelState
    {
        Active = 0,
        CompletedNotClaimed = 1,
        CompletedClaimed = 2,
    }

    /// <summary>The state the plate shows.</summary>
    public PanelState State { get; private set; }

    /// <summary>The mission shown, or none.</summary>
    public MissionHandler? MissionHandler => _missionHandler;

    public async Task OnHostCreation(UIEntity host)
    {
        // The host is replaced on every call, even though the manager is resolved only on the
        // first.
        _parentEntity = host;
        if (_isHostCreationCompleted)
        {
            return;
        }

        // Set before the await, so a second call arriving while the manager is still resolving
        // does not resolve it again.
        _isHostCreationCompleted = true;
        _mMissions = await Managers.ResolveAsync<MMissions>();
    }

    /// <summary>Shows <paramref name="handler"/> until another mission is connected or the centre hides.</summary>
    public void ConnectToMission(MissionHandler handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        _missionHandler = handler;
        // Removes the previous mission's subscriptions first; a leftover claim click would
        // otherwise act on the handler just stored.
        _currentMissionDisposables.Clear();
        _missionProgressDisposables.Clear();
        _isRewardClaimInProgress = false;
        WriteTexts();
        _progressBarGo?.SetActive(true);
        Events.LocalizationLanguageChanged.Subscribe(this, static (_, p) => p.WriteTexts()).AddTo(_currentMissionDisposables);
        // Ends the subscriptions when the host's showtime does. Disconnect leaves the handler and
        // the shown state in place, so the plate must be connected again to resume updates.
        _parentEntity?.ShowtimeDisposables.Add(Disposable.Create(this, static p => p.Disconnect()));
        if (handler.IsCompleted.Value)
        {
            ShowCompleted();
            return;
        }

        SetState(PanelState.Active);
        handler.Progress.Subscribe(this, static (progress, p) => p.SetFill(progress)).AddTo(_missionProgressDisposables);
        handler.ProgressText.Subscribe(this, static (text, p) => p.SetProgressText(text)).AddTo(_missionProgressDisposables);
        // Waits for the first true value. The progress subscriptions are dropped before the
        // completed look is applied, so a late progress value cannot lower the bar from full.
        handler.IsCompleted.Where(static done => done).Take(1)
            .Subscribe(this, static (_, p) =>
            {
                p._missionProgressDisposables.Clear();
                p.ShowCompleted();
            })
            .AddTo(_missionProgressDisposables);
    }

    /// <summary>Shows the objects of <paramref name="state"/> only; the reward pulses while it waits to be claimed.</summary>
    public void SetState(PanelState state)
    {
        // The list is chosen before anything changes, so an unknown state throws and leaves the
        // plate as it was.
        var shown = state switch
        {
            PanelState.Active => _activeStateObjects,
            PanelState.CompletedNotClaimed => _completedNotClaimedStateObjects,
            PanelState.CompletedClaimed => _completedClaimedStateObjects,
            _ => throw new ArgumentOutOfRangeException(nameof(state), state, null),
        };
        State = state;
        // All three lists go off before the chosen one goes on, so an object listed under several
        // states ends up active when the current state includes it.
        SetActive(_activeStateObjects, false);
        SetActive(_completedNotClaimedStateObjects, false);
        SetActive(_completedClaimedStateObjects, false);
        SetActive(shown, true);
        _rewardAnimationDisposables.Clear();
        if (_rewardAnimatedRt == null)
        {
            return;
        }

        // Stopping the pulse can leave the reward at any scale, so it returns to normal before a
        // new pulse may start.
        _rewardAnimatedRt.LocalScale = System.Numerics.Vector3.One;
        if (state == PanelState.CompletedNotClaimed)
        {
            ScalePulseLoop.Start(_rewardAnimatedRt, _rewardAnimationDuration, _rewardAnimationScale).AddTo(_rewardAnimationDisposables);
        }
    }

    protected override void OnDestroyed()
    {
        // Disposing is final, unlike the Clear calls elsewhere, which leave the containers ready
        // for the next mission.
        _currentMissionDisposables.Dispose();
        _missionProgressDisposables.Dispose();
        _rewardAnimationDisposables.Dispose();
    }

    private static void SetActive(List<SceneObject> objects, bool active)
    {
        foreach (var o in objects)
        {
            o.SetActive(active);
        }
    }

    private void Disconnect()
    {
        _currentMissionDisposables.Clear();
        _missionProgressDisposables.Clear();
        _rewardAnimationDisposables.Clear();
    }

    private void WriteTexts()
    {
        if (_descriptionText != null)
        {
            _descriptionText.Text = _missionHandler?.MissionBaseRef?.GetDescription() ?? string.Empty;
        }

        if (_rewardText != null)
        {
            _rewardText.Text = (_missionHandler?.PointsReward ?? 0).ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>
    /// Reached from ConnectToMission for a mission already completed, or from the completion
    /// subscription. The handler must be set by then.
    /// </summary>
    private void ShowCompleted()
    {
        SetFill(1f);
        SetProgressText(_missionHandler!.ProgressText);
        if (_missionHandler.IsRewardClaimed)
        {
            SetState(PanelState.CompletedClaimed);
            return;
        }

        SetState(PanelState.CompletedNotClaimed);
        // Kept with the connection's disposables, because those for progress no longer apply once
        // the mission is complete. Take(1) comes after the filter, so a click ignored during a
        // claim does not use up the one allowed.
        _claimButton?.Clicked
            .Where(this, static (_, p) => !p._isRewardClaimInProgress)
            .Take(1)
            .Subscribe(this, static (_, p) => p.OnClaim())
            .AddTo(_currentMissionDisposables);
    }

    private void OnClaim()
    {
        // Raised before the grant starts and lowered only by the next ConnectToMission.
        _isRewardClaimInProgress = true;
        // The handler is passed as an argument, so if the plate is connected to another mission
        // while the icons fly, the points claimed are still those of the mission that was clicked.
        Grant(_missionHandler!).RunParallel();
        SetFill(1f);
        SetProgressText(_missionHandler!.ProgressText);
        SetState(PanelState.CompletedClaimed);
    }

    /// <summary>The point icons fly first; the points reach the set when they have arrived.</summary>
    private async Task Grant(MissionHandler handler)
    {
        // With no effect manager or reward icon there is nothing to wait for, and the claim goes
        // on to the manager at once.
        if (Managers.Resolve<MGiftFxSpawn>() is { } fx && _rewardIconImage != null)
        {
            await fx.SpawnMissionPointsFxForGainedPoints(_rewardIconImage.RectTransform, handler.PointsReward);
        }

        _mMissions?.ClaimMissionReward(handler);
    }

    private void SetFill(float fill)
    {
        if (_progressFillImage != null)
        {
            _progressFillImage.FillAmount = fill;
        }
    }

    private void SetProgressText(ReactiveText text) => _progressText?.SetText(text.Chars);
}
