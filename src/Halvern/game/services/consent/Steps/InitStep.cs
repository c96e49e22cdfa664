using Engine.Services.Consent;
using Engine.Timing;
using Pavlet.RegionUtility.Runtime;

namespace Pavlet.Steps;

/// <summary>
/// Runs beside the configured steps: finds the region and the CMP country list, then either asks the
/// consent-management service for the consent status or, for a region that needs no CMP, grants the four
/// analytics signals. A CMP answered within 30 days counts as obtained.
/// </summary>
public sealed class InitStep : BaseStep
{
    /// <summary>How long the consent-management service may take to answer the update request.</summary>
    public const double MaxTimeWaitingUpdate = 20.0;

    private readonly ServiceAnswer _update = new();
    private UserConsentContext? _context;

    public override bool IsStepReadyToDo(UserConsentContext context) => true;

    public override async Task DoStep(UserConsentSettings settings, UserConsentLocalization localization, UserConsentContext context)
    {
        ArgumentNullException.ThrowIfNull(settings);
        _context = context ?? throw new ArgumentNullException(nameof(context));
        context.SaveVersionOfPavletAsCurrent();
        var countries = settings.UpdateCountries();
        var lookup = RegionCode.Get();
        await Task.WhenAll(countries, lookup);
        var region = await lookup;
        UserConsentManager.Log("Region is: " + region);

        var everShown = context.CmpEverShown;
        var unknownRegion = string.IsNullOrEmpty(region);
        if (everShown || unknownRegion || settings.IsCmpRequiredForCountry(region))
        {
            if (unknownRegion && !everShown)
            {
                UserConsentManager.Log("Region is unknown, so the consent-management service decides whether the CMP is required.");
            }

            await UpdateConsentInformation(everShown);
        }
        else
        {
            UserConsentManager.Log("Module decided, that CMP not required! Region is: " + region);
            context.CmpConsentStatus = ConsentStatus.NotRequired;
            AnalyticsConsentBridge.SetConsentSignals(true, true, true, true);
        }

        if (everShown)
        {
            UserConsentManager.Log("CMP was shown once, so we'll skip showing cmp!");
            context.CmpConsentStatus = ConsentStatus.Obtained;
            AnalyticsConsentBridge.ApplyConsentFromCmp();
        }
    }

    /// <summary>Asks for the consent status and waits (a bounded time) for the answer.</summary>
    private async Task UpdateConsentInformation(bool everShown)
    {
        var context = _context!;
        _update.Take();
        UserConsentManager.Cmp.RequestConsentInfoUpdate(error => _update.Set(error));
        var waited = 0.0;
        while (context.CmpConsentStatus == ConsentStatus.Unknown && !context.CmpInitializationError)
        {
            if (_update.Take())
            {
                Apply(_update.Error, everShown);
                continue;
            }

            waited += GameTime.UnscaledDeltaTime;
            if (waited > MaxTimeWaitingUpdate)
            {
                UserConsentManager.LogError($"The consent-management service did not answer the consent information update within {MaxTimeWaitingUpdate} s; the CMP is left out this time.");
                context.CmpInitializationError = true;
                return;
            }

            await GameTask.NextFrame();
        }
    }

    private void Apply(ConsentError? error, bool everShown)
    {
        var context = _context!;
        if (error != null)
        {
            UserConsentManager.LogError("Error updating consent information: " + error.Message);
            context.CmpInitializationError = true;
            return;
        }

        var status = UserConsentManager.Cmp.Status;
        if (status is ConsentStatus.Unknown or ConsentStatus.Required)
        {
            UserConsentManager.Log("CMP consent status received from provider: " + status);
        }
        else
        {
            UserConsentManager.Log("Force init CMP, since region is not EU&UK but require CMP in setup.");
            UserConsentManager.Log($"Result from provider is {status}");
        }

        // Answered within 30 days: obtained at once, so a CMP step polling before this step goes on never shows the form again.
        context.CmpConsentStatus = everShown ? ConsentStatus.Obtained
            : status == ConsentStatus.Unknown ? ConsentStatus.Unknown
            : ConsentStatus.Required;
    }
}
