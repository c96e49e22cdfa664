/*
 * Shows one mission set from MMissions and keeps it current while its host is on screen.
 * OnHostCreation does its work once, resolving the manager and building and preparing the plates;
 * OnHostShowBegin needs that result and returns early without it. Each show redraws everything
 * through Refresh, then subscribes to renewals, points and the timer for as long as the host's
 * disposables last. A renewal redraws at once, while a points change animates the bar from what is
 * displayed. Claiming a track reward plays its effects first and tells the manager last.
 */
using System.Globalization;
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
/// The content of the missions centre for one set: a plate per mission (claimable first, claimed last),
/// the points bar with the track's rewards, the time left and the button that renews the set for an ad.
/// </summary>
public sealed class UIEMissionsTab : MBWithLog
{
    // Authored.
    internal MissionSetType _tabType = MissionSetType.Daily;
    internal bool _moveCompletedMissionsToListEnd = true;
    internal ScrollView? _missionsScroll;
    internal Label? _timerText;
    internal UIERewardButton? _adButton;
    internal Image? _pointsProgressFillImage;
    internal Label? _pointsProgressText;
    internal UIScalePulseOneTimeAnimation? _pointsProgressGainAnimation;
    internal float _pointsFillAnimationDuration = 0.5f;
    internal List<UIEMissionPanelBig> _missionsPanels = [];
    internal List<UIEMissionsCenter_RewardEntry> _rewardEntries = [];

    /// <summary>Authored: what the plates are built from; more plates are made from it when the set holds more missions.</summary>
    internal SceneTemplate? _plateTemplate;

    /// <summary>
    /// Refilled by each sorted call of GetMissionsHandlersForPlates and returned as the result
    /// itself, so a caller has to read it before the next call changes it.
    /// </summary>
    private readonly List<MissionHandler> _sortedMissionsHandlersBuffer = new();
    private readonly char[] _timerBuffer = new char[MissionsTimerText.CAPACITY];
    /// <summary>
    /// Holds the running bar animation, so that clearing it stops the old run before another one
    /// starts writing the same fill and label.
    /// </summary>
    private readonly CompositeDisposable _pointsFillAnimationDisposables = new();
    private UIEntity? _parentEntity;
    private MMissions? _mMissions;
    /// <summary>
    /// Read once in OnHostCreation; it sets how many plates are made and is the upper limit for the
    /// plates UpdatePlates may show.
    /// </summary>
    private int _missionsCount;
    /// <summary>
    /// Starts at -1 so that the first WritePoints writes the label even when the points are 0.
    /// </summary>
    private int _displayedPoints = -1;
    private bool _isHostCreationCompleted;

    /// <summary>The plates, in display order.</summary>
    public IReadOnlyList<UIEMissionPanelBig> MissionsPanels => _missionsPanels;

    public IReadOnlyList<UIEMissionsCenter_RewardEntry> RewardEntries => _rewardEntries;

    public MissionSetType TabType => _tabType;

    /// <summary>The points written beside the bar.</summary>
    public int DisplayedPoints => _displayedPoints;

    public float PointsFill => _pointsProgressFillImage?.FillAmount ?? 0f;

    public async Task OnHostCreation(UIEntity host)
    {
        _parentEntity = host;
        if (_isHostCreationCompleted)
        {
            return;
        }

        // Set before the first await, so a second call made during loading returns at once instead
        // of creating the plates twice. That second call does not wait for the first to finish.
        _isHostCreationCompleted = true;
        var placement = _tabType switch
        {
            MissionSetType.Daily => "Renew daily missions",
            MissionSetType.Weekly => "Renew weekly missions",
            _ => throw new ArgumentOutOfRangeException(nameof(_tabType), _tabType, null),
        };
        _mMissions = await Managers.ResolveAsync<MMissions>();
        _missionsCount = _mMissions?.GetMissionsCount(_tabType) ?? 0;
        // Has to come before the two loops below, because plates added here also need their
        // visibility set and their own OnHostCreation.
        AddMissingPlates();
        for (var i = 0; i < _missionsPanels.Count; i++)
        {
            // With five plates and three missions, plates 0 to 2 stay on and 3 and 4 go off.
            _missionsPanels[i].SceneObject.SetActive(i < _missionsCount);
        }

        foreach (var plate in _missionsPanels)
        {
            await plate.OnHostCreation(host);
        }

        _adButton?.InitAsSimpleButton(placement);
    }

