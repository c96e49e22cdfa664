/*
 * Runs the first consent form as a per-frame polling flow over the shared UserConsentContext.
 * InitStep sets the consent status there; WaitForRequiredStatus watches it, and DoStep goes on to
 * LoadAndShowForm only when a form is needed. The service's callbacks merely fill the two
 * ServiceAnswer fields, and the loop takes them on a later pass, so the context is changed from
 * the loop and not from a callback. Failures travel as CmpInitializationError, which ends either
 * loop.
 */
using Engine;
using Engine.Services.Consent;
using Engine.Timing;

namespace Pavlet.Steps;

/// <summary>
/// Shows the consent-management service's form when the status says consent is required: waits up to 20 s
/// for the status and up to 20 s for the form to load, then hands the purpose consents to analytics and
/// records the answer time (unless the service failed).
/// </summary>
public sealed class CmpStep : BaseStep
{
    public const float MaxTimeWaitingCmp = 20.0f;

    /// <summary>
    /// These outlive a single run, so LoadAndShowForm empties both before it asks for a form.
    /// </summary>
    private readonly ServiceAnswer _loaded = new();
    private readonly ServiceAnswer _closed = new();
    private float _timeWaitingCmpStep;

    public override bool IsStepReadyToDo(UserConsentContext context) => true;

    public override async Task DoStep(UserConsentSettings settings, UserConsentLocalization localization, UserConsentContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        UserConsentManager.Log("CMP step started.");
        if (!await WaitForRequiredStatus(context))
        {
            return;
        }

        UserConsentManager.Log("Try load and show consent form.");
        await LoadAndShowForm(context);
        AnalyticsConsentBridge.ApplyConsentFromCmp();
        UserConsentManager.Log("CMP consent is done.");
        // The flag may have been set while loading or showing the form; leaving the answer
        // unrecorded then keeps a failed attempt from counting as an answer.
        if (!context.CmpInitializationError)
        {
            context.SetCmpAnswered();
        }
    }

    /// <summary>Answers true when the status is "required"; false (logged) when the step ends here.</summary>
    private async Task<bool> WaitForRequiredStatus(UserConsentContext context)
    {
        var timedOut = false;
        _timeWaitingCmpStep = 0;
        if (!GameHost.Require.Device.IsInternetReachable)
        {
            UserConsentManager.Log("CMP step waiting is set to 0, since there is no internet connection. We shouldn't wait.");
            // Starting at the limit leaves no waiting time but still lets a known status through:
            // if it is Unknown, the first frame's time takes the total above 20 and the step ends
            // one frame later.
            _timeWaitingCmpStep = MaxTimeWaitingCmp;
        }

        while (true)
        {
            if (timedOut)
            {
                UserConsentManager.Log("CMP step skipped because of timeout. Probably poor internet connection.");
                return false;
            }

            if (context.CmpInitializationError)
            {
                UserConsentManager.LogError("CMP step skipped: the consent-management service reported an initialization error; the log above tells why.");
                return false;
            }

            // Only Unknown keeps the loop going, and only its frames count towards the limit.
            switch (context.CmpConsentStatus)
            {
                case ConsentStatus.Unknown:
                    _timeWaitingCmpStep += GameTime.UnscaledDeltaTime;
                    timedOut = _timeWaitingCmpStep > MaxTimeWaitingCmp;
                    await GameTask.NextFrame();
                    break;
                case ConsentStatus.NotRequired or ConsentStatus.Obtained:
                    UserConsentManager.Log($"CMP step skipped because consent status: {context.CmpConsentStatus}");
                    return false;
                default:
                    return true;
            }
        }
    }

    private async Task LoadAndShowForm(UserConsentContext context)
    {
        // An answer left over from an earlier run would otherwise be taken for this form's.
        _loaded.Take();
        _closed.Take();
        var waitingForForm = true;
        var formWait = 0f;
        // The callback gives the form first, while Set takes the error first.
        UserConsentManager.Cmp.LoadForm((form, error) => _loaded.Set(error, form));
        // The loop also ends when something else moves the status away from Required or sets the
        // error flag.
        while (context.CmpConsentStatus == ConsentStatus.Required && !context.CmpInitializationError)
        {
            if (_loaded.Take())
            {
                if (_loaded.Error is { } loadError)
                {
                    context.CmpInitializationError = true;
                    UserConsentManager.LogError("Error loading consent form: " + loadError.Message);
                    break;
                }

                // From here the load limit no longer applies, so the user may take longer than 20
                // s to answer the open form.
                waitingForForm = false;
                _loaded.Form?.Show(error => _closed.Set(error));
            }

            // Tested in the same pass as the load, so a form that closes or fails at once inside
            // Show is handled without waiting a frame.
            if (_closed.Take())
            {
                if (_closed.Error is { } showError)
                {
                    context.CmpInitializationError = true;
                    UserConsentManager.LogError("Error showing consent form: " + showError.Message);
                    break;
                }

                // The service's status is read again because the user's choice may have changed
                // it.
                context.CmpConsentStatus = UserConsentManager.Cmp.Status;
                context.SetCmpShownThisTime();
                UserConsentManager.Log("Consent form loaded and shown. Consent status: is " + context.CmpConsentStatus);

                // The form is closed: whatever status it left, there is nothing more to wait for.
                break;
            }

            if (waitingForForm)
            {
                formWait += GameTime.UnscaledDeltaTime;
                if (formWait > MaxTimeWaitingCmp)
                {
                    UserConsentManager.Log("CMP form load/show timed out.");
                    context.CmpInitializationError = true;
                    break;
                }
            }

            await GameTask.NextFrame();
        }
    }
}
