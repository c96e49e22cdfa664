namespace Engine.Services.Consent;

/// <summary>
/// The consent-management service: it finds out whether consent is needed, shows its consent form
/// and privacy-options form, and leaves the purpose consents in the shared preferences under
/// <see cref="PurposeConsentsKey"/>. Its callbacks may arrive on any thread.
/// </summary>
public interface IConsentManagement
{
    /// <summary>The shared-preferences key of the purpose-consent string: one '1' or '0' per purpose, purpose 1 first.</summary>
    public const string PurposeConsentsKey = "IABTCF_PurposeConsents";

    ConsentStatus Status { get; }

    PrivacyOptionsRequirement PrivacyOptions { get; }

    /// <summary>Asks the service to find out the consent status; ends with no error or an error.</summary>
    void RequestConsentInfoUpdate(Action<ConsentError?> onDone);

    /// <summary>Loads the consent form; ends with the form, or with an error.</summary>
    void LoadForm(Action<IConsentForm?, ConsentError?> onLoaded);

    void ShowPrivacyOptionsForm(Action<ConsentError?> onClosed);

    /// <summary>Forgets the stored consent.</summary>
    void Reset();
}
