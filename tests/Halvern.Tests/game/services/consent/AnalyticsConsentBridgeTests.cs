/*
 * Checks how AnalyticsConsentBridge turns consent into four analytics signals and delivers them to
 * a service that may be started, not yet started or absent. Signals given to a started service
 * arrive at once; otherwise the bridge tries again once a second, up to sixty times, as the host's
 * simulated time moves on. The tests therefore control two things: when Initialise is called, and
 * how many seconds are run around it. ConsentCalls on the fake tells one delivery from a repeated
 * one.
 */
using Engine;
using Engine.Services;
using Engine.Services.Analytics;
using Engine.Services.Consent;
using Pavlet;

namespace Halvern.Tests.Game.Services.Consent;

/// <summary>The consent signals handed to product analytics: from the purpose consents, waiting for the service's start, or with no service at all.</summary>
public sealed class AnalyticsConsentBridgeTests
{
    /// <summary>
    /// Characters are counted from 1. Purpose 1 alone decides three signals, while personalisation
    /// needs purposes 1 and 4 together: "0111" has purpose 4 but gives false. Only the character
    /// '1' grants, so "2111" and "1112" fail at their '2', and a string shorter than four
    /// characters counts as lacking purpose 4.
    /// </summary>
    [Theory]
    [InlineData("1001", true, true)]
    [InlineData("11111111111", true, true)]
    [InlineData("1000", true, false)]
    [InlineData("1", true, false)]
    [InlineData("0111", false, false)]
    [InlineData("2111", false, false)]
    [InlineData("1112", true, false)]
    public void Purposes_one_and_four_decide_the_four_signals(string purposes, bool storage, bool personalisation)
    {
        using var t = new TestHost(fakeServices: true);
        var analytics = Started(t);
        t.Services.SharedPreferences.SetString(IConsentManagement.PurposeConsentsKey, purposes);

        AnalyticsConsentBridge.ApplyConsentFromCmp();

        Assert.Equal(storage, analytics.Consent[AnalyticsConsentKind.AnalyticsStorage]);
        Assert.Equal(storage, analytics.Consent[AnalyticsConsentKind.AdStorage]);
        Assert.Equal(storage, analytics.Consent[AnalyticsConsentKind.AdUserData]);
        Assert.Equal(personalisation, analytics.Consent[AnalyticsConsentKind.AdPersonalization]);
        Assert.True(analytics.CollectionEnabled);
        // The log line shows purpose 4 as it was read, before it is combined with purpose 1. For
        // "0111" it says purpose4=True although personalisation is False.
        Assert.Contains($"[Velmor User Consent Manager] [ConsentBridge] IABTCF_PurposeConsents: {purposes}, purpose1={storage}, purpose4={purposes.Length >= 4 && purposes[3] == '1'}", t.Messages(LogLevel.Info));
    }

    [Fact]
    public void No_purpose_string_or_unreadable_preferences_set_no_signal()
    {
        using var t = new TestHost(fakeServices: true);
        var analytics = Started(t);
        // The first call finds no stored string and the second fails while reading. Both end in
        // the same "is empty" message, hence the count of 2, and the read failure adds an error
        // line.
        AnalyticsConsentBridge.ApplyConsentFromCmp();
        t.Services.SharedPreferences.ReadFailure = new IOException("store locked");
        AnalyticsConsentBridge.ApplyConsentFromCmp();

        Assert.Equal(0, analytics.ConsentCalls);
        Assert.Equal(2, t.Messages(LogLevel.Info).Count(m => m.EndsWith("IABTCF_PurposeConsents is empty, skipping consent apply.", StringComparison.Ordinal)));
        Assert.Contains("[Velmor User Consent Manager] Failed to read IABTCF_PurposeConsents from Android SharedPreferences: store locked", t.Messages(LogLevel.Error));
    }

    [Fact]
    public void Signals_set_before_the_service_starts_are_retried_each_second_and_applied_once_it_has()
    {
        using var t = new TestHost(fakeServices: true);
        var analytics = t.Services.ProductAnalytics!;
        AnalyticsConsentBridge.SetConsentSignals(true, false, true, false);
        // Tries at about 1 and 2 seconds find the service not started. The next is due at 3, so
        // after Initialise nothing has arrived at 2.9 seconds and everything has at 3.1.
        t.Run(2.5);
        Assert.Empty(analytics.Consent);

        analytics.Initialise();
        t.Run(0.4);
        Assert.Empty(analytics.Consent);
        t.Run(0.2);
        Assert.Equal([true, false, true, false], Values(analytics));
        Assert.True(analytics.CollectionEnabled);
        // Five more seconds would show any retry still running after the delivery, as a second
        // consent call.
        t.Run(5);
        Assert.Equal(1, analytics.ConsentCalls);
    }

