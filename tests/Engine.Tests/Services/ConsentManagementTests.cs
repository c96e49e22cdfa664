/*
 * Checks how consent is asked for, answered and remembered, for a desktop service and a fake. The
 * usual path is Desktop to build the service over a preference store, Update to fetch the status,
 * LoadForm to get the form, then Show and an answer. Simulated time on _host delivers the replies.
 * Restarting the host and calling Desktop again on the same directory shows what was really saved.
 * The fake needs no form input and is scripted through its properties.
 */
using Engine.Services.Consent;

namespace Engine.Tests.Services;

public sealed class ConsentManagementTests : IDisposable
{
    private readonly TestHost _host = new();
    /// <summary>
    /// The store opened last, kept here so that Desktop can close it before opening another and
    /// Dispose can close it before the host goes.
    /// </summary>
    private StoredSharedPreferences? _preferences;

    public void Dispose()
    {
        _preferences?.Dispose();
        _host.Dispose();
    }

    [Fact]
    public void On_the_desktop_an_accepted_form_leaves_the_purpose_consents_and_is_remembered_after_a_restart()
    {
        var (consent, preferences) = Desktop();
        Assert.Equal(ConsentStatus.Unknown, consent.Status);
        Update(consent);
        Assert.Equal(ConsentStatus.Required, consent.Status);
        Assert.Equal(PrivacyOptionsRequirement.Required, consent.PrivacyOptions);

        // Starts as an error on purpose: a null afterwards proves that the callback ran and
        // reported success.
        ConsentError? closedWith = new(0, "not closed");
        LoadForm(consent)!.Show(e => closedWith = e);
        Assert.Equal(ConsentFormKind.Consent, consent.ShownForm);
        consent.AcceptForm();

        Assert.Null(closedWith);
        Assert.Null(consent.ShownForm);
        Assert.Equal(ConsentStatus.Obtained, consent.Status);
        // One digit for each of eleven purposes, all 1 after accepting.
        Assert.Equal("11111111111", preferences.GetString(IConsentManagement.PurposeConsentsKey, string.Empty));

        _host.Restart();
        (consent, preferences) = Desktop();
        // The status is Obtained after the update alone, with no form shown in this launch, so the
        // answer came from disk.
        Update(consent);
        Assert.Equal(ConsentStatus.Obtained, consent.Status);
        Assert.Equal("11111111111", preferences.GetString(IConsentManagement.PurposeConsentsKey, string.Empty));
    }

    /// <summary>
    /// Refusing is an answer too: the status becomes Obtained just as with consent, and only the
    /// stored digits tell the two apart.
    /// </summary>
    [Theory]
    [InlineData("refuse", "00000000000")]
    [InlineData("10010000000", "10010000000")]
    public void On_the_desktop_a_refused_or_chosen_answer_is_stored_as_given_and_remembered_after_a_restart(string answer, string stored)
    {
        var (consent, preferences) = Desktop();
        Update(consent);
        LoadForm(consent)!.Show(_ => { });

        if (answer == "refuse")
        {
            consent.RefuseForm();
        }
        else
        {
            consent.AnswerForm(answer);
        }

        Assert.Null(consent.ShownForm);
        Assert.Equal(ConsentStatus.Obtained, consent.Status);
        Assert.Equal(stored, consent.StoredPurposes);
        _host.Restart();
        (consent, preferences) = Desktop();
        Update(consent);
        Assert.Equal(ConsentStatus.Obtained, consent.Status);
        Assert.Equal(stored, preferences.GetString(IConsentManagement.PurposeConsentsKey, string.Empty));
    }

    /// <summary>
    /// The rows are too short with 4 characters, too long with 12, and of the right length 11 but
    /// with a letter at the end.
    /// </summary>
    [Theory]
    [InlineData("1111")]
    [InlineData("111111111112")]
    [InlineData("1111111111x")]
    public void On_the_desktop_an_answer_not_of_one_digit_per_purpose_is_refused_and_the_form_stays(string answer)
    {
        var (consent, preferences) = Desktop();
        Update(consent);
        ConsentError? closed = new(0, "open");
        LoadForm(consent)!.Show(e => closed = e);

        consent.AnswerForm(answer);

        Assert.Equal(ConsentFormKind.Consent, consent.ShownForm);
        // Still the placeholder error, so the callback has not reported a close.
        Assert.NotNull(closed);
        // The fallback "none" comes back only if the key was never written, which tells a missing
        // value from a stored one.
        Assert.Equal("none", preferences.GetString(IConsentManagement.PurposeConsentsKey, "none"));
        Assert.Equal(DesktopConsentManagement.NoPurposes, consent.StoredPurposes);
    }

    [Fact]
    public void On_the_desktop_a_reset_forgets_the_answer_and_the_purpose_consents()
    {
        var (consent, preferences) = Desktop();
        Update(consent);
        LoadForm(consent)!.Show(_ => { });
        consent.AcceptForm();

        // Reset comes before the restart, so the check below also proves that the saved answer is
        // gone and not merely the one in memory.
        consent.Reset();
        _host.Restart();
        (consent, preferences) = Desktop();
        Update(consent);

        Assert.Equal(ConsentStatus.Required, consent.Status);
        Assert.Equal("none", preferences.GetString(IConsentManagement.PurposeConsentsKey, "none"));
    }

