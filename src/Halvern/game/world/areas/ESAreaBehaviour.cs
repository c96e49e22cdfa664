/*
 * Turns the saved record into area states, and button clicks back into the record. Registration
 * binds the buttons and streams; events then lead to UpdateAreaState, which reads the area's entry
 * and writes area.State for ESAreaView to draw. An unlock goes from a button through
 * area.UnlockThisArea to UnlockNewArea, which fills the entry before the state is derived again.
 * If time is left, StartUnlockTimer counts it down until OnUnlockTimerEnd clears UnlockedDate, the
 * mark of an opening still pending. Areas affect one another through CanUnlockNewAreasCount, whose
 * notifications make the registered areas derive their state anew.
 */
using Engine;
using Engine.Input;
using Engine.Timing;
using Halvern.AppManagers;
using Halvern.Components;
using Halvern.Configs;
using Halvern.Interfaces;
using Orlick.Core.ECS;
using Orlick.Core.Extensions;
using Orlick.Core.ManagersCore;
using Orlick.Core.UI;
using Orlick.Utilities;
using R3;

namespace Halvern.Systems;

/// <summary>
/// Runs every area's unlocking: derives its state from the continent record, unlocks it for money or for
/// free, runs the unlock timer that follows (skippable for free early on, else for a rewarded ad), gives a
/// key once all its cities are connected, and tells the missions of areas opened and maxed.
/// </summary>
[OnEntitiesWithComponents(typeof(CArea))]
public sealed class ESAreaBehaviour : OnEntitySystem
{
    public const string SKIP_PLACEMENT = "SkipStateUnlockTimer";

    private MData? _mData;
    private MConfig? _mConfig;
    private MMeta? _mMeta;
    private MSound? _mSound;
    private MAds? _mAds;

    private static MMissions? Missions => Managers.Resolve<MMissions>();

    protected override async Task OnSystemEnable()
    {
        _mData = await Managers.ResolveAsync<MData>();
        _mConfig = await Managers.ResolveAsync<MConfig>();
        _mMeta = await Managers.ResolveAsync<MMeta>();
        _mSound = await Managers.ResolveAsync<MSound>();
        _mAds = await Managers.ResolveAsync<MAds>();
    }

    protected override void OnEntityRegistered(Entity entity)
    {
        var area = entity.EComponent<CArea>();
        if (area == null || _mData == null || _mConfig == null || _mMeta == null)
        {
            return;
        }

        var entry = AreaEntry(area);
        if (entry == null)
        {
            ELogError($"Area {area.UniqueID} has no entry in the record of continent {_mData.CCData.ContinentId}; it stays hidden.", area);
            area.State.Value = AreaState.Hidden;
            return;
        }

        area.UnlockedAtLevel = entry.UnlockedAtLevel;
        if (area.AreaUnlock is { } unlock)
        {
            Trigger(unlock.UnlockForMoneyButton, area, static (s, a) => s.UnlockForMoney(a));
            Trigger(unlock.UnlockForFreeButton, area, static (s, a) => s.UnlockForFree(a));
            Trigger(unlock.SkipUnlockTimerButton, area, static (s, a) => s.SkipUnlockTimer(a).RunParallel());
        }

        // The state is derived before the subscriptions below are made, so their first value is
        // the real one and not whatever the component held.
        UpdateAreaState(area);
        area.UpdateState.Subscribe((this, area), static (_, s) => s.Item1.UpdateAreaState(s.area)).AddToEntityDisposable(this, entity);
        area.State.Select(static s => s == AreaState.Unlocked).DistinctUntilChanged().Subscribe(area, static (unlocked, a) =>
        {
            if (a.BlockingCollider != null)
            {
                a.BlockingCollider.Enabled = !unlocked;
            }
        }).AddToEntityDisposable(this, entity);
        // On a state change ESAreaView clears area.StateDisposable, which will also hold the
        // countdown. Starting a frame later adds the countdown after that clear; started in the
        // same call, it could be thrown away at once.
        area.State.Select(static s => s == AreaState.UnlockTimerInProgress).DelayFrame(1).DistinctUntilChanged().Where(static t => t)
            .Subscribe((this, area), static (_, s) => s.Item1.StartUnlockTimer(s.area)).AddToEntityDisposable(this, entity);
        area.UnlockThisArea.Where(area, static (_, a) => a.State.Value != AreaState.Unlocked)
            .Subscribe((this, area), static (_, s) => s.Item1.UnlockNewArea(s.area)).AddToEntityDisposable(this, entity);
        // Fires once on subscription, and also on ForceNotify with an unchanged count, which is
        // how UnlockForFree reaches the other areas.
        _mData.CCData.CanUnlockNewAreasCount.Subscribe((this, area), static (_, s) => s.Item1.UpdateAreaState(s.area)).AddToEntityDisposable(this, entity);
        BindCitiesProgressTrack(entity, area);
    }

