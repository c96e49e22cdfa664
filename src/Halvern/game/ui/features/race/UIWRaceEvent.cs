/*
 * Runs the race window from creation to hide. OnCreation resolves the managers, gives the per-lane
 * lists one entry per lane and starts DelayedActivation, which records where each place stands;
 * until that is done IsActivated is false and a show sets up no race. OnShowBegin then updates the
 * opponents, fixes whether the race is finished and fills the views, and OnShowEnd starts Animate
 * on the values left in the per-lane lists. In those lists index i means the same racer and lane
 * throughout, while a place is a position in the column, counted from 0.
 */
using System.Numerics;
using Engine.Localization;
using Engine.Rendering;
using Engine.Scenes;
using Engine.Timing;
using Engine.UI;
using Halvern.AppManagers;
using Halvern.Configs;
using Halvern.Interfaces;
using Halvern.Scenes;
using Orlick.Core.Extensions;
using Orlick.Core.ManagersCore;
using Orlick.Core.UI;
using Orlick.Utilities;
using R3;

namespace Halvern.UI;

/// <summary>
/// The race: one lane per racer with its name, score, car and medal, the time left and the podium rewards;
/// once the race is over, the podium, the player's own row off the podium, the player's rewards and the
/// finish button. Every show first has the race manager bring the opponents up to now, then animates
/// what changed since the racers were last seen. The window decides nothing about the race; it grants
/// the player's place rewards itself, each recorded as it is granted, before it ends the event.
/// </summary>
public sealed partial class UIWRaceEvent : UIWindow, IWithClosingInGamePopups
{
    public const string REWARDS_SOURCE = "Race Event";

    // Authored.
    internal float _carsMoveDuration = 0.75f;
    /// <summary>
    /// The upper bound, in seconds, of the random delay drawn for each car.
    /// </summary>
    internal float _carsMovementRandomTimeOffset = 0.4f;
    internal float _lanesOrderChangeDuration = 0.75f;
    internal float _beforeTransitionToFinishedDelay = 0.5f;
    /// <summary>
    /// A share of the track, from 0 to 1, by which MeasureProgress moves the start of an animated
    /// car back, so that even a small gain gives a visible drive.
    /// </summary>
    internal float _carMovementExaggerationProgress = 0.1f;
    internal Button? _closeButton;
    internal Label? _raceDurationText;
    internal LocalizedTerm _raceActiveString;
    internal LocalizedTerm _finishedOnPodiumString;
    internal LocalizedTerm _finishedNotOnPodiumString;
    internal UISmoothActiveStateSwitchWithFade? _allRewardsPodiumSwitch;
    internal UISmoothActiveStateSwitchWithFade? _singleRewardPodiumSwitch;
    /// <summary>
    /// Indexed by place: entry 0 holds the gifts of the first place.
    /// </summary>
    internal List<UIERaceEventPodiumReward> _podiumRewardsWhenAll = new();
    /// <summary>
    /// Also indexed by place, but a finished race shows only the entry of the player's own place.
    /// </summary>
    internal List<UIERaceEventPodiumReward> _dedicatedRewardsOnPodiumWhenOne = new();
    internal UISmoothActiveStateSwitchWithFade? _inProgressViewSwitch;
    internal UISmoothActiveStateSwitchWithFade? _inProgressTopLineTextSwitch;
    internal Label? _topLineInProgressText;
    internal VerticalLayout? _lanesLg;
    internal List<UIERaceEventRaceLane> _raceLanes = new();
    internal UISmoothActiveStateSwitchWithFade? _finishedViewSwitch;
    internal UISmoothActiveStateSwitchWithFade? _finishedTopLineTextSwitch;
    internal Label? _topLineFinishedText;
    internal UISmoothActiveStateSwitchWithFade? _finishButtonViewPart;
    internal Button? _finishButton;
    internal Label? _finishButtonText;
    internal SceneObject? _rewardsLineGo;
    internal UIEGiftsList? _rewardGiftsList;
    /// <summary>
    /// The first three rows are the podium; a row after them is for the player, shown only when the
    /// player finished off the podium.
    /// </summary>
    internal List<UIERaceEventFinishPlaceEntry> _finishedPodiumEntries = new();

