/*
 * Compares the accepted terms version with the one in the settings and, when they differ, waits
 * for the GDPR window before saving the new version.
 */
namespace Pavlet.Steps;

/// <summary>Shows the GDPR window unless the current terms version was accepted; there is no decline.</summary>
public sealed class GdprStep : BaseStep
{
    /// <summary>
    /// The version check sits in DoStep, because the settings are not available here.
    /// </summary>
    public override bool IsStepReadyToDo(UserConsentContext context) => true;

    public override async Task DoStep(UserConsentSettings settings, UserConsentLocalization localization, UserConsentContext context)
    {
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentNullException.ThrowIfNull(context);
        UserConsentManager.Log("Gdpr step started");
        UserConsentManager.Log($"Terms & Privacy version: {settings.TermsPrivacyVersion}");
        if (context.IsTermsPrivacyVersionMatch(settings.TermsPrivacyVersion))
        {
            UserConsentManager.Log("Found GDPR consent, skip the step.");
            return;
        }

        UserConsentManager.Log("No accepted Terms & Privacy version found, or it differs from the current one: the custom dialog flow starts.");
        context.SetGdprShownThisTime();
        await UserConsentManager.Instance.ShowGdprWindow(false);
        // Saved only after the window's task completes, so quitting while it is open leaves the
        // version unaccepted and the window returns next time.
        context.SaveTermsPrivacyVersion(settings.TermsPrivacyVersion);
    }
}
