using System.Globalization;
using System.Text;
using Engine.Services;
using Engine.Services.Ads;
using Engine.Services.Analytics;
using Halvern.Analytics;
using Halvern.Configs;
using Orlick.Core.ManagersCore;
using Orlick.Modules.Network;

namespace Halvern.AppManagers;

/// <summary>The tracking operations: one per game event, each adding what only the manager knows.</summary>
public sealed partial class MAnalytics
{
    private const string CURRENCY = "USD";
    private const int SHOP_TAB_RANGE_SECONDS = 5;

    public void TrackAdTryShow(string type, string placement, bool isReady) =>
        AppMetricsTracker.Track.AdAvailable(type, placement, isReady ? "success" : "not_available", Connection);

    public void TrackAdShow(string type, string placement) =>
        AppMetricsTracker.Track.AdStarted(type, placement, "start", Connection);

    /// <summary>The level number here is the levels gained, without the + 1 of the other events.</summary>
    public void TrackAdWatch(string type, string placement, bool finished)
    {
        if (Started)
        {
            AppMetricsTracker.Track.AdWatch(type, placement, finished ? "watched" : "canceled", Connection, _mData.TotalLevelsGained.Value, ContinentName);
        }
    }

    /// <summary>A paid impression goes to product analytics and to attribution; a negative revenue goes nowhere.</summary>
    public void TrackAdRevenue(string adUnitId, AdInfo adInfo)
    {
        if (adInfo is not { Revenue: >= 0 })
        {
            return;
        }

        ProductAnalyticsTracker.Track.AdPurchase(adUnitId, adInfo);
        ProductAnalyticsTracker.Track.AdImpression(adInfo);
        var services = GameServices.Current;
        var extra = new Dictionary<string, string>
        {
            ["ad_unit"] = adInfo.AdUnitId,
            ["ad_type"] = adInfo.Format,
            ["placement"] = adInfo.Placement ?? string.Empty,
            ["country"] = services.AdMediation.StartInfo?.CountryCode ?? string.Empty,
        };
        services.Attribution.ReportAdRevenue(new AdRevenueRecord(adInfo.NetworkName, services.AdMediation.SdkName, CURRENCY, adInfo.Revenue, extra));
    }

    /// <summary>A change of skip-its, reported with the lifetime totals as they are after the caller's change.</summary>
    public void TrackSkipItCurrency(string sourceCategory, string sourceId, int changeValue)
    {
        if (Started)
        {
            AppMetricsTracker.Track.SkipItChange(sourceCategory, sourceId, changeValue, _mData.TotalEarnedSkipItsCount.Value, _mData.TotalSpentSkipItsCount.Value);
        }
    }

    public void TrackCrystalsSpent(CashShopItemType itemType, int cost) => TrackCrystalsSpent(itemType.ToString(), cost);

    /// <summary>Crystals spent in the shop: the cost goes out negated.</summary>
    public void TrackCrystalsSpent(string itemName, int cost)
    {
        if (Started)
        {
            AppMetricsTracker.Track.CrystalsSpent("shop", itemName, cost, _mData.Crystals.Value);
        }
    }

    public void TrackCrystalsReceived(string sourceCategory, string sourceId, int value)
    {
        if (Started)
        {
            AppMetricsTracker.Track.CrystalsEarned(sourceCategory, sourceId, value, _mData.Crystals.Value);
        }
    }

    public void TrackRateUsResult(string result, bool managed) => AppMetricsTracker.Track.RateUsResult(result, Connection, managed);

    public void TrackShopOpened(int openNumberInSession) => AppMetricsTracker.Track.ShopOpened(openNumberInSession);

    /// <summary>How long a shop tab was shown, in ranges of five seconds ("5-10").</summary>
    public void TrackShopTabOpenedFor(string tabName, float openedSeconds)
    {
        var range = ShopTabRange(openedSeconds);
        Log(string.Format(CultureInfo.InvariantCulture, "{0} => {1}", openedSeconds, range));
        AppMetricsTracker.Track.ShopTabOpenedFor(tabName, range);
    }

    public void TrackSkinUnlocked(CashShopTabs tab, CashShopItemType itemType)
    {
        if (tab == CashShopTabs.Skins)
        {
            AppMetricsTracker.Track.SkinUnlocked(nameof(CashShopTabs.Skins), itemType.ToString());
        }
    }

    /// <summary>Counts the chest, then reports it with the new count.</summary>
    public void TrackGachaChestGet(string chestType, string source)
    {
        if (Started)
        {
            _mData.TotalMetaChestsReceivedCount.Value += 1;
            AppMetricsTracker.Track.GachaChestGet(chestType, source, _mData.TotalMetaChestsReceivedCount.Value);
        }
    }

