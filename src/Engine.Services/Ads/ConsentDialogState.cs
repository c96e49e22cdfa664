namespace Engine.Services.Ads;

/// <summary>Whether a consent dialog applies to this user, as the mediation service found at start-up.</summary>
public enum ConsentDialogState
{
    Unknown,
    Applies,
    DoesNotApply,
}
