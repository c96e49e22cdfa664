/*
 * Runs one timed set of missions, daily or weekly, from a single class. The constructor chooses
 * the lists, duration, storage keys and points track; after that the kinds differ only through the
 * null minimum and the empty track of the weekly set. Load restores what was stored and fills the
 * gaps, while Tick measures the period and calls Renew when it ends. A mission enters a slot only
 * through Bind, whose subscription leads each completion to RefreshPending. Claim turns completed
 * missions into points, and ClaimProgressReward checks the track against those points.
 */
using System.Globalization;
using Engine;
using Engine.Storage;
using Halvern.Configs;
using R3;

namespace Halvern.AppManagers;

/// <summary>
/// The daily or the weekly set: its slots of missions worth points, the points claimed, the time left
/// of its period and its points track. The slots keep each mission's entry and progress in stored
/// settings; the player data keeps the claims, the points and the track.
/// </summary>
internal sealed class MissionsSet
{
    private readonly MissionSetType _type;
    private readonly List<CenterMissionData> _entries;
    private readonly bool _fixedMissions;
    private readonly int _durationSeconds;
    /// <summary>
    /// Null for the weekly set, which WantsMore takes to mean that no points limit applies.
    /// </summary>
    private readonly int? _minTotalPoints;
    private readonly string _claimSource;
    private readonly MData _data;
    private readonly ProgressRewardsTrack _track;
    /// <summary>
    /// Indexed by slot, with null for an empty one; the length is fixed at construction, so the
    /// per-slot arrays below share its indexes.
    /// </summary>
    private readonly List<MissionHandler?> _handlers;
    private readonly CompositeDisposable[] _slotDisposables;
    private readonly string[] _indexKeys;
    private readonly string[] _dataKeys;
    /// <summary>
    /// Scratch list for StartNewMission, cleared before each draw, so nothing may rely on its
    /// content between calls.
    /// </summary>
    private readonly List<int> _candidates = new();

    public MissionsSet(MissionSetType type, MissionsCenterConfig config, MData data)
    {
        ArgumentNullException.ThrowIfNull(config);
        _type = type;
        _data = data;
        var daily = type == MissionSetType.Daily;
        _entries = daily ? config.DailyMissions : config.WeeklyMissions;
        _fixedMissions = daily ? config.UseFixedDailyMissions : config.UseFixedWeeklyMissions;
        _durationSeconds = daily ? config.DailyMissionsDuration : config.WeeklyMissionsDuration;
        _minTotalPoints = daily ? config.DailyMissionsMinTotalPoints : null;
        _claimSource = daily ? "daily_missions_progress" : "weekly_missions_progress";
        // The weekly set uses the shared empty track: it has no rewards, its last target is 0 and
        // it never has anything pending.
        _track = daily
            ? new ProgressRewardsTrack(config.DRP_TotalNumberOfRewards, config.DRP_LastRewardPointsTarget, config.DRP_possibleSmallGifts, config.DRP_possibleMediumGifts, config.DRP_possibleBigGifts)
            : ProgressRewardsTrack.None;
        var count = SlotCount(type, config);
        _handlers = new List<MissionHandler?>(count);
        _slotDisposables = new CompositeDisposable[count];
        _indexKeys = new string[count];
        _dataKeys = new string[count];
        var keyBase = daily ? MData.DAILY_MISSIONS_DATA_KEY : MData.WEEKLY_MISSIONS_DATA_KEY;
        for (var i = 0; i < count; i++)
        {
            _handlers.Add(null);
            _slotDisposables[i] = new CompositeDisposable();
            // The slot number is part of the key, so slot 2 ends in "_index[2]" here and
            // "_data[2]" below; changing the format would orphan stored progress.
            _indexKeys[i] = string.Format(CultureInfo.InvariantCulture, "{0}_index[{1}]", keyBase, i);
            _dataKeys[i] = string.Format(CultureInfo.InvariantCulture, "{0}_data[{1}]", keyBase, i);
        }
    }

    public int Count => _handlers.Count;

    public List<MissionHandler?> Handlers => _handlers;

    public ReactiveProperty<int> Points { get; } = new();

    public ReactiveProperty<TimeSpan> Timer { get; } = new();

    /// <summary>
    /// Fires once the new missions, points and timer are in place and saved, so a listener can read
    /// the new period directly.
    /// </summary>
    public ReactiveCommand Renewed { get; } = new();

    public ReactiveProperty<bool> HasPendingMissionReward { get; } = new();

    public ReactiveProperty<bool> HasPendingProgressReward { get; } = new();

    public IReadOnlyList<MissionsProgressReward> ProgressRewards => _track.Rewards;

    public int ProgressRewardsPointsTarget => _track.LastTarget;

    /// <summary>
    /// Looked up on each use; a missing record throws, since no claim or points could be kept
    /// without it.
    /// </summary>
    private MissionsSetSaveData Record => _data.GetMissionsSetSaveData(_type) ?? throw new InvalidOperationException("The player data holds no " + _type + " set.");

