/*
 * Draws the current week of the daily-reward streak and passes claims and time skips on to the
 * daily-rewards manager. OnHostCreation resolves the managers and has to finish before
 * OnHostShowBegin, which paints the week and subscribes to the timer, the waiting state and the
 * buttons. UpdateRewards also remembers today's entry, whose icons Claim uses as the start of the
 * gift flights. A claim flies the gifts, waits, then claims with the manager and redraws.
 */
using Engine;
using Engine.Localization;
using Engine.Scenes;
using Engine.Timing;
using Engine.UI;
using Halvern.AppManagers;
using Halvern.Configs;
using Orlick.Core.Extensions;
using Orlick.Core.ManagersCore;
using Orlick.Utilities;
using R3;

namespace Halvern.UI;

/// <summary>
/// The week of the daily-reward streak: seven days, the week milestones with their bars, and either the
/// claim button while today's reward waits or the time to the next one with a rewarded-ad skip. The rules
/// are the daily-rewards manager's; the view reads its state, calls it and flies the claimed gifts.
/// </summary>
public sealed class UIEDailyRewardsView : MBWithLog
{
    public const string SKIP_PLACEMENT = "Skip daily reward time";

    /// <summary>What a debug skip takes off: all but a quarter of a minute of the day.</summary>
    private const int FULL_SKIP_SECONDS = 86385;

    private const int MILESTONE_WEEKS = 4;
    /// <summary>
    /// With seven-day weeks the first days are 1, 8, 15, 22 and so on, so the plain layout serves
    /// weeks one to three and day 22 already takes the other branch.
    /// </summary>
    private const int LAST_MILESTONE_FIRST_DAY = 21;

    // Authored.
    internal SceneObject? _claimPartGo;
    internal SceneObject? _timerPartGo;
    internal Label? _nextRewardTimerText;
    internal Button? _claimButton;
    internal UIERewardButton? _skipButtonNew;
    internal LocalizedTerm _locSkip = new("DailyRewards/Skip");
    internal LocalizedTerm _locHour = new("DailyRewards/Hour");
    internal List<UIEDailyRewardsMilestoneCircle> _milestoneCircles = new();
    internal List<UIEDailyRewardsWeekProgressBar> _weekProgressBars = new();
    internal List<UIEDayRewardEntry> _rewards = new();

    /// <summary>
    /// Exactly the eight characters of hh:mm:ss; a longer format would fail to fit and leave the
    /// label unchanged.
    /// </summary>
    private readonly char[] _timerBuffer = new char[8];
    private MConfig? _mConfig;
    private MData? _mData;
    private MMeta? _mMeta;
    private MDailyReward? _mDailyReward;
    private MGiftFxSpawn? _mGiftFx;
    private UIEDayRewardEntry? _selectedReward;
    private Transform? _hostPanelTransform;
    private bool _isHostCreationCompleted;
    private bool _claimInProgress;

    public RectTransform? ClaimButtonRt => _claimButton?.SceneObject.RectTransform;

    /// <summary>Once per view; a later call returns at once.</summary>
    public async Task OnHostCreation()
    {
        if (_isHostCreationCompleted)
        {
            return;
        }

        // Set before the first await, so a second call made while the managers are still being
        // resolved returns too and doesn't set up the skip button twice.
        _isHostCreationCompleted = true;
        _mConfig = await Managers.ResolveAsync<MConfig>();
        _mData = await Managers.ResolveAsync<MData>();
        _mMeta = await Managers.ResolveAsync<MMeta>();
        _mDailyReward = await Managers.ResolveAsync<MDailyReward>();
        _mGiftFx = await Managers.ResolveAsync<MGiftFxSpawn>();
        if (_mConfig != null && _mData != null)
        {
            var core = _mConfig.Core;
            _skipButtonNew?.InitAsWithMaxClaimsButton(
                SKIP_PLACEMENT,
                core.DailyRewardMaxSkipsPerDay,
                core.DailyRewardAvailableSkipsResetInterval,
                _mData.DailyRewardSkipButtonResetDate,
                _mData.DailyRewardSkipButtonClaimsLeft);
        }
    }