    // Sized once at creation, one entry per lane, and overwritten on every show.
    private readonly List<bool> _lanesNeedToAnimateProgress = new();
    private readonly List<float> _racersMovementRandomTimeOffsets = new();
    /// <summary>
    /// Track positions from 0 to 1 that MeasureProgress writes and MoveCars blends between.
    /// </summary>
    private readonly List<float> _racersPreviousMovementProgress = new();
    private readonly List<float> _racersCurrentMovementProgress = new();
    private readonly List<RectTransform> _lanesRts = new();
    /// <summary>
    /// Empty until DelayedActivation has measured the column; IsActivated compares its count with
    /// the number of lanes.
    /// </summary>
    private readonly List<Vector2> _lanesPerPlacePositions = new();
    /// <summary>
    /// The four swap buffers are indexed by lane, not by place: SetupInProgressPart fills them and
    /// ReorderLanes blends from one to the other.
    /// </summary>
    private readonly List<Vector2> _lanesOrderPosSwapFromBuffer = new();
    private readonly List<Vector2> _lanesOrderPosSwapToBuffer = new();
    private readonly List<Color> _lanesOrderColorSwapFromBuffer = new();
    private readonly List<Color> _lanesOrderColorSwapToBuffer = new();
    private readonly TimeLeftText _timeLeft = new();

    private MConfig? _mConfig;
    private MRemoteConfig? _mRemoteConfig;
    private MData? _mData;
    private MRaceEvent? _mRaceEvent;
    private MAds? _mAds;
    private MGiftFxSpawn? _mGiftFx;
    /// <summary>
    /// Taken once per show in OnShowBegin; setup and animation go by this copy, so a race that ends
    /// while the window is open does not switch its view half-way.
    /// </summary>
    private bool _isRaceFinished;
    private bool _hasProgressChanges;
    private bool _hasPlacesChanges;
    private int _adsDisableId;
    private bool _playerFinishedOnPodium;
    /// <summary>
    /// Set by SetupFinishedPart, and empty when the player is off the podium. An index in it is
    /// also the gift's bit in the record of granted rewards, so its order must stay the same
    /// between runs.
    /// </summary>
    private IReadOnlyList<GiftBase> _playerRewardsList = [];

    /// <summary>
    /// Null until OnCreation has resolved the data manager, which is why OnShowBegin checks it
    /// before the setup methods use it without a check.
    /// </summary>
    public RaceEventSaveData? SaveData => _mData?.RaceEventSD;

    public RaceEventConfig? RaceConfig => _mConfig?.RaceEvent;

    public RaceEventRemoteData? RaceConfigRemote => _mRemoteConfig?.Data.RaceEvent;

    /// <summary>Whether the racers' places were measured from the lanes' layout; the window shows nothing of a race before.</summary>
    private bool IsActivated => _mRaceEvent != null && _lanesPerPlacePositions.Count == _raceLanes.Count;

    protected override async Task OnCreation()
    {
        _mConfig = await Managers.ResolveAsync<MConfig>();
        _mRemoteConfig = await Managers.ResolveAsync<MRemoteConfig>();
        _mData = await Managers.ResolveAsync<MData>();
        _mGiftFx = await Managers.ResolveAsync<MGiftFxSpawn>();
        _mAds = await Managers.ResolveAsync<MAds>();
        // One id for the window's lifetime, so that the resume in OnHideEnd matches the pause in
        // OnShowBegin.
        _adsDisableId = _mAds?.GetInterstitialTemporaryDisableId() ?? 0;
        foreach (var lane in _raceLanes)
        {
            _lanesNeedToAnimateProgress.Add(false);
            _racersMovementRandomTimeOffsets.Add(0f);
            _racersPreviousMovementProgress.Add(0f);
            _racersCurrentMovementProgress.Add(0f);
            _lanesRts.Add(lane.SceneObject.RectTransform!);
            _lanesOrderPosSwapFromBuffer.Add(Vector2.Zero);
            _lanesOrderPosSwapToBuffer.Add(Vector2.Zero);
            _lanesOrderColorSwapFromBuffer.Add(default);
            _lanesOrderColorSwapToBuffer.Add(default);
        }

        // Not awaited, so that the creation does not wait for the remote values.
        DelayedActivation().RunParallel();
    }