    [Fact]
    public void A_service_that_never_starts_is_given_up_on_after_sixty_tries()
    {
        using var t = new TestHost(fakeServices: true);
        AnalyticsConsentBridge.SetConsentSignals(true, true, true, true);
        // With one try a second, the sixtieth falls between 59.5 and 60.5 seconds, so the warning
        // must be missing before the next run and present after it.
        t.Run(59.5);
        Assert.Empty(t.Messages(LogLevel.Warning));

        t.Run(1);
        Assert.Equal(
            ["[Velmor User Consent Manager] [ConsentBridge] Gave up waiting for the product-analytics service after 60 s; the consent signals are dropped."],
            t.Messages(LogLevel.Warning));
        // Starting the service now must change nothing, because the waiting signals were dropped
        // with the warning.
        t.Services.ProductAnalytics!.Initialise();
        t.Run(3);
        Assert.Empty(t.Services.ProductAnalytics.Consent);
    }

    [Fact]
    public void A_later_successful_call_wins_over_values_still_waiting()
    {
        using var t = new TestHost(fakeServices: true);
        var analytics = t.Services.ProductAnalytics!;
        AnalyticsConsentBridge.SetConsentSignals(false, false, false, false);
        analytics.Initialise();
        // The service has started, so this call is delivered directly and must cancel the waiting
        // false values. Otherwise their retry would overwrite it within the next three seconds and
        // raise ConsentCalls to 2.
        AnalyticsConsentBridge.SetConsentSignals(true, true, true, true);
        t.Run(3);

        Assert.Equal([true, true, true, true], Values(analytics));
        Assert.Equal(1, analytics.ConsentCalls);
    }

    [Fact]
    public void Collection_switched_on_before_the_start_is_retried()
    {
        using var t = new TestHost(fakeServices: true);
        var analytics = t.Services.ProductAnalytics!;
        AnalyticsConsentBridge.SetAnalyticsCollectionEnabled(true);
        t.Run(1.5);
        analytics.Initialise();
        // Switching collection off after the start means that the true value asserted below can
        // only come from the bridge's retry, due at about 2 seconds.
        analytics.SetAnalyticsCollectionEnabled(false);
        t.Run(1);

        Assert.True(analytics.CollectionEnabled);
        Assert.Contains("[Velmor User Consent Manager] [ConsentBridge] Analytics collection enabled: True", t.Messages(LogLevel.Info));
    }

    [Fact]
    public void Without_the_service_the_bridge_logs_and_the_flow_goes_on()
    {
        using var t = new TestHost();
        new FakeServices(withProductAnalytics: false).Install();
        AnalyticsConsentBridge.SetConsent(true);
        AnalyticsConsentBridge.SetAnalyticsCollectionEnabled(true);

        // Two bridge calls are made but a single line is expected, so the missing service is not
        // reported a second time.
        Assert.Equal(
            ["[Velmor User Consent Manager] [ConsentBridge] The product-analytics service is not part of this build; consent signals are not set."],
            t.Messages(LogLevel.Info).Where(m => m.Contains("[ConsentBridge]", StringComparison.Ordinal)));
    }

    private static FakeProductAnalytics Started(TestHost t)
    {
        var analytics = t.Services.ProductAnalytics!;
        analytics.Initialise();
        return analytics;
    }

    /// <summary>
    /// Lists the signals in the order in which the tests pass them to SetConsentSignals. A signal
    /// that was never set has no entry, and looking it up fails the test.
    /// </summary>
    private static bool[] Values(FakeProductAnalytics analytics) =>
        [analytics.Consent[AnalyticsConsentKind.AnalyticsStorage], analytics.Consent[AnalyticsConsentKind.AdStorage], analytics.Consent[AnalyticsConsentKind.AdUserData], analytics.Consent[AnalyticsConsentKind.AdPersonalization]];
}