    public void OnHostShowBegin(CompositeDisposable showtimeDisposables, CompositeDisposable buttonsBindingsDisposables, Transform hostPanelTransform)
    {
        ArgumentNullException.ThrowIfNull(showtimeDisposables);
        ArgumentNullException.ThrowIfNull(buttonsBindingsDisposables);
        _hostPanelTransform = hostPanelTransform;
        _claimInProgress = false;
        // The handlers bound below use these three without a null test and rely on this check.
        if (_mConfig == null || _mData == null || _mDailyReward == null)
        {
            LogError("The configuration, the player data or the daily rewards are missing; the week is not shown");
            return;
        }

        var culture = GameHost.Require.Localization.CurrentCulture;
        // Rounded up to whole hours for the label only: 5400 seconds shows as 2, while the skip
        // itself uses the exact seconds.
        var hours = (int)Math.Ceiling(_mConfig.Core.DailyRewardTimeSkipForAd / 3600.0);
        _skipButtonNew?.SetRewardText(string.Format(culture, "{0} {1}{2}", _locSkip.Text, hours, _locHour.Text.ToUpper(culture)));
        UpdateProgressBar();
        UpdateRewards();

        _mDailyReward.TimeTillNextReward
            .DistinctUntilChanged()
            .Subscribe(this, static (left, v) => v.SetTimer(left))
            .AddTo(showtimeDisposables);
        // Claim part and timer part are exact opposites, so one of them is shown at a time; the
        // days are redrawn because the outline depends on the same value.
        _mDailyReward.HasNotReceivedReward
            .DistinctUntilChanged()
            .Subscribe(this, static (waiting, v) =>
            {
                v._claimPartGo?.SetActive(waiting);
                v._timerPartGo?.SetActive(!waiting);
                v.UpdateRewards();
            })
            .AddTo(showtimeDisposables);
        _mMeta?.CCLevelRx
            .DistinctUntilChanged()
            .Subscribe(this, static (_, v) => v.UpdateRewards())
            .AddTo(showtimeDisposables);

        if (_skipButtonNew != null)
        {
            _skipButtonNew.OnParentShowBegin(buttonsBindingsDisposables);
            _skipButtonNew.ClaimReward
                .Subscribe(this, static (_, v) => v._mDailyReward!.SkipTime(v._mConfig!.Dev.SkipFullDailyRewardTimeForAd ? FULL_SKIP_SECONDS : v._mConfig.Core.DailyRewardTimeSkipForAd))
                .AddTo(buttonsBindingsDisposables);
        }

        // The reward still counts as waiting while its gifts fly, so the in-progress flag is
        // needed to stop a second click from starting another claim.
        _claimButton?.Clicked
            .OnThrottledClickAsObservable()
            .Where(this, static (_, v) => v._mDailyReward!.HasNotReceivedReward.Value && !v._claimInProgress)
            .Subscribe(this, static (_, v) => v.Claim().RunParallel())
            .AddTo(buttonsBindingsDisposables);
    }

    /// <summary>The milestones of the first four weeks, then the current week's last day on the last one.</summary>
    public void UpdateProgressBar()
    {
        if (_mData == null)
        {
            return;
        }

        var day = _mData.DailyRewardCurrentDay.Value;
        // With no stored week the streak is drawn from day 1.
        var firstDay = _mData.DailyRewardCurrentWeekData?.FirstDay ?? 1;
        var weeks = (firstDay - 1) / DailyRewardsConfig.DaysInWeek;
        // For first day 8 and day 10, one week is complete and the progress is 2/7, as today
        // itself is not counted.
        var progress = (float)(day - firstDay) / DailyRewardsConfig.DaysInWeek;
        // The first circle marks the start of the track and is always complete; the 0 is never
        // written out.
        Circle(0)?.SetState(true, 0);
        if (firstDay <= LAST_MILESTONE_FIRST_DAY)
        {
            for (var i = 1; i <= MILESTONE_WEEKS; i++)
            {
                // With first day 8, circle 1 is ticked and circles 2 to 4 show 14, 21 and 28.
                Circle(i)?.SetState(weeks >= i, DailyRewardsConfig.DaysInWeek * i);
            }

            for (var i = 0; i < MILESTONE_WEEKS; i++)
            {
                // Bars before the current week are full and those after it empty; for first day 8,
                // bar 0 is full and bar 1 holds the progress.
                Bar(i)?.SetProgress(i < weeks ? 1f : i > weeks ? 0f : progress);
            }

            return;
        }

        // From day 22 on, the first three weeks stay complete and the last bar and circle stand
        // for whichever week is current.
        for (var i = 0; i < MILESTONE_WEEKS - 1; i++)
        {
            Bar(i)?.SetProgress(1f);
            Circle(i + 1)?.SetState(true, DailyRewardsConfig.DaysInWeek * (i + 1));
        }

        Bar(MILESTONE_WEEKS - 1)?.SetProgress(progress);
        // For first day 22 this shows 28, and for first day 29 it shows 35.
        Circle(MILESTONE_WEEKS)?.SetState(false, firstDay + DailyRewardsConfig.DaysInWeek - 1);
    }