    protected override void OnShowBegin()
    {
        // Comes before the readiness check, so the ads are paused on each show, also one that
        // returns early, and OnHideEnd has a pause to lift.
        _mAds?.TemporaryDisableAdsWithId(_adsDisableId);
        if (!IsActivated || SaveData == null)
        {
            LogError("The race window was opened before the race event was ready; it shows no race");
            return;
        }

        // Comes before the state and the racers' points are read, so that everything below works
        // from the updated race.
        _mRaceEvent!.UpdateBotsProgression.Execute(Unit.Default);
        _isRaceFinished = _mRaceEvent.CurrentState.Value == MRaceEvent.EventState.FinishPending;
        _closeButton?.SceneObject.SetActive(!_isRaceFinished);
        // The window may have been left showing results by an earlier show, so every switch is put
        // back at once, without a fade, to the running view.
        _allRewardsPodiumSwitch?.InstantSetActive(true);
        _singleRewardPodiumSwitch?.InstantSetActive(false);
        _inProgressViewSwitch?.InstantSetActive(true);
        _inProgressTopLineTextSwitch?.InstantSetActive(true);
        _finishedViewSwitch?.InstantSetActive(false);
        _finishedTopLineTextSwitch?.InstantSetActive(false);
        CommonSetup();
        if (_isRaceFinished)
        {
            SetupFinishedPart();
        }

        // Needed for a finished race too: its cars drive to their final positions before
        // ShowResults fades the lanes out.
        SetupInProgressPart();
    }

    protected override Task ShowAnimation(CancellationToken ct) => Task.CompletedTask;

    protected override void OnShowEnd()
    {
        if (IsActivated)
        {
            Animate().RunParallel();
        }
    }

    protected override Task HideAnimation(CancellationToken ct) => Task.CompletedTask;

    protected override void OnHideEnd() => _mAds?.ResumeAdsForId(_adsDisableId);

    private static Task BackToMap() => UIM.ShowWindowWithTransition<UIWGameplay>(GameScreens.CROSS_FADE);

    /// <summary>
    /// Places outside the column are pulled to its ends: with five positions, place 7 gives the
    /// last one, index 4. The list must not be empty, as Clamp throws when its maximum is below its
    /// minimum.
    /// </summary>
    private static Vector2 Position(List<Vector2> perPlace, int place) => perPlace[Math.Clamp(place, 0, perPlace.Count - 1)];

    /// <summary>Place k is where lane k stands in the authored column; from then on the window places the lanes itself.</summary>
    private async Task DelayedActivation()
    {
        _mRaceEvent = await Managers.ResolveAsync<MRaceEvent>();
        if (_mRemoteConfig == null || _lanesLg == null)
        {
            // No positions are recorded on this path, so a window with lanes stays inactive and
            // its shows only log the error.
            return;
        }

        await _mRemoteConfig.RemoteDataInitialized.FirstAsync();
        await GameTask.EndOfFrame();
        var column = _lanesLg.SceneObject.RectTransform!;
        // The positions read next are only right once the column has been laid out, hence the wait
        // for the end of the frame and the forced rebuild.
        UiLayout.RebuildNow(column);
        foreach (var lane in _lanesRts)
        {
            _lanesPerPlacePositions.Add(lane.AnchoredPosition);
        }

        var fitter = _lanesLg.SceneObject.GetComponent<ContentFitter>();
        if (fitter != null)
        {
            // Keeps the column at its measured size once the lanes are moved by hand.
            fitter.Enabled = false;
        }

        await GameTask.EndOfFrame();
        UiLayout.RebuildNow(column);
        await GameTask.EndOfFrame();
        // Left on, the layout would put the lanes back in column order and undo the positions that
        // SetupInProgressPart and ReorderLanes set.
        _lanesLg.Enabled = false;
        await GameTask.EndOfFrame();
        UiLayout.RebuildNow(column);
    }

