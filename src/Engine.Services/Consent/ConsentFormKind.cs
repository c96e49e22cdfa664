namespace Engine.Services.Consent;

/// <summary>The two forms of the consent-management service.</summary>
public enum ConsentFormKind
{
    Consent,
    PrivacyOptions,
}