    public void OnHostShowBegin()
    {
        // A show that comes before the manager is resolved draws nothing and subscribes to
        // nothing; the next show tries again.
        if (_mMissions == null || _parentEntity == null)
        {
            return;
        }

        var showtime = _parentEntity.ShowtimeDisposables;
        if (_missionsScroll != null)
        {
            _missionsScroll.VerticalNormalized = 1f;
        }

        Refresh();
        foreach (var entry in _rewardEntries)
        {
            entry.GiftsPreviewShown.Subscribe(this, static (shown, tab) => tab.HideOtherPreviews(shown)).AddTo(showtime);
        }

        // Both signals can change which handlers the set holds, so the plates, bar and rewards are
        // all bound again rather than patched.
        _mMissions.GetMissionsRenewed(_tabType).Merge(_mMissions.MissionsSetsRebuilt)
            .Subscribe(this, static (_, tab) => tab.Refresh())
            .AddTo(showtime);
        // The first value is the current one, which Refresh has just drawn; skipping it keeps the
        // bar from animating on every show.
        _mMissions.GetMissionsPoints(_tabType).DistinctUntilChanged().Skip(1)
            .Subscribe(this, static (_, tab) => tab.UpdatePointsProgress(instant: false))
            .AddTo(showtime);
        // Nothing is skipped here, because Refresh does not write the timer and the first value
        // has to reach the label.
        _mMissions.GetMissionsTimer(_tabType).DistinctUntilChanged()
            .Subscribe(this, static (left, tab) => tab.WriteTimer(left))
            .AddTo(showtime);
        if (_adButton != null)
        {
            var bindings = _parentEntity.ButtonsBindingsDisposables;
            _adButton.OnParentShowBegin(bindings);

            // A watched ad renews the set the tab shows, weekly as well as daily.
            _adButton.ClaimReward
                .Subscribe(this, static (_, tab) => tab._mMissions!.RenewMissionsSet(tab._tabType))
                .AddTo(bindings);
        }
    }

    /// <summary>The set's handlers for the plates: claimable ones first, then running, then claimed, each in the set's order.</summary>
    public IReadOnlyList<MissionHandler?> GetMissionsHandlersForPlates()
    {
        var handlers = _mMissions?.GetMissionsHandlers(_tabType);
        // With sorting off, the set's own list is returned as it is, null entries included;
        // without a manager the result is an empty list.
        if (!_moveCompletedMissionsToListEnd || handlers == null)
        {
            return handlers ?? [];
        }

        // The three passes exclude one another and together cover every state, so a handler is
        // added exactly once and keeps its relative order. A running, B claimed, C claimable, D
        // running becomes C, A, D, B.
        _sortedMissionsHandlersBuffer.Clear();
        AddWhere(handlers, static h => h.IsCompleted.Value && !h.IsRewardClaimed);
        AddWhere(handlers, static h => !h.IsCompleted.Value);
        AddWhere(handlers, static h => h.IsCompleted.Value && h.IsRewardClaimed);
        return _sortedMissionsHandlersBuffer;
    }

    protected override void OnDestroyed() => _pointsFillAnimationDisposables.Dispose();

    private void AddWhere(IReadOnlyList<MissionHandler?> handlers, Func<MissionHandler, bool> keep)
    {
        foreach (var handler in handlers)
        {
            // Dropping null handlers can make the sorted list shorter than the set; UpdatePlates
            // then turns off the plates left over at the end.
            if (handler != null && keep(handler))
            {
                _sortedMissionsHandlersBuffer.Add(handler);
            }
        }
    }

    /// <summary>Plates made from the authored template under the last plate's parent, under its name.</summary>
    private void AddMissingPlates()
    {
        // An existing plate is needed to supply the parent and the name, so an empty list stays
        // empty even when there is a template.
        if (_missionsPanels.Count == 0 || _plateTemplate == null)
        {
            return;
        }

        var last = _missionsPanels[^1];
        while (_missionsPanels.Count < _missionsCount)
        {
            var plate = _plateTemplate.Instantiate<UIEMissionPanelBig>(last.Transform.Parent)!;
            plate.SceneObject.Name = last.SceneObject.Name;
            _missionsPanels.Add(plate);
        }
    }

    private void Refresh()
    {
        UpdatePlates();
        UpdatePointsProgress(instant: true);
        UpdateProgressRewards();
    }

    private void UpdatePlates()
    {
        var handlers = GetMissionsHandlersForPlates();
        for (var i = 0; i < _missionsPanels.Count; i++)
        {
            var plate = _missionsPanels[i];
            // Null when the index passes either limit or the set has a gap there. With a count of
            // 5 and four handlers, plate 4 gets null and is hidden.
            var handler = i < _missionsCount && i < handlers.Count ? handlers[i] : null;
            plate.SceneObject.SetActive(handler != null);
            if (handler != null)
            {
                plate.ConnectToMission(handler);
            }
        }
    }

