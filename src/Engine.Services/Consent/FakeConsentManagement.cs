/*
 * Answers consent requests with outcomes that a test sets in advance, and counts updates, shown
 * forms and resets. A request copies its scripted outcome when it is called and passes Answering a
 * callback, which skips any state change if the scripted error is set and then reports to the
 * caller. The consent form and the privacy-options form both end in Close, which also writes the
 * purpose string to Preferences.
 */
namespace Engine.Services.Consent;

/// <summary>
/// A scriptable consent-management service for tests: what the update finds, errors of each step,
/// the status and purpose consents a closed form leaves, with the timing of <see cref="Answering"/>.
/// </summary>
public sealed class FakeConsentManagement : IConsentManagement
{
    public FakeConsentManagement(ISharedPreferences? preferences = null) => Preferences = preferences ?? new MemorySharedPreferences();

    public FakeAnswering Answering { get; } = new();

    /// <summary>Where a closed form writes <see cref="PurposeConsents"/>.</summary>
    public ISharedPreferences Preferences { get; }

    public ConsentStatus Status { get; private set; }

    public PrivacyOptionsRequirement PrivacyOptions { get; private set; }

    public ConsentError? UpdateError { get; set; }

    public ConsentStatus StatusAfterUpdate { get; set; } = ConsentStatus.Required;

    public PrivacyOptionsRequirement PrivacyOptionsAfterUpdate { get; set; } = PrivacyOptionsRequirement.Required;

    public ConsentError? LoadError { get; set; }

    public ConsentError? ShowError { get; set; }

    public ConsentError? PrivacyOptionsError { get; set; }

    public ConsentStatus StatusAfterForm { get; set; } = ConsentStatus.Obtained;

    /// <summary>The purpose-consent string a closed form leaves; null leaves nothing.</summary>
    public string? PurposeConsents { get; set; } = "11111111111";

    public int UpdateRequests { get; private set; }

    public int FormsShown { get; private set; }

    public int PrivacyOptionsShown { get; private set; }

    public int Resets { get; private set; }

    public void RequestConsentInfoUpdate(Action<ConsentError?> onDone)
    {
        UpdateRequests++;
        // Copied now, so a test may script the next update while this answer is still pending
        // without altering it.
        var error = UpdateError;
        var status = StatusAfterUpdate;
        var privacy = PrivacyOptionsAfterUpdate;
        Answering.Deliver(() =>
        {
            if (error == null)
            {
                Status = status;
                PrivacyOptions = privacy;
            }

            onDone(error);
        });
    }

    public void LoadForm(Action<IConsentForm?, ConsentError?> onLoaded)
    {
        // Status is not consulted, so a form loads even when no update has run; only LoadError
        // decides.
        var error = LoadError;
        Answering.Deliver(() => onLoaded(error == null ? new Form(this) : null, error));
    }

    public void ShowPrivacyOptionsForm(Action<ConsentError?> onClosed)
    {
        PrivacyOptionsShown++;
        Close(PrivacyOptionsError, onClosed);
    }

    public void Reset()
    {
        // Acts at once instead of going through Answering, so the status is Unknown when the call
        // returns.
        Resets++;
        Status = ConsentStatus.Unknown;
        Preferences.Remove(IConsentManagement.PurposeConsentsKey);
    }

    private void Close(ConsentError? error, Action<ConsentError?> onClosed)
    {
        var status = StatusAfterForm;
        var purposes = PurposeConsents;
        Answering.Deliver(() =>
        {
            if (error == null)
            {
                Status = status;
                // Null leaves the key untouched, so a string stored by an earlier form stays.
                if (purposes != null)
                {
                    Preferences.SetString(IConsentManagement.PurposeConsentsKey, purposes);
                }
            }

            onClosed(error);
        });
    }

    private sealed class Form : IConsentForm
    {
        private readonly FakeConsentManagement _owner;

        public Form(FakeConsentManagement owner) => _owner = owner;

        public void Show(Action<ConsentError?> onClosed)
        {
            _owner.FormsShown++;
            // ShowError is read here rather than at loading, so a test can load a form
            // successfully and then make its showing fail.
            _owner.Close(_owner.ShowError, onClosed);
        }
    }
}
