namespace Pavlet.Steps;

/// <summary>One step of the consent flow, named by its class in the consent settings.</summary>
public abstract class BaseStep
{
    /// <summary>Whether the flow runs the step.</summary>
    public abstract bool IsStepReadyToDo(UserConsentContext context);

    /// <summary>Completes when the step is finished.</summary>
    public abstract Task DoStep(UserConsentSettings settings, UserConsentLocalization localization, UserConsentContext context);
}
