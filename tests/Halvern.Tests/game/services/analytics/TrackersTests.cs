/*
 * Checks what the attribution and product-analytics trackers send, by reading back the events
 * recorded by fake services and the lines they log. Each test builds its own TestHost, calls a
 * tracker through its static Track member, and then compares names, parameters and messages. The
 * tests that expect product-analytics events first start the fake through StartedProductAnalytics,
 * while one test installs services without product analytics to see the calls pass quietly.
 */
using Engine;
using Engine.Services;
using Engine.Services.Ads;
using Engine.Services.Analytics;
using Halvern.Analytics;
using Halvern.AppManagers;

namespace Halvern.Tests.Game.Services.Analytics;

public sealed class TrackersTests
{
    /// <summary>
    /// A null name means that nothing may be sent. Level 5 lies between the milestones 4 and 7, 231
    /// is one above 230, and 0 is the low edge.
    /// </summary>
    [Theory]
    [InlineData(4, "level_complete_4")]
    [InlineData(7, "level_complete_7")]
    [InlineData(230, "level_complete_230")]
    [InlineData(5, null)]
    [InlineData(231, null)]
    [InlineData(0, null)]
    public void Only_milestone_levels_reach_attribution_as_level_complete_events(int level, string? eventName)
    {
        using var t = new TestHost(fakeServices: true);

        AttributionTracker.Track.LevelComplete(level);

        // Comparing whole lists also catches a duplicate: level 4 must give exactly one event, and
        // level 5 an empty list.
        Assert.Equal(eventName == null ? [] : [eventName], t.Services.Attribution.Events.Select(e => e.Name));
        Assert.All(t.Services.Attribution.Events, e => Assert.Empty(e.Values));
        Assert.Equal(eventName == null ? [] : ["[AttributionTracker] " + eventName], t.Messages(LogLevel.Info));
    }

    [Fact]
    public void A_purchase_with_no_revenue_is_sent_with_value_0_and_its_parameters_in_order()
    {
        using var t = new TestHost(fakeServices: true);
        var product = StartedProductAnalytics(t);

        ProductAnalyticsTracker.Track.AdPurchase("unit-r", new AdInfo("unit-r", "REWARDED", "Net", "shop", 0));
        ProductAnalyticsTracker.Track.AdImpression(new AdInfo("unit-b", "BANNER", "Net", null, 0.25));

        Assert.Equal(["purchase", "ad_impression"], product.Events.Select(e => e.Name));
        // The comparison is ordered, so moving a parameter in the tracker fails here. A revenue of
        // 0 must still appear as a value parameter instead of being left out.
        Assert.Equal(
            [
                AnalyticsParameter.Of("adUnitIdentifier", "unit-r"), AnalyticsParameter.Of("currency", "USD"),
                AnalyticsParameter.Of("networkName", "Net"), AnalyticsParameter.Of("value", 0), AnalyticsParameter.Of("location", "US"),
            ],
            product.Events[0].Parameters);
        Assert.Equal(
            [
                AnalyticsParameter.Of("ad_platform", "FakeAds"), AnalyticsParameter.Of("ad_source", "Net"),
                AnalyticsParameter.Of("ad_unit_name", "unit-b"), AnalyticsParameter.Of("ad_format", "BANNER"),
                AnalyticsParameter.Of("value", 0.25), AnalyticsParameter.Of("currency", "USD"),
            ],
            product.Events[1].Parameters);
    }

    [Fact]
    public void The_first_open_events_are_three_events_in_order_each_with_value_then_currency()
    {
        using var t = new TestHost(fakeServices: true);
        var product = StartedProductAnalytics(t);

        ProductAnalyticsTracker.Track.FirstLaunchLowValues();

        // Reading Number of the first parameter also proves that the value comes first and is
        // numeric; a text parameter there would make the test fail.
        Assert.Equal(
            [
                ("first_open_low_value_1", 0.01), ("first_open_low_value_2", 0.03), ("first_open_low_value_3", 0.4),
            ],
            product.Events.Select(e => (e.Name, e.Parameters[0].Number!.Value)));
        Assert.All(product.Events, e => Assert.Equal(["value", "currency"], e.Parameters.Select(p => p.Name)));
        Assert.All(product.Events, e => Assert.Equal("USD", e.Parameters[1].Text));
        Assert.Equal(
            ["[ProductAnalyticsTracker] first_open_low_value_1", "[ProductAnalyticsTracker] first_open_low_value_2", "[ProductAnalyticsTracker] first_open_low_value_3"],
            t.Messages(LogLevel.Info));
    }

    [Fact]
    public void Without_a_product_analytics_service_its_events_are_skipped()
    {
        using var t = new TestHost();
        new FakeServices(withProductAnalytics: false).Install();

        ProductAnalyticsTracker.Track.FirstLaunchLowValues();
        ProductAnalyticsTracker.Track.AdPurchase("unit", new AdInfo("unit", "BANNER", "Net", null, 1));

        // A sent first-open event logs one Info line, so an empty Info log shows that the calls
        // stopped early, and an empty Error log that the absence is not reported as a failure.
        Assert.Empty(t.Messages(LogLevel.Info));
        Assert.Empty(t.Messages(LogLevel.Error));
    }

    private static FakeProductAnalytics StartedProductAnalytics(TestHost t)
    {
        var product = t.Services.ProductAnalytics!;
        product.Initialise();
        return product;
    }
}
