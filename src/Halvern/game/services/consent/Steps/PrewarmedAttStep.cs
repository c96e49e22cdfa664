namespace Pavlet.Steps;

/// <summary>The tracking-authorisation prompt with a pre-prompt; here the status is always given, so nothing is shown or stored.</summary>
public sealed class PrewarmedAttStep : AttStep
{
    private ATTManagerAuthorizationStatus _attConsent;

    public override bool IsStepReadyToDo(UserConsentContext context) => false;

    public override Task DoStep(UserConsentSettings settings, UserConsentLocalization localization, UserConsentContext context)
    {
        if (!Prewarm())
        {
            UserConsentManager.Log("Prewarm returned false");
        }

        return Task.CompletedTask;
    }

    /// <summary>Answers whether the pre-prompt is needed.</summary>
    private bool Prewarm()
    {
        _attConsent = ATTManagerAuthorizationStatus.NotDetermined;
        ATTDialog.GetAttStatus(status => _attConsent = status);
        UserConsentManager.Log("ATT Step: get att status...");
        UserConsentManager.Log($"ATT Step: status received: {_attConsent}");
        UserConsentManager.Log("ATT Step: skip step!");
        UserConsentManager.Log("ATT Step: prewarm window skipped, since ATT is provided.");
        return false;
    }
}