    /// <summary>The time left, and while the race runs the way back to the map and the podium bubbles.</summary>
    private void CommonSetup()
    {
        _mRaceEvent!.RaceTimeLeft
            .DistinctUntilChanged()
            .Subscribe(this, static (seconds, window) => window.WriteTimeLeft(seconds))
            .AddTo(ShowtimeDisposables);
        InitPodiumRewards(_podiumRewardsWhenAll);
        // A finished race binds neither the close button, which is hidden, nor the back action;
        // its way out is the finish button, so that the rewards are granted first.
        if (_isRaceFinished)
        {
            return;
        }

        _closeButton?.Clicked.Subscribe(static _ => BackToMap().RunParallel()).AddTo(ButtonsBindingsDisposables);
        UiManager?.NativeBackActionExecuted.Subscribe(static _ => BackToMap().RunParallel()).AddTo(ButtonsBindingsDisposables);
    }

    private void WriteTimeLeft(int seconds) => _timeLeft.WriteOrFinished(_raceDurationText, seconds);

    /// <summary>Each place's gifts in its bubble; opening one bubble closes the others.</summary>
    private void InitPodiumRewards(List<UIERaceEventPodiumReward> rewards)
    {
        for (var i = 0; i < rewards.Count && i < 3; i++)
        {
            rewards[i].Init(PlaceRewards(i), ButtonsBindingsDisposables);
            // The list and the bubble travel as the subscription's state: a lambda that captured i
            // would see its value after the loop, not the one of this bubble.
            rewards[i].OnShowRc
                .Subscribe((rewards, rewards[i]), static (_, s) =>
                {
                    foreach (var other in s.rewards)
                    {
                        if (!ReferenceEquals(other, s.Item2))
                        {
                            other.ForceHide.Execute(Unit.Default);
                        }
                    }
                })
                .AddTo(ButtonsBindingsDisposables);
        }
    }

    /// <summary>
    /// A missing config or list gives an empty list, so callers can go by Count without a null
    /// check.
    /// </summary>
    private IReadOnlyList<GiftBase> PlaceRewards(int place) => (IReadOnlyList<GiftBase>?)RaceConfig?.GetPlaceRewardsList(place) ?? [];

    /// <summary>The lanes as the racers were last seen, each with where it goes now.</summary>
    private void SetupInProgressPart()
    {
        if (_topLineInProgressText != null)
        {
            _topLineInProgressText.Text = _raceActiveString.Text;
        }

        var racers = SaveData!.RacersData;
        // Has to precede MeasureProgress, which reads the flags set here to decide which cars
        // start further back.
        DetectChanges(racers);
        MeasureProgress(racers);
        for (var i = 0; i < _raceLanes.Count && i < racers.Length; i++)
        {
            var racer = racers[i];
            var lane = _raceLanes[i];
            var animates = _lanesNeedToAnimateProgress[i];
            // A lane that does not animate gets its current score and position at once, as nothing
            // will move them later. The place is the last known one either way, because lanes
            // change places even without a drive. Racer 0 is the player.
            lane.InitialSetup(
                racer.Name,
                animates ? racer.LastKnownPoints : racer.CurrentPoints,
                racer.LastKnownPlace,
                animates ? _racersPreviousMovementProgress[i] : _racersCurrentMovementProgress[i],
                i == 0);
            var from = Position(_lanesPerPlacePositions, racer.LastKnownPlace);
            _lanesRts[i].AnchoredPosition = from;
            _lanesOrderPosSwapFromBuffer[i] = from;
            _lanesOrderPosSwapToBuffer[i] = Position(_lanesPerPlacePositions, racer.CurrentPlace);
            // Read after InitialSetup has been given the last known place, so that the blend
            // starts from the colour the lane has now.
            _lanesOrderColorSwapFromBuffer[i] = lane.CurrentLaneBackgroundColor;
            _lanesOrderColorSwapToBuffer[i] = lane.GetLaneBackColorByPlace(racer.CurrentPlace);
        }

        // One change of place hides the medals of all lanes; Animate brings them back by current
        // place once the lanes have nearly arrived.
        if (_hasPlacesChanges)
        {
            foreach (var lane in _raceLanes)
            {
                lane.HideMedal(smooth: false);
            }
        }

        RefreshInProgressLayouts().RunParallel();
    }