    private static SettingsStore Store => GameHost.Require.Settings;

    /// <summary>The daily set has a slot per configured entry; the weekly set a configured count.</summary>
    public static int SlotCount(MissionSetType type, MissionsCenterConfig config)
    {
        ArgumentNullException.ThrowIfNull(config);
        // A negative weekly count becomes 0, because the constructor allocates arrays of this
        // size.
        return type == MissionSetType.Daily ? config.DailyMissions.Count : Math.Max(0, config.WeeklyMissionsCount);
    }

    /// <summary>Drops every slot's mission; the stored progress stays.</summary>
    public void Reset()
    {
        for (var i = 0; i < _handlers.Count; i++)
        {
            // Clear, not Dispose: a disposed CompositeDisposable would at once dispose the
            // subscription that the next Bind adds to it.
            _slotDisposables[i].Clear();
            _handlers[i]?.Dispose();
            _handlers[i] = null;
        }
    }

    /// <summary>The stored missions, new ones for the empty slots, the points track and the points.</summary>
    public void Load()
    {
        var record = Record;
        for (var slot = 0; slot < _handlers.Count; slot++)
        {
            // A missing key, an index outside the configured list or an entry without a mission
            // leaves the slot null, for Fill to deal with.
            if (Store.HasKey(_indexKeys[slot]) && Entry(Store.GetInt(_indexKeys[slot], -1)) is { } entry)
            {
                // The claims array may be shorter than the slots; a slot beyond its end counts as
                // unclaimed.
                Bind(slot, entry.Index, slot < record.MissionRewardClaimed!.Length && record.MissionRewardClaimed[slot]);
            }
        }

        var changed = Fill();
        // The compound assignment always runs the track's Load; a short-circuiting "or" would skip
        // it whenever Fill had started a mission.
        changed |= _track.Load(record);
        Points.Value = record.Points;
        if (changed)
        {
            _data.SaveMissionsSetData(_type);
        }
    }

    /// <summary>A new period: new missions, no points, a new points track, from now.</summary>
    public void Renew()
    {
        // Must come first, since Fill passes over slots that still hold a handler.
        Reset();
        var record = Record;
        Array.Clear(record.MissionRewardClaimed!);
        record.Points = 0;
        _track.Roll(record);
        // The period starts now and not at the end of the last one, so several missed periods cost
        // a single renewal.
        _data.GetMissionsSetStartTimeRP(_type).Value = GameClock.Now;
        for (var slot = 0; slot < _handlers.Count; slot++)
        {
            // Fill may leave some slots empty; without this, the next Load would bring back their
            // missions from the ended period.
            Store.DeleteKey(_indexKeys[slot]);
            Store.DeleteKey(_dataKeys[slot]);
        }

        Fill();
        _track.Load(record);
        Points.Value = 0;
        _data.SaveMissionsSetData(_type);
        Timer.Value = TimeSpan.FromSeconds(_durationSeconds);
        Renewed.Execute(Unit.Default);
        // Binding already refreshed the flags, but with the old points and track, so they are
        // worked out again here.
        RefreshPending();
    }

    /// <summary>The time left; a period that ended renews when <paramref name="loaded"/>, and a clock set back starts the period again.</summary>
    public void Tick(bool loaded)
    {
        var start = _data.GetMissionsSetStartTimeRP(_type);
        var now = GameClock.Now;
        var elapsed = now - start.Value;
        if (elapsed < TimeSpan.Zero)
        {
            start.Value = now;
            elapsed = TimeSpan.Zero;
        }

        // With a duration of 100 seconds, 99 elapsed leaves 1 on the timer and 100 ends the
        // period.
        if (elapsed.TotalSeconds >= _durationSeconds)
        {
            if (loaded)
            {
                Renew();
            }
            else
            {
                // Until the set is loaded the timer rests at zero and the start time stays, so a
                // later tick with loaded true still renews.
                Timer.Value = TimeSpan.Zero;
            }

            return;
        }

        Timer.Value = TimeSpan.FromSeconds(_durationSeconds) - elapsed;
    }

    /// <summary>Adds a completed mission's points once; a stale or repeated claim does nothing.</summary>
    public void Claim(MissionHandler handler)
    {
        var slot = handler.ActiveIndex;
        // The reference check rejects a handler kept from before a renewal, whose slot may now
        // hold another mission.
        if (handler.IsRewardClaimed || !handler.IsCompleted.Value || slot < 0 || slot >= _handlers.Count || !ReferenceEquals(_handlers[slot], handler))
        {
            return;
        }

        var record = Record;
        record.Points = Math.Max(0, record.Points + handler.PointsReward);
        Points.Value = record.Points;
        // The handler stays in its slot after the claim, so its entry remains held and no
        // replacement is drawn before the renewal.
        handler.IsRewardClaimed = true;
        if (slot < record.MissionRewardClaimed!.Length)
        {
            record.MissionRewardClaimed[slot] = true;
        }

        _data.SaveMissionsSetData(_type);
        RefreshPending();
    }

