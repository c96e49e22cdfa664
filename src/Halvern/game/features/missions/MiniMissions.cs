using System.Globalization;
using Engine;
using Engine.Storage;
using Halvern.Configs;
using Halvern.UI;
using Orlick.Core.ManagersCore;
using R3;

namespace Halvern.AppManagers;

/// <summary>
/// The mini missions: a few slots, each a mission drawn from the configured entries with one gift as
/// its reward, shown by the panel of the same index. No two slots hold one entry; a claim pays the gift
/// and draws a new mission into the same slot at once. Each slot keeps its entry, reward and progress
/// in stored settings.
/// </summary>
internal sealed class MiniMissions
{
    public const string CLAIM_SOURCE = "mini_mission";

    private readonly MiniMissionsConfig _config;
    private readonly bool _devPanel;
    private readonly Slot[] _slots;
    private readonly List<int> _candidates = new();
    private IReadOnlyList<UIEMissionPanel> _panels = [];

    public MiniMissions(MiniMissionsConfig config, bool devPanel)
    {
        _config = config;
        _devPanel = devPanel;
        _slots = new Slot[Math.Max(0, config.MinMissionsCount)];
        for (var i = 0; i < _slots.Length; i++)
        {
            _slots[i] = new Slot(i);
        }
    }

    public int Count => _slots.Length;

    /// <summary>The handler of slot <paramref name="slot"/>, or none.</summary>
    public MissionHandler? Handler(int slot) => _slots[slot].Handler;

    public GiftBase? Reward(int slot) => _slots[slot].Reward;

    /// <summary>The configured entry of slot <paramref name="slot"/>, −1 while it holds nothing.</summary>
    public int EntryIndex(int slot) => _slots[slot].Index;

    private static SettingsStore Store => GameHost.Require.Settings;

    /// <summary>The panels the slots show in; the slots' subscriptions also end with <paramref name="lifetime"/>.</summary>
    public void Attach(IReadOnlyList<UIEMissionPanel> panels, CompositeDisposable lifetime)
    {
        _panels = panels;
        foreach (var slot in _slots)
        {
            slot.Disposables.AddTo(lifetime);
        }
    }

    /// <summary>Every slot empty; the stored keys stay.</summary>
    public void Reset()
    {
        foreach (var slot in _slots)
        {
            slot.Disposables.Clear();
            slot.Handler?.Dispose();
            slot.Handler = null;
            slot.Reward = null;
            slot.Index = -1;
        }
    }

    /// <summary>Shows the panels of the slots, loads every valid stored slot, then draws missions for the others.</summary>
    public void SetUp()
    {
        for (var i = 0; i < _panels.Count; i++)
        {
            _panels[i].SceneObject.SetActive(i < _slots.Length);
        }

        foreach (var slot in _slots)
        {
            TryLoad(slot);
        }

        foreach (var slot in _slots)
        {
            if (slot.Handler == null)
            {
                StartNewMission(slot);
            }
        }
    }

    /// <summary>Pays a completed mission's gift and draws the slot's next mission; an unfinished mission pays nothing.</summary>
    public void Claim(int slotIndex)
    {
        var slot = _slots[slotIndex];
        if (slot.Handler is not { IsCompleted.Value: true } handler)
        {
            return;
        }

        slot.Reward?.Grant(CLAIM_SOURCE);
        Managers.Resolve<MAchievements>()?.MiniMissionCompleted.Execute(Unit.Default);
        handler.Dispose();
        slot.Handler = null;
        StartNewMission(slot);
    }