    private void UpdatePointsProgress(bool instant)
    {
        // Stops an animation still under way; otherwise it would go on writing its old target over
        // the new values.
        _pointsFillAnimationDisposables.Clear();
        var target = _mMissions!.GetProgressRewardsPointsTarget(_tabType);
        var points = _mMissions.GetMissionsPoints(_tabType).CurrentValue;
        // 30 points of 120 fill 0.25, and 150 of 120 fill 1, while the label still shows 150. A
        // target of zero or less leaves the bar empty instead of dividing by it.
        var fill = target <= 0 ? 0f : Math.Clamp(points / (float)target, 0f, 1f);
        // Written as a negated comparison so that a NaN duration also takes the instant path,
        // along with zero and negative ones.
        if (instant || !(_pointsFillAnimationDuration > 0f))
        {
            SetPointsFill(fill);
            WritePoints(points);
            return;
        }

        // Starting from what is on screen lets a change that interrupts an animation carry on
        // without a jump.
        var fromFill = PointsFill;
        // Turns the -1 of a label never written into 0, so the count does not start below zero.
        var fromPoints = Math.Max(0, _displayedPoints);
        if (fromPoints < points)
        {
            _pointsProgressGainAnimation?.Pulse();
        }

        CorCol.LerpValue01(_pointsFillAnimationDuration, TimeScaleType.UNSCALED, t =>
            {
                t = Math.Clamp(t, 0f, 1f);
                SetPointsFill(fromFill + (t * (fill - fromFill)));
                // Halfway from 10 to 25 is 17.5, shown as 18; at t = 1 the sum is exactly the new
                // number of points.
                WritePoints((int)Math.Round(fromPoints + (t * (points - fromPoints)), MidpointRounding.ToEven));
            })
            .ToObservable()
            .Subscribe()
            .AddTo(_pointsFillAnimationDisposables);
    }

    private void SetPointsFill(float fill)
    {
        if (_pointsProgressFillImage != null)
        {
            _pointsProgressFillImage.FillAmount = fill;
        }
    }

    /// <summary>Writes the points only when they change.</summary>
    private void WritePoints(int points)
    {
        // Neighbouring animation steps often round to the same number, and those leave the label
        // untouched.
        if (points == _displayedPoints)
        {
            return;
        }

        _displayedPoints = points;
        if (_pointsProgressText != null)
        {
            _pointsProgressText.Text = points.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>The time left is rewritten every second without allocating.</summary>
    private void WriteTimer(TimeSpan left)
    {
        if (_timerText != null && MissionsTimerText.TryFormat(left, _timerBuffer, out var written))
        {
            _timerText.SetText(_timerBuffer.AsSpan(0, written));
        }
    }

    private void UpdateProgressRewards()
    {
        var rewards = _mMissions!.GetProgressRewards(_tabType);
        var points = _mMissions.GetMissionsPoints(_tabType);
        for (var i = 0; i < _rewardEntries.Count; i++)
        {
            var entry = _rewardEntries[i];
            entry.SceneObject.SetActive(i < rewards.Count);
            if (i < rewards.Count)
            {
                var reward = rewards[i];
                // Both captured variables are declared inside the loop, so each callback keeps its
                // own reward and entry. Refresh binds again after a renewal, which replaces the
                // reward an entry would claim.
                entry.Bind(reward, points, _parentEntity!, () => ClaimProgressReward(reward, entry).RunParallel());
            }
        }
    }

    private void HideOtherPreviews(UIEMissionsCenter_RewardEntry shown)
    {
        foreach (var entry in _rewardEntries)
        {
            // An entry that is being claimed keeps its preview, because its gifts are still flying
            // out of it.
            if (entry != shown && !entry.IsClaimInProgress)
            {
                entry.HideGiftsPreview();
            }
        }
    }

    /// <summary>The preview holds, the animated gifts fly half a flight apart, then the reward is claimed and the preview hides.</summary>
    private async Task ClaimProgressReward(MissionsProgressReward reward, UIEMissionsCenter_RewardEntry entry)
    {
        await entry.ShowGiftsPreviewForClaim();
        if (Managers.Resolve<MGiftFxSpawn>() is { } fx)
        {
            var flown = false;
            for (var i = 0; i < reward.Gifts.Count; i++)
            {
                var gift = reward.Gifts[i];
                // Skipped gifts cost no delay, so the gifts that do fly stay evenly spaced.
                if (gift == null || !MGiftFxSpawn.HasAnimationForGiftType(gift.Type))
                {
                    continue;
                }

                // Not awaited, so that flights overlap; the index is the gift's own place in the
                // reward, which keeps the source right after a skipped gift.
                fx.SpawnGiftFx(gift.Type, entry.GetGiftFxSourceRt(i)).RunParallel();
                flown = true;
                await GameTask.Delay(fx.AnimationDuration / 2f, TimeKind.Scaled);
            }

            if (flown)
            {
                // Completes the last flight. With a duration of 1 second and two gifts, they start
                // at 0 and 0.5, and the claim comes at 1.5.
                await GameTask.Delay(fx.AnimationDuration / 2f, TimeKind.Scaled);
            }
        }

        _mMissions!.ClaimProgressReward(_tabType, reward.Index);
        entry.HideGiftsPreview();
    }
}
