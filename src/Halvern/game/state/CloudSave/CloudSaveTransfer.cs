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

    public static CloudSaveData Export(MData data)
    {
        var cloud = new CloudSaveData
        {
            SavedAtUtcBinary = StoredKinds.DateToBinary(GameHost.Require.Device.Clock.GetUtcNow().UtcDateTime),
            VersionPref = Store.GetString(MData.VERSION_KEY),
            IsNotFirstLaunch = Store.GetInt(MData.IS_NOT_FIRST_LAUNCH_KEY) != 0,
            CashShopJson = Store.GetString(MData.CASH_SHOP_DATA_KEY),
            DailyRewardsWeekJson = Store.GetString(MData.DAILY_REWARDS_DATA_KEY),
            GachaJson = Store.GetString(MData.GACHA_DATA_KEY),
            RaceEventJson = Store.GetString(MData.RACE_EVENT_DATA_KEY),
            ChainOfferJson = Store.GetString(MData.CHAIN_OFFER_DATA_KEY),
        };
        foreach (var key in PlayerKeys.All)
        {
            key.Export(data, cloud);
        }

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

    /// <summary>Writes the cloud save over the device's values; every member, record and text the cloud save lacks stays as it is.</summary>
    public static void ImportSave(CloudSaveData? data)
    {
        if (data == null)
        {
            return;
        }

        var store = Store;
        foreach (var key in PlayerKeys.All)
        {
            key.Import(data, store);
        }

        // No tickets in the cloud save: the next start gives the configured tickets.
        if (data.Has(nameof(CloudSaveData.SlotTickets)) && data.SlotTickets < 0)
        {
            store.DeleteKey(nameof(MData.SlotTickets));
        }

        if (data.Has(nameof(CloudSaveData.IsNotFirstLaunch)))
        {
            StoredKinds.Bool.Write(store, MData.IS_NOT_FIRST_LAUNCH_KEY, data.IsNotFirstLaunch);
        }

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
