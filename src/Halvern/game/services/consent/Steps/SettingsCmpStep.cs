using Engine;
using Engine.Services.Consent;
using Engine.Timing;

namespace Pavlet.Steps;

/// <summary>
/// The privacy-options form, opened from the settings popup; one at a time in the process. The form must
/// load within 20 s; once shown, it is waited for until it closes. A changed answer reaches the analytics at
/// once, as the first form's does: a consent taken back must not wait for the next start.
/// </summary>
public sealed class SettingsCmpStep : BaseStep
{
    private static bool isShowing;

    private readonly ServiceAnswer _loaded = new();
    private readonly ServiceAnswer _closed = new();

    static SettingsCmpStep() => GameHost.RegisterStaticReset(static () => isShowing = false);

    /// <summary>True while a privacy-options form is loading or showing.</summary>
    public static bool IsShowing => isShowing;

    public override bool IsStepReadyToDo(UserConsentContext context) =>
        UserConsentManager.Cmp.PrivacyOptions == PrivacyOptionsRequirement.Required;

    public override async Task DoStep(UserConsentSettings settings, UserConsentLocalization localization, UserConsentContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        if (isShowing)
        {
            UserConsentManager.Log("Another instance of CMP settings is showing, or preparing to show!");
            return;
        }

        isShowing = true;
        _loaded.Take();
        _closed.Take();
        UserConsentManager.Log("Show CMP from settings!");
        UserConsentManager.Cmp.LoadForm((form, error) => _loaded.Set(error, form));
        UserConsentManager.Log("Waiting for CMP consent.");
        var loading = true;
        var loadWait = 0f;
        while (isShowing)
        {
            if (_loaded.Take())
            {
                loading = false;
                if (_loaded.Error is { } loadError)
                {
                    UserConsentManager.LogError("Error loading privacy options form: " + loadError.Message);
                    context.CmpInitializationError = true;
                    isShowing = false;
                    break;
                }

                UserConsentManager.Cmp.ShowPrivacyOptionsForm(error => _closed.Set(error));
            }

            if (_closed.Take())
            {
                if (_closed.Error is { } showError)
                {
                    UserConsentManager.LogError("Error showing privacy options form: " + showError.Message);
                    context.CmpInitializationError = true;
                }

                isShowing = false;
                break;
            }

            if (loading)
            {
                loadWait += GameTime.UnscaledDeltaTime;
                if (loadWait > CmpStep.MaxTimeWaitingCmp)
                {
                    UserConsentManager.LogError("The privacy options form did not load within 20 s.");
                    context.CmpInitializationError = true;
                    isShowing = false;
                    break;
                }
            }

            await GameTask.NextFrame();
        }

        UserConsentManager.Log("Settigns cmp is finished");
        if (!context.CmpInitializationError)
        {
            AnalyticsConsentBridge.ApplyConsentFromCmp();
            context.SetCmpAnswered();
        }
    }
}
