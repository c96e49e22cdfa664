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