    protected override void OnEntityUnregistered(Entity entity)
    {
        var unlock = entity.EComponent<CArea>()?.AreaUnlock;
        if (unlock == null)
        {
            return;
        }

        // The click handlers are not among the entity's disposables and capture this system and
        // the area, so they are taken off by hand.
        unlock.UnlockForMoneyButton?.ResetTriggers();
        unlock.UnlockForFreeButton?.ResetTriggers();
        unlock.SkipUnlockTimerButton?.ResetTriggers();
    }

    private void Trigger(Triggerable? button, CArea area, Action<ESAreaBehaviour, CArea> action)
    {
        button?.SetTrigger(UiEventKind.Click, _ =>
        {
            UIM.HideAllPanelsOfType<IInGamePopup>();
            action(this, area);
        });
    }

    private AreaSaveData? AreaEntry(CArea area)
    {
        var entries = _mData!.CCData.AreasData;
        return entries != null && area.UniqueID >= 0 && area.UniqueID < entries.Length ? entries[area.UniqueID] : null;
    }

    /// <summary>
    /// A missing country or region gives the id -1, which fails the range check and returns null;
    /// State then answers Hidden for an area not yet unlocked.
    /// </summary>
    private RegionSaveData? RegionEntry(CArea area)
    {
        var id = area.ParentCountry?.ParentRegion?.UniqueID ?? -1;
        var entries = _mData!.CCData.RegionsData;
        return entries != null && id >= 0 && id < entries.Length ? entries[id] : null;
    }

    private int TimerDuration(AreaSaveData entry) => _mMeta!.GetStateUnlockTimerDuration(entry.UnlockedAtLevel);

    /// <summary>Whole seconds since the timer started, truncated toward zero (negative while the clock stands before it).</summary>
    private static long Elapsed(AreaSaveData entry) => (long)(GameClock.Now - entry.UnlockedDate).TotalSeconds;

    /// <summary>
    /// Unlocked with a real UnlockedDate means taken but still waiting; DateTime.MinValue means no
    /// timer is pending. With a duration of 60, 59 elapsed seconds give UnlockTimerInProgress and
    /// 60 open the area. A duration of 0 opens it on the first call.
    /// </summary>
    private void UpdateAreaState(CArea area)
    {
        var entry = AreaEntry(area);
        if (entry == null)
        {
            return;
        }

        var record = _mData!.CCData;
        var region = RegionEntry(area);
        if (entry.Unlocked && entry.UnlockedDate != DateTime.MinValue)
        {
            if (Elapsed(entry) < TimerDuration(entry))
            {
                area.State.Value = AreaState.UnlockTimerInProgress;
                return;
            }

            // The timer ran out unseen (while the game was closed, or with no time to run): the area opens
            // now, silently, and is counted as opened exactly once.
            entry.UnlockedDate = DateTime.MinValue;
            Missions?.StateOpened.Execute(Unit.Default);
        }

        area.State.Value = State(area, entry, region, record);
    }

