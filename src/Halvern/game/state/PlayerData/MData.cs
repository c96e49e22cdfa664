using System.Globalization;
using Engine;
using Halvern.Components;
using Halvern.Configs;
using Orlick.Core.ManagersCore;
using Orlick.Modules.Data;
using R3;

namespace Halvern.AppManagers;

/// <summary>
/// The player's persistent state: reactive properties each bound to the stored key of its own name,
/// the record of the continent being played, one record per feature and a summary of every continent.
/// Scalars reach storage as they change; records at the save points (leaving the game, a level or
/// continent change, the features' own saves). The keys of the properties are declared in
/// <see cref="PlayerKeys"/>, which drives their binding, the cloud export and the import.
/// </summary>
public sealed class MData : DataManager<MData>
{
    public const string CONTINENT_DATA_KEY = "CD[{0}]";
    public const string CASH_SHOP_DATA_KEY = "CashShopData";
    public const string DAILY_REWARDS_DATA_KEY = "DailyRewardsData";
    public const string DAILY_MISSIONS_DATA_KEY = "DailyMissionsData";
    public const string WEEKLY_MISSIONS_DATA_KEY = "WeeklyMissionsData";
    public const string GACHA_DATA_KEY = "GachaData";
    public const string RACE_EVENT_DATA_KEY = "RaceEventData";
    public const string CHAIN_OFFER_DATA_KEY = "ChainOfferData";
    public const string MINI_MISSION_INDEX_KEY = "MiniMissionIndex";
    public const string MINI_MISSION_REWARD_INDEX_KEY = "MiniMissionRewardIndex";
    public const string MINI_MISSION_DATA_KEY = "MiniMissionData";
    public const string IS_NOT_FIRST_LAUNCH_KEY = "IsNotFirstLaunch";
    public const string VERSION_KEY = "version";
    public const string USER_PROPERTY_KEY = "UserProperty";
    public const string SHOP_ITEM_LAST_USED_KEY = "shopItemLastUsed[{0}]";
    public const string SHOP_ITEM_AVAILABLE_COUNT_KEY = "shopItemAvailableCount[{0}]";

    /// <summary>The placeholder's continent id: a record that is never saved.</summary>
    public const int NO_CONTINENT_ID = -1;

    private const int GACHA_ITEMS_COUNT = (int)GachaItemType.Item8 + 1;
    private const int SHOP_ITEM_DEFAULT_COUNT = 1;
    private static readonly TimeSpan ShopItemDefaultAge = TimeSpan.FromDays(7);

    private readonly List<CContinent> _continents = new();
    private readonly Dictionary<CContinent, SimplifiedContinentData> _summaries = new();
    private MConfig? _mConfig;
    private ContinentRecordRules? _rules;
    private DailyRewardWeeks? _weeks;
    private bool _initialized;

    // After a reset the exit save would write the old records back over the emptied store.
    private bool _exitSaveHeld;

    public ReactiveProperty<int> UserId { get; } = new();

    public ReactiveProperty<bool> SoundEnabled { get; } = new();

    public ReactiveProperty<bool> VibrationEnabled { get; } = new();

    public ReactiveProperty<bool> RoadTutorialCompleted { get; } = new();

    public ReactiveProperty<bool> UpgradeTutorialCompleted { get; } = new();

    public ReactiveProperty<bool> OnTapSpeedUpTutorialCompleted { get; } = new();

    public ReactiveProperty<bool> CarMergeTutorialCompleted { get; } = new();

    public ReactiveProperty<bool> GachaTutorialCompleted { get; } = new();

    public ReactiveProperty<bool> GachaTutorialCaseOpened { get; } = new();

    public ReactiveProperty<bool> SpeedBoosterTutorialCompleted { get; } = new();

    public ReactiveProperty<bool> DailyRewardsTutorialCompleted { get; } = new();

    public ReactiveProperty<bool> ForFreeMoneyBubbleGained { get; } = new();

    public ReactiveProperty<int> TotalLevelsGained { get; } = new();

