using Engine;
using Orlick.Core.Extensions;
using Pavlet.Steps;

namespace Pavlet;

/// <summary>
/// The consent library's entry point: one flow run per start, which runs its configured steps in order
/// (each only when ready) and then hands control back to the caller.
/// </summary>
public sealed class UserConsentManager
{
    /// <summary>The stored GDPR answer: greater than 0 once the user accepted.</summary>
    public const string GDPR_CONSENT_KEY = "cons";

    private const string LOG_TAG = "[Velmor User Consent Manager] ";
    private static UserConsentManager? _instance;

    static UserConsentManager() => GameHost.RegisterStaticReset(static () => _instance = null);

    private UserConsentManager()
    {
    }

    public static UserConsentManager Instance => _instance ??= new UserConsentManager();

    /// <summary>The steps of the flow, in order.</summary>
    public List<BaseStep> Steps { get; } = new();

    public bool GdprConsent => GameHost.Require.Settings.GetInt(GDPR_CONSENT_KEY) > 0;

    /// <summary>Whether the settings offer the consent platform's privacy options; the platform is not connected yet, so never.</summary>
    public bool NeedShowCmpButton() => false;

    /// <summary>The consent platform's privacy-options form; the platform is not connected yet, so the request is only logged.</summary>
    public Task ShowCmpFromSettings()
    {
        Log.Info(LOG_TAG + "The privacy options form is not available yet");
        return Task.CompletedTask;
    }

    /// <summary>The GDPR window of the consent library; not built yet, so the request is only logged.</summary>
    public Task ShowGdprWindow(bool fromSettings, string? languageCode)
    {
        Log.Info(LOG_TAG + $"The GDPR window is not available yet (from settings: {fromSettings}, language: {languageCode ?? "none"})");
        return Task.CompletedTask;
    }

    /// <summary>Starts one flow run without waiting for it; <paramref name="onFlowFinished"/> is called once at its end, also after a failure.</summary>
    public void StartFlow(Action onFlowFinished)
    {
        ArgumentNullException.ThrowIfNull(onFlowFinished);
        RunFlow(onFlowFinished).RunParallel();
    }

    private async Task RunFlow(Action onFlowFinished)
    {
        try
        {
            foreach (var step in Steps.ToArray())
            {
                if (step.IsStepReadyToDo())
                {
                    await step.DoStep();
                }
            }
        }
        catch (Exception e)
        {
            Log.Error(LOG_TAG + "Flow failed: " + e);
        }

        Log.Info(LOG_TAG + "Pavlet flow finished!");
        onFlowFinished();
    }
}