    /// <summary>A gain of three points or more drives a car; a finished race drives every car.</summary>
    private void DetectChanges(RacerData[] racers)
    {
        // Both flags are gathered with |= over the lanes, so without this reset a change from an
        // earlier show would play again.
        _hasProgressChanges = false;
        _hasPlacesChanges = false;
        for (var i = 0; i < _lanesNeedToAnimateProgress.Count; i++)
        {
            // From 10 points to 12 the new score simply appears; from 10 to 13 the car drives. A
            // lane without a racer gets false.
            var animates = i < racers.Length && (_isRaceFinished || racers[i].CurrentPoints - racers[i].LastKnownPoints > 2);
            _lanesNeedToAnimateProgress[i] = animates;
            _hasProgressChanges |= animates;
            // Judged apart from the points: a racer who gained nothing but was overtaken still has
            // to change lanes.
            _hasPlacesChanges |= i < racers.Length && racers[i].CurrentPlace != racers[i].LastKnownPlace;
        }
    }

    /// <summary>A car stands at the share of the race gone by times its racer's points over the leader's.</summary>
    private void MeasureProgress(RacerData[] racers)
    {
        // At least 1, so that the shares below never divide by zero, even without remote values.
        var duration = Math.Max(1, RaceConfigRemote?.RaceDuration ?? 1);
        var maxLast = 0;
        var maxCurrent = 0;
        foreach (var racer in racers)
        {
            maxLast = Math.Max(maxLast, racer.LastKnownPoints);
            maxCurrent = Math.Max(maxCurrent, racer.CurrentPoints);
        }

        // The stored value is treated as time left. Of 3600 seconds, 2700 left gives a share of
        // 0.25 and 1800 left gives 0.5; the clamp keeps the share between 0 and 1.
        var lastShare = (duration - Math.Clamp(SaveData!.LastKnownRacersUpdateTimerValue, 0, duration)) / (float)duration;
        var currentShare = (duration - Math.Clamp(_mRaceEvent!.RaceTimeLeft.Value, 0, duration)) / (float)duration;
        for (var i = 0; i < _raceLanes.Count && i < racers.Length; i++)
        {
            // With a share of 0.25, a racer at 20 points against a leader's 40 stood at 0.125; if
            // the car animates, it starts at 0.025 instead. While nobody has points, every car
            // stands at the start.
            var previous = maxLast == 0 ? 0f : lastShare * racers[i].LastKnownPoints / maxLast;
            if (_lanesNeedToAnimateProgress[i])
            {
                previous = Math.Max(0f, previous - _carMovementExaggerationProgress);
            }

            _racersPreviousMovementProgress[i] = previous;
            _racersCurrentMovementProgress[i] = maxCurrent == 0 ? 0f : currentShare * racers[i].CurrentPoints / maxCurrent;
        }
    }

    private async Task RefreshInProgressLayouts()
    {
        if (_inProgressViewSwitch != null)
        {
            UiLayout.RebuildNow(_inProgressViewSwitch.SceneObject.RectTransform!);
        }

        // The plates' layouts go off until the end of the frame and on again, so that they are
        // arranged anew around the names and scores just written; the second rebuild then takes in
        // their new sizes.
        SetPlateLayouts(enabled: false);
        await GameTask.EndOfFrame();
        SetPlateLayouts(enabled: true);
        if (_inProgressViewSwitch != null)
        {
            UiLayout.RebuildNow(_inProgressViewSwitch.SceneObject.RectTransform!);
        }
    }

    private void SetPlateLayouts(bool enabled)
    {
        foreach (var lane in _raceLanes)
        {
            SetEnabled(lane.NamePlateLg, enabled);
            SetEnabled(lane.ScorePlateLg, enabled);
        }
    }

    /// <summary>
    /// Used for the lanes' plates and for the result rows; a plate without a layout is passed over.
    /// </summary>
    private static void SetEnabled(Behaviour? behaviour, bool enabled)
    {
        if (behaviour != null)
        {
            behaviour.Enabled = enabled;
        }
    }
}
