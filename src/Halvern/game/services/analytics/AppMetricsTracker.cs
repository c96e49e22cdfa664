/*
 * Turns game happenings into named events with a flat set of parameters and hands them to the
 * app-metrics service as JSON. A wrapper builds a fresh dictionary, some through a shared helper
 * for ads or levels, and passes it to the private sender, which calls the public reporting method
 * and then echoes the event to the console if logging is on. The wrappers differ mainly in event
 * name, keys and whether the service's buffer is flushed at once. No state is kept here: the A/B
 * group and the log switch are read from the analytics manager at each call, and the first-start
 * flag from the stored settings. Event names and keys are plain strings, so changing one changes
 * what the receiving reports see.
 */
using System.Globalization;
using System.Text.Json;
using Engine;
using Engine.Scenes;
using Engine.Services;
using Halvern.AppManagers;

namespace Halvern.Analytics;

/// <summary>The game's events for the app-metrics service; every operation is a static member of <see cref="Track"/>.</summary>
public sealed class AppMetricsTracker : Behaviour
{
    private const string LOG_TAG = "[AppMetricsTracker] ";

    /// <summary>One wrapper per event, and the common sender. A missing text goes out as JSON null.</summary>
    public static class Track
    {
        /// <summary>
        /// Read anew for each event, so switching the manager's flag takes effect from the next
        /// event on.
        /// </summary>
        public static bool LogToConsole => MAnalytics.LogEnabled;

        /// <summary>
        /// The group at the moment of sending; events of one run can carry different groups if the
        /// manager's value changes between them.
        /// </summary>
        public static string ABGroup => MAnalytics.RemoteConfigABGroup;

        /// <summary>Adds the A/B group, sends the event as JSON and, when asked, flushes the service's buffer.</summary>
        public static void ReportEvent(string eventName, Dictionary<string, object?>? parameters, bool sendBuffer)
        {
            // A null dictionary is accepted: the event then goes out with the A/B group as its
            // only parameter.
            parameters ??= new Dictionary<string, object?>();
            // Written into the caller's own dictionary, replacing any value already under this
            // key. The console echo runs later on the same dictionary and so lists the group too.
            parameters["ab_group"] = ABGroup;
            var metrics = GameServices.Current.AppMetrics;
            // The values are turned into text here, so changing the dictionary afterwards no
            // longer affects the event. They are typed as object and serialized by their runtime
            // type: an int stays a JSON number and a bool a JSON boolean.
            metrics.ReportEvent(eventName, JsonSerializer.Serialize(parameters));
            if (sendBuffer)
            {
                metrics.SendEventsBuffer();
            }
        }

        public static void AdAvailable(string? adType, string? placement, string? result, int connection) =>
            Send("video_ads_available", AdParameters(adType, placement, result, connection), sendBuffer: false);

        public static void AdStarted(string? adType, string? placement, string? result, int connection) =>
            Send("video_ads_started", AdParameters(adType, placement, result, connection), sendBuffer: false);

        public static void AdWatch(string? adType, string? placement, string? result, int connection, int levelNumber, string? currentContinentName)
        {
            // The helper returns a new dictionary on each call, so adding the two level keys here
            // cannot leak into other ad events.
            var parameters = AdParameters(adType, placement, result, connection);
            parameters["level_number"] = levelNumber;
            parameters["level_type"] = currentContinentName;
            Send("video_ads_watch", parameters, sendBuffer: false);
        }

        public static void SoftCurrencyChange(string? category, string? itemId, int value, int balance)
        {
            // The value is signed and the balance is sent as given; nothing here checks one
            // against the other. A cost of 50 that leaves 200 arrives through the spending wrapper
            // as value -50, soft_balance 200.
            var parameters = new Dictionary<string, object?>
            {
                ["category"] = category,
                ["soft_balance"] = balance,
                ["item_id"] = itemId,
                ["value"] = value,
            };
            Send("soft_currency", parameters, sendBuffer: true);
        }

        /// <summary>Crystals spent: <paramref name="value"/> is the cost, sent negated.</summary>
        public static void CrystalsSpent(string? category, string? itemId, int value, int balance) =>
            SoftCurrencyChange(category, itemId, -value, balance);

        /// <summary>Crystals gained: where from, the gift's or item's name, the amount and the balance after it.</summary>
        public static void CrystalsEarned(string? category, string? itemId, int value, int balance) =>
            SoftCurrencyChange(category, itemId, value, balance);

