using System.Diagnostics.CodeAnalysis;
using Engine;
using Engine.Services;
using Engine.Services.Consent;
using Engine.Timing;
using Orlick.Core.Extensions;
using Pavlet.RegionUtility.Runtime;
using Pavlet.Steps;

namespace Pavlet;

/// <summary>
/// The consent library's entry point, made once per process: one flow run per start (the init step in the
/// background, the configured steps one after another, then the caller's callback), and what the settings
/// popup asks later: the GDPR window again and the privacy-options form.
/// </summary>
public sealed class UserConsentManager
{
    public const string LogTag = "[Velmor User Consent Manager] ";

    /// <summary>The stored GDPR answer: greater than 0 once the user accepted.</summary>
    public const string GDPR_CONSENT_KEY = UserConsentContext.GdprConsentKey;

    public static readonly Version ManagerVersion = new(6, 0, 0);

    /// <summary>The consent-management service's version this library was written for.</summary>
    public static readonly Version CmpSdkVersion = new(10, 3, 0);

    private static UserConsentManager? _instance;

    static UserConsentManager() => GameHost.RegisterStaticReset(static () => _instance = null);

    private UserConsentManager()
    {
        Context = new UserConsentContext(ManagerVersion);
        var text = ConsentResources.LoadText(UserConsentSettings.AssetName);
        Settings = (text == null ? null : UserConsentSettings.FromJson(text))
            ?? throw new InvalidOperationException(LogTag + "Can't find User Consent Settings under Resources folder!");
        Localization = UserConsentLocalization.Load(ConsentResources.LoadText(UserConsentLocalization.AssetName));
        Settings.CheckSteps();
        RegionCode.SetBaseAddress(Settings.GeoIpBaseAddress);
        Log($"{ManagerVersion.Major}.{ManagerVersion.Minor}.{ManagerVersion.Build} version initialized!");
        Log($"Consent-management service {CmpSdkVersion.Major}.{CmpSdkVersion.Minor}.{CmpSdkVersion.Build}");
    }

    /// <summary>The one manager, made on first use; a failed making stores nothing, so the next call tries again.</summary>
    public static UserConsentManager Instance => _instance ??= new UserConsentManager();

    /// <summary>
    /// The manager, or false when it cannot be made (its settings are missing or name a wrong step order): the
    /// reason is logged, and the caller goes on as if nothing was ever answered.
    /// </summary>
    public static bool TryGetInstance([NotNullWhen(true)] out UserConsentManager? manager)
    {
        try
        {
            manager = Instance;
            return true;
        }
        catch (InvalidOperationException e)
        {
            Engine.Log.Error("The consent flow cannot run, so no consent is stored: " + e.Message);
            manager = null;
            return false;
        }
    }

    /// <summary>Called after each configured step that ran, with the step's class name.</summary>
    public Action<string>? PavletStepFinishedCallback { get; set; }

    public UserConsentSettings Settings { get; }

    public UserConsentLocalization Localization { get; }

    public UserConsentContext Context { get; }

    public bool GdprConsent => Context.GdprConsent;

    /// <summary>Whether the consent window is up, waiting for the player's answer.</summary>
    public bool IsGdprWindowShown { get; private set; }

    /// <summary>The CMP is known, worked, and was never answered in the last 30 days.</summary>
    public bool CmpIsReadyButNotShown => Context.CmpConsentStatus != ConsentStatus.Unknown && !Context.CmpInitializationError && !Context.CmpEverShown;

    /// <summary>The consent-management service, as installed now.</summary>
    internal static IConsentManagement Cmp => GameServices.Current.ConsentManagement;

    public static bool IsIosAttVersion() => false;

    public static void Log(string message) => Engine.Log.Info(LogTag + message);

    public static void LogWarning(string message) => Engine.Log.Warning(LogTag + message);

    public static void LogError(string message) => Engine.Log.Error(LogTag + message);

    /// <summary>
    /// Stores what a returning player answered: the GDPR consent, the current terms version and a CMP answer
    /// of now. The next flow asks nothing.
    /// </summary>
    public void StoreReturningPlayerAnswers()
    {
        Context.GdprConsent = true;
        Context.SaveTermsPrivacyVersion(Settings.TermsPrivacyVersion);
        Context.SetCmpAnswered();
    }

