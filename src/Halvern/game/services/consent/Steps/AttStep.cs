using System.Runtime.InteropServices;

namespace Pavlet.Steps;

/// <summary>The tracking-authorisation prompt of the other platform: never ready here, so the flow skips it.</summary>
public class AttStep : BaseStep
{
    /// <summary>Authored; the other platform's choice to prompt only when asked.</summary>
    public bool callAttOnlyOnDemand;

    public override bool IsStepReadyToDo(UserConsentContext context) => false;

    public override Task DoStep(UserConsentSettings settings, UserConsentLocalization localization, UserConsentContext context)
    {
        UserConsentManager.Log($"ATT dialog is ignored on {RuntimeInformation.OSDescription}");
        return Task.CompletedTask;
    }
}