        /// <summary>A change of skip-its with the lifetime totals as they are after it.</summary>
        public static void SkipItChange(string? category, string? itemId, int value, int totalEarned, int totalSpend)
        {
            // The value is sent with the sign the caller gives it; unlike crystals, skip-its have
            // no wrapper here that negates a spent amount.
            var parameters = new Dictionary<string, object?>
            {
                ["category"] = category,
                ["item_id"] = itemId,
                ["value"] = value,
                ["skipit_earned"] = totalEarned,
                ["skipit_spend"] = totalSpend,
            };
            Send("skipit_currency", parameters, sendBuffer: true);
        }

        /// <summary>The caller's result text is the key (the empty key when missing); the connection is its value.</summary>
        public static void RateUsResult(string? result, int connection, bool managed)
        {
            // A dictionary key must not be null, hence the fallback to the empty text. Result
            // "later" with connection 1 becomes {"later":1} plus the A/B group.
            var parameters = new Dictionary<string, object?> { [result ?? string.Empty] = connection };
            Send(managed ? "rateus_result_managed" : "rateus_result_self", parameters, sendBuffer: false);
        }

        public static void ShopOpened(int openNumberInSession)
        {
            var parameters = new Dictionary<string, object?> { ["open_number_in_session"] = openNumberInSession };
            Send("shop_opened", parameters, sendBuffer: true);
        }

        /// <summary>The tab's name is the key (the empty key when missing); the time range is its value.</summary>
        public static void ShopTabOpenedFor(string? tabName, string? duration)
        {
            // The key varies with the tab, so each tab's time range is reported under its own
            // parameter name. As a key it must not be null, while a null duration is allowed.
            var parameters = new Dictionary<string, object?> { [tabName ?? string.Empty] = duration };
            Send("shop_tab_opened_for", parameters, sendBuffer: true);
        }

        public static void SkinUnlocked(string? skinType, string? itemName)
        {
            // Rarity and unlock type are constants: each skin is reported as common and unlocked
            // with specific currency, whatever its kind.
            var parameters = new Dictionary<string, object?>
            {
                ["skin_type"] = skinType,
                ["skin_name"] = itemName,
                ["skin_rarity"] = "common",
                ["unlock_type"] = "specific_currency",
            };
            Send("skin_unlock", parameters, sendBuffer: false);
        }

        public static void GachaChestGet(string? chestType, string? reason, int totalReceivedCount)
        {
            var parameters = new Dictionary<string, object?>
            {
                ["chest_type"] = chestType,
                ["reason"] = reason,
                ["chest_cnt"] = totalReceivedCount,
            };
            Send("chest_get", parameters, sendBuffer: false);
        }

        public static void GachaChestOpen(string? chestType, string? itemsReward, string? moneyReward, int totalOpenedCount)
        {
            var parameters = new Dictionary<string, object?>
            {
                ["chest_type"] = chestType,
                ["items_reward"] = itemsReward,
                ["soft_reward"] = moneyReward,
                ["chest_cnt"] = totalOpenedCount,
            };
            Send("chest_open", parameters, sendBuffer: false);
        }

        /// <summary>The event's name keeps the spelling the reports have always had.</summary>
        public static void GachaItemUpgrade(string? itemId, string? itemRarity, int itemLevel)
        {
            var parameters = new Dictionary<string, object?>
            {
                ["item_id"] = itemId,
                ["rarity"] = itemRarity,
                ["new_level"] = itemLevel,
            };
            Send("item_upgarde", parameters, sendBuffer: false);
        }

        public static void GachaItemUnlock(string? itemId, string? itemRarity)
        {
            var parameters = new Dictionary<string, object?>
            {
                ["item_id"] = itemId,
                ["rarity"] = itemRarity,
            };
            Send("item_unlock", parameters, sendBuffer: false);
        }

        public static void DailyRewardClaimed(int streakDay)
        {
            var parameters = new Dictionary<string, object?> { ["streak_day"] = streakDay };
            Send("daily_reward_claimed", parameters, sendBuffer: true);
        }

        /// <summary>The event's name keeps the spelling the reports have always had.</summary>
        public static void DailyRewardTimeSkipped(int streakDay, int hoursLeft)
        {
            var parameters = new Dictionary<string, object?>
            {
                ["streak_day"] = streakDay,
                ["hours_left"] = hoursLeft,
            };
            Send("daily_reward_time_skiped", parameters, sendBuffer: true);
        }

