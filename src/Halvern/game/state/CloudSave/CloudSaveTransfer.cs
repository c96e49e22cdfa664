using System.Globalization;
using Engine;
using Engine.Storage;
using Orlick.Modules.Data;

namespace Halvern.AppManagers;

/// <summary>
/// Moves the player's save between stored settings and the cloud copy. The import writes straight
/// into stored settings, so it runs in the loading scene before the player data reads them.
/// </summary>
internal static class CloudSaveTransfer
{
    private static SettingsStore Store => GameHost.Require.Settings;

    private static TimeZoneInfo Zone => GameHost.Require.Device.Clock.LocalTimeZone;

    public static CloudSaveData Export(MData data)
    {
        var cloud = new CloudSaveData
        {
            SavedAtUtcBinary = BinaryDate.Encode(GameHost.Require.Device.Clock.GetUtcNow().UtcDateTime, Zone),
            TotalLevelsGained = data.TotalLevelsGained.Value,
            Crystals = data.Crystals.Value,
            SkipIts = data.SkipIts.Value,
            SlotTickets = data.SlotTickets.Value,
            RoadTutorialCompleted = data.RoadTutorialCompleted.Value,
            UpgradeTutorialCompleted = data.UpgradeTutorialCompleted.Value,
            OnTapSpeedUpTutorialCompleted = data.OnTapSpeedUpTutorialCompleted.Value,
            CarMergeTutorialCompleted = data.CarMergeTutorialCompleted.Value,
            GachaTutorialCompleted = data.GachaTutorialCompleted.Value,
            GachaTutorialCaseOpened = data.GachaTutorialCaseOpened.Value,
            SpeedBoosterTutorialCompleted = data.SpeedBoosterTutorialCompleted.Value,
            DailyRewardsTutorialCompleted = data.DailyRewardsTutorialCompleted.Value,
            ForFreeMoneyBubbleGained = data.ForFreeMoneyBubbleGained.Value,
            SoundEnabled = data.SoundEnabled.Value,
            VibrationEnabled = data.VibrationEnabled.Value,
            LastShownRateUsTimeBinary = Binary(data.LastShownRateUsTime.Value),
            RateUsStatus = data.RateUsStatus.Value,
            RateUsClosedCount = data.RateUsClosedCount.Value,
            StarterPackOfferStatus = (int)data.StarterPackOfferStatus.Value,
            StarterPackOfferStartTimeBinary = Binary(data.StarterPackOfferStartTime.Value),
            CurrentCitySkinId = data.CurrentCitySkinId.Value,
            CurrentColorSchemeId = data.CurrentColorSchemeId.Value,
            LastSelectedContinent = data.LastSelectedContinent.Value,
            SpeedBoosterActiveTimer = data.SpeedBoosterActiveTimer.Value,
            IncomeBoosterActiveTimer = data.IncomeBoosterActiveTimer.Value,
            DailyRewardCurrentDayStartTimeBinary = Binary(data.DailyRewardCurrentDayStartTime.Value),
            DailyRewardCurrentDay = data.DailyRewardCurrentDay.Value,
            DailyRewardSkipButtonResetDateBinary = Binary(data.DailyRewardSkipButtonResetDate.Value),
            DailyRewardSkipButtonClaimsLeft = data.DailyRewardSkipButtonClaimsLeft.Value,
            SlotsFreeSpinsResetDateBinary = Binary(data.SlotsFreeSpinsResetDate.Value),
            SlotsFreeSpinsClaimsLeft = data.SlotsFreeSpinsClaimsLeft.Value,
            VehicleMergeAdButtonResetDateBinary = Binary(data.VehicleMergeAdButtonResetDate.Value),
            VehicleMergeAdButtonClaimsLeft = data.VehicleMergeAdButtonClaimsLeft.Value,
            UserId = data.UserId.Value,
            FirstLaunch = data.FirstLaunch.Value,
            TotalPlaytime = data.TotalPlaytime.Value,
            LastAreaOpenedPlaytime = data.LastAreaOpenedPlaytime.Value,
            TotalEarnedSkipItsCount = data.TotalEarnedSkipItsCount.Value,
            TotalSpentSkipItsCount = data.TotalSpentSkipItsCount.Value,
            TotalMetaChestsReceivedCount = data.TotalMetaChestsReceivedCount.Value,
            TotalMetaChestsOpenedCount = data.TotalMetaChestsOpenedCount.Value,
            TotalCityUpgradesCount = data.TotalCityUpgradesCount.Value,
            OnLevelStartCityUpgradesCount = data.OnLevelStartCityUpgradesCount.Value,
            AchievementsInitialized = data.AchievementsInitialized.Value,
            TotalRoadsBuilt = data.TotalRoadsBuilt.Value,
            TotalCitiesUpgradedToMax = data.TotalCitiesUpgradedToMax.Value,
            MaxCarsUpgradeReached = data.MaxCarsUpgradeReached.Value,
            TotalStatesUnlocked = data.TotalStatesUnlocked.Value,
            TotalRegionsUnlocked = data.TotalRegionsUnlocked.Value,
            TotalMiniMissionsCompleted = data.TotalMiniMissionsCompleted.Value,
            VersionPref = Store.GetString(MData.VERSION_KEY),
            IsNotFirstLaunch = Store.GetInt(MData.IS_NOT_FIRST_LAUNCH_KEY) != 0,
            CashShopJson = Store.GetString(MData.CASH_SHOP_DATA_KEY),
            DailyRewardsWeekJson = Store.GetString(MData.DAILY_REWARDS_DATA_KEY),
            GachaJson = Store.GetString(MData.GACHA_DATA_KEY),
            RaceEventJson = Store.GetString(MData.RACE_EVENT_DATA_KEY),
            ChainOfferJson = Store.GetString(MData.CHAIN_OFFER_DATA_KEY),
        };

        var continents = new List<CloudSaveData.ContinentEntry>(data.Continents.Count);
        foreach (var continent in data.Continents)
        {
            var key = MData.ContinentKey(continent.UniqueID);
            if (Store.HasKey(key))
            {
                continents.Add(new CloudSaveData.ContinentEntry { Id = continent.UniqueID, Json = Store.GetString(key) });
            }
        }

        cloud.Continents = continents.ToArray();
        return cloud;
    }

