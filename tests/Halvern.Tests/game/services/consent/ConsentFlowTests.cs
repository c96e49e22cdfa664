/*
 * Runs the whole consent flow on fake services, from the region lookup through the consent window
 * and the consent form to the final callback. A test arranges country, connection, stored answers
 * and service behaviour on a ConsentRig, calls StartFlow, accepts the window if one is due, and
 * runs simulated time until the callback is counted. The arrangement has to come before StartFlow.
 * Results are read from the callback count, the forms shown, the stored settings and the library's
 * log lines, which the rig returns without their prefix.
 */
using System.Globalization;
using Engine;
using Engine.Services.Analytics;
using Engine.Services.Consent;
using Pavlet;

namespace Halvern.Tests.Game.Services.Consent;

/// <summary>One flow run per start, on fake services: the window, the consent form, the callback and what is stored.</summary>
public sealed class ConsentFlowTests
{
    [Fact]
    public void A_first_start_in_a_listed_country_shows_the_window_then_the_form_and_calls_back_after_both()
    {
        using var rig = new ConsentRig().Country("de");
        // The device's local time is five hours ahead of UTC, so an answer time stored in local
        // time would miss the range of 0 to 1 second checked below.
        rig.T.Device.Clock.SetTimeZone(TimeZoneInfo.CreateCustomTimeZone("east", TimeSpan.FromHours(5), "east", "east"));
        rig.StartFlow();
        rig.T.RunUntil(() => rig.Window != null, maxSeconds: 2);
        // Three seconds with the window unanswered must bring neither form nor callback: the flow
        // waits for the player and does not time out here.
        rig.T.Run(3);
        Assert.Equal(0, rig.Callbacks);
        Assert.Equal(0, rig.S.ConsentManagement.FormsShown);

        rig.AcceptWindow();
        rig.RunUntilFinished();

        Assert.Equal(1, rig.S.ConsentManagement.FormsShown);
        Assert.Null(rig.Window);
        Assert.Equal(1, rig.T.Settings.GetInt(UserConsentContext.GdprConsentKey));
        Assert.True(rig.Manager.GdprConsent);
        Assert.Equal("1.0", rig.Stored(UserConsentContext.TermsPrivacyVersionKey));
        Assert.Equal("6.0.0", rig.Stored(UserConsentContext.VersionKey));
        // ParseExact throws if the stored text has another format. The subtraction below compares
        // the plain clock values, so the stored time must be UTC.
        var answered = DateTime.ParseExact(rig.Stored(UserConsentContext.CmpAnsweredKey), "MM/dd/yyyy HH:mm:ss", CultureInfo.InvariantCulture);
        Assert.InRange((rig.T.Device.Clock.GetUtcNow().UtcDateTime - answered).TotalSeconds, 0, 1);
        Assert.Matches(@"^\d\d/\d\d/\d{4} \d\d:\d\d:\d\d$", rig.Stored(UserConsentContext.CmpAnsweredKey));
        Assert.True(rig.Manager.Context.IsGdprShownThisTime && rig.Manager.Context.IsCmpShownThisTime);
        Assert.Contains("Region is: de", rig.Lines(LogLevel.Info));
        Assert.Contains("Consent form loaded and shown. Consent status: is Obtained", rig.Lines(LogLevel.Info));
        Assert.Equal("Pavlet flow finished!", rig.Lines(LogLevel.Info)[^1]);
        Assert.Contains("Pavlet.Steps.AttStep is skipped!", rig.Lines(LogLevel.Info));
    }

    [Fact]
    public void Answers_of_the_consent_service_from_another_thread_are_taken_on_the_main_thread()
    {
        using var rig = new ConsentRig().Country("it");
        // The fake now answers from a thread other than the one that steps the game. The flow must
        // still finish as usual, with the answer stored.
        rig.S.ConsentManagement.Answering.FromOtherThread = true;
        rig.StartFlow();
        rig.AcceptWindow();
        rig.RunUntilFinished();

        Assert.Equal(1, rig.S.ConsentManagement.FormsShown);
        Assert.True(rig.T.Settings.HasKey(UserConsentContext.CmpAnsweredKey));
        Assert.Equal("Pavlet flow finished!", rig.Lines(LogLevel.Info)[^1]);
    }

    [Fact]
    public void A_first_start_in_an_unlisted_country_grants_the_four_signals_and_skips_the_form()
    {
        using var rig = new ConsentRig().Country("us");
        // With the service already started, the bridge can deliver the signals directly, so they
        // are there when the flow finishes and no retry has to be waited for.
        rig.S.ProductAnalytics!.Initialise();
        rig.StartFlow();
        rig.AcceptWindow();
        rig.RunUntilFinished();

        // In an unlisted country the consent service is not even asked for an update, and since no
        // form was answered, no answer time is stored. The window is still shown and its
        // acceptance kept.
        Assert.Equal(0, rig.S.ConsentManagement.UpdateRequests);
        Assert.Equal(0, rig.S.ConsentManagement.FormsShown);
        Assert.Contains("Module decided, that CMP not required! Region is: us", rig.Lines(LogLevel.Info));
        Assert.Contains("CMP step skipped because consent status: NotRequired", rig.Lines(LogLevel.Info));
        Assert.Equal(4, rig.S.ProductAnalytics.Consent.Count(c => c.Value));
        Assert.False(rig.T.Settings.HasKey(UserConsentContext.CmpAnsweredKey));
        Assert.Equal(1, rig.T.Settings.GetInt(UserConsentContext.GdprConsentKey));
    }

