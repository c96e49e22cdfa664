namespace Engine.Services.Consent;

/// <summary>Whether the user must be offered a way to change their consent later.</summary>
public enum PrivacyOptionsRequirement
{
    Unknown,
    NotRequired,
    Required,
}
