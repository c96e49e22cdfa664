/*
 * Builds the product-analytics events for paid ads and for the first launch and hands them to the
 * service found through GameServices.Current. MAnalytics.TrackAdRevenue calls AdPurchase and then
 * AdImpression for the same ad, and both end in Send, while FirstLaunchLowValues looks the service
 * up once and logs its events itself. No state is kept between calls, so dropping negative revenue
 * and limiting the low-value events to the first launch are left to MAnalytics.
 */
using Engine;
using Engine.Scenes;
using Engine.Services;
using Engine.Services.Ads;
using Engine.Services.Analytics;
using Halvern.AppManagers;

namespace Halvern.Analytics;

/// <summary>
/// Paid ad impressions and the first-open events for the product-analytics service; every operation
/// is a static member of <see cref="Track"/>. Where the build has no such service, nothing is sent.
/// </summary>
public sealed class ProductAnalyticsTracker : Behaviour
{
    private const string LOG_TAG = "[ProductAnalyticsTracker] ";
    private const string CURRENCY = "USD";

    public static class Track
    {
        /// <summary>
        /// Sent in array order; the values total 0.01 + 0.03 + 0.4 = 0.44 in CURRENCY.
        /// </summary>
        private static readonly (string Name, double Value)[] FirstOpenEvents =
        [
            ("first_open_low_value_1", 0.01),
            ("first_open_low_value_2", 0.03),
            ("first_open_low_value_3", 0.4),
        ];

        /// <summary>
        /// Read again at each call, so a change to MAnalytics.LogEnabled applies from the next
        /// event.
        /// </summary>
        public static bool LogToConsole => MAnalytics.LogEnabled;

        public static void AdPurchase(string? adUnitId, AdInfo adInfo)
        {
            ArgumentNullException.ThrowIfNull(adInfo);
            // The arguments, device region included, are evaluated before Send looks for the
            // service, so GameHost.Require is needed even when the event is then dropped. The unit
            // id is the caller's, whereas AdImpression takes adInfo.AdUnitId.
            Send("purchase", [
                AnalyticsParameter.Of("adUnitIdentifier", adUnitId),
                AnalyticsParameter.Of("currency", CURRENCY),
                AnalyticsParameter.Of("networkName", adInfo.NetworkName),
                AnalyticsParameter.Of("value", adInfo.Revenue),
                AnalyticsParameter.Of("location", GameHost.Require.Device.Region),
            ]);
        }

        public static void AdImpression(AdInfo adInfo)
        {
            ArgumentNullException.ThrowIfNull(adInfo);
            Send("ad_impression", [
                AnalyticsParameter.Of("ad_platform", GameServices.Current.AdMediation.SdkName),
                AnalyticsParameter.Of("ad_source", adInfo.NetworkName),
                AnalyticsParameter.Of("ad_unit_name", adInfo.AdUnitId),
                AnalyticsParameter.Of("ad_format", adInfo.Format),
                AnalyticsParameter.Of("value", adInfo.Revenue),
                AnalyticsParameter.Of("currency", CURRENCY),
            ]);
        }

        /// <summary>Three separate events, always in this order, so that their values add up per install.</summary>
        public static void FirstLaunchLowValues()
        {
            if (GameServices.Current.ProductAnalytics is not { } analytics)
            {
                return;
            }

            foreach (var (name, value) in FirstOpenEvents)
            {
                analytics.LogEvent(name, [AnalyticsParameter.Of("value", value), AnalyticsParameter.Of("currency", CURRENCY)]);
            }

            if (LogToConsole)
            {
                foreach (var (name, _) in FirstOpenEvents)
                {
                    Log.Info(LOG_TAG + name);
                }
            }
        }

        private static void Send(string eventName, AnalyticsParameter[] parameters)
        {
            // Returning here skips the console line too, so a logged name means LogEvent was
            // called and returned.
            if (GameServices.Current.ProductAnalytics is not { } analytics)
            {
                return;
            }

            analytics.LogEvent(eventName, parameters);
            if (LogToConsole)
            {
                Log.Info(LOG_TAG + eventName);
            }
        }
    }
}