    public ReactiveProperty<int> Crystals { get; } = new();

    public ReactiveProperty<int> SkipIts { get; } = new();

    public ReactiveProperty<int> SlotTickets { get; } = new();

    public ReactiveProperty<DateTime> LastShownRateUsTime { get; } = new();

    /// <summary>Never shown 0, rated 5 stars 1, rated less 2, closed 3.</summary>
    public ReactiveProperty<int> RateUsStatus { get; } = new();

    public ReactiveProperty<int> RateUsClosedCount { get; } = new();

    public ReactiveProperty<DateTime> StarterPackOfferStartTime { get; } = new();

    public ReactiveProperty<StarterPackOfferStatusEnum> StarterPackOfferStatus { get; } = new();

    public ReactiveProperty<int> LastSelectedContinent { get; } = new();

    public ReactiveProperty<DateTime> DailyRewardCurrentDayStartTime { get; } = new();

    public ReactiveProperty<int> DailyRewardCurrentDay { get; } = new();

    public ReactiveProperty<DateTime> DailyRewardSkipButtonResetDate { get; } = new();

    public ReactiveProperty<int> DailyRewardSkipButtonClaimsLeft { get; } = new();

    public ReactiveProperty<DateTime> DailyMissionsSetStartTime { get; } = new();

    public ReactiveProperty<DateTime> WeeklyMissionsSetStartTime { get; } = new();

    public ReactiveProperty<DateTime> SlotsFreeSpinsResetDate { get; } = new();

    public ReactiveProperty<int> SlotsFreeSpinsClaimsLeft { get; } = new();

    public ReactiveProperty<DateTime> VehicleMergeAdButtonResetDate { get; } = new();

    public ReactiveProperty<int> VehicleMergeAdButtonClaimsLeft { get; } = new();

    public ReactiveProperty<int> TotalEarnedSkipItsCount { get; } = new();

    public ReactiveProperty<int> TotalSpentSkipItsCount { get; } = new();

    public ReactiveProperty<int> TotalMetaChestsReceivedCount { get; } = new();

    public ReactiveProperty<int> TotalMetaChestsOpenedCount { get; } = new();

    public ReactiveProperty<int> TotalCityUpgradesCount { get; } = new();

    public ReactiveProperty<int> OnLevelStartCityUpgradesCount { get; } = new();

    public ReactiveProperty<bool> AchievementsInitialized { get; } = new();

    public ReactiveProperty<int> TotalRoadsBuilt { get; } = new();

    public ReactiveProperty<int> TotalCitiesUpgradedToMax { get; } = new();

    public ReactiveProperty<int> MaxCarsUpgradeReached { get; } = new();

    public ReactiveProperty<int> TotalStatesUnlocked { get; } = new();

    public ReactiveProperty<int> TotalRegionsUnlocked { get; } = new();

    public ReactiveProperty<int> TotalMiniMissionsCompleted { get; } = new();

    public ReactiveProperty<bool> FirstLaunch { get; } = new();

    /// <summary>Seconds played, counted by the analytics.</summary>
    public ReactiveProperty<int> TotalPlaytime { get; } = new();

    public ReactiveProperty<int> LastAreaOpenedPlaytime { get; } = new();

    public ReactiveProperty<DateTime> LastSessionEndTime { get; } = new();

    public ReactiveProperty<int> CurrentCitySkinId { get; } = new();

    public ReactiveProperty<int> CurrentColorSchemeId { get; } = new();

    public ReactiveProperty<float> SpeedBoosterActiveTimer { get; } = new();

    public ReactiveProperty<float> IncomeBoosterActiveTimer { get; } = new();

    public ReactiveProperty<string> RemoteConfigABTestGroupNameSD { get; } = new(string.Empty);

    public ReactiveProperty<bool> NoAdsPurchased { get; } = new();

    /// <summary>The record of the continent loaded last; a placeholder that is never saved before any.</summary>
    public ContinentSaveData CCData { get; private set; } = new() { ContinentId = NO_CONTINENT_ID };

