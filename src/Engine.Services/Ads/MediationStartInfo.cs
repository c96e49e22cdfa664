namespace Engine.Services.Ads;

/// <summary>What the mediation service reports when it has started.</summary>
public sealed record MediationStartInfo(ConsentDialogState ConsentDialog, string CountryCode);