    [Fact]
    public void On_the_desktop_the_privacy_options_form_opens_only_where_it_is_required_and_one_form_at_a_time()
    {
        var (consent, _) = Desktop(regulated: false);
        Update(consent);
        Assert.Equal(ConsentStatus.NotRequired, consent.Status);
        var errors = new List<ConsentError?>();
        consent.ShowPrivacyOptionsForm(errors.Add);
        _host.Step();
        // Where consent is not required the form does not open, and the callback gets code 4.
        Assert.Equal(4, errors.Single()!.Code);

        (consent, _) = Desktop();
        Update(consent);
        errors.Clear();
        // The first call opens the form and stays unanswered, the second is turned away with code
        // 3. Single therefore shows that the open form has not called back yet.
        consent.ShowPrivacyOptionsForm(errors.Add);
        consent.ShowPrivacyOptionsForm(errors.Add);
        _host.Step();
        Assert.Equal(ConsentFormKind.PrivacyOptions, consent.ShownForm);
        Assert.Equal(3, errors.Single()!.Code);
        consent.AcceptForm();
        // The accepted form now reports its own close, with null for no error.
        Assert.Null(errors[^1]);
    }

    /// <summary>
    /// The first row is neither updated nor regulated and still gets code 1, so the missing update
    /// is checked before the question whether consent is needed at all.
    /// </summary>
    [Theory]
    [InlineData(false, false, 1)]
    [InlineData(true, false, 2)]
    public void On_the_desktop_a_form_cannot_load_before_the_update_or_where_no_consent_is_needed(bool updated, bool regulated, int code)
    {
        var (consent, _) = Desktop(regulated);
        if (updated)
        {
            Update(consent);
        }

        ConsentError? error = null;
        IConsentForm? form = null;
        consent.LoadForm((f, e) => (form, error) = (f, e));
        _host.Run(0.3);

        Assert.Null(form);
        Assert.Equal(code, error!.Code);
    }

    [Fact]
    public void The_fake_answers_scripted_errors_and_statuses_and_writes_its_purpose_consents()
    {
        var consent = new FakeConsentManagement { UpdateError = new ConsentError(9, "offline") };
        var errors = new List<ConsentError?>();
        consent.RequestConsentInfoUpdate(errors.Add);
        _host.Step();
        Assert.Equal("offline", errors.Single()!.Message);
        // A failed update must leave the status as it was.
        Assert.Equal(ConsentStatus.Unknown, consent.Status);

        consent.UpdateError = null;
        consent.PurposeConsents = "1000";
        consent.RequestConsentInfoUpdate(errors.Add);
        _host.Step();
        Assert.Equal(ConsentStatus.Required, consent.Status);
        IConsentForm? form = null;
        consent.LoadForm((f, _) => form = f);
        _host.Step();
        // The fake answers the form itself: showing it and stepping is enough to reach Obtained
        // and to write the scripted purposes.
        form!.Show(errors.Add);
        _host.Step();

        Assert.Equal(ConsentStatus.Obtained, consent.Status);
        Assert.Equal("1000", consent.Preferences.GetString(IConsentManagement.PurposeConsentsKey, string.Empty));
        // The failed update counts as a request, which makes two.
        Assert.Equal((2, 1), (consent.UpdateRequests, consent.FormsShown));
    }

    [Fact]
    public void The_fake_that_never_answers_leaves_the_status_unknown()
    {
        var consent = new FakeConsentManagement();
        consent.Answering.Never = true;
        var answered = false;
        consent.RequestConsentInfoUpdate(_ => answered = true);

        // Thirty seconds are far beyond the waits used elsewhere here, so a merely slow answer
        // would show up.
        _host.Run(30);

        Assert.False(answered);
        Assert.Equal(ConsentStatus.Unknown, consent.Status);
    }

    /// <summary>
    /// Builds a service as a new launch would find it. The previous store is disposed first,
    /// because both use the same directory; callers must go on with the returned pair and not with
    /// the older preferences.
    /// </summary>
    private (DesktopConsentManagement Consent, ISharedPreferences Preferences) Desktop(bool regulated = true)
    {
        _preferences?.Dispose();
        _preferences = new StoredSharedPreferences(_host.DataDirectory, TimeProvider.System);
        return (new DesktopConsentManagement(_host.DataDirectory, _preferences, regulated), _preferences);
    }

    /// <summary>
    /// The flag is needed because the null check sits inside the callback: without it, an update
    /// that never answers would pass unnoticed.
    /// </summary>
    private void Update(IConsentManagement consent)
    {
        var done = false;
        consent.RequestConsentInfoUpdate(e =>
        {
            Assert.Null(e);
            done = true;
        });
        _host.Run(0.3);
        Assert.True(done);
    }

    /// <summary>
    /// Returns null when no answer arrives within 0.3 seconds. An error fails the test inside the
    /// callback, so this helper suits only cases where the form must load.
    /// </summary>
    private IConsentForm? LoadForm(IConsentManagement consent)
    {
        IConsentForm? form = null;
        consent.LoadForm((f, e) =>
        {
            Assert.Null(e);
            form = f;
        });
        _host.Run(0.3);
        return form;
    }
}