    public CashShopUnlockSaveData CashShopUnlockData { get; private set; } = new();

    /// <summary>The week of daily rewards in play; nothing until it is first chosen.</summary>
    public DailyRewardWeekData? DailyRewardCurrentWeekData { get; private set; }

    public MissionsSetSaveData? DailyMissionsData { get; private set; }

    public MissionsSetSaveData? WeeklyMissionsData { get; private set; }

    public GachaSaveData GachaSD { get; private set; } = new();

    public RaceEventSaveData RaceEventSD { get; private set; } = new();

    public ChainOfferSaveData ChainOfferSD { get; private set; } = new();

    /// <summary>Fired after the items record is saved.</summary>
    public ReactiveCommand GachaItemsDataUpdated { get; } = new();

    /// <summary>Fired after the race-event record is saved.</summary>
    public ReactiveCommand RaceEventDataUpdated { get; } = new();

    /// <summary>Seconds from the end of the last session to this start; negative when the clock went back.</summary>
    public int OfflineTimeInSeconds { get; set; }

    /// <summary>The remote configuration's A/B group; set by the scene, absent where there is none.</summary>
    public IRemoteConfigSource? RemoteConfig { get; set; }

    /// <summary>The analytics that report the A/B group; set by the scene, absent where there are none.</summary>
    public IAnalyticsABGroups? Analytics { get; set; }

    /// <summary>The stored A/B group, readable before the manager exists; empty when none is stored.</summary>
    public static string GetSavedRemoteConfigABGroup() =>
        GameHost.Current?.Settings.GetString(nameof(RemoteConfigABTestGroupNameSD)) ?? string.Empty;

    public static string ContinentKey(int continentId) => string.Format(CultureInfo.InvariantCulture, CONTINENT_DATA_KEY, continentId);

    /// <summary>Imports a downloaded cloud save when it holds more progress than the device.</summary>
    public static void TryImportSaveFromJson(string? json) => CloudSaveTransfer.TryImportSaveFromJson(json);

    /// <summary>Writes a cloud save into stored settings (before the player data reads them).</summary>
    public static void ImportSave(CloudSaveData? data) => CloudSaveTransfer.ImportSave(data);

    public void AddSkipIt(int count)
    {
        SkipIts.Value += count;
        TotalEarnedSkipItsCount.Value += count;
    }

    /// <summary>Spends up to <paramref name="count"/> tokens; only the tokens really spent are counted.</summary>
    public void SpendSkipIt(int count)
    {
        var spent = Math.Clamp(count, 0, Math.Max(0, SkipIts.Value));
        SkipIts.Value = Math.Max(0, SkipIts.Value - count);
        TotalSpentSkipItsCount.Value += spent;
    }

    public void AddSlotTickets(int count) => SlotTickets.Value += count;

    public bool TrySpendSlotTickets(int count)
    {
        if (SlotTickets.Value < count)
        {
            return false;
        }

        SlotTickets.Value -= count;
        return true;
    }

    /// <summary>Loads the continent's record (repaired, or new) and makes it <see cref="CCData"/>.</summary>
    public void LoadContinentData(CContinent continent)
    {
        ArgumentNullException.ThrowIfNull(continent);
        var key = ContinentKey(continent.UniqueID);
        var stored = GetSerializedFromPrefs<ContinentSaveData>(key);
        var record = stored != null ? Rules.ValidateContinentSaveData(stored, continent) : Rules.GetDefaultContinentData(continent);
        Rules.ApplyDebugStartSwitches(record, continent);
        CCData = record;
        if (_summaries.TryGetValue(continent, out var summary))
        {
            summary.UpdateData(record);
        }
    }

    /// <summary>Saves the current continent record, unless it is the placeholder.</summary>
    public void SaveContinentData() => SaveContinentData(CCData);