    [Fact]
    public void A_restart_within_thirty_days_shows_nothing_and_reapplies_the_stored_purposes()
    {
        // Both runs share this folder, which carries the stored answers, and one device, which
        // carries the clock. Together they make the second rig a restart of the first.
        var dir = Path.Combine(Path.GetTempPath(), "consent-restart-" + Guid.NewGuid().ToString("N"));
        try
        {
            var device = new Engine.Device.SimulatedDevice(TestHost.DefaultStartTime) { IsDebugBuild = true };
            using (var first = new ConsentRig(dataDirectory: dir, device: device).Country("fr"))
            {
                first.StartFlow();
                first.AcceptWindow();
                first.RunUntilFinished();
            }

            // One day short of the thirty for which an answer is reused. The first rig has been
            // disposed by now, so the shift falls between the two runs.
            device.Clock.ShiftWallClock(TimeSpan.FromDays(29));
            using var second = new ConsentRig(dataDirectory: dir, device: device).Country("fr");
            // Purpose 1 is granted and purpose 4 is not, which yields storage true and
            // personalisation false. A blanket grant would set both to true, so the mixed result
            // shows that the stored string was applied.
            second.S.SharedPreferences.SetString(IConsentManagement.PurposeConsentsKey, "1110");
            second.S.ProductAnalytics!.Initialise();
            second.StartFlow();
            second.RunUntilFinished();

            Assert.Null(second.Window);
            Assert.Equal(0, second.S.ConsentManagement.FormsShown);
            // The service is still asked for an update on a restart; only the window and the form
            // are left out.
            Assert.Equal(1, second.S.ConsentManagement.UpdateRequests);
            Assert.Contains("Found GDPR consent, skip the step.", second.Lines(LogLevel.Info));
            Assert.Contains("CMP was shown once, so we'll skip showing cmp!", second.Lines(LogLevel.Info));
            Assert.Contains("CMP step skipped because consent status: Obtained", second.Lines(LogLevel.Info));
            Assert.Equal(ConsentStatus.Obtained, second.Manager.Context.CmpConsentStatus);
            Assert.False(second.S.ProductAnalytics.Consent[AnalyticsConsentKind.AdPersonalization]);
            Assert.True(second.S.ProductAnalytics.Consent[AnalyticsConsentKind.AnalyticsStorage]);
        }
        finally
        {
            // The second rig belongs to the try block and is disposed before this runs, so the
            // folder is no longer in use by a host when it is deleted.
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void Offline_at_the_first_start_the_window_still_shows_and_the_callback_still_comes()
    {
        using var rig = new ConsentRig();
        rig.T.Device.IsInternetReachable = false;
        rig.S.ConsentManagement.UpdateError = new ConsentError(2, "No network");
        rig.StartFlow();
        rig.AcceptWindow();
        // One second is enough because the CMP step's wait is set to 0 when there is no
        // connection; a flow that kept its normal wait could overrun this limit.
        rig.RunUntilFinished(maxSeconds: 1);

        Assert.Contains("Can't download CMP countries list, no internet connection, using cached one", rig.Lines(LogLevel.Info));
        Assert.Contains("Using built-in CMP countries list", rig.Lines(LogLevel.Info));
        Assert.Contains("Error updating consent information: No network", rig.Lines(LogLevel.Error));
        Assert.Contains("CMP step waiting is set to 0, since there is no internet connection. We shouldn't wait.", rig.Lines(LogLevel.Info));
        Assert.Equal(0, rig.S.ConsentManagement.FormsShown);
        Assert.Equal(1, rig.T.Settings.GetInt(UserConsentContext.GdprConsentKey));
        Assert.False(rig.T.Settings.HasKey(UserConsentContext.CmpAnsweredKey));
        // No lookup succeeded, so no region may be stored; a guessed one would influence later
        // starts.
        Assert.False(rig.T.Settings.HasKey(Pavlet.RegionUtility.Runtime.RegionCode.RegionKey));
    }

    [Fact]
    public void Offline_with_the_status_still_unknown_the_cmp_step_times_out_after_one_frame()
    {
        using var rig = new ConsentRig();
        rig.T.AnswerConsent();
        // The window counts as answered but the form does not, so the flow goes straight to the
        // CMP step and has to deal with an unknown status.
        rig.T.Settings.DeleteKey(UserConsentContext.CmpAnsweredKey);
        rig.T.Device.IsInternetReachable = false;
        // The service answers only after half a second. The wait of zero runs out first, and the
        // few frames stepped below are enough to see the timeout.
        rig.S.ConsentManagement.Answering.Latency = 0.5;
        rig.StartFlow();
        rig.T.Step(3);

        Assert.Contains("CMP step skipped because of timeout. Probably poor internet connection.", rig.Lines(LogLevel.Info));
    }

    [Fact]
    public void An_unknown_region_asks_the_consent_service_instead_of_granting_every_signal()
    {
        // No country is scripted, so the lookup ends in HTTP 404 and the region stays unknown.
        // That must not be treated like an unlisted country, where all four signals are granted
        // without asking.
        using var rig = new ConsentRig();
        rig.S.ProductAnalytics!.Initialise();
        rig.StartFlow();
        rig.AcceptWindow();
        rig.RunUntilFinished();

        Assert.Contains("GeoIP failure. reason=request_failed url=https://geo.velmor.games/mycountry http=404 error=HTTP 404 bodyPreview=<empty>", rig.Lines(LogLevel.Info));
        Assert.Equal(1, rig.S.ConsentManagement.UpdateRequests);
        Assert.Equal(1, rig.S.ConsentManagement.FormsShown);
        Assert.DoesNotContain(rig.Lines(LogLevel.Info), l => l.StartsWith("Module decided", StringComparison.Ordinal));
    }

    [Fact]
    public void A_consent_service_that_never_answers_the_update_holds_the_flow_twenty_seconds_at_most()
    {
        using var rig = new ConsentRig().Country("de");
        rig.T.AnswerConsent();
        rig.T.Settings.DeleteKey(UserConsentContext.CmpAnsweredKey);
        rig.S.ConsentManagement.Answering.Never = true;
        rig.StartFlow();
        // The limit is 20 seconds: at 19.5 the flow must still be waiting, and the extra second
        // below takes it past the limit.
        rig.T.Run(19.5);
        Assert.Equal(0, rig.Callbacks);

        rig.RunUntilFinished(maxSeconds: 1);
        Assert.Contains("The consent-management service did not answer the consent information update within 20 s; the CMP is left out this time.", rig.Lines(LogLevel.Error));
        // A CMP step left out for lack of an answer stores no answer time, so it does not pass for
        // an answered form at the next start.
        Assert.False(rig.T.Settings.HasKey(UserConsentContext.CmpAnsweredKey));
    }

    [Fact]
    public void A_recent_answer_is_obtained_as_soon_as_the_service_answers_so_a_waiting_cmp_step_shows_no_form()
    {
        using var rig = new ConsentRig().Country("de");
        // Unlike the timeout tests, this one keeps the stored answer time, and that recent answer
        // is what turns the service's reply into Obtained.
        rig.T.AnswerConsent();

        // The service says "required" after the CMP step has begun to wait.
        rig.S.ConsentManagement.Answering.Latency = 1;
        rig.StartFlow();
        rig.RunUntilFinished();

        Assert.Equal(0, rig.S.ConsentManagement.FormsShown);
        Assert.Contains("CMP step skipped because consent status: Obtained", rig.Lines(LogLevel.Info));
    }

    [Fact]
    public void An_unknown_step_name_ends_the_run_with_the_flow_exception_and_the_callback()
    {
        using var rig = new ConsentRig();
        // The changed settings must be in place before StartFlow. The unknown name is third in the
        // list, which the error reports as step 2 because steps are counted from 0.
        ConsentResources.Folder = SettingsFolder.With(rig.T.DataDirectory, "\"steps\": [\"GdprStep\", \"CmpStep\", \"NoSuchStep\", \"AttStep\"]");
        rig.T.AnswerConsent();
        rig.StartFlow();
        rig.RunUntilFinished();

        // Single also requires that this is the only error line. The callback still comes exactly
        // once, so a game waiting for it is not held up by a broken configuration.
        Assert.Equal("Pavlet flow exception: Step 2 of the consent settings names no step class", rig.Lines(LogLevel.Error).Single());
        Assert.DoesNotContain("Pavlet flow finished!", rig.Lines(LogLevel.Info));
        Assert.Equal(1, rig.Callbacks);
    }

    [Fact]
    public void Each_configured_step_that_ran_is_reported_by_its_class_name()
    {
        using var rig = new ConsentRig().Country("us");
        var finished = new List<string>();
        // Set before the flow starts, so that the first step's report is not missed.
        rig.Manager.PavletStepFinishedCallback = finished.Add;
        rig.StartFlow();
        rig.AcceptWindow();
        rig.RunUntilFinished();

        // CmpStep is reported even though the region "us" needs no form, so a report means that
        // the step ran, not that the player saw something. AttStep, which is skipped, must not
        // appear.
        Assert.Equal(["GdprStep", "CmpStep"], finished);
    }
}
