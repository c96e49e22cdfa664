/*
 * Checks the consent manager through its static Instance and through whole consent flows, judging
 * results by log lines, stored settings keys and counters on the fake consent service. The first
 * tests point ConsentResources.Folder at a generated settings folder before they touch Instance,
 * because reading Instance is what makes the manager and validates its steps. The later ones use
 * ConsentRig, often by way of Answered, which finishes a whole flow before the test presses
 * anything. Time is the host's own clock, so a pending form moves on only while the test waits on
 * or runs the host.
 */
using Engine;
using Engine.Services.Consent;
using Pavlet;
using Pavlet.Steps;

namespace Halvern.Tests.Game.Services.Consent;

/// <summary>The manager's making (its settings and step order) and what the settings popup asks of it.</summary>
public sealed class UserConsentManagerTests
{
    /// <summary>
    /// A null error marks an order that is accepted. The second row shows that InitStep may stand
    /// between the required steps and that PrewarmedAttStep satisfies the ATT rule. The third and
    /// fourth rows separate a GDPR step that is absent from one that is present but second, which
    /// give different messages.
    /// </summary>
    [Theory]
    [InlineData("\"GdprStep\", \"CmpStep\", \"AttStep\"", null)]
    [InlineData("\"GdprStep\", \"InitStep\", \"CmpStep\", \"PrewarmedAttStep\"", null)]
    [InlineData("\"CmpStep\", \"AttStep\"", "GDPR step is required!")]
    [InlineData("\"CmpStep\", \"GdprStep\", \"AttStep\"", "GDPR step should be first!")]
    [InlineData("\"GdprStep\", \"AttStep\"", "CMP step is required!")]
    [InlineData("\"GdprStep\", \"CmpStep\"", "ATT step is required for IOS 14.5+!")]
    [InlineData("\"GdprStep\", \"AttStep\", \"CmpStep\"", "ATT step should be after CMP step!")]
    public void The_step_order_is_checked_when_the_manager_is_made(string steps, string? error)
    {
        using var t = new TestHost(fakeServices: true);
        // The folder must be set before Instance is read below. The steps text is pasted between
        // the brackets of a JSON array, which is why the rows carry their own quotation marks.
        ConsentResources.Folder = SettingsFolder.With(t.DataDirectory, "\"steps\": [" + steps + "]");

        if (error == null)
        {
            Assert.NotNull(UserConsentManager.Instance);
            Assert.Contains("[Velmor User Consent Manager] 6.0.0 version initialized!", t.Messages(LogLevel.Info));
            return;
        }

        var raised = Assert.Throws<InvalidOperationException>(() => UserConsentManager.Instance);
        Assert.Equal("[Velmor User Consent Manager] " + error, raised.Message);
    }

    [Fact]
    public void Without_its_settings_no_manager_is_made_and_the_next_call_tries_again()
    {
        using var t = new TestHost(fakeServices: true);
        ConsentResources.Folder = SettingsFolder.Without(t.DataDirectory);

        var raised = Assert.Throws<InvalidOperationException>(() => UserConsentManager.Instance);
        Assert.Equal("[Velmor User Consent Manager] Can't find User Consent Settings under Resources folder!", raised.Message);
        // TryGetInstance turns the same failure into false and an error line holding the
        // exception's message, where Instance throws.
        Assert.False(UserConsentManager.TryGetInstance(out _));
        Assert.Contains("The consent flow cannot run, so no consent is stored: " + raised.Message, t.Messages(LogLevel.Error));

        // A failed attempt is not remembered: once the folder holds valid settings, the next read
        // of Instance succeeds, and two reads give the same object.
        ConsentResources.Folder = SettingsFolder.With(t.DataDirectory, "\"steps\": [\"GdprStep\", \"CmpStep\", \"AttStep\"]");
        Assert.Same(UserConsentManager.Instance, UserConsentManager.Instance);
    }

    [Fact]
    public void Without_a_manager_the_game_starts_with_no_consent_stored()
    {
        using var t = new TestHost(fakeServices: true);
        ConsentResources.Folder = SettingsFolder.Without(t.DataDirectory);
        t.StartGameAsNewPlayer();
        // Reaching this step within ten seconds shows that the failed consent flow does not hold
        // up loading.
        t.RunUntilStep("05_user_consent_finished", maxSeconds: 10);

        // The loading scene hands the ad service the answer it has: none.
        Assert.False(t.Services.AdMediation.HasUserConsent);
        t.RunUntilStep("08_app_core_initialized", maxSeconds: 10);
        // The key has to be absent, not stored as false, so a later start can still tell that the
        // player was never asked.
        Assert.False(t.Settings.HasKey(UserConsentContext.GdprConsentKey));
    }