    /// <summary>
    /// The order of the tests decides the offer: with the allowance tested before the free case, a
    /// new region's first area would be Locked at an allowance of 0. Besides returning a state,
    /// this writes region.Unlocked and area.UnlockCost.
    /// </summary>
    private AreaState State(CArea area, AreaSaveData entry, RegionSaveData? region, ContinentSaveData record)
    {
        if (entry.Unlocked)
        {
            if (region != null)
            {
                region.Unlocked = true;
            }

            return AreaState.Unlocked;
        }

        if (region is not { Unlocked: true })
        {
            return AreaState.Hidden;
        }

        var regionOfStart = _mMeta!.CurrentContinent.Value?.StartArea?.ParentCountry?.ParentRegion;
        // In an unlocked region with no area taken, the areas are offered free until UnlockNewArea
        // raises the region's count to 1. The region of the continent's start area is left out and
        // goes on to the allowance and neighbour tests.
        if (region.UnlockedAreasCount == 0 && !ReferenceEquals(area.ParentCountry?.ParentRegion, regionOfStart))
        {
            return AreaState.CanUnlockForFree;
        }

        if (record.CanUnlockNewAreasCount.Value == 0)
        {
            return AreaState.Locked;
        }

        foreach (var neighbour in area.NeighbourAreas)
        {
            // A neighbour counts from the moment it is taken, even while its own timer runs,
            // because its entry is tested and not its State.
            if (AreaEntry(neighbour) is { Unlocked: true })
            {
                // Priced as the next area: with 4 unlocked, the cost is that of number 5. It is
                // set before the state is returned, so ESAreaView finds the new price when it
                // reacts to CanUnlockForMoney.
                area.UnlockCost.Value = _mMeta.CalculateAreaUnlockCost(record.UnlockedAreasCount + 1);
                return AreaState.CanUnlockForMoney;
            }
        }

        return AreaState.Locked;
    }

    internal void UnlockForMoney(CArea area)
    {
        var record = _mData!.CCData;
        if (record.Money < area.UnlockCost.Value)
        {
            return;
        }

        Vibrations.PlayVibration(VibrationsTypes.UIButtonClick);
        record.Money -= area.UnlockCost.Value;
        // UnlockNewArea runs inside this call, before the allowance drops. When the new count
        // makes the areas look again, they see this one unlocked and are priced by the raised
        // UnlockedAreasCount. If the count falls from 1 to 0, areas that were for sale turn
        // Locked.
        area.UnlockThisArea.Execute(Unit.Default);
        var count = record.CanUnlockNewAreasCount;
        count.Value--;
        if (count.Value < 0)
        {
            count.Value = 0;
            ELogError("CCData.CanUnlockNewAreasCount is somehow below zero", area);
        }
    }

    private void UnlockForFree(CArea area)
    {
        Vibrations.PlayVibration(VibrationsTypes.UIButtonClick);
        area.UnlockThisArea.Execute(Unit.Default);

        // Every area looks again at what it may offer; the count is not spent.
        _mData!.CCData.CanUnlockNewAreasCount.ForceNotify();
    }

    private async Task SkipUnlockTimer(CArea area)
    {
        var entry = AreaEntry(area);
        if (entry == null)
        {
            return;
        }

        // The limit is inclusive: at 3, an area unlocked at level 3 skips for free and one at 4
        // needs the ad. ESAreaView picks the part to show by the same limit, so change both
        // together.
        if (entry.UnlockedAtLevel <= _mConfig!.Core.FreeStateUnlockTimerSkipLevels)
        {
            Vibrations.PlayVibration(VibrationsTypes.UIButtonClick);
            OnUnlockTimerEnd(area);
            return;
        }

        var ads = _mAds;
        if (ads == null || !ads.RewardedAvailable || ads.AdInProgress.Value)
        {
            return;
        }

        Vibrations.PlayVibration(VibrationsTypes.UIButtonClick);
        if (await ads.ShowRewarded(SKIP_PLACEMENT))
        {
            OnUnlockTimerEnd(area);
        }
    }

    /// <summary>
    /// Opens the area once its timer is over. The timer keeps counting while a skip ad plays, so both may
    /// end it: only the first, while the timer still runs, counts.
    /// </summary>
    private void OnUnlockTimerEnd(CArea area)
    {
        var entry = AreaEntry(area);
        if (entry == null || area.State.Value != AreaState.UnlockTimerInProgress)
        {
            return;
        }

        // The date must go before UpdateAreaState runs. After a skip, time is still left and the
        // area would fall back to UnlockTimerInProgress; after a full wait, StateOpened would be
        // sent twice.
        entry.UnlockedDate = DateTime.MinValue;
        _mSound?.PlaySound(SoundTypes.AreaUnlocked);
        Missions?.StateOpened.Execute(Unit.Default);
        UpdateAreaState(area);
    }