    /// <summary>Imports the cloud save of <paramref name="json"/> only when it holds more progress than the device.</summary>
    public static void TryImportSaveFromJson(string? json)
    {
        if (string.IsNullOrEmpty(json))
        {
            Log.Error("TryImportSaveFromJson: save json is empty");
            return;
        }

        if (!CloudSaveData.TryParse(json, out var cloud))
        {
            return;
        }

        var localLevels = Store.GetInt(nameof(MData.TotalLevelsGained));
        var localPlaytime = Store.GetInt(nameof(MData.TotalPlaytime));
        Log.Info(string.Format(CultureInfo.InvariantCulture, "TryImportSaveFromJson: cloud save total levels gained: {0}", cloud.TotalLevelsGained));
        if (cloud.HasMoreProgressThan(localLevels, localPlaytime))
        {
            ImportSave(cloud);
        }
    }

    /// <summary>Writes the cloud save over the device's values; what the cloud save lacks stays as it is.</summary>
    public static void ImportSave(CloudSaveData? data)
    {
        if (data == null)
        {
            return;
        }

        var store = Store;
        SetBool(store, nameof(MData.SoundEnabled), data.SoundEnabled);
        SetBool(store, nameof(MData.VibrationEnabled), data.VibrationEnabled);
        SetBool(store, nameof(MData.RoadTutorialCompleted), data.RoadTutorialCompleted);
        SetBool(store, nameof(MData.UpgradeTutorialCompleted), data.UpgradeTutorialCompleted);
        SetBool(store, nameof(MData.OnTapSpeedUpTutorialCompleted), data.OnTapSpeedUpTutorialCompleted);
        SetBool(store, nameof(MData.CarMergeTutorialCompleted), data.CarMergeTutorialCompleted);
        SetBool(store, nameof(MData.GachaTutorialCompleted), data.GachaTutorialCompleted);
        SetBool(store, nameof(MData.GachaTutorialCaseOpened), data.GachaTutorialCaseOpened);
        SetBool(store, nameof(MData.SpeedBoosterTutorialCompleted), data.SpeedBoosterTutorialCompleted);
        SetBool(store, nameof(MData.DailyRewardsTutorialCompleted), data.DailyRewardsTutorialCompleted);
        SetBool(store, nameof(MData.ForFreeMoneyBubbleGained), data.ForFreeMoneyBubbleGained);
        store.SetInt(nameof(MData.TotalLevelsGained), data.TotalLevelsGained);
        store.SetInt(nameof(MData.Crystals), data.Crystals);
        store.SetInt(nameof(MData.SkipIts), data.SkipIts);

        // No tickets in the cloud save: the next start gives the configured tickets.
        if (data.SlotTickets < 0)
        {
            store.DeleteKey(nameof(MData.SlotTickets));
        }
        else
        {
            store.SetInt(nameof(MData.SlotTickets), data.SlotTickets);
        }

        SetDate(store, nameof(MData.LastShownRateUsTime), data.LastShownRateUsTimeBinary);
        store.SetInt(nameof(MData.RateUsStatus), data.RateUsStatus);
        store.SetInt(nameof(MData.RateUsClosedCount), data.RateUsClosedCount);
        store.SetInt(nameof(MData.StarterPackOfferStatus), data.StarterPackOfferStatus);
        SetDate(store, nameof(MData.StarterPackOfferStartTime), data.StarterPackOfferStartTimeBinary);
        store.SetInt(nameof(MData.CurrentCitySkinId), data.CurrentCitySkinId);
        store.SetInt(nameof(MData.CurrentColorSchemeId), data.CurrentColorSchemeId);
        store.SetInt(nameof(MData.LastSelectedContinent), data.LastSelectedContinent);
        store.SetFloat(nameof(MData.SpeedBoosterActiveTimer), data.SpeedBoosterActiveTimer);
        store.SetFloat(nameof(MData.IncomeBoosterActiveTimer), data.IncomeBoosterActiveTimer);
        SetDate(store, nameof(MData.DailyRewardCurrentDayStartTime), data.DailyRewardCurrentDayStartTimeBinary);
        store.SetInt(nameof(MData.DailyRewardCurrentDay), data.DailyRewardCurrentDay);
        SetDate(store, nameof(MData.DailyRewardSkipButtonResetDate), data.DailyRewardSkipButtonResetDateBinary);
        store.SetInt(nameof(MData.DailyRewardSkipButtonClaimsLeft), data.DailyRewardSkipButtonClaimsLeft);
        SetDate(store, nameof(MData.SlotsFreeSpinsResetDate), data.SlotsFreeSpinsResetDateBinary);
        store.SetInt(nameof(MData.SlotsFreeSpinsClaimsLeft), data.SlotsFreeSpinsClaimsLeft);
        SetDate(store, nameof(MData.VehicleMergeAdButtonResetDate), data.VehicleMergeAdButtonResetDateBinary);
        store.SetInt(nameof(MData.VehicleMergeAdButtonClaimsLeft), data.VehicleMergeAdButtonClaimsLeft);

        store.SetInt(nameof(MData.UserId), data.UserId);
        SetBool(store, nameof(MData.FirstLaunch), data.FirstLaunch);
        store.SetInt(nameof(MData.TotalPlaytime), data.TotalPlaytime);
        store.SetInt(nameof(MData.LastAreaOpenedPlaytime), data.LastAreaOpenedPlaytime);
        store.SetInt(nameof(MData.TotalEarnedSkipItsCount), data.TotalEarnedSkipItsCount);
        store.SetInt(nameof(MData.TotalSpentSkipItsCount), data.TotalSpentSkipItsCount);
        store.SetInt(nameof(MData.TotalMetaChestsReceivedCount), data.TotalMetaChestsReceivedCount);
        store.SetInt(nameof(MData.TotalMetaChestsOpenedCount), data.TotalMetaChestsOpenedCount);
        store.SetInt(nameof(MData.TotalCityUpgradesCount), data.TotalCityUpgradesCount);
        store.SetInt(nameof(MData.OnLevelStartCityUpgradesCount), data.OnLevelStartCityUpgradesCount);
        SetBool(store, nameof(MData.AchievementsInitialized), data.AchievementsInitialized);
        store.SetInt(nameof(MData.TotalRoadsBuilt), data.TotalRoadsBuilt);
        store.SetInt(nameof(MData.TotalCitiesUpgradedToMax), data.TotalCitiesUpgradedToMax);
        store.SetInt(nameof(MData.MaxCarsUpgradeReached), data.MaxCarsUpgradeReached);
        store.SetInt(nameof(MData.TotalStatesUnlocked), data.TotalStatesUnlocked);
        store.SetInt(nameof(MData.TotalRegionsUnlocked), data.TotalRegionsUnlocked);
        store.SetInt(nameof(MData.TotalMiniMissionsCompleted), data.TotalMiniMissionsCompleted);
        SetBool(store, MData.IS_NOT_FIRST_LAUNCH_KEY, data.IsNotFirstLaunch);

        SetText(store, MData.VERSION_KEY, data.VersionPref);
        foreach (var continent in data.Continents ?? [])
        {
            SetRecordText<ContinentSaveData>(store, MData.ContinentKey(continent.Id), continent.Json);
        }

        SetRecordText<CashShopUnlockSaveData>(store, MData.CASH_SHOP_DATA_KEY, data.CashShopJson);
        SetRecordText<DailyRewardWeekSaveData>(store, MData.DAILY_REWARDS_DATA_KEY, data.DailyRewardsWeekJson);
        SetRecordText<GachaSaveData>(store, MData.GACHA_DATA_KEY, data.GachaJson);
        SetRecordText<RaceEventSaveData>(store, MData.RACE_EVENT_DATA_KEY, data.RaceEventJson);
        SetRecordText<ChainOfferSaveData>(store, MData.CHAIN_OFFER_DATA_KEY, data.ChainOfferJson);
        store.Save();
    }

    private static long Binary(DateTime value) => BinaryDate.Encode(value, Zone);

    private static void SetBool(SettingsStore store, string key, bool value) => store.SetInt(key, value ? 1 : 0);

    private static void SetDate(SettingsStore store, string key, long binary) =>
        store.SetString(key, binary.ToString(CultureInfo.InvariantCulture));

    /// <summary>An empty text leaves the device's value as it is.</summary>
    private static void SetText(SettingsStore store, string key, string? text)
    {
        if (!string.IsNullOrEmpty(text))
        {
            store.SetString(key, text);
        }
    }

    /// <summary>Like <see cref="SetText"/>; a record text that cannot be read would only replace good local progress, so it is skipped.</summary>
    private static void SetRecordText<TR>(SettingsStore store, string key, string? text)
        where TR : class
    {
        if (!string.IsNullOrEmpty(text) && RecordJson.Deserialize<TR>(text) == null)
        {
            Log.Error($"ImportSave: the cloud text of \"{Log.Clip(key)}\" cannot be read; the device keeps its own");
            return;
        }

        SetText(store, key, text);
    }
}