    [Fact]
    public void Pressing_the_settings_cmp_button_twice_shows_one_form_and_records_the_answer()
    {
        using var rig = Answered("de");
        var first = rig.Manager.ShowCmpFromSettings();
        var second = rig.Manager.ShowCmpFromSettings();
        // The second press finds the first still showing, so its task is complete on return,
        // without a frame being run, and it opens nothing.
        Assert.True(second.IsCompleted);
        Assert.True(SettingsCmpStep.IsShowing);
        // The clock moves on an hour here, and the last assertion compares the stored answer time
        // with the clock as it stands after that.
        rig.T.Wait(3600);
        rig.T.RunUntil(() => first.IsCompleted, maxSeconds: 1);

        Assert.Equal(1, rig.S.ConsentManagement.PrivacyOptionsShown);
        Assert.Contains("Another instance of CMP settings is showing, or preparing to show!", rig.Lines(LogLevel.Info));
        Assert.Contains("Settigns cmp is finished", rig.Lines(LogLevel.Info));
        Assert.False(SettingsCmpStep.IsShowing);
        Assert.Equal(rig.T.Device.Clock.GetUtcNow().UtcDateTime.ToString(UserConsentContext.CmpAnsweredFormat, System.Globalization.CultureInfo.InvariantCulture), rig.Stored(UserConsentContext.CmpAnsweredKey));
    }

    /// <summary>
    /// The first row meets every condition and shows the button. Each other row spoils exactly one
    /// of them, so a failing row names the condition that is no longer honoured.
    /// </summary>
    [Theory]
    [InlineData(true, true, PrivacyOptionsRequirement.Required, false, true)]
    [InlineData(false, true, PrivacyOptionsRequirement.Required, false, false)]
    [InlineData(true, false, PrivacyOptionsRequirement.Required, false, false)]
    [InlineData(true, true, PrivacyOptionsRequirement.NotRequired, false, false)]
    [InlineData(true, true, PrivacyOptionsRequirement.Required, true, false)]
    public void The_settings_cmp_button_shows_only_online_after_a_recent_answer_when_options_are_required_and_nothing_failed(
        bool online, bool recentAnswer, PrivacyOptionsRequirement options, bool failedBefore, bool shown)
    {
        using var rig = new ConsentRig().Country("de");
        rig.T.AnswerConsent();
        rig.S.ConsentManagement.PrivacyOptionsAfterUpdate = options;
        // Setting the error does not fail anything yet. It comes out when the options form is
        // asked for, which is why the failedBefore case needs the extra press below.
        rig.S.ConsentManagement.PrivacyOptionsError = failedBefore ? new ConsentError(7, "Form broken") : null;
        rig.StartFlow();
        rig.RunUntilFinished();
        if (failedBefore)
        {
            var press = rig.Manager.ShowCmpFromSettings();
            rig.T.RunUntil(() => press.IsCompleted, maxSeconds: 1);
            Assert.Contains("Error showing privacy options form: Form broken", rig.Lines(LogLevel.Error));
        }

        // The connection and the age of the answer change only after the flow has finished, so the
        // flow itself runs in the same conditions in every row and only NeedShowCmpButton sees the
        // difference.
        rig.T.Device.IsInternetReachable = online;
        if (!recentAnswer)
        {
            rig.T.Wait(TimeSpan.FromDays(30).TotalSeconds);
        }

        Assert.Equal(shown, rig.Manager.NeedShowCmpButton());
    }

    [Fact]
    public void The_window_opened_from_the_settings_changes_nothing_stored()
    {
        using var rig = new ConsentRig();
        // With true the window completes its task on acceptance but writes no GdprConsentKey and
        // leaves out the log line about waiting for confirmation.
        var shown = rig.Manager.ShowGdprWindow(true);
        rig.AcceptWindow();
        rig.T.RunUntil(() => shown.IsCompleted, maxSeconds: 1);

        Assert.False(rig.T.Settings.HasKey(UserConsentContext.GdprConsentKey));
        Assert.DoesNotContain("GDPR window is shown! Wait for confirmation", rig.Lines(LogLevel.Info));
        // One more frame runs before the window is looked for, since its removal need not coincide
        // with the task's completion.
        rig.T.Step();
        Assert.Null(rig.Window);
    }