    public void ClaimProgressReward(int index)
    {
        // The track grants the gifts and marks the record itself; saving is left to this method
        // and happens only when the claim was accepted.
        if (_track.Claim(Record, index, Points.Value, _claimSource))
        {
            _data.SaveMissionsSetData(_type);
            RefreshPending();
        }
    }

    public void RefreshPending()
    {
        var missionPending = false;
        foreach (var handler in _handlers)
        {
            // The pattern also fails for null, so empty slots count as nothing pending.
            missionPending |= handler is { IsRewardClaimed: false } && handler.IsCompleted.Value;
        }

        HasPendingMissionReward.Value = missionPending;
        HasPendingProgressReward.Value = _track.HasPending(Points.Value);
    }

    private (int Index, CenterMissionData Data)? Entry(int index) =>
        index >= 0 && index < _entries.Count && _entries[index] is { Mission: not null } entry ? (index, entry) : null;

    /// <summary>Starts missions in the empty slots while the set wants more; true when any started.</summary>
    private bool Fill()
    {
        var started = false;
        for (var slot = 0; slot < _handlers.Count; slot++)
        {
            if (_handlers[slot] != null)
            {
                continue;
            }

            if (!WantsMore())
            {
                // Once the set wants no more, this and the remaining slots stay null, which
                // readers of Handlers must expect.
                break;
            }

            started |= StartNewMission(slot);
        }

        return started;
    }

    /// <summary>The weekly set fills every slot; the daily set stops once its points pass the minimum or every entry is in use.</summary>
    private bool WantsMore()
    {
        if (_minTotalPoints is not { } minimum)
        {
            return true;
        }

        var points = 0;
        foreach (var handler in _handlers)
        {
            points += handler?.PointsReward ?? 0;
        }

        // The sum is taken before each start and the comparison is strict. With a minimum of 100
        // and missions worth 40, the sums 0, 40 and 80 each allow another; 120 stops. A sum of
        // exactly 100 still adds one.
        if (points > minimum)
        {
            return false;
        }

        for (var i = 0; i < _entries.Count; i++)
        {
            // Slot −1 matches none, so the entries of all slots count as held.
            if (!IsHeld(i, exceptSlot: -1))
            {
                return true;
            }
        }

        return false;
    }

    private bool StartNewMission(int slot)
    {
        _slotDisposables[slot].Clear();
        if (_entries.Count == 0)
        {
            return false;
        }

        int index;
        // Fixed missions pair slot 0 with entry 0 and so on; slots beyond the list fall back to
        // the random draw.
        if (_fixedMissions && slot < _entries.Count)
        {
            index = slot;
        }
        else
        {
            _candidates.Clear();
            for (var i = 0; i < _entries.Count; i++)
            {
                if (!IsHeld(i, exceptSlot: slot))
                {
                    _candidates.Add(i);
                }
            }

            // Repeats appear only when every entry is held, for example the fourth slot of a
            // weekly set with three entries.
            index = _candidates.Count > 0 ? _candidates[GameRandom.Range(0, _candidates.Count)] : GameRandom.Range(0, _entries.Count);
        }

        if (Entry(index) == null)
        {
            return false;
        }

        Store.SetInt(_indexKeys[slot], index);
        // The key belongs to the slot, not the entry, so progress left by an earlier mission must
        // go before Bind hands the key to the new handler.
        Store.DeleteKey(_dataKeys[slot]);
        var claims = Record.MissionRewardClaimed!;
        if (slot < claims.Length)
        {
            // Changes the record in memory only; Load and Renew save it after Fill.
            claims[slot] = false;
        }

        Bind(slot, index, claimed: false);
        return true;
    }

    private bool IsHeld(int entryIndex, int exceptSlot)
    {
        for (var slot = 0; slot < _handlers.Count; slot++)
        {
            if (slot != exceptSlot && _handlers[slot] is { } handler && handler.InConfigIndex == entryIndex)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Callers check the index with Entry first, as the entry's mission is used here without a null
    /// test.
    /// </summary>
    private void Bind(int slot, int index, bool claimed)
    {
        var entry = _entries[index];
        var handler = entry.Mission!.CreateHandler(_dataKeys[slot]);
        handler.SetType = _type;
        handler.MissionBaseRef = entry.Mission;
        handler.ActiveIndex = slot;
        handler.InConfigIndex = index;
        handler.PointsReward = entry.PointsReward;
        handler.IsRewardClaimed = claimed;
        _handlers[slot] = handler;
        // Subscribing to a reactive property delivers its current value at once, so RefreshPending
        // runs right here; the claim flag and the slot must be set before this line.
        handler.IsCompleted.Subscribe(this, static (_, set) => set.RefreshPending()).AddTo(_slotDisposables[slot]);
    }
}