    /// <summary>Counts the opened chest, then reports its cards ("id:rarity:count" per item, joined by "/") with the new count.</summary>
    public void TrackGachaChestOpen(string chestType, IReadOnlyList<GachaItemType>? receivedItems, string moneyReward)
    {
        if (Started)
        {
            _mData.TotalMetaChestsOpenedCount.Value += 1;
            AppMetricsTracker.Track.GachaChestOpen(chestType, ItemsText(receivedItems), moneyReward, _mData.TotalMetaChestsOpenedCount.Value);
        }
    }

    public void TrackGachaItemUpgrade(GachaItemType itemType, int newLevel)
    {
        if (Started)
        {
            var (id, rarity) = ItemIdAndRarity(itemType);
            AppMetricsTracker.Track.GachaItemUpgrade(id, rarity, newLevel);
        }
    }

    public void TrackGachaItemUnlock(GachaItemType itemType)
    {
        if (Started)
        {
            var (id, rarity) = ItemIdAndRarity(itemType);
            AppMetricsTracker.Track.GachaItemUnlock(id, rarity);
        }
    }

    public void TrackDailyRewardClaim(int streakDay) => AppMetricsTracker.Track.DailyRewardClaimed(streakDay);

    public void TrackDailyRewardTimeSkip(int streakDay, int hoursLeft) => AppMetricsTracker.Track.DailyRewardTimeSkipped(streakDay, hoursLeft);

    /// <summary>A merge reached a new highest vehicle level (zero-based), with the seconds played since the level started.</summary>
    public void TrackCarMergeLevel(int carLevel)
    {
        if (Started)
        {
            var time = _mData.TotalPlaytime.Value - _mData.LastAreaOpenedPlaytime.Value;
            AppMetricsTracker.Track.CarsUpgradeLevel(ContinentName, Level, time, carLevel + 1);
        }
    }

    /// <summary>Only counted: the count goes out with the level's finish.</summary>
    public void TrackCityUpgrade()
    {
        if (Started)
        {
            _mData.TotalCityUpgradesCount.Value += 1;
        }
    }

    public void RemoteConfigABGroupAdd(string abGroupName) => AppMetricsTracker.Track.RemoteConfigABGroupAdd(abGroupName);

    public void RemoteConfigABGroupRemove(string abGroupName) => AppMetricsTracker.Track.RemoteConfigABGroupRemove(abGroupName);

    /// <summary>Nothing is reported of a continent's first launch.</summary>
    public void TrackContinentFirstLaunch(string continentName)
    {
    }

    /// <summary>Nothing is reported of a completed continent.</summary>
    public void TrackContinentCompleted(string continentName)
    {
    }

    /// <summary>True without a network manager or while the internet is reachable.</summary>
    public bool GetConnection() =>
        Managers.Resolve<MNetwork>() is not { } network || network.Status.CurrentValue == MNetwork.InternetStatus.Reachable;

    internal static string ShopTabRange(float seconds)
    {
        var low = (int)MathF.Floor(seconds) / SHOP_TAB_RANGE_SECONDS * SHOP_TAB_RANGE_SECONDS;
        return string.Format(CultureInfo.InvariantCulture, "{0}-{1}", low, low + SHOP_TAB_RANGE_SECONDS);
    }

    private int Connection => GetConnection() ? 1 : 0;

    private string ItemsText(IReadOnlyList<GachaItemType>? items)
    {
        if (items == null || items.Count == 0)
        {
            return string.Empty;
        }

        var counts = new List<(GachaItemType Type, int Count)>();
        foreach (var item in items)
        {
            var i = counts.FindIndex(c => c.Type == item);
            if (i < 0)
            {
                counts.Add((item, 1));
            }
            else
            {
                counts[i] = (item, counts[i].Count + 1);
            }
        }

        var text = new StringBuilder();
        foreach (var (type, count) in counts)
        {
            var (id, rarity) = ItemIdAndRarity(type);
            if (text.Length > 0)
            {
                text.Append('/');
            }

            text.Append(CultureInfo.InvariantCulture, $"{id}:{rarity}:{count}");
        }

        return text.ToString();
    }

    /// <summary>The item's configured name in lower case with "_" for blanks, and its rarity's name in lower case.</summary>
    private (string Id, string Rarity) ItemIdAndRarity(GachaItemType itemType)
    {
        if (_mConfig?.Gacha.ItemsParameters.TryGetValue(itemType, out var item) != true || item == null)
        {
            LogError($"No parameters for the item {itemType}; it is reported by its type's name");
            return (itemType.ToString().ToLowerInvariant(), "unknown");
        }

        return (item.Name.ToLowerInvariant().Replace(' ', '_'), item.Rarity.ToString().ToLowerInvariant());
    }
}
