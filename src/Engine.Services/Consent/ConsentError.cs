namespace Engine.Services.Consent;

/// <summary>A failure of the consent-management service: its code and message.</summary>
public sealed record ConsentError(int Code, string Message);