    /// <summary>Starts one flow run without waiting for it; <paramref name="onFlowFinished"/> is called once at its end, also after a failure.</summary>
    public void StartFlow(Action? onFlowFinished) => RunFlow(onFlowFinished).RunParallel();

    /// <summary>Whether the settings popup offers the privacy options.</summary>
    public bool NeedShowCmpButton() =>
        Cmp.PrivacyOptions == PrivacyOptionsRequirement.Required
        && !Context.CmpInitializationError
        && GameHost.Require.Device.IsInternetReachable
        && Context.CmpEverShown;

    public Task ShowCmpFromSettings() => DoStep(Settings.SettingsCmpStep, nameof(Settings.SettingsCmpStep));

    /// <summary>Shows the GDPR window and completes once it was accepted; from the settings, accepting stores nothing.</summary>
    public async Task ShowGdprWindow(bool fromSettings, string? languageCode = null)
    {
        if (!string.IsNullOrEmpty(languageCode))
        {
            Localization.SetLanguage(languageCode);
        }

        var confirmed = false;
        var template = Settings.PopupPrefab ?? throw new InvalidOperationException(LogTag + "The consent window's template is missing");
        var window = template.Instantiate<GDPRWindowController>()
            ?? throw new InvalidOperationException(LogTag + "The consent window's template has no window controller");
        window.Initialize(
            () =>
            {
                confirmed = true;
                IsGdprWindowShown = false;
                if (!fromSettings)
                {
                    Context.GdprConsent = true;
                    Log("GDPR consent received!");
                }

                window.SceneObject.Destroy();
            },
            Localization.GetGDPRHeaderLocalized(fromSettings),
            Localization.GetGDPRDescriptionLocalized(Settings.CompanyName, fromSettings),
            Localization.GetGDPRTermsButtonTextLocalized(fromSettings),
            Localization.GetGDPRPrivacyButtonTextLocalized(fromSettings),
            Settings.TermsLink,
            Settings.PrivacyLink,
            Localization.GetAcceptText(fromSettings),
            Localization.GetIsHindi(),
            Localization.IsOverflowRequired(),
            Localization.GetIsThai(),
            Localization.GetIsArabic(),
            Settings.CompanyName,
            Settings.CompanyLogo,
            Settings.TopImage);
        IsGdprWindowShown = true;
        if (!fromSettings)
        {
            Log("GDPR window is shown! Wait for confirmation");
        }

        await GameTask.WaitUntil(() => confirmed);
    }

    public async Task TryShowCmpIfNeverShown()
    {
        if (CmpIsReadyButNotShown)
        {
            Log("Showing CMP if it wasn't ever shown before called. Seems like it wasn't shown and ready!");
            await ShowCmpFromSettings();
            return;
        }

        Log("Showing CMP if it wasn't ever shown before called. Seems like it was shown or not ready, or not necessary!");
    }

    /// <summary>Forgets the GDPR and CMP answers (the accepted terms version stays) and the service's own consent.</summary>
    public void RemoveConsent()
    {
        Context.GdprConsent = false;
        Context.ResetCmpAnswered();
        Cmp.Reset();
    }

    public void CheckATTStatus(Action<ATTManagerAuthorizationStatus>? callback) => callback?.Invoke(ATTManagerAuthorizationStatus.Authorised);

    public Task ShowAtt() => DoStep(Settings.PrewarmedAttPavletStep, nameof(Settings.PrewarmedAttPavletStep));

    private Task DoStep(BaseStep? step, string reference) =>
        (step ?? throw new InvalidOperationException(LogTag + "The settings name no " + reference)).DoStep(Settings, Localization, Context);

    private async Task RunFlow(Action? onFlowFinished)
    {
        try
        {
            var init = DoStep(Settings.InitPavletStep, nameof(Settings.InitPavletStep));
            for (var i = 0; i < Settings.Steps.Count; i++)
            {
                var step = Settings.Steps[i] ?? throw new InvalidOperationException($"Step {i} of the consent settings names no step class");
                if (!step.IsStepReadyToDo(Context))
                {
                    Log($"{step.GetType().FullName} is skipped!");
                    continue;
                }

                await step.DoStep(Settings, Localization, Context);
                PavletStepFinishedCallback?.Invoke(step.GetType().Name);
            }

            await init;
            Log("Pavlet flow finished!");
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            LogError($"Pavlet flow exception: {e.Message}");
        }

        onFlowFinished?.Invoke();
    }
}