    /// <summary>Each day of the stored week, claimed before the streak day, today outlined while its reward waits.</summary>
    public void UpdateRewards()
    {
        if (_mData?.DailyRewardCurrentWeekData is not { } week || _mDailyReward == null)
        {
            return;
        }

        var day = _mData.DailyRewardCurrentDay.Value;
        var waiting = _mDailyReward.HasNotReceivedReward.Value;
        // Cleared first, so no entry stays remembered from an earlier pass when no reward waits.
        _selectedReward = null;
        for (var i = 0; i < _rewards.Count; i++)
        {
            var entryDay = week.FirstDay + i;
            var selected = entryDay == day && waiting;
            // A day beyond the stored array, or one stored as null, is drawn with an empty reward.
            var rewards = i < week.ChosenRewards.Length ? week.ChosenRewards[i] ?? new DayRewardData() : new DayRewardData();
            // For first day 8 and day 10, days 8 and 9 are drawn as claimed and day 10 is outlined
            // if its reward waits.
            _rewards[i].UpdateView(entryDay, entryDay < day, selected, rewards);
            if (selected)
            {
                _selectedReward = _rewards[i];
            }
        }
    }

    /// <summary>
    /// Gives null for a circle that was not authored, so the callers' ?. skips it; Bar does the
    /// same.
    /// </summary>
    private UIEDailyRewardsMilestoneCircle? Circle(int index) => index < _milestoneCircles.Count ? _milestoneCircles[index] : null;

    private UIEDailyRewardsWeekProgressBar? Bar(int index) => index < _weekProgressBars.Count ? _weekProgressBars[index] : null;

    private void SetTimer(TimeSpan left)
    {
        if (_nextRewardTimerText == null)
        {
            return;
        }

        // The hh part counts only 0 to 23, so a full day would read 00:00:00; from 24 hours up a
        // fixed text is shown.
        if (left.TotalDays >= 1)
        {
            _nextRewardTimerText.SetText("24:00:00");
        }
        else if (left.TryFormat(_timerBuffer, out var written, @"hh\:mm\:ss", System.Globalization.CultureInfo.InvariantCulture))
        {
            _nextRewardTimerText.SetText(_timerBuffer.AsSpan(0, written));
        }
    }

    /// <summary>The gifts fly from today's icons first; the claim itself waits for them to land.</summary>
    private async Task Claim()
    {
        var daily = _mDailyReward!;
        // Read before the claim, so the flights show the gifts of the day about to be claimed.
        var data = daily.GetCurrentDayRewardData();
        // Set before the first await, as the click filter has to see it while the gifts fly.
        _claimInProgress = true;
        Sound.PlaySound(SoundTypes.GiftReceived);
        var flying = Fly(data.Reward1, _selectedReward?.Reward1IconRt);
        // Uses |= and not ||, which would skip the second flight once the first had started.
        flying |= Fly(data.Reward2, _selectedReward?.Reward2IconRt);
        if (flying)
        {
            // Both gifts fly at the same time, so one flight's length covers them. A started
            // flight implies that the effects manager is there.
            await GameTask.Delay(_mGiftFx!.AnimationDuration, TimeKind.Scaled);
        }

        // The view can be destroyed during the flight; the method then ends without making the
        // claim.
        if (IsDestroyed)
        {
            return;
        }

        daily.ClaimCurrentReward();
        _hostPanelTransform?.SetAsLastSibling();
        // Redrawn after the claim, since both updates read the streak's day and waiting state from
        // the managers.
        UpdateProgressBar();
        UpdateRewards();
        _claimInProgress = false;
    }

    private bool Fly(GiftBase? gift, RectTransform? from)
    {
        // No gift, icon, manager or animation means no flight: the result is false, and Claim goes
        // on without waiting for this gift.
        if (gift == null || from == null || _mGiftFx == null || !MGiftFxSpawn.HasAnimationForGiftType(gift.Type))
        {
            return false;
        }

        _mGiftFx.SpawnGiftFx(gift.Type, from).RunParallel();
        return true;
    }
}
