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

    /// <summary>One wrapper per event, and the common sender.</summary>
    public static class Track
    {
        /// <summary>Adds the A/B group, sends the event as JSON and, when asked, flushes the service's buffer.</summary>
        public static void ReportEvent(string eventName, Dictionary<string, object?> parameters, bool sendBuffer)
        {
            ArgumentNullException.ThrowIfNull(parameters);
            parameters["ab_group"] = MAnalytics.RemoteConfigABGroup;
            var metrics = GameServices.Current.AppMetrics;
            metrics.ReportEvent(eventName, JsonSerializer.Serialize(parameters));
            if (sendBuffer)
            {
                metrics.SendEventsBuffer();
            }
        }

        /// <summary>A numbered step of the start-up, so that the funnel of every start can be followed.</summary>
        public static void TechnicalStep(string stepName)
        {
            var parameters = new Dictionary<string, object?>
            {
                ["step_name"] = stepName,
                ["first_start"] = IsFirstStart() ? "1" : "0",
            };
            Send("technical", parameters, sendBuffer: true);
        }

        /// <summary>Crystals gained: where from, the gift's or item's name, the amount and the balance after it.</summary>
        public static void CrystalsEarned(string category, string itemId, int value, int balance)
        {
            var parameters = new Dictionary<string, object?>
            {
                ["category"] = category,
                ["soft_balance"] = balance,
                ["item_id"] = itemId,
                ["value"] = value,
            };
            Send("soft_currency", parameters, sendBuffer: true);
        }

        /// <summary>A change of skip-its with the lifetime totals as they are after it.</summary>
        public static void SkipItChange(string category, string itemId, int value, int totalEarned, int totalSpend)
        {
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

        public static void GachaChestGet(string chestType, string reason, int totalReceivedCount)
        {
            var parameters = new Dictionary<string, object?>
            {
                ["chest_type"] = chestType,
                ["reason"] = reason,
                ["chest_cnt"] = totalReceivedCount,
            };
            Send("chest_get", parameters, sendBuffer: false);
        }

        public static void RemoteConfigABGroupAdd(string abGroupName) => ABGroupChange("add", abGroupName);

        public static void RemoteConfigABGroupRemove(string abGroupName) => ABGroupChange("remove", abGroupName);

        /// <summary>True until the player data has stored that a start happened.</summary>
        public static bool IsFirstStart() => GameHost.Require.Settings.GetInt(MData.IS_NOT_FIRST_LAUNCH_KEY) == 0;

        private static void ABGroupChange(string action, string abGroupName)
        {
            var parameters = new Dictionary<string, object?>
            {
                ["action"] = action,
                ["ab_group_name"] = abGroupName,
            };
            Send("ab_group", parameters, sendBuffer: true);
        }

        private static void Send(string eventName, Dictionary<string, object?> parameters, bool sendBuffer)
        {
            ReportEvent(eventName, parameters, sendBuffer);
            if (!MAnalytics.LogEnabled)
            {
                return;
            }

            Log.Info(LOG_TAG + eventName);
            foreach (var (key, value) in parameters)
            {
                Log.Info(string.Format("\t {0} = {1}", key, value));
            }
        }
    }
}
