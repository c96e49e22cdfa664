namespace Engine.Services.Consent;

/// <summary>The user's consent status as the consent-management service knows it.</summary>
public enum ConsentStatus
{
    Unknown = 0,
    NotRequired = 1,
    Required = 2,
    Obtained = 3,
}