    public void SaveContinentData(ContinentSaveData record)
    {
        ArgumentNullException.ThrowIfNull(record);
        if (record.ContinentId == NO_CONTINENT_ID)
        {
            return;
        }

        // Looking at a continent from the selection screen is not playing it.
        var gameMode = Managers.Resolve<MGameMode>();
        if (gameMode == null || gameMode.CurrentGameMode.Value == GameMode.ContinentGameplay)
        {
            record.LastActiveTime = GameClock.Now;
        }

        SetSerializableToPrefs(ContinentKey(record.ContinentId), record);
        SaveData();
        foreach (var continent in _continents)
        {
            if (continent.UniqueID == record.ContinentId)
            {
                _summaries[continent].UpdateData(record);
                break;
            }
        }
    }

    /// <summary>The stored record of every continent with a summary, as stored (not repaired, not made current).</summary>
    public List<ContinentSaveData> LoadAllSavedContinentsData()
    {
        var records = new List<ContinentSaveData>(_continents.Count);
        foreach (var continent in _continents)
        {
            var record = GetSerializedFromPrefs<ContinentSaveData>(ContinentKey(continent.UniqueID));
            if (record != null)
            {
                records.Add(record);
            }
        }

        return records;
    }

    public SimplifiedContinentData? GetSimplifiedContinentData(CContinent continent)
    {
        ArgumentNullException.ThrowIfNull(continent);
        if (_summaries.TryGetValue(continent, out var summary))
        {
            return summary;
        }

        LogError("No summary of continent " + continent.UniqueID);
        return null;
    }

    public void SaveCashShopUnlockData() => SaveRecord(CASH_SHOP_DATA_KEY, CashShopUnlockData);

    /// <summary>Stores the week in play by its gifts' asset names.</summary>
    public void SaveDailyRewardsData()
    {
        if (DailyRewardCurrentWeekData != null)
        {
            SaveRecord(DAILY_REWARDS_DATA_KEY, DailyRewardWeeks.ToSaved(DailyRewardCurrentWeekData));
        }
    }

    public void SaveMissionsSetData(MissionSetType setType)
    {
        var set = GetMissionsSetSaveData(setType);
        if (set != null)
        {
            SaveRecord(MissionsSetKey(setType), set);
        }
    }

    public void SaveGachaData()
    {
        SaveRecord(GACHA_DATA_KEY, GachaSD);
        GachaItemsDataUpdated.Execute(Unit.Default);
    }

    public void SaveRaceEventData()
    {
        SaveRecord(RACE_EVENT_DATA_KEY, RaceEventSD);
        RaceEventDataUpdated.Execute(Unit.Default);
    }

    public void SaveChainOfferData() => SaveRecord(CHAIN_OFFER_DATA_KEY, ChainOfferSD);

    public MissionsSetSaveData? GetMissionsSetSaveData(MissionSetType setType) =>
        setType switch
        {
            MissionSetType.Daily => DailyMissionsData,
            MissionSetType.Weekly => WeeklyMissionsData,
            _ => throw new ArgumentOutOfRangeException(nameof(setType), setType, null),
        };

    public ReactiveProperty<DateTime> GetMissionsSetStartTimeRP(MissionSetType setType) =>
        setType switch
        {
            MissionSetType.Daily => DailyMissionsSetStartTime,
            MissionSetType.Weekly => WeeklyMissionsSetStartTime,
            _ => throw new ArgumentOutOfRangeException(nameof(setType), setType, null),
        };