    [Fact]
    public void Removing_consent_forgets_the_answers_but_the_accepted_terms_keep_the_window_away()
    {
        using var rig = Answered("de");
        // This clears GdprConsent and the stored CMP answer and resets the consent service once.
        // The acceptance of the terms survives it, so the flow started below skips the window.
        rig.Manager.RemoveConsent();

        Assert.False(rig.Manager.GdprConsent);
        Assert.False(rig.T.Settings.HasKey(UserConsentContext.CmpAnsweredKey));
        Assert.Equal(1, rig.S.ConsentManagement.Resets);
        rig.StartFlow();
        rig.RunUntilFinished();
        Assert.Contains("Found GDPR consent, skip the step.", rig.Lines(LogLevel.Info));
    }

    [Fact]
    public void Tracking_authorisation_answers_at_once_and_shows_nothing()
    {
        using var rig = new ConsentRig();
        ATTManagerAuthorizationStatus? status = null;
        // No frame is run before the assertions, so the callback must be called inside
        // CheckATTStatus. The call after it shows that a null callback is accepted.
        rig.Manager.CheckATTStatus(s => status = s);
        rig.Manager.CheckATTStatus(null);
        var shown = rig.Manager.ShowAtt();

        Assert.Equal(ATTManagerAuthorizationStatus.Authorised, status);
        Assert.True(shown.IsCompleted);
        Assert.False(UserConsentManager.IsIosAttVersion());
        // The filter keeps the ATT and prewarm lines and compares them as a sequence, so a
        // repeated or reordered line fails the test too.
        Assert.Equal(
            ["ATT Step: get att status...", "ATT Step: status received: Authorised", "ATT Step: skip step!", "ATT Step: prewarm window skipped, since ATT is provided.", "Prewarm returned false"],
            rig.Lines(LogLevel.Info).Where(l => l.Contains("ATT", StringComparison.Ordinal) || l.StartsWith("Prewarm", StringComparison.Ordinal)));
        Assert.False(rig.T.Settings.HasKey(UserConsentContext.AttConsentKey));
    }

    [Fact]
    public void Trying_the_cmp_when_never_shown_runs_the_settings_step_only_when_it_is_ready()
    {
        using var rig = new ConsentRig();
        // Required status with no recorded answer is the state in which the step runs.
        // SetCmpAnswered then changes only the second half, and the next call returns a completed
        // task.
        rig.Manager.Context.CmpConsentStatus = ConsentStatus.Required;
        var tried = rig.Manager.TryShowCmpIfNeverShown();
        rig.T.RunUntil(() => tried.IsCompleted, maxSeconds: 1);
        rig.Manager.Context.SetCmpAnswered();
        tried = rig.Manager.TryShowCmpIfNeverShown();

        Assert.True(tried.IsCompleted);
        Assert.Equal(
            ["Showing CMP if it wasn't ever shown before called. Seems like it wasn't shown and ready!", "Showing CMP if it wasn't ever shown before called. Seems like it was shown or not ready, or not necessary!"],
            rig.Lines(LogLevel.Info).Where(l => l.StartsWith("Showing CMP", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_main_thread_relay_calls_back_once_late_in_the_frame_then_removes_itself()
    {
        using var t = new TestHost();
        var relay = new Engine.Scenes.SceneObject("relay").AddComponent<SettingsCMPMainThreadCallbackDispatcher>();
        var results = new List<bool>();
        relay.SetCallback(results.Add);
        t.Step();
        Assert.Empty(results);

        // The ready flag is raised on another thread, and Join makes sure it is set before the
        // next frame. Three frames then run, so a relay that called back each frame would leave
        // more than one result.
        var thread = new Thread(() => relay.SetReadyToCallback(true));
        thread.Start();
        thread.Join();
        t.Step(3);

        Assert.Equal([true], results);
        Assert.True(relay.SceneObject.IsDestroyed);
    }

    /// <summary>A returning player, and a finished flow of this start, in that country.</summary>
    private static ConsentRig Answered(string country)
    {
        // The stored answers must be in place before StartFlow, so that the flow can finish
        // without anyone pressing a button. The caller owns the returned rig and disposes it.
        var rig = new ConsentRig().Country(country);
        rig.T.AnswerConsent();
        rig.StartFlow();
        rig.RunUntilFinished();
        return rig;
    }
}