    private void TryLoad(Slot slot)
    {
        if (!Store.HasKey(slot.IndexKey) || !Store.HasKey(slot.DataKey))
        {
            return;
        }

        var index = Store.GetInt(slot.IndexKey, -1);
        if (Entry(index) is not { } entry || IsHeld(index, slot))
        {
            return;
        }

        var rewardIndex = Store.GetInt(slot.RewardKey, -1);
        if (rewardIndex < 0 || rewardIndex >= entry.PossibleRewards.Count)
        {
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "[MMissions]: Mini mission {0} names reward {1}, which its entry lacks; a new reward is drawn", slot.Number, rewardIndex));
            rewardIndex = DrawReward(entry);
            Store.SetInt(slot.RewardKey, rewardIndex);
        }

        slot.Index = index;
        slot.Reward = rewardIndex >= 0 ? entry.PossibleRewards[rewardIndex] : null;
        slot.Handler = entry.Mission!.CreateHandler(slot.DataKey);
        Bind(slot, entry);
    }

    private void StartNewMission(Slot slot)
    {
        slot.Disposables.Clear();
        var index = ForcedEntry(slot) ?? FreeEntry(slot);
        if (index < 0)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "[MMissions]: No mini mission is free for slot {0}; it stays empty", slot.Number));
            slot.Index = -1;
            if (slot.Number < _panels.Count)
            {
                _panels[slot.Number].SceneObject.SetActive(false);
            }

            return;
        }

        var entry = _config.Missions[index];
        var rewardIndex = DrawReward(entry);
        slot.Index = index;
        slot.Reward = rewardIndex >= 0 ? entry.PossibleRewards[rewardIndex] : null;
        Store.SetInt(slot.IndexKey, index);
        Store.SetInt(slot.RewardKey, rewardIndex);
        Store.DeleteKey(slot.DataKey);
        slot.Handler = entry.Mission!.CreateHandler(slot.DataKey);
        Bind(slot, entry);
    }

    /// <summary>The debug panel's choice of entry for the slot, when it is on and names one.</summary>
    private int? ForcedEntry(Slot slot)
    {
        if (!_devPanel || !_config.ForceSpecificMissions || slot.Number >= _config.ForcedMissions.Count)
        {
            return null;
        }

        var index = _config.ForcedMissions[slot.Number];
        return Entry(index) != null ? index : null;
    }

    /// <summary>An entry no other slot holds, drawn uniformly; −1 when there is none.</summary>
    private int FreeEntry(Slot slot)
    {
        _candidates.Clear();
        for (var i = 0; i < _config.Missions.Count; i++)
        {
            if (Entry(i) != null && !IsHeld(i, slot))
            {
                _candidates.Add(i);
            }
        }

        return _candidates.Count == 0 ? -1 : _candidates[GameRandom.Range(0, _candidates.Count)];
    }

    private static int DrawReward(MiniMissionData entry) =>
        entry.PossibleRewards.Count == 0 ? -1 : GameRandom.Range(0, entry.PossibleRewards.Count);

    private MiniMissionData? Entry(int index) =>
        index >= 0 && index < _config.Missions.Count && _config.Missions[index] is { Mission: not null } entry ? entry : null;

    private bool IsHeld(int index, Slot except)
    {
        foreach (var slot in _slots)
        {
            if (slot != except && slot.Index == index)
            {
                return true;
            }
        }

        return false;
    }

    private void Bind(Slot slot, MiniMissionData entry)
    {
        if (slot.Number >= _panels.Count)
        {
            return;
        }

        var panel = _panels[slot.Number];
        panel.SceneObject.SetActive(true);
        var mission = entry.Mission!;
        var handler = slot.Handler!;
        panel.Init(mission.GetDescription(), slot.Reward, mission.HasProgressBar(), handler.Progress.Value, slot.Disposables, () => Claim(slot.Number));
        Events.LocalizationLanguageChanged.Subscribe((panel, mission), static (_, s) => s.panel.UpdateDescription(s.mission.GetDescription())).AddTo(slot.Disposables);
        handler.Progress.Subscribe((panel, handler), static (progress, s) => s.panel.UpdateView(progress, s.handler.IsCompleted.Value)).AddTo(slot.Disposables);
        handler.IsCompleted.Where(static done => done).Take(1).Subscribe(panel, static (_, p) => p.UpdateView(1f, true)).AddTo(slot.Disposables);
    }

    private sealed class Slot
    {
        public Slot(int number)
        {
            Number = number;
            IndexKey = Key(MData.MINI_MISSION_INDEX_KEY, number);
            RewardKey = Key(MData.MINI_MISSION_REWARD_INDEX_KEY, number);
            DataKey = Key(MData.MINI_MISSION_DATA_KEY, number);
        }

        public int Number { get; }

        public string IndexKey { get; }

        public string RewardKey { get; }

        public string DataKey { get; }

        public CompositeDisposable Disposables { get; } = new();

        public MissionHandler? Handler { get; set; }

        public GiftBase? Reward { get; set; }

        /// <summary>The configured entry, −1 while the slot holds nothing.</summary>
        public int Index { get; set; } = -1;

        private static string Key(string keyBase, int number) => string.Format(CultureInfo.InvariantCulture, "{0}[{1}]", keyBase, number);
    }
}
