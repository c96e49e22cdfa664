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
            return;
        }

        RestoreUnreadableContinents(cloud);
    }

    /// <summary>
    /// Puts the cloud copy's text in place of every continent record of the device that cannot be read (kept
    /// under its unreadable key first): otherwise the player data would start that continent afresh.
    /// </summary>
    public static void RestoreUnreadableContinents(CloudSaveData cloud)
    {
        ArgumentNullException.ThrowIfNull(cloud);
        var store = Store;
        var restored = false;
        foreach (var continent in cloud.Continents ?? [])
        {
            var key = MData.ContinentKey(continent.Id);
            if (!IsLostRecord(store, key) || RecordJson.Deserialize<ContinentSaveData>(continent.Json) == null)
            {
                continue;
            }

            store.KeepUnreadable(key);
            store.SetString(key, continent.Json);
            Log.Warning($"[MData]: the stored record of continent {continent.Id} cannot be read; it is restored from the cloud copy");
            restored = true;
        }

        if (restored)
        {
            store.Save();
        }
    }

    /// <summary>
    /// Keeps in <paramref name="upload"/> the continent entries of <paramref name="cloud"/> that hold more
    /// progress than the upload's own (a record started afresh after it could not be read): an upload must
    /// never put a reset continent over the cloud's. Answers whether any was kept.
    /// </summary>
    public static bool KeepContinentsAhead(CloudSaveData upload, CloudSaveData cloud)
    {
        ArgumentNullException.ThrowIfNull(upload);
        ArgumentNullException.ThrowIfNull(cloud);
        var kept = false;
        var entries = new List<CloudSaveData.ContinentEntry>(upload.Continents ?? []);
        foreach (var theirs in cloud.Continents ?? [])
        {
            var index = entries.FindIndex(e => e.Id == theirs.Id);
            var ours = index < 0 ? null : RecordJson.Deserialize<ContinentSaveData>(entries[index].Json);
            var cloudRecord = RecordJson.Deserialize<ContinentSaveData>(theirs.Json);
            if (cloudRecord == null || (ours != null && !cloudRecord.HasMoreProgressThan(ours)))
            {
                continue;
            }

            if (index < 0)
            {
                entries.Add(theirs);
                Log.Info($"SaveToCloud: the cloud copy of continent {theirs.Id} is kept; the device holds no record of it");
            }
            else
            {
                entries[index] = theirs;
                Log.Warning($"SaveToCloud: the cloud copy of continent {theirs.Id} holds more progress than the device's record; it is kept");
            }

            kept = true;
        }

        upload.Continents = [.. entries];
        return kept;
    }

    /// <summary>A record the device holds but cannot read, or one lost for its kind and kept only under its unreadable key.</summary>
    private static bool IsLostRecord(SettingsStore store, string key) =>
        store.HasKey(key)
            ? RecordJson.Deserialize<ContinentSaveData>(store.GetString(key)) == null
            : store.HasKey(key + SettingsStore.UnreadableSuffix);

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

        // The device's own text, when it cannot be read, is kept before the cloud's replaces it.
        if (!string.IsNullOrEmpty(text) && store.HasKey(key) && RecordJson.Deserialize<TR>(store.GetString(key)) == null)
        {
            store.KeepUnreadable(key);
        }

        SetText(store, key, text);
    }
}