    private void UnlockNewArea(CArea area)
    {
        var entry = AreaEntry(area);
        if (entry == null)
        {
            return;
        }

        var record = _mData!.CCData;
        // The count before this unlock becomes the area's level, which later sets its timer
        // duration and whether the skip is free. With 4 areas unlocked, the level is 4 and the
        // count becomes 5.
        var n = record.UnlockedAreasCount;
        record.LastUnlockedArea = area.UniqueID;
        area.UnlockedAtLevel = n;
        entry.UnlockedAtLevel = n;
        entry.Unlocked = true;
        entry.UnlockedDate = GameClock.Now;
        if (RegionEntry(area) is { } region)
        {
            region.UnlockedAreasCount++;
        }

        record.UnlockedAreasCount = n + 1;
        UpdateAreaState(area);

        // Without a timer the player sees the area open at once, so it sounds as opened.
        _mSound?.PlaySound(area.State.Value == AreaState.Unlocked ? SoundTypes.AreaUnlocked : SoundTypes.UpgradedStats);
    }

    private void StartUnlockTimer(CArea area)
    {
        var entry = AreaEntry(area);
        if (entry == null)
        {
            return;
        }

        // Resumes from the clock: a duration of 30 with 12 seconds elapsed starts at 18. The Tick
        // made by hand shows that time without waiting for the next update.
        var timer = new UnlockTimer(this, area, TimerDuration(entry), Elapsed(entry));
        timer.Tick();
        var ticking = Observable.EveryUpdate().Subscribe(timer, static (_, t) => t.Tick());
        area.StateDisposable.Add(ticking);
        AddToEntityDisposable(area.Entity, ticking);
    }

    private void BindCitiesProgressTrack(Entity entity, CArea area)
    {
        var max = _mConfig!.Core.MaxCityLevel;
        // Areas already maxed have nothing left to report. TrueForAll is also true for an empty
        // list, so the Min below never meets one, which would throw.
        if (area.Cities.TrueForAll(c => c.Grade.Value >= max))
        {
            return;
        }

        var anyUnconnected = area.Cities.Exists(static c => c.Grade.Value == 0);
        // Each grade gives its current value on subscription, so the smallest is known at once.
        var lowest = Observable.Merge(area.Cities.Select(static c => c.Grade.AsObservable()))
            .Select(area, static (_, a) => a.Cities.Min(static c => c.Grade.Value));
        // The key is due when the last city leaves grade 0: grades 0 and 2 have a minimum of 0,
        // while 1 and 2 give 1 and the key. An area already connected at registration is passed
        // over, so loading it again gives no second key.
        if (anyUnconnected)
        {
            lowest.Where(static m => m > 0).Take(1)
                .Subscribe((this, area), static (_, s) => s.Item1._mMeta!.AddKeys(1, s.area.AreaUnlock?.UnlockForMoneyButton?.Transform ?? s.area.Transform).RunParallel())
                .AddToEntityDisposable(this, entity);
        }

        lowest.Where(m => m >= max).Take(1).Subscribe(static _ => Missions?.StateMaxed.Execute(Unit.Default)).AddToEntityDisposable(this, entity);
    }

    /// <summary>The countdown of one area's unlock timer, in scaled time.</summary>
    private sealed class UnlockTimer
    {
        private readonly ESAreaBehaviour _system;
        private readonly CArea _area;
        private readonly int _duration;
        private float _secondsLeft;

        public UnlockTimer(ESAreaBehaviour system, CArea area, int duration, long elapsed)
        {
            _system = system;
            _area = area;
            _duration = duration;
            // Held at zero or above, so a wait already over ends on the first Tick.
            _secondsLeft = Math.Max(0f, duration - elapsed);
        }

        /// <summary>Shows the time left, then counts this frame off; the frame that finds none left ends the timer.</summary>
        public void Tick()
        {
            if (_secondsLeft <= 0)
            {
                _system.OnUnlockTimerEnd(_area);
                return;
            }

            _area.AreaUnlock?.SetTimerProgress(_secondsLeft, _duration);
            _secondsLeft -= GameTime.DeltaTime;
        }
    }
}