        public static void LevelStart(int levelNumber, int totalPlaytime, string? currentContinentName)
        {
            var parameters = LevelParameters(levelNumber, currentContinentName);
            parameters["total_playtime"] = totalPlaytime;
            Send("level_start", parameters, sendBuffer: true);
        }

        public static void LevelFinish(int levelNumber, int timeToFinish, int citiesUpgradesCount, string? currentContinentName)
        {
            // The shared level keys come first and the outcome is added to them. The result is
            // fixed to "win", so call this only for a completed level.
            var parameters = LevelParameters(levelNumber, currentContinentName);
            parameters["result"] = "win";
            parameters["time"] = timeToFinish;
            parameters["cities_upgrade"] = citiesUpgradesCount;
            Send("level_finish", parameters, sendBuffer: true);
        }

        public static void CarsUpgradeLevel(string? currentContinentName, int levelNumber, int timeToFinish, int carLevel)
        {
            // Built without the level helper, so it lacks the name, count and random keys of the
            // start and finish events. The continent's name is sent twice, as level_type and as
            // continent_name.
            var parameters = new Dictionary<string, object?>
            {
                ["car_level"] = carLevel,
                ["level_type"] = currentContinentName,
                ["continent_name"] = currentContinentName,
                ["level_number"] = levelNumber,
                ["time"] = timeToFinish,
            };
            Send("cars_upgrade", parameters, sendBuffer: true);
        }

        public static void RemoteConfigABGroupAdd(string? abGroupName) => ABGroupChange("add", abGroupName);

        public static void RemoteConfigABGroupRemove(string? abGroupName) => ABGroupChange("remove", abGroupName);

        /// <summary>A numbered step of the start-up, so that the funnel of every start can be followed.</summary>
        public static void TechnicalStep(string? stepName)
        {
            // Sent as the text "1" or "0", not as a number or boolean. It is looked up again for
            // each step, so steps of the same first start change from "1" to "0" once the player
            // data has stored its flag.
            var firstStart = IsFirstStart() ? "1" : "0";
            var parameters = new Dictionary<string, object?>
            {
                ["step_name"] = stepName,
                ["first_start"] = firstStart,
            };
            Send("technical", parameters, sendBuffer: true);
        }

        /// <summary>True until the player data has stored that a start happened.</summary>
        public static bool IsFirstStart() => GameHost.Require.Settings.GetInt(MData.IS_NOT_FIRST_LAUNCH_KEY) == 0;

        private static Dictionary<string, object?> AdParameters(string? adType, string? placement, string? result, int connection) => new()
        {
            ["ad_type"] = adType,
            ["placement"] = placement,
            ["result"] = result,
            ["connection"] = connection,
        };

        /// <summary>
        /// Base for the start and finish events, which add their own keys to the new dictionary.
        /// The level number fills both level_number and level_count, so level 7 sends 7 twice; the
        /// name is always empty and level_random always false.
        /// </summary>
        private static Dictionary<string, object?> LevelParameters(int levelNumber, string? currentContinentName) => new()
        {
            ["level_number"] = levelNumber,
            ["level_name"] = string.Empty,
            ["level_type"] = currentContinentName,
            ["level_count"] = levelNumber,
            ["level_random"] = false,
        };

        private static void ABGroupChange(string action, string? abGroupName)
        {
            // The group being added or removed has its own key, because ab_group is filled with
            // the current group on sending. The two may differ: removing "B" while the current
            // group is "A" sends both names.
            var parameters = new Dictionary<string, object?>
            {
                ["action"] = action,
                ["ab_group_name"] = abGroupName,
            };
            Send("ab_group", parameters, sendBuffer: true);
        }

        private static void Send(string eventName, Dictionary<string, object?> parameters, bool sendBuffer)
        {
            // Must come before the echo below, since this call puts the A/B group into the
            // dictionary that the loop then prints.
            ReportEvent(eventName, parameters, sendBuffer);
            if (!LogToConsole)
            {
                return;
            }

            Log.Info(LOG_TAG + eventName);
            foreach (var (key, value) in parameters)
            {
                // The invariant culture keeps numbers the same on every device language. A null
                // value prints as nothing after the equals sign, although the JSON sent holds
                // null.
                Log.Info(string.Format(CultureInfo.InvariantCulture, "\t {0} = {1}", key, value));
            }
        }
    }
}