    public void SetMissionsSetData(MissionSetType setType, MissionsSetSaveData? data)
    {
        switch (setType)
        {
            case MissionSetType.Daily:
                DailyMissionsData = data;
                break;
            case MissionSetType.Weekly:
                WeeklyMissionsData = data;
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(setType), setType, null);
        }
    }

    /// <summary>Chooses and stores a new week of daily rewards once the current day has left the week in play.</summary>
    public void CheckForWeekDataUpdate()
    {
        var firstDay = DailyRewardWeeks.FirstDayOf(DailyRewardCurrentDay.Value);
        if (DailyRewardCurrentWeekData != null && DailyRewardCurrentWeekData.FirstDay >= firstDay)
        {
            return;
        }

        DailyRewardCurrentWeekData = Weeks.NewWeek(firstDay);
        SaveDailyRewardsData();
    }

    /// <summary>When the ad-paid shop item was last used (a week ago if never) and how many uses it has left.</summary>
    public (DateTime LastUsed, int AvailableCount) GetShopAdItemData(int itemId) =>
        (GetDateTimeFromPrefs(ShopItemKey(SHOP_ITEM_LAST_USED_KEY, itemId), GameClock.Now - ShopItemDefaultAge),
            GetIntFromPrefs(ShopItemKey(SHOP_ITEM_AVAILABLE_COUNT_KEY, itemId), SHOP_ITEM_DEFAULT_COUNT));

    public void SetShopItemCountData(int itemId, int count) => SetIntToPrefs(ShopItemKey(SHOP_ITEM_AVAILABLE_COUNT_KEY, itemId), count);

    public void SetShopItemTimeData(int itemId, DateTime date) => SetDateTimeToPrefs(ShopItemKey(SHOP_ITEM_LAST_USED_KEY, itemId), date);

    public void SetUserProperty(string property, string data) => SetStringToPrefs(USER_PROPERTY_KEY + property, data);

    public string GetUserProperty(string property, string noKeyResult) => GetStringFromPrefs(USER_PROPERTY_KEY + property, noKeyResult);

    /// <summary>The whole save as the cloud copy, after saving the continent in play.</summary>
    public CloudSaveData ExportCloudSave()
    {
        SaveContinentData();
        SaveData();
        return CloudSaveTransfer.Export(this);
    }

    /// <summary>Writes the application's version when the stored one differs.</summary>
    public void UpdateVersionData()
    {
        var version = GameHost.Require.Device.ApplicationVersion;
        if (GetStringFromPrefs(VERSION_KEY) != version)
        {
            SetStringToPrefs(VERSION_KEY, version);
            SaveData();
        }
    }

    /// <summary>
    /// Deletes every stored value of every writer and holds back this run's exit save, so that the next
    /// start is a new player rather than a mix of old records and new values.
    /// </summary>
    public void ResetPlayerData()
    {
        ResetData();
        _exitSaveHeld = true;
    }

    /// <summary>Leaving the game: the clock anchor, the session end and every record reach storage.</summary>
    public void SaveDataOnExit()
    {
        if (!_initialized || _exitSaveHeld)
        {
            return;
        }

        SetBoolToPrefs(IS_NOT_FIRST_LAUNCH_KEY, true);
        GameClock.SaveAnchor();
        LastSessionEndTime.Value = GameClock.Now;
        SaveContinentData();
        SaveDailyRewardsData();
        SaveMissionsSetData(MissionSetType.Daily);
        SaveMissionsSetData(MissionSetType.Weekly);
        SaveGachaData();
        SaveRaceEventData();
        SaveChainOfferData();
    }

    protected override async Task ManagerInitialization()
    {
        _initialized = false;
        _mConfig = await Managers.ResolveAsync<MConfig>();
        if (_mConfig == null)
        {
            LogError("The configuration is missing; the player data cannot start.");
            AbortRegistration();
            return;
        }

        var config = _mConfig;
        _rules = new ContinentRecordRules(this, config);
        _weeks = new DailyRewardWeeks(config.DailyRewards, config.Rewards);
        SavingOnce(() =>
        {
            BindProperties(config);

            Analytics?.SetRemoteConfigABGroup(RemoteConfigABTestGroupNameSD.Value);
            RemoteConfig?.RemoteDataInitialized
                .Subscribe(this, static (_, data) => data.UpdateABGroup())
                .AddTo(LifetimeDisposables);

            LoadContinents();
            LoadFeatureRecords();
            BindKeys(config, afterRecords: true);
            UpdateVersionData();
        });
        _initialized = true;
    }

    protected override void OnManagerDisable() => _initialized = false;

    protected override void OnApplicationPause(bool paused)
    {
        if (paused)
        {
            SaveDataOnExit();
        }
    }

    protected override void OnApplicationFocus(bool focused)
    {
        if (!focused)
        {
            SaveDataOnExit();
        }
    }

    protected override void OnApplicationQuit() => SaveDataOnExit();

    /// <summary>The continents found at start-up, in the order of their summaries.</summary>
    internal IReadOnlyList<CContinent> Continents => _continents;

    private ContinentRecordRules Rules => _rules ?? throw new InvalidOperationException("The player data has not started.");

    private DailyRewardWeeks Weeks => _weeks ?? throw new InvalidOperationException("The player data has not started.");

    private static string ShopItemKey(string format, int itemId) => string.Format(CultureInfo.InvariantCulture, format, itemId);

    private static string MissionsSetKey(MissionSetType setType) =>
        setType == MissionSetType.Daily ? DAILY_MISSIONS_DATA_KEY : WEEKLY_MISSIONS_DATA_KEY;

    /// <summary>Binds the keys of the table (those bound before the records, or the others), in its order.</summary>
    private void BindKeys(MConfig config, bool afterRecords)
    {
        var defaults = new KeyDefaults(config, GameClock.Now);
        foreach (var key in PlayerKeys.All)
        {
            if (key.AfterRecords == afterRecords)
            {
                key.Bind(this, defaults);
            }
        }
    }

    private void BindProperties(MConfig config)
    {
        BindKeys(config, afterRecords: false);

        // An update of the application is not a first launch; an absent version counts as the same one.
        var storedVersion = GetStringFromPrefs(VERSION_KEY, GameHost.Require.Device.ApplicationVersion);
        if (storedVersion != GameHost.Require.Device.ApplicationVersion && FirstLaunch.Value)
        {
            FirstLaunch.Value = false;
        }

        OfflineTimeInSeconds = (int)Math.Clamp(Math.Truncate((GameClock.Now - LastSessionEndTime.Value).TotalSeconds), int.MinValue, int.MaxValue);
    }

    private void LoadContinents()
    {
        _continents.Clear();
        _summaries.Clear();
        foreach (var continent in GameHost.Require.Scenes.FindAll<CContinent>(includeInactive: true))
        {
            if (_summaries.TryAdd(continent, new SimplifiedContinentData()))
            {
                _continents.Add(continent);
            }

            if (!continent.ComingSoon)
            {
                LoadContinentData(continent);
            }
        }
    }

    private void LoadFeatureRecords()
    {
        CashShopUnlockData = GetSerializedFromPrefs<CashShopUnlockSaveData>(CASH_SHOP_DATA_KEY) ?? new CashShopUnlockSaveData();
        DailyRewardCurrentWeekData = Weeks.FromSaved(GetSerializedFromPrefs<DailyRewardWeekSaveData>(DAILY_REWARDS_DATA_KEY));
        CheckForWeekDataUpdate();
        var missions = _mConfig!.MissionsCenter;
        DailyMissionsData = LoadMissionsSet(MissionSetType.Daily, MissionsSet.SlotCount(MissionSetType.Daily, missions));
        WeeklyMissionsData = LoadMissionsSet(MissionSetType.Weekly, MissionsSet.SlotCount(MissionSetType.Weekly, missions));
        LoadGachaData();

        // An unreadable record counts as none: a new one is taken and saved.
        RaceEventSD = GetSerializedFromPrefs<RaceEventSaveData>(RACE_EVENT_DATA_KEY) ?? SaveNewRecord(RACE_EVENT_DATA_KEY, new RaceEventSaveData());
        RaceEventSD.RacersData ??= [];
        ChainOfferSD = GetSerializedFromPrefs<ChainOfferSaveData>(CHAIN_OFFER_DATA_KEY) ?? SaveNewRecord(CHAIN_OFFER_DATA_KEY, new ChainOfferSaveData());
        ChainOfferSD.RewardsData ??= [];
    }

    /// <summary>
    /// A set of <paramref name="missionsCount"/> claims: a missing or unreadable set is a new one; a
    /// stored set is resized to the configured count and its points kept at 0 or more.
    /// </summary>
    private MissionsSetSaveData LoadMissionsSet(MissionSetType setType, int missionsCount)
    {
        var key = MissionsSetKey(setType);
        var stored = GetSerializedFromPrefs<MissionsSetSaveData>(key);
        MissionsSetSaveData set;
        if (stored?.MissionRewardClaimed == null)
        {
            set = new MissionsSetSaveData { MissionRewardClaimed = new bool[missionsCount] };
            if (!HasKey(key))
            {
                GetMissionsSetStartTimeRP(setType).Value = GameClock.Now;
            }
        }
        else
        {
            set = stored;
            set.ProgressRewards ??= [];
            var unchanged = set.MissionRewardClaimed.Length == missionsCount;
            if (!unchanged)
            {
                var claims = set.MissionRewardClaimed;
                Array.Resize(ref claims, missionsCount);
                set.MissionRewardClaimed = claims;
            }

            if (set.Points >= 0 && unchanged)
            {
                return set;
            }

            set.Points = Math.Max(0, set.Points);
        }

        SaveRecord(key, set);
        return set;
    }

    private void LoadGachaData()
    {
        var stored = GetSerializedFromPrefs<GachaSaveData>(GACHA_DATA_KEY);
        GachaSD = stored ?? new GachaSaveData();
        GachaSD.ItemsData ??= [];
        var lengthened = GachaSD.ItemsData.Length < GACHA_ITEMS_COUNT;
        if (lengthened)
        {
            var items = GachaSD.ItemsData;
            Array.Resize(ref items, GACHA_ITEMS_COUNT);
            GachaSD.ItemsData = items;
        }

        var repaired = RepairGachaItems(GachaSD.ItemsData);
        if (stored == null || lengthened || repaired)
        {
            SaveRecord(GACHA_DATA_KEY, GachaSD);
        }
    }

    /// <summary>Levels and cards below 0 are read as 0; answers whether any was.</summary>
    private static bool RepairGachaItems(GachaItemData[] items)
    {
        var repaired = false;
        for (var i = 0; i < items.Length; i++)
        {
            ref var item = ref items[i];
            if (item.Level >= 0 && item.AvailableCardsCount >= 0)
            {
                continue;
            }

            Engine.Log.Warning($"[MData]: the stored item {(GachaItemType)i} had level {item.Level} and {item.AvailableCardsCount} cards; below 0 is read as 0");
            item.Level = Math.Max(0, item.Level);
            item.AvailableCardsCount = Math.Max(0, item.AvailableCardsCount);
            repaired = true;
        }

        return repaired;
    }

    private TR SaveNewRecord<TR>(string key, TR record)
    {
        SaveRecord(key, record);
        return record;
    }

    private void SaveRecord<TR>(string key, TR record)
    {
        SetSerializableToPrefs(key, record);
        SaveData();
    }

    private bool HasKey(string key) => GameHost.Require.Settings.HasKey(key);

    /// <summary>Takes the remote A/B group once the remote values are final, and reports a change of group.</summary>
    private void UpdateABGroup()
    {
        var remote = RemoteConfig;
        if (remote == null || !remote.IsRemoteDataLoaded)
        {
            return;
        }

        var current = RemoteConfigABTestGroupNameSD.Value;
        var next = remote.ABGroup ?? string.Empty;
        Analytics?.SetRemoteConfigABGroup(next);
        if (next == current)
        {
            return;
        }

        RemoteConfigABTestGroupNameSD.Value = next;
        var analytics = Analytics;
        if (analytics == null)
        {
            return;
        }

        if (current.Length > 0)
        {
            analytics.RemoteConfigABGroupRemove(current);
        }

        if (next.Length > 0)
        {
            analytics.RemoteConfigABGroupAdd(next);
        }
    }
}
